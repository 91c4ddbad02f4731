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

    protected override void Update()
    {
        if (animator is null || !animator.enabled)
        {
            return;
        }

        var state = (sliderAnim)animator.GetInteger("AnimState");
        var (t, al, ar, ll, lr) = Target(state, Host.Time.time);
        var k = 1f - MathF.Pow(0.5f, Host.Time.deltaTime / MathF.Max(0.001f, blendTime));
        Blend(torso, t, k);
        Blend(armLeft, al, k);
        Blend(armRight, ar, k);
        Blend(legLeft, ll, k);
        Blend(legRight, lr, k);
    }

    /// <summary>Puts the parts straight into a state's pose (used when a rider is built).</summary>
    public void Snap(sliderAnim state)
    {
        var (t, al, ar, ll, lr) = Target(state, 0f);
        Blend(torso, t, 1f);
        Blend(armLeft, al, 1f);
        Blend(armRight, ar, 1f);
        Blend(legLeft, ll, 1f);
        Blend(legRight, lr, 1f);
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

    private static void Blend(Transform? part, Vector3 euler, float k)
    {
        if (part is null)
        {
            return;
        }

        part.localRotation = Quaternion.Slerp(part.localRotation, MathUtil.Euler(euler), k);
    }
}
