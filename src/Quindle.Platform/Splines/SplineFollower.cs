using System.Numerics;
using Quindle.Platform.Mathx;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Splines;

/// <summary>
/// Moves its object along a track spline at <see cref="speed"/> world units per second while enabled, turning it
/// along the curve; it stops at either end.
/// </summary>
/// <remarks>
/// It moves on the frame tick. When moving backwards the object still faces the curve's forward direction, as a
/// rider braking backwards along a cable would. The spline's object scale counts as uniform for the speed.
/// </remarks>
public sealed class SplineFollower : Component
{
    public TrackSpline? spline;

    /// <summary>World units per second; negative speeds move backwards.</summary>
    public float speed;

    /// <summary>Where <see cref="Prepare"/> places the follower, as a TF.</summary>
    public float initialPosition;

    /// <summary>Turn the object along the curve.</summary>
    public bool orientToSpline = true;

    /// <summary>The current place on the spline, as a TF.</summary>
    [NotCopied]
    public float position;

    private bool _prepared;

    // The spline's table sample of the last placement, where the next one is looked for first.
    private int _sampleHint = -1;

    // The last placement and what it was worked out from: a follower standing still (waiting at a start, stopped at
    // an end) is placed where it already stands, so neither the curve nor its own transform need touching.
    private TrackSpline? _placedOn;
    private int _placedRevision;
    private int _placedSplineStamp;
    private int _placedTfBits;
    private bool _placedOriented;
    private Vector3 _placedPosition;
    private Quaternion _placedRotation;
    private int _writtenVersion = -1;
    private int _writtenParentStamp;

    /// <summary>True when the follower stands at the end it is moving towards.</summary>
    public bool IsAtEnd => (speed > 0f && position >= 1f) || (speed < 0f && position <= 0f);

    /// <summary>Places the follower at its initial position now.</summary>
    public void Prepare()
    {
        position = MathUtil.Clamp01(initialPosition);
        _prepared = true;
        Place();
    }

    protected internal override void Start()
    {
        if (!_prepared)
        {
            Prepare();
        }
    }

    protected internal override void Update()
    {
        if (spline is null || !spline.IsInitialized)
        {
            return;
        }

        var length = spline.WorldLength;
        if (length > 0f)
        {
            position = MathUtil.Clamp01(position + (speed * Host.Time.deltaTime / length));
        }

        Place();
    }

    private void Place()
    {
        var track = spline;
        if (track is null || !track.IsInitialized)
        {
            return;
        }

        var oriented = orientToSpline;
        var splineStamp = track.transform.WorldStamp;
        var tfBits = BitConverter.SingleToInt32Bits(position);
        var same = track == _placedOn && track.Revision == _placedRevision && splineStamp == _placedSplineStamp
            && tfBits == _placedTfBits && oriented == _placedOriented;
        if (!same)
        {
            if (oriented)
            {
                track.GetPlacement(position, ref _sampleHint, out _placedPosition, out _placedRotation);
            }
            else
            {
                _placedPosition = track.Interpolate(position);
            }

            _placedOn = track;
            _placedRevision = track.Revision;
            _placedSplineStamp = splineStamp;
            _placedTfBits = tfBits;
            _placedOriented = oriented;
        }

        // The same placement written again onto an untouched transform under an unmoved parent changes nothing.
        var t = transform;
        var parentStamp = t.parent?.WorldStamp ?? 0;
        if (same && t.Version == _writtenVersion && parentStamp == _writtenParentStamp)
        {
            return;
        }

        if (oriented)
        {
            t.SetPositionAndRotation(_placedPosition, _placedRotation);
        }
        else
        {
            t.position = _placedPosition;
        }

        _writtenVersion = t.Version;
        _writtenParentStamp = t.parent?.WorldStamp ?? 0;
    }
}
