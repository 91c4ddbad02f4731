/*
 * Adapts a water slide to the ghost race by reading the slider's and menu's current values at each
 * call, so it keeps no race state of its own.
 */
using Quindle.Game.Slide;
using Quindle.Platform.Splines;

namespace Quindle.Game.Ghosts;

/// <summary>A water-slide race as the ghost race sees it: the slider's flags and the race flow's rank.</summary>
public sealed class SlideGhostView : IGhostRaceView
{
    private readonly SliderCtrl _slider;
    private readonly SlideGameMenuCtrl _menu;
    private readonly TrackSpline _track;

    public SlideGhostView(SliderCtrl slider, SlideGameMenuCtrl menu, TrackSpline track)
    {
        _slider = slider;
        _menu = menu;
        _track = track;
    }

    public int Starts => _slider._isStartGame ? 1 : 0;

    public bool Passed => _slider._isGamePass;

    public bool Lost => _slider._isGameOver;

    /// <summary>
    /// A myRank of 0 or less is reported as 1, which the star rating counts as finishing first.
    /// </summary>
    public int Rank => Math.Max(1, _menu.myRank);

    public void DescribeCourse(ref CourseHash hash, out float length)
    {
        hash.Add(_track);
        // Divided by the par speed to give the par time: 1000 units at 20 is 50 s.
        length = _track.WorldLength;
    }

    /// <summary>
    /// Nothing to subscribe to, since the flags are polled each frame.
    /// </summary>
    public void Attach()
    {
    }

    public void Detach()
    {
    }
}
