/*
 * Turns the flags of the current scene's slider into race counts. Loading a scene finds its slider
 * and clears _counted; Observe then counts the first outcome it sees and ignores the rest until
 * the next load.
 */
using Quindle.Game.Autoplay;
using Quindle.Platform;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Slide;

/// <summary>Counts water-slide races: a race counts once, when its slider reports the finish or the loss.</summary>
public sealed class SlideRaceStats : RaceStats
{
    private SliderCtrl? _slider;
    private bool _counted;

    public SlideRaceStats(GameHost host)
        : base(host)
    {
    }

    /// <summary>
    /// False on the start screen too, because _isStartGame is set only when the race starts.
    /// </summary>
    public override bool RaceRunning =>
        _slider is { Exists: true } s && s._isStartGame && !s._isGamePass && !s._isGameOver;

    protected override void OnSceneLoaded(Scene scene)
    {
        _slider = Host.FindObjectOfType<SliderCtrl>();
        _counted = false;
    }

    protected override void Observe(GameHost host)
    {
        if (_slider is null || _counted || !_slider.Exists)
        {
            return;
        }

        // Tested before the loss, so a slider with both flags set counts as a pass.
        if (_slider._isGamePass)
        {
            CountPass();
            _counted = true;
        }
        else if (_slider._isGameOver)
        {
            CountLoss();
            _counted = true;
        }
    }
}
