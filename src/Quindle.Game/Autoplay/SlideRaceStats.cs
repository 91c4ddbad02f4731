/*
 * Tallies race outcomes by polling the slider's flags on each FrameStarted event. A scene load
 * looks up that scene's slider and re-arms the count, so each load yields at most one pass or
 * loss. The totals carry on across scenes until AddStats reports them.
 */
using Quindle.Game.Core;
using Quindle.Game.SlideRace;
using Quindle.Platform;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Autoplay;

/// <summary>
/// Counts water-slide races passed and lost, whoever plays them, for the run summary; also reports the stored
/// "GameLevel".
/// </summary>
public sealed class SlideRaceStats : IStatsContributor
{
    private readonly GameHost _host;
    private SliderCtrl? _slider;
    private bool _counted;

    public SlideRaceStats(GameHost host)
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
        _slider = _host.FindObjectOfType<SliderCtrl>();
        _counted = false;
    }

    private void Observe(GameHost host)
    {
        if (_slider is null || _counted || !_slider.Exists)
        {
            return;
        }

        // A pass is tested first, so it wins if both flags are set. The flag may stay set for many
        // frames; _counted keeps it from adding again.
        if (_slider._isGamePass)
        {
            RacesPassed++;
            _counted = true;
        }
        else if (_slider._isGameOver)
        {
            RacesLost++;
            _counted = true;
        }
    }
}
