using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;
using Quindle.Platform.Splines;

namespace Quindle.Game.Zipline;

/// <summary>
/// On a loss the chase camera lets the rider go and the rider falls. This turns the camera to watch the fall and
/// eases it down to a viewing point behind and above the rider, and lets the rider come to rest on the valley floor
/// instead of dropping through it (contacts are reported, not resolved), so the rider stays in the picture under
/// the result screen.
/// </summary>
public sealed class LossCameraWatch : Component
{
    /// <summary>How quickly the view turns towards the falling rider (per second).</summary>
    public const float TurnRate = 5f;

    public ChaseCamera chase = null!;

    public Rigidbody rider = null!;

    /// <summary>How quickly the camera closes in on its viewing point (per second).</summary>
    public const float MoveRate = 1.5f;

    /// <summary>The viewing point: this far behind the rider (along the camera's own heading) and this high above.</summary>
    public const float ViewBack = 9f;

    public const float ViewUp = 5f;

    /// <summary>Height of the valley floor.</summary>
    public float groundHeight;

    private bool _landed;

    /// <summary>Only a lost race sets the rider falling: gravity on, and no longer carried by the chase.</summary>
    public bool Watching => !chase.enabled && (_landed || (!rider.isKinematic && rider.useGravity));

    protected override void LateUpdate()
    {
        if (chase.enabled)
        {
            _landed = false;
            return;
        }

        if (!Watching)
        {
            return;
        }

        var at = rider.transform.position;
        if (!_landed && at.Y <= groundHeight)
        {
            _landed = true;
            rider.velocity = System.Numerics.Vector3.Zero;
            rider.isKinematic = true;
            rider.transform.position = at with { Y = groundHeight };
        }

        var target = rider.transform.position;
        var heading = target - transform.position;
        heading.Y = 0f;
        heading = heading.LengthSquared() > 1e-6f ? System.Numerics.Vector3.Normalize(heading) : System.Numerics.Vector3.UnitZ;
        var viewPoint = target - (heading * ViewBack) + (MathUtil.Up * ViewUp);
        var dt = Host.Time.deltaTime;
        transform.position = System.Numerics.Vector3.Lerp(transform.position, viewPoint, MathF.Min(1f, dt * MoveRate));

        var to = target - transform.position;
        if (to.LengthSquared() < 1e-6f)
        {
            return;
        }

        transform.rotation = MathUtil.Slerp(transform.rotation, MathUtil.LookRotation(to), MathF.Min(1f, dt * TurnRate));
    }
}
