using System.Collections;
using Quindle.Platform.Scenes;
using Quindle.Platform.Splines;

namespace Quindle.Game.Slide;

/// <summary>
/// Tells how far along the track one racer is: every frame, the TF of the track point nearest to <see cref="target"/>.
/// Optionally moves its own object onto that point so it marks the racer's place on the track.
/// </summary>
public sealed class NearPointCtrl : Component
{
    public TrackSpline? Spline;

    /// <summary>The racer whose position is tracked.</summary>
    public GameObject? target;

    /// <summary>Also move this tracker's own object onto the nearest point.</summary>
    public bool isSetPos;

    /// <summary>TF (0 to 1) of the track point nearest to <see cref="target"/>, as of the latest frame.</summary>
    public float nearestTF;

    // The track chord found last frame: the racer has moved little since, so the search starts from there.
    private int _nearestHint = -1;

    // The table sample of the last marker placement, likewise.
    private int _placeHint = -1;

    protected override void Start()
    {
        if (Spline is not null)
        {
            StartSequence(WaitForSpline());
        }
    }

    protected override void Update()
    {
        var spline = Spline;
        if (spline is null || !spline.IsInitialized || target is null)
        {
            return;
        }

        var local = spline.transform.InverseTransformPoint(target.transform.position);
        nearestTF = spline.GetNearestPointTF(local, ref _nearestHint);
        if (isSetPos)
        {
            transform.position = spline.transform.TransformPoint(spline.InterpolateLocal(nearestTF, ref _placeHint));
        }
    }

    private IEnumerator WaitForSpline()
    {
        while (Spline is not null && !Spline.IsInitialized)
        {
            yield return null;
        }
    }
}
