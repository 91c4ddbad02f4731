using Quindle.Platform.Scenes;

namespace Quindle.Platform.Splines;

/// <summary>
/// Moves its object along a track spline at <see cref="speed"/> world units per second while enabled, turning it
/// along the curve; it stops at either end.
/// </summary>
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

    /// <summary>Places the follower at its initial position now.</summary>
    public void Prepare()
    {
        position = initialPosition;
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
        if (spline is null || !spline.IsInitialized || spline.Length <= 0)
        {
            return;
        }

        position = Math.Clamp(position + (speed * Host.Time.deltaTime / spline.Length), 0f, 1f);
        Place();
    }

    private void Place()
    {
        if (spline is null || !spline.IsInitialized)
        {
            return;
        }

        transform.position = spline.Interpolate(position);
        if (orientToSpline)
        {
            transform.rotation = spline.GetOrientation(position);
        }
    }
}
