using Quindle.Platform;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Slide;

/// <summary>The water-slide mode: the boot scene and the five level scenes.</summary>
public static class SlideMode
{
    /// <summary>Registers the mode's scenes and returns the name of the first one.</summary>
    /// <param name="boot">Added to the boot scene (the app's persistent services); nothing when null.</param>
    /// <param name="level">Added at the end of every level scene (the advert entry point); nothing when null.</param>
    public static string Register(GameHost host, Action<SceneBuildContext>? boot = null, Action<SceneBuildContext>? level = null)
    {
        BootScene.Register(host, boot);
        SlideLevelScene.Register(host, level);
        return BootScene.Name;
    }
}
