using Quindle.Platform;

namespace Quindle.Game.Scenes.Boat;

/// <summary>The boat mode: the lake scene, an autoplay player and the boat's summary keys.</summary>
public static class BoatMode
{
    public static string Register(GameHost host)
    {
        BoatLakeScene.Register(host);
        if (host.Services.Get<RunHooks>() is { } hooks)
        {
            hooks.Autoplayer = new BoatAutoplayer();
            hooks.Stats.Add(new BoatStats(host));
        }

        return BoatLakeScene.SceneName;
    }
}
