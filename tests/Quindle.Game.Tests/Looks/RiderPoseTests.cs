using System.Numerics;
using Quindle.Game.Looks;
using Quindle.Platform;
using Quindle.Platform.Animation;
using Quindle.Platform.Mathx;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Tests.Looks;

public class RiderPoseTests
{
    /// <summary>The pose as written out in full: the rotations the shared targets must reproduce bit for bit.</summary>
    private static Vector3[] Euler(int state, float time)
    {
        var swing = MathF.Sin(time * 4f) * 8f;
        return state == 0
            ? [new(swing * 0.3f, 0, 0), new(0, 0, 170), new(0, 0, -170), new(-20 + swing, 0, 4), new(-20 - swing, 0, -4)]
            : [new(55, 0, 0), new(0, 0, 100 + swing), new(0, 0, -100 - swing), new(15, 0, 22), new(15, 0, -22)];
    }

    /// <summary>Notes the frame's clock as the riders see it.</summary>
    private sealed class Clock : Component
    {
        public float Time { get; private set; }

        public float Delta { get; private set; }

        protected override void Update() => (Time, Delta) = (Host.Time.time, Host.Time.deltaTime);
    }

    /// <summary>A rider, and beside it bare transforms that are posed by hand with the full formula.</summary>
    private sealed record Rider(Animator Animator, RiderPose Pose, Transform[] Parts, Transform[] Reference)
    {
        public void PoseReference(int state, float time, float k)
        {
            var targets = Euler(state, time);
            for (var i = 0; i < 5; i++)
            {
                Reference[i].localRotation = Quaternion.Slerp(Reference[i].localRotation, MathUtil.Euler(targets[i]), k);
            }
        }
    }

    private static Rider NewRider(GameHost host, string name, int state)
    {
        var root = host.CreateObject(name);
        var parts = Enumerable.Range(0, 5).Select(i => host.CreateObject(name + i, root).transform).ToArray();
        var animator = root.AddComponent<Animator>();
        animator.SetInteger("AnimState", state);
        var pose = root.AddComponent<RiderPose>();
        (pose.animator, pose.body, pose.armLeft, pose.armRight, pose.legLeft, pose.legRight) = (animator, parts[0], parts[1], parts[2], parts[3], parts[4]);
        var reference = Enumerable.Range(0, 5).Select(i => host.CreateObject(name + "Reference" + i).transform).ToArray();
        var rider = new Rider(animator, pose, parts, reference);
        pose.Snap(state);
        rider.PoseReference(state, 0f, 1f);
        return rider;
    }

    [Fact]
    public void Riders_sharing_a_frame_in_different_states_get_exactly_the_rotations_of_the_full_formula()
    {
        var host = new GameHost(new HostOptions());
        var riders = new[] { NewRider(host, "A", 0), NewRider(host, "B", 1), NewRider(host, "C", 0), NewRider(host, "D", 3) };
        Assert.All(riders, r => Assert.Equal(r.Reference.Select(p => p.localRotation), r.Parts.Select(p => p.localRotation)));
        var clock = host.CreateObject("Clock").AddComponent<Clock>();
        var run = new HeadlessRunner(host);

        var settledFrames = 0;
        for (var frame = 0; frame < 400; frame++)
        {
            if (frame == 40)
            {
                // A rider switching pose in the middle, and one snapped while the others blend.
                riders[0].Animator.SetInteger("AnimState", 1);
                riders[2].Pose.Snap(1);
                riders[2].PoseReference(1, 0f, 1f);
                riders[2].Animator.SetInteger("AnimState", 1);
            }

            if (frame == 250)
            {
                // Parts that have long come to rest: one turned from outside, one rider blending more slowly.
                riders[1].Parts[0].localRotation = riders[1].Reference[0].localRotation = MathUtil.Euler(new Vector3(5, 0, 0));
                riders[3].Pose.blendTime = 0.25f;
            }

            var before = riders[1].Parts[3].localRotation;
            run.Frames(1);
            foreach (var r in riders)
            {
                var k = 1f - MathF.Pow(0.5f, clock.Delta / MathF.Max(0.001f, r.Pose.blendTime));
                r.PoseReference(r.Animator.GetInteger("AnimState"), clock.Time, k);
                Assert.Equal(r.Reference.Select(p => p.localRotation), r.Parts.Select(p => p.localRotation));
            }

            settledFrames += riders[1].Parts[3].localRotation.Equals(before) ? 1 : 0;
            if (frame == 240)
            {
                // Riders long in one pose have come to rest alike, so they share their blends from here on.
                Assert.Equal(riders[1].Parts.Select(p => p.localRotation), riders[2].Parts.Select(p => p.localRotation));
            }
        }

        // The legs of the flying rider come to rest, so the rotations kept at rest are checked too.
        Assert.True(settledFrames > 100);
    }
}
