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

    public void Snap(int state) => Apply(state, 0f, 1f);

    protected override void Update()
    {
        if (animator is null || !animator.enabled)
        {
            return;
        }

        var k = 1f - MathF.Pow(0.5f, Host.Time.deltaTime / MathF.Max(0.001f, blendTime));
        Apply(animator.GetInteger("AnimState"), Host.Time.time, k);
    }

    private void Apply(int state, float time, float k)
    {
        var swing = MathF.Sin(time * 4f) * 8f;
        if (state == 0)
        {
            Blend(body, new Vector3(swing * 0.3f, 0, 0), k);
            Blend(armLeft, new Vector3(0, 0, 170), k);
            Blend(armRight, new Vector3(0, 0, -170), k);
            Blend(legLeft, new Vector3(-20 + swing, 0, 4), k);
            Blend(legRight, new Vector3(-20 - swing, 0, -4), k);
        }
        else
        {
            Blend(body, new Vector3(55, 0, 0), k);
            Blend(armLeft, new Vector3(0, 0, 100 + swing), k);
            Blend(armRight, new Vector3(0, 0, -100 - swing), k);
            Blend(legLeft, new Vector3(15, 0, 22), k);
            Blend(legRight, new Vector3(15, 0, -22), k);
        }
    }

    private static void Blend(Transform? part, Vector3 euler, float k)
    {
        if (part is not null)
        {
            part.localRotation = Quaternion.Slerp(part.localRotation, MathUtil.Euler(euler), k);
        }
    }
}
