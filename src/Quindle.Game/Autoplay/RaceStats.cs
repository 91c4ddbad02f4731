using Quindle.Game.Core;
using Quindle.Platform;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Autoplay;

/// <summary>
/// Races passed and lost, whoever plays them, for the run summary, plus the stored "GameLevel". Each mode says
/// how it sees an outcome by watching its scenes every frame.
/// </summary>
public abstract class RaceStats : IStatsContributor
{
    protected RaceStats(GameHost host)
    {
        Host = host;
        host.Scenes.SceneLoaded += OnSceneLoaded;
        host.FrameStarted += Observe;
    }

    public int RacesPassed { get; private set; }

    public int RacesLost { get; private set; }

    protected GameHost Host { get; }

    /// <summary>True while a race is under way: started, and neither passed nor lost yet.</summary>
    public abstract bool RaceRunning { get; }

    public void AddStats(IDictionary<string, object> stats)
    {
        stats["racesPassed"] = RacesPassed;
        stats["racesLost"] = RacesLost;
        stats["gameLevel"] = Host.Prefs.GetInt(GameData.gameLevel);
    }

    protected void CountPass() => RacesPassed++;

    protected void CountLoss() => RacesLost++;

    protected abstract void OnSceneLoaded(Scene scene);

    protected abstract void Observe(GameHost host);
}
