
using Quindle.Game.Autoplay;

namespace Quindle.Game;

/// <summary>A mode set up on a host: the scene to open first, its scripted player and its summary keys.</summary>
public sealed class ModeRun
{
    public ModeRun(string firstScene, IAutoplayer? autoplayer, IStatsContributor? stats)
    {
        FirstScene = firstScene;
        Autoplayer = autoplayer;
        Stats = stats;
        if (stats is RaceStats races)
        {
            RaceRunning = () => races.RaceRunning;
        }
    }

    public string FirstScene { get; }

    public IAutoplayer? Autoplayer { get; }

    public IStatsContributor? Stats { get; }

    /// <summary>True while the mode's race is under way (null for modes without races); the app measures race frames by it.</summary>
    public Func<bool>? RaceRunning { get; }
}
