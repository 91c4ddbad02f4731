using Quindle.Platform;

namespace Quindle.Game.Boat;

/// <summary>The boat mode's scenes: the lake alone (its player and summary keys are in the mode table).</summary>
public static class BoatMode
{
    /// <summary>Registers the lake scene and returns its name.</summary>
    public static string Register(GameHost host)
    {
        BoatLakeScene.Register(host);
        return BoatLakeScene.SceneName;
    }
}
