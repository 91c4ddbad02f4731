using System.Numerics;
using Quindle.Game.Core;
using Quindle.Platform.Animation;
using Quindle.Platform.Mathx;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Looks;

/// <summary>
/// Poses a slide rider from the "AnimState" parameter of its animation state machine: lying back while sliding,
/// arms up on a collision, spread out while flying, tucked while slowing, leaning while rolling.
/// Blends towards the new pose over a fraction of a second; holds still while the state machine is disabled.
/// </summary>
public sealed class CharacterPose : Component
{
    public Animator animator = null!;
    public Transform torso = null!;
    public Transform armLeft = null!;
    public Transform armRight = null!;
    public Transform legLeft = null!;
    public Transform legRight = null!;

    /// <summary>Seconds to blend halfway to a new pose.</summary>
    public float blendTime = 0.12f;

    // The target rotations and the last blend of each part towards each state come from the host's shared ones; each
    // part also keeps its own last blend, and the state and the blend factor are kept while what they come from is
    // unchanged.
    private PoseRotations? _rotations;
    private PartBlend _torsoBlend;
    private PartBlend _armLeftBlend;
    private PartBlend _armRightBlend;
    private PartBlend _legLeftBlend;
    private PartBlend _legRightBlend;
    private PoseInputs _inputs;

    protected override void Update()
    {
        if (animator is null || !animator.enabled)
        {
            return;
        }

        var state = (sliderAnim)_inputs.State(animator);
        var rotations = Rotations();
        ref readonly var to = ref rotations.For(state, Host.Time.time);
        var k = _inputs.BlendFactor(Host.Time.deltaTime, blendTime);
        BlendAll(rotations, state, in to, k);
    }

    /// <summary>Puts the parts straight into a state's pose (used when a rider is built).</summary>
    public void Snap(sliderAnim state)
    {
        var rotations = Rotations();
        BlendAll(rotations, state, in rotations.For(state, 0f), 1f);
    }

    private PoseRotations Rotations()
    {
        if (_rotations is null)
        {
            _rotations = Host.Services.Optional<PoseRotations>();
            if (_rotations is null)
            {
                _rotations = new PoseRotations();
                Host.Services.Add(_rotations);
            }
        }

        return _rotations;
    }

    private void BlendAll(PoseRotations rotations, sliderAnim state, in PoseRotations.PoseParts to, float k)
    {
        Blend(torso, to.Torso, k, ref _torsoBlend, ref rotations.Blend(state, 0));
        Blend(armLeft, to.ArmLeft, k, ref _armLeftBlend, ref rotations.Blend(state, 1));
        Blend(armRight, to.ArmRight, k, ref _armRightBlend, ref rotations.Blend(state, 2));
        Blend(legLeft, to.LegLeft, k, ref _legLeftBlend, ref rotations.Blend(state, 3));
        Blend(legRight, to.LegRight, k, ref _legRightBlend, ref rotations.Blend(state, 4));
    }

    /// <summary>Target Euler angles (degrees) of torso, arms and legs for a state.</summary>
    internal static (Vector3 Torso, Vector3 ArmL, Vector3 ArmR, Vector3 LegL, Vector3 LegR) Target(sliderAnim state, float time)
    {
        var wobble = MathF.Sin(time * 6f) * 6f;
        return state switch
        {
            // Lying back on the float, arms resting at the sides.
            sliderAnim.Slide => (new Vector3(-55, 0, 0), new Vector3(-20, 0, 25 + wobble), new Vector3(-20, 0, -25 - wobble), new Vector3(-80, 0, 8), new Vector3(-80, 0, -8)),
            // Arms thrown up.
            sliderAnim.Collision => (new Vector3(-10, 0, 0), new Vector3(0, 0, 160), new Vector3(0, 0, -160), new Vector3(-60, 0, 15), new Vector3(-60, 0, -15)),
            // Spread like a skydiver.
            sliderAnim.Fly => (new Vector3(60, 0, 0), new Vector3(0, 0, 95 + wobble), new Vector3(0, 0, -95 - wobble), new Vector3(20, 0, 30), new Vector3(20, 0, -30)),
            // Tucked: knees up, arms hugging them.
            sliderAnim.Reduction => (new Vector3(25, 0, 0), new Vector3(-70, 0, 10), new Vector3(-70, 0, -10), new Vector3(-130, 0, 4), new Vector3(-130, 0, -4)),
            // Leaning to one side.
            _ => (new Vector3(-40, 0, 35), new Vector3(-20, 0, 70), new Vector3(-20, 0, -10), new Vector3(-80, 0, 20), new Vector3(-80, 0, 0)),
        };
    }

    private static void Blend(Transform? part, Quaternion to, float k, ref PartBlend own, ref RememberedSlerp shared)
    {
        if (part is not null)
        {
            own.Apply(part, to, k, ref shared);
        }
    }
}
