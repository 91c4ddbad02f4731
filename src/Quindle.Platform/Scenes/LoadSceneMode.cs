namespace Quindle.Platform.Scenes;

public enum LoadSceneMode
{
    /// <summary>The new scene replaces every open scene; only objects marked to survive remain.</summary>
    Single,

    /// <summary>The new scene is opened beside the open ones.</summary>
    Additive,
}
