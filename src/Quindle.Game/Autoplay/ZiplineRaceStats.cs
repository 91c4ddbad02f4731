/*
 * Detects the end of a race by watching a menu button go from hidden to shown, then reads the
 * menu's current type to tell a pass from a loss. A scene load only drops the old menu; the frame
 * handler finds the new one.
 */
using Quindle.Game.Core;
using Quindle.Game.ZiplineRace;
using Quindle.Platform;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Autoplay;

/// <summary>
/// Counts zipline races passed and lost, whoever plays them, for the run summary (each result screen counts once);
/// also reports the stored "GameLevel".
/// </summary>
public sealed class ZiplineRaceStats : IStatsContributor
{
    private readonly GameHost _host;
    private MenuCtrl? _menu;
    private bool _shown;

    public ZiplineRaceStats(GameHost host)
    {
        _host = host;
        host.Scenes.SceneLoaded += OnSceneLoaded;
        host.FrameStarted += Observe;
    }

    public int RacesPassed { get; private set; }

    public int RacesLost { get; private set; }

    public void AddStats(IDictionary<string, object> stats)
    {
        stats["racesPassed"] = RacesPassed;
        stats["racesLost"] = RacesLost;
        stats["gameLevel"] = _host.Prefs.GetInt(GameData.gameLevel);
    }

    private void OnSceneLoaded(Scene scene)
    {
        _menu = null;
        _shown = false;
    }

    private void Observe(GameHost host)
    {
        // The search repeats each frame until a menu turns up. Clearing _shown lets a button
        // already visible on a newly found menu count.
        if (_menu is null || !_menu.Exists)
        {
            _menu = host.FindObjectOfType<MenuCtrl>();
            _shown = false;
            if (_menu is null)
            {
                return;
            }
        }

        var shown = _menu.btn is { } b && b.Exists && b.gameObject.activeSelf;
        // A screen left up for 100 frames adds one. Any other event type adds nothing, yet still
        // marks the button as shown.
        if (shown && !_shown)
        {
            if (_menu.currentType == GameEventType.GamePass)
            {
                RacesPassed++;
            }
            else if (_menu.currentType == GameEventType.GameFail)
            {
                RacesLost++;
            }
        }

        _shown = shown;
    }
}
