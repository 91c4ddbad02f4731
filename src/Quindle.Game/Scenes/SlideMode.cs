using Quindle.Game.Scenes.Slide;
using Quindle.Platform;

namespace Quindle.Game.Scenes;

/// <summary>The water-slide mode: the boot scene and the five level scenes.</summary>
public static class SlideMode
{
    /// <summary>Registers the mode's scenes and returns the name of the first one.</summary>
    public static string Register(GameHost host)
    {
        BootScene.Register(host);
        SlideLevelScene.Register(host);
        return BootScene.Name;
    }
}
