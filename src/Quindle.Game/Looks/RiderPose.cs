using System.Numerics;
using Quindle.Platform;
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

    // The host's shared targets, looked up once.
    private Poses? _poses;

    // Each part keeps its last blend; the state and the blend factor are kept while what they come from is unchanged.
    private PartBlend _bodyBlend;
    private PartBlend _armLeftBlend;
    private PartBlend _armRightBlend;
    private PartBlend _legLeftBlend;
    private PartBlend _legRightBlend;
    private PoseInputs _inputs;

    public void Snap(int state) => Apply(state, 0f, 1f);

    protected override void Update()
    {
        if (animator is null || !animator.enabled)
        {
            return;
        }

        Apply(_inputs.State(animator), Host.Time.time, _inputs.BlendFactor(Host.Time.deltaTime, blendTime));
    }

    private void Apply(int state, float time, float k)
    {
        var pose = (_poses ??= PosesOf(Host)).For(state, time);
        Blend(body, pose.Body, k, ref _bodyBlend, ref pose.Blends[0]);
        Blend(armLeft, pose.ArmLeft, k, ref _armLeftBlend, ref pose.Blends[1]);
        Blend(armRight, pose.ArmRight, k, ref _armRightBlend, ref pose.Blends[2]);
        Blend(legLeft, pose.LegLeft, k, ref _legLeftBlend, ref pose.Blends[3]);
        Blend(legRight, pose.LegRight, k, ref _legRightBlend, ref pose.Blends[4]);
    }

    private static Poses PosesOf(GameHost host)
    {
        var poses = host.Services.Optional<Poses>();
        if (poses is null)
        {
            poses = new Poses();
            host.Services.Add(poses);
        }

        return poses;
    }

    private static void Blend(Transform? part, Quaternion target, float k, ref PartBlend own, ref RememberedSlerp shared)
    {
        if (part is not null)
        {
            own.Apply(part, target, k, ref shared);
        }
    }

    /// <summary>Both poses' targets, one pair per host (hosts may run side by side, each on its own thread).</summary>
    private sealed class Poses
    {
        private readonly Targets _hanging = new(hang: true);
        private readonly Targets _flying = new(hang: false);

        /// <summary>State 0 hangs; every other state flies.</summary>
        public Targets For(int state, float time) => (state == 0 ? _hanging : _flying).At(time);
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

        /// <summary>
        /// The last blend of each part (body, arms, legs) towards this pose, whichever rider asked: riders long in
        /// one pose have come to rest on the very same rotations, so one blend serves all.
        /// </summary>
        public readonly RememberedSlerp[] Blends = new RememberedSlerp[5];

        // The turns of the angles that stay fixed: no yaw, no roll, and the legs' roll while hanging.
        private static readonly Quaternion NoYaw = Quaternion.CreateFromAxisAngle(MathUtil.Up, 0f * MathUtil.Deg2Rad);
        private static readonly Quaternion NoRoll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0f * MathUtil.Deg2Rad);
        private static readonly Quaternion Level = MathUtil.EulerYawPitch(0, 0);
        private static readonly Quaternion LegLeftRoll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 4 * MathUtil.Deg2Rad);
        private static readonly Quaternion LegRightRoll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -4 * MathUtil.Deg2Rad);

        private readonly bool _hang;
        private int _timeBits;
        private bool _filled;

        public Targets(bool hang)
        {
            _hang = hang;
        }

        public Quaternion Body { get; private set; }

        public Quaternion ArmLeft { get; private set; }

        public Quaternion ArmRight { get; private set; }

        public Quaternion LegLeft { get; private set; }

        public Quaternion LegRight { get; private set; }

        /// <summary>The targets at <paramref name="time"/>, worked out once for every rider of the frame.</summary>
        public Targets At(float time)
        {
            Fill(time);
            return this;
        }

        private void Fill(float time)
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
