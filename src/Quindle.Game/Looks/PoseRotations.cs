using System.Numerics;
using Quindle.Game.Core;
using Quindle.Platform.Mathx;

namespace Quindle.Game.Looks;

/// <summary>
/// The target rotations of a pose's torso, arms and legs for one state at one moment. Every rider of a host in the
/// same state wobbles its arms alike, so one host keeps one of these per state and works out a frame's rotations
/// once for all of them (per host, not shared between hosts: hosts may run side by side).
/// </summary>
public sealed class PoseRotations
{
    private const int StateCount = 5;

    /// <summary>Torso, two arms, two legs.</summary>
    public const int PartCount = 5;

    private readonly StateRotations[] _states = new StateRotations[StateCount];

    // The last blend of each part towards each state's pose, whichever rider asked: riders that have held one state
    // for a while (the rivals sliding down) have come to rest on the very same rotations, so one blend serves all.
    private readonly RememberedSlerp[] _blends = new RememberedSlerp[StateCount * PartCount];

    /// <summary>The rotations <see cref="CharacterPose.Target"/> gives for <paramref name="state"/> at <paramref name="time"/>.</summary>
    public ref readonly PoseParts For(sliderAnim state, float time)
    {
        ref var s = ref _states[Index(state)];
        if (!s.Set || BitConverter.SingleToInt32Bits(time) != s.TimeBits)
        {
            var (t, al, ar, ll, lr) = CharacterPose.Target(state, time);
            s.Torso.Update(t, ref s.Rotations.Torso);
            s.ArmLeft.Update(al, ref s.Rotations.ArmLeft);
            s.ArmRight.Update(ar, ref s.Rotations.ArmRight);
            s.LegLeft.Update(ll, ref s.Rotations.LegLeft);
            s.LegRight.Update(lr, ref s.Rotations.LegRight);
            s.TimeBits = BitConverter.SingleToInt32Bits(time);
            s.Set = true;
        }

        return ref s.Rotations;
    }

    /// <summary>The shared last blend of one part (0 torso, 1 and 2 arms, 3 and 4 legs) towards a state's pose.</summary>
    internal ref RememberedSlerp Blend(sliderAnim state, int part) => ref _blends[(Index(state) * PartCount) + part];

    // Every state without a pose of its own takes the leaning one, as Roll does.
    private static int Index(sliderAnim state) => (uint)state < StateCount ? (int)state : (int)sliderAnim.Roll;

    /// <summary>One rotation per part.</summary>
    public struct PoseParts
    {
        public Quaternion Torso;
        public Quaternion ArmLeft;
        public Quaternion ArmRight;
        public Quaternion LegLeft;
        public Quaternion LegRight;
    }

    private struct StateRotations
    {
        public bool Set;
        public int TimeBits;
        public PoseParts Rotations;
        public PartRotation Torso;
        public PartRotation ArmLeft;
        public PartRotation ArmRight;
        public PartRotation LegLeft;
        public PartRotation LegRight;
    }

    /// <summary>A part's last Euler angles: only the wobbling roll changes within a state, so yaw and pitch are kept.</summary>
    private struct PartRotation
    {
        private Vector3 _euler;
        private Quaternion _yawPitch;
        private bool _set;

        public void Update(Vector3 euler, ref Quaternion rotation)
        {
            if (_set && SameBits(euler.X, _euler.X) && SameBits(euler.Y, _euler.Y))
            {
                if (!SameBits(euler.Z, _euler.Z))
                {
                    rotation = MathUtil.EulerWithRoll(_yawPitch, euler.Z);
                    _euler = euler;
                }

                return;
            }

            _yawPitch = MathUtil.EulerYawPitch(euler.X, euler.Y);
            rotation = MathUtil.EulerWithRoll(_yawPitch, euler.Z);
            _euler = euler;
            _set = true;
        }

        // Bit for bit, so that 0 and -0 (which give rotations differing in the sign of a zero) count as different.
        private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    }
}
