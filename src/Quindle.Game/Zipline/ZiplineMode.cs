using Quindle.Platform;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Zipline;

/// <summary>The zipline mode: the host scene and the race scene it loads on top of itself.</summary>
public static class ZiplineMode
{
    /// <summary>Registers the mode's scenes and returns the name of the first one.</summary>
    /// <param name="boot">Added to the host scene (the app's persistent services); nothing when null.</param>
    public static string Register(GameHost host, Action<SceneBuildContext>? boot = null)
    {
        ZiplineHostScene.Register(host, boot);
        ZiplineGameScene.Register(host);
        return ZiplineHostScene.Name;
    }
}
