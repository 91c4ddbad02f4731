using Quindle.Platform.Randomness;
using Quindle.Platform.Storage;

namespace Quindle.Game.Core;

/// <summary>
/// Names every race component shares (scenes, stored keys, tags) and the two process-wide counters of the zipline
/// race. Never instantiated; the counters outlive scene loads.
/// </summary>
public static class GameData
{
    public const string playerName = "PlayerName";
    public const string zipline = "Zipline";
    public const string red = "Red";
    public const string hide = "Hide";
    public const string finish = "Finish";
    public const string free = "Free";
    public const string end = "End";
    public const string forward = "Forward";
    public const string back = "Back";
    public const string left = "Left";
    public const string right = "Right";
    public const string gameLevel = "GameLevel";
    public const string transitionLevel = "TransitionLevel";
    public const string SceneName = "ZiplineGame";
    public const string gameLevel1 = "PlashdaleLevel1";
    public const string gameLevel2 = "PlashdaleLevel2";
    public const string gameLevel3 = "PlashdaleLevel3";
    public const string gameLevel4 = "PlashdaleLevel4";
    public const string gameLevel5 = "PlashdaleLevel5";
    public const string curGameScene = "CurGameScene";

    /// <summary>Rivals in the coming zipline race, 2 to 4; drawn by <see cref="GetNumData"/> only.</summary>
    public static int randomNum;

    /// <summary>The zipline level number: the levels passed so far.</summary>
    public static int gameLevelNum;

    /// <summary>
    /// Draws the rival count of the next zipline race (2, 3 or 4) into <see cref="randomNum"/> and returns it.
    /// The caller hands in its host's random source (<c>Host.Random</c>), so a seeded run draws the same counts
    /// every time and no host has to be registered in class-wide state.
    /// </summary>
    public static int GetNumData(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        randomNum = random.Range(2, 5);
        return randomNum;
    }

    /// <summary>Stages per water-slide level scene.</summary>
    public const int stageCount = 5;

    /// <summary>
    /// The stored stage of the water-slide level, 0 to 4. Every reader goes through here so a damaged value means
    /// the same stage everywhere: below 0 is stage 0, above 4 is stage 4.
    /// </summary>
    public static int StoredStage(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return Math.Clamp(prefs.GetInt(transitionLevel, 0), 0, stageCount - 1);
    }

    /// <summary>Back to the values of a fresh process (tests only).</summary>
    internal static void ResetCounters()
    {
        randomNum = 0;
        gameLevelNum = 0;
    }
}
