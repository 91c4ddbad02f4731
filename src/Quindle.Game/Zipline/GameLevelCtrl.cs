using Quindle.Game.Core;
using Quindle.Platform.Scenes;
using Quindle.Platform.Splines;

namespace Quindle.Game.Zipline;

/// <summary>
/// Chooses the course of the current zipline level: one of two hand-built courses for levels 0 and 1, the
/// generated course from level 2 on. Activates the chosen one and names the cable racers start on.
/// </summary>
public sealed class GameLevelCtrl : Component
{
    public static GameLevelCtrl? Instance;

    /// <summary>Start cables of the fixed courses of level 0 and level 1; each cable's object holds its whole course.</summary>
    public TrackSpline[] splineCtrls = Array.Empty<TrackSpline>();

    /// <summary>Holder of the generated course.</summary>
    public GameObject moreLevelPath = null!;

    /// <summary>The cable racers start on from level 2.</summary>
    public TrackSpline startSpline = null!;

    internal static void ResetForTests() => Instance = null;

    /// <summary>The current level's start cable; shows that level's course (again on every call).</summary>
    public TrackSpline GetSpline()
    {
        var level = GameData.gameLevelNum;
        if (level < 2)
        {
            splineCtrls[0].gameObject.SetActive(level == 0);
            splineCtrls[1].gameObject.SetActive(level == 1);
            return splineCtrls[level];
        }

        splineCtrls[0].gameObject.SetActive(false);
        splineCtrls[1].gameObject.SetActive(false);
        moreLevelPath.SetActive(true);
        return startSpline;
    }

    protected override void Start() => Instance = this;
}
