using Quindle.Platform;

namespace Quindle.Game.Scenes.Zipline;

/// <summary>The zipline mode: the host scene and the race scene it loads on top of itself.</summary>
public static class ZiplineMode
{
    /// <summary>Registers the mode's scenes and returns the name of the first one.</summary>
    public static string Register(GameHost host)
    {
        ZiplineHostScene.Register(host);
        ZiplineGameScene.Register(host);
        return ZiplineHostScene.Name;
    }
}
