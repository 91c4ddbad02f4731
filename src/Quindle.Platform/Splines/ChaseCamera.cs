using System.Numerics;
using Quindle.Platform.Mathx;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Splines;

/// <summary>
/// A follow camera: while enabled it glides to a move-to point behind its target, looks at the target and rolls with
/// it. Disabling it leaves the camera where it is; the race code may then move it freely.
/// </summary>
public sealed class ChaseCamera : Component
{
    /// <summary>What the camera chases and looks at.</summary>
    public Transform? target;

    /// <summary>The point the camera moves to; when unset, <see cref="offset"/> in the target's own axes.</summary>
    public Transform? moveTo;

    /// <summary>Where the camera sits relative to the target when there is no <see cref="moveTo"/> (x right, y up, z forward).</summary>
    public Vector3 offset = new(0f, 3f, -8f);

    /// <summary>Optional aim point; the target itself when unset.</summary>
    public Transform? lookAt;

    /// <summary>Smoothing time of the position, seconds.</summary>
    public float chaseTime = 0.3f;

    /// <summary>Roll with the target's up direction; otherwise the world's up.</summary>
    public bool rollWithTarget = true;

    /// <summary>Smoothing time of the roll, seconds.</summary>
    public float rollTime = 0.4f;

    [NotCopied]
    public Vector3 velocity;

    private Vector3 _up = MathUtil.Up;
    private Vector3 _upVelocity;

    /// <summary>The point the camera is heading for now.</summary>
    public Vector3 GoalPosition => moveTo is not null ? moveTo.position : target is not null ? target.TransformPoint(offset / Safe(target.lossyScale)) : transform.position;

    /// <summary>Jumps to the goal at once (after a teleport, so the camera does not sweep across the scene).</summary>
    public void Snap()
    {
        velocity = Vector3.Zero;
        _upVelocity = Vector3.Zero;
        transform.position = GoalPosition;
        _up = TargetUp();
        Aim();
    }

    protected internal override void OnEnable()
    {
        // Start from where the camera was put, without leftover momentum.
        velocity = Vector3.Zero;
        _upVelocity = Vector3.Zero;
        _up = transform.up;
    }

    protected internal override void LateUpdate()
    {
        if (target is null)
        {
            return;
        }

        var dt = Host.Time.deltaTime;
        transform.position = MathUtil.SmoothDamp(transform.position, GoalPosition, ref velocity, chaseTime, dt);
        var up = MathUtil.SmoothDamp(_up, TargetUp(), ref _upVelocity, rollTime, dt);
        _up = up.LengthSquared() > 1e-8f ? Vector3.Normalize(up) : MathUtil.Up;
        Aim();
    }

    private Vector3 TargetUp() => rollWithTarget && target is not null ? target.up : MathUtil.Up;

    private void Aim()
    {
        var aim = lookAt ?? target;
        if (aim is not null)
        {
            transform.LookAt(aim.position, _up);
        }
    }

    private static Vector3 Safe(Vector3 s) => new(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y, s.Z == 0 ? 1 : s.Z);
}
