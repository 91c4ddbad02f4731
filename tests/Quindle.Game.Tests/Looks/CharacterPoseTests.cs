using System.Numerics;
using Quindle.Game.Core;
using Quindle.Game.Looks;
using Quindle.Game.SceneBuilding;
using Quindle.Platform;
using Quindle.Platform.Mathx;
using Quindle.Platform.Rendering;

namespace Quindle.Game.Tests.Looks;

public class CharacterPoseTests
{
    [Fact]
    public void EveryAnimationStateHasItsOwnPose()
    {
        var states = Enum.GetValues<sliderAnim>();
        foreach (var a in states)
        {
            foreach (var b in states)
            {
                if (a >= b)
                {
                    continue;
                }

                var pa = CharacterPose.Target(a, 0f);
                var pb = CharacterPose.Target(b, 0f);
                var difference = Vector3.Distance(pa.Torso, pb.Torso) + Vector3.Distance(pa.ArmL, pb.ArmL) + Vector3.Distance(pa.LegL, pb.LegL);
                Assert.True(difference > 40f, $"{a} and {b} look too alike ({difference:F0} degrees apart)");
            }
        }
    }

    [Fact]
    public void TheRiderBlendsIntoTheStateItsAnimatorShowsAndHoldsWhileDisabled()
    {
        var host = new GameHost(new HostOptions());
        var body = host.CreateObject("Body");
        var animator = CharacterBuilder.Build(host, body, Color.White, Color.White);
        var pose = body.GetComponent<CharacterPose>()!;
        var run = new HeadlessRunner(host);
        animator.SetInteger("AnimState", (int)sliderAnim.Fly);
        run.Seconds(1f);
        var target = MathUtil.Euler(CharacterPose.Target(sliderAnim.Fly, 0f).Torso);
        Assert.True(MathF.Abs(Quaternion.Dot(pose.torso.localRotation, target)) > 0.999f);

        animator.enabled = false;
        animator.SetInteger("AnimState", (int)sliderAnim.Reduction);
        run.Seconds(1f);
        Assert.True(MathF.Abs(Quaternion.Dot(pose.torso.localRotation, target)) > 0.999f);
    }

    [Fact]
    public void EveryStateChangeIsFollowedAfterTheRiderHeldAPose()
    {
        var host = new GameHost(new HostOptions());
        var body = host.CreateObject("Body");
        var animator = CharacterBuilder.Build(host, body, Color.White, Color.White);
        var pose = body.GetComponent<CharacterPose>()!;
        var run = new HeadlessRunner(host);
        foreach (var state in new[] { sliderAnim.Fly, sliderAnim.Reduction, sliderAnim.Fly, sliderAnim.Collision })
        {
            animator.SetInteger("AnimState", (int)state);
            run.Seconds(1.5f);
            var pose0 = CharacterPose.Target(state, 0f);
            Assert.True(MathF.Abs(Quaternion.Dot(pose.torso.localRotation, MathUtil.Euler(pose0.Torso))) > 0.999f, $"torso in {state}");
            Assert.True(MathF.Abs(Quaternion.Dot(pose.legLeft.localRotation, MathUtil.Euler(pose0.LegL))) > 0.999f, $"left leg in {state}");
        }

        // A slower blend takes effect at once: half a second covers much less of the way.
        pose.blendTime = 2f;
        animator.SetInteger("AnimState", (int)sliderAnim.Fly);
        run.Seconds(0.5f);
        var fly = MathUtil.Euler(CharacterPose.Target(sliderAnim.Fly, 0f).Torso);
        Assert.True(MathF.Abs(Quaternion.Dot(pose.torso.localRotation, fly)) < 0.99f);
    }
}
