using System.Numerics;
using Quindle.Platform.Animation;
using Quindle.Platform.Mathx;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Looks;

/// <summary>
/// Poses a zipline rider from its "AnimState": 0 hangs from the pulley's bar with both hands, legs swinging;
/// 1 flies spread out, arms wide, body leaning forward. Blends over a fraction of a second.
/// </summary>
public sealed class RiderPose : Component
{
    public Animator animator = null!;
    public Transform body = null!;
    public Transform armLeft = null!;
    public Transform armRight = null!;
    public Transform legLeft = null!;
    public Transform legRight = null!;

    public float blendTime = 0.1f;

    // Per part, a rotation that blending towards a target by a factor left exactly as it was: given the same three
    // again, the blend would store that very rotation, so it is not worked out again.
    private readonly Settled[] _settled = new Settled[5];

    // The blend factor of the last frame length and blend time (frames are all of one length without a window).
    private int _kFrameBits = -1;
    private int _kBlendBits;
    private float _k;

    public void Snap(int state) => Apply(state, 0f, 1f);

    protected override void Update()
    {
        if (animator is null || !animator.enabled)
        {
            return;
        }

        var dt = Host.Time.deltaTime;
        if (BitConverter.SingleToInt32Bits(dt) != _kFrameBits || BitConverter.SingleToInt32Bits(blendTime) != _kBlendBits)
        {
            _k = 1f - MathF.Pow(0.5f, dt / MathF.Max(0.001f, blendTime));
            _kFrameBits = BitConverter.SingleToInt32Bits(dt);
            _kBlendBits = BitConverter.SingleToInt32Bits(blendTime);
        }

        Apply(animator.GetInteger("AnimState"), Host.Time.time, _k);
    }

    private void Apply(int state, float time, float k)
    {
        var pose = Targets.For(state, time);
        Blend(body, pose.Body, k, ref _settled[0]);
        Blend(armLeft, pose.ArmLeft, k, ref _settled[1]);
        Blend(armRight, pose.ArmRight, k, ref _settled[2]);
        Blend(legLeft, pose.LegLeft, k, ref _settled[3]);
        Blend(legRight, pose.LegRight, k, ref _settled[4]);
    }

    private static void Blend(Transform? part, Quaternion target, float k, ref Settled settled)
    {
        if (part is null)
        {
            return;
        }

        var current = part.localRotation;
        if (settled.Holds(current, target, k))
        {
            return;
        }

        part.localRotation = Quaternion.Slerp(current, target, k);
        if (Settled.Same(part.localRotation, current))
        {
            settled = new Settled(current, target, k);
        }
    }

    /// <summary>A rotation that the blend towards a target by a factor leaves bit for bit as it is.</summary>
    private struct Settled
    {
        private bool _set;
        private Quaternion _rotation;
        private Quaternion _target;
        private int _kBits;

        public Settled(Quaternion rotation, Quaternion target, float k)
        {
            _set = true;
            _rotation = rotation;
            _target = target;
            _kBits = BitConverter.SingleToInt32Bits(k);
        }

        public readonly bool Holds(Quaternion rotation, Quaternion target, float k) =>
            _set && Same(rotation, _rotation) && Same(target, _target) && BitConverter.SingleToInt32Bits(k) == _kBits;

        // Compared bit for bit: 0 and -0 give different blends.
        public static bool Same(Quaternion a, Quaternion b) =>
            BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
            && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
            && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
            && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
    }

    /// <summary>
    /// The five target rotations of a state at a moment. Every rider of a frame has the same moment, and the parts
    /// that do not swing never change, so each rotation is worked out once (by the same formula) and shared.
    /// </summary>
    private sealed class Targets
    {
        private static readonly Quaternion HangArmLeft = MathUtil.Euler(new Vector3(0, 0, 170));
        private static readonly Quaternion HangArmRight = MathUtil.Euler(new Vector3(0, 0, -170));
        private static readonly Quaternion FlyBody = MathUtil.Euler(new Vector3(55, 0, 0));
        private static readonly Quaternion FlyLegLeft = MathUtil.Euler(new Vector3(15, 0, 22));
        private static readonly Quaternion FlyLegRight = MathUtil.Euler(new Vector3(15, 0, -22));

        // The turns of the angles that stay fixed: no yaw, no roll, and the legs' roll while hanging.
        private static readonly Quaternion NoYaw = Quaternion.CreateFromAxisAngle(MathUtil.Up, 0f * MathUtil.Deg2Rad);
        private static readonly Quaternion NoRoll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0f * MathUtil.Deg2Rad);
        private static readonly Quaternion Level = MathUtil.EulerYawPitch(0, 0);
        private static readonly Quaternion LegLeftRoll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 4 * MathUtil.Deg2Rad);
        private static readonly Quaternion LegRightRoll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -4 * MathUtil.Deg2Rad);

        // One per thread and pose, reused: each host runs its frames on its own thread.
        [ThreadStatic]
        private static Targets? hanging;

        [ThreadStatic]
        private static Targets? flying;

        private readonly bool _hang;
        private int _timeBits;
        private bool _filled;

        private Targets(bool hang)
        {
            _hang = hang;
        }

        public Quaternion Body { get; private set; }

        public Quaternion ArmLeft { get; private set; }

        public Quaternion ArmRight { get; private set; }

        public Quaternion LegLeft { get; private set; }

        public Quaternion LegRight { get; private set; }

        /// <summary>State 0 hangs; every other state flies.</summary>
        public static Targets For(int state, float time)
        {
            var targets = state == 0 ? hanging ??= new Targets(hang: true) : flying ??= new Targets(hang: false);
            targets.At(time);
            return targets;
        }

        private void At(float time)
        {
            var bits = BitConverter.SingleToInt32Bits(time);
            if (_filled && bits == _timeBits)
            {
                return;
            }

            _filled = true;
            _timeBits = bits;
            var swing = MathF.Sin(time * 4f) * 8f;
            if (_hang)
            {
                Body = Pitched(swing * 0.3f, NoRoll);
                ArmLeft = HangArmLeft;
                ArmRight = HangArmRight;
                LegLeft = Pitched(-20 + swing, LegLeftRoll);
                LegRight = Pitched(-20 - swing, LegRightRoll);
            }
            else
            {
                Body = FlyBody;
                ArmLeft = MathUtil.EulerWithRoll(Level, 100 + swing);
                ArmRight = MathUtil.EulerWithRoll(Level, -100 - swing);
                LegLeft = FlyLegLeft;
                LegRight = FlyLegRight;
            }
        }

        /// <summary>
        /// <see cref="MathUtil.Euler(Vector3)"/> of (<paramref name="pitch"/>, 0, a fixed roll), the same products
        /// in the same order, with the turns about the fixed angles made once.
        /// </summary>
        private static Quaternion Pitched(float pitch, Quaternion roll) =>
            Quaternion.Normalize(NoYaw * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathUtil.Deg2Rad) * roll);
    }
}
