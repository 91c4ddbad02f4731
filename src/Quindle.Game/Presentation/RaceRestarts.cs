using Quindle.Game.Zipline;
using Quindle.Platform;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Presentation;

/// <summary>How the pause card's "Restart the race" starts each race again, at the level being played.</summary>
public static class RaceRestarts
{
    /// <summary>The slide: the level scene is loaded afresh, as a retry after a loss does (without its advert).</summary>
    public static void Slide(GameHost host) => host.Scenes.LoadScene(host.Scenes.ActiveSceneName, LoadSceneMode.Single);

    /// <summary>The zipline: the race scene is reloaded under the host scene, the way the next level is, on the same course.</summary>
    public static void Zipline(GameHost host) => host.FindObjectOfType<SceneCtrl>()?.ReloadScene(string.Empty);
}
