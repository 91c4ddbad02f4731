using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;
using Quindle.Platform.Splines;

namespace Quindle.Game.Scenes.Zipline;

/// <summary>
/// On a loss the chase camera lets the rider go and the rider falls; this keeps the camera where it stopped but
/// turns it to watch the fall, so the rider does not drop out of the picture under the result screen.
/// </summary>
public sealed class LossCameraWatch : Component
{
    /// <summary>How quickly the view turns towards the falling rider (per second).</summary>
    public const float TurnRate = 5f;

    public ChaseCamera chase = null!;

    public Rigidbody rider = null!;

    /// <summary>Only a lost race sets the rider falling: gravity on, and no longer carried by the chase.</summary>
    public bool Watching => !chase.enabled && !rider.isKinematic && rider.useGravity;

    protected override void LateUpdate()
    {
        if (!Watching)
        {
            return;
        }

        var to = rider.transform.position - transform.position;
        if (to.LengthSquared() < 1e-6f)
        {
            return;
        }

        var goal = MathUtil.LookRotation(to);
        transform.rotation = MathUtil.Slerp(transform.rotation, goal, MathF.Min(1f, Host.Time.deltaTime * TurnRate));
    }
}
