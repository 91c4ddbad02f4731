using System.Collections;
using System.Numerics;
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

    // The last question asked of the spline and the hint it was asked with: a racer at rest (on the start line, or
    // standing after the finish) asks the very same one frame after frame, and gets the very same answer.
    private TrackSpline? _askedSpline;
    private int _askedRevision;
    private Vector3 _askedAt;
    private int _askedHint;
    private int _answerHint;
    private float _answerTF;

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
        nearestTF = NearestTF(spline, local);
        if (isSetPos)
        {
            transform.position = spline.transform.TransformPoint(spline.InterpolateLocal(nearestTF, ref _placeHint));
        }
    }

    private float NearestTF(TrackSpline spline, Vector3 local)
    {
        if (spline != _askedSpline || spline.Revision != _askedRevision || _nearestHint != _askedHint || !SameBits(local, _askedAt))
        {
            _askedSpline = spline;
            _askedRevision = spline.Revision;
            _askedAt = local;
            _askedHint = _nearestHint;
            _answerTF = spline.GetNearestPointTF(local, ref _nearestHint);
            _answerHint = _nearestHint;
        }

        _nearestHint = _answerHint;
        return _answerTF;
    }

    // Bit for bit, so that 0 and -0 count as different.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private IEnumerator WaitForSpline()
    {
        while (Spline is not null && !Spline.IsInitialized)
        {
            yield return null;
        }
    }
}
