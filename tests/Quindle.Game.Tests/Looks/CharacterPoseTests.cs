/*
 * Checks how a rider's body parts follow the animation state. The first tests compare target poses
 * with each other and with the rider after blending for a while. The last one runs four riders
 * beside plain transforms that are posed with the full blend formula, and demands identical
 * rotations in every frame, also after parts are moved from outside, states change or a pose is
 * snapped. The riders' animators and the reference transforms must therefore go through the same
 * events in the same order.
 */
using System.Numerics;
using Quindle.Game.Core;
using Quindle.Game.Looks;
using Quindle.Game.SceneBuilding;
using Quindle.Platform;
using Quindle.Platform.Animation;
using Quindle.Platform.Mathx;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;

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
                // Takes each pair of states once and skips a state paired with itself, whose
                // difference would be zero.
                if (a >= b)
                {
                    continue;
                }

                var pa = CharacterPose.Target(a, 0f);
                var pb = CharacterPose.Target(b, 0f);
                // Adds up how far torso, left arm and left leg differ in degrees. Differences of
                // 30, 15 and 0 make 45 and pass, while a sum of exactly 40 fails.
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
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // product is the cosine of half the angle between them, so 0.999 allows about 5 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(pose.torso.localRotation, target)) > 0.999f);

        // The state number still changes while the animator is disabled, but the rider must stay
        // in the Fly pose.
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
        // Fly comes up twice, so returning to an earlier state is covered too. With the default
        // half-life of 0.12 seconds, 1.5 seconds are 12.5 halvings, which leaves almost nothing of
        // the old pose.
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
        // With a half-life of 2 seconds, half a second covers 1 - 0.5^0.25, about 16 percent of
        // the way, so the torso must still be clearly away from Fly.
        run.Seconds(0.5f);
        var fly = MathUtil.Euler(CharacterPose.Target(sliderAnim.Fly, 0f).Torso);
        Assert.True(MathF.Abs(Quaternion.Dot(pose.torso.localRotation, fly)) < 0.99f);
    }

    /// <summary>Notes the frame's clock as the riders see it.</summary>
    private sealed class Clock : Component
    {
        public float Time { get; private set; }

        public float Delta { get; private set; }

        /// <summary>
        /// The values are copied during Update, so the test later computes its blend from the very
        /// step the riders were given.
        /// </summary>
        protected override void Update() => (Time, Delta) = (Host.Time.time, Host.Time.deltaTime);
    }

    /// <summary>A rider, and beside it bare transforms posed by hand with the full formula.</summary>
    private sealed record Rider(Animator Animator, CharacterPose Pose, Transform[] Reference)
    {
        /// <summary>
        /// The order is torso, left arm, right arm, left leg, right leg. Reference and the targets
        /// in PoseReference are matched to it by index, so the three must change together.
        /// </summary>
        public Transform[] Parts => [Pose.torso, Pose.armLeft, Pose.armRight, Pose.legLeft, Pose.legRight];

        /// <summary>
        /// Moves each reference part the share k of the way from where it stands to the target; k =
        /// 1 puts it there at once. Each call builds on the last, so it must run exactly once per
        /// rider and frame.
        /// </summary>
        public void PoseReference(sliderAnim state, float time, float k)
        {
            var t = CharacterPose.Target(state, time);
            Vector3[] targets = [t.Torso, t.ArmL, t.ArmR, t.LegL, t.LegR];
            for (var i = 0; i < 5; i++)
            {
                Reference[i].localRotation = Quaternion.Slerp(Reference[i].localRotation, MathUtil.Euler(targets[i]), k);
            }
        }

        public void AssertPosedAsReference(string when)
        {
            for (var i = 0; i < 5; i++)
            {
                // The comparison has no tolerance: a shared or skipped blend has to give the same
                // numbers as the full formula, not just a similar pose.
                Assert.True(Reference[i].localRotation == Parts[i].localRotation, $"part {i} of {Pose.gameObject.name} {when}");
            }
        }
    }

    private static Rider NewRider(GameHost host, string name, sliderAnim state)
    {
        var body = host.CreateObject(name);
        var animator = CharacterBuilder.Build(host, body, Color.White, Color.White);
        animator.SetInteger("AnimState", (int)state);
        var reference = Enumerable.Range(0, 5).Select(i => host.CreateObject(name + "Reference" + i).transform).ToArray();
        var rider = new Rider(animator, body.GetComponent<CharacterPose>()!, reference);
        // The reference starts in the Slide pose whatever state was asked for, because a newly
        // built rider stands in it until its first blend.
        rider.PoseReference(sliderAnim.Slide, 0f, 1f);
        return rider;
    }

    [Fact]
    public void RidersSharingBlendsGetExactlyTheRotationsOfTheFullFormula()
    {
        var host = new GameHost(new HostOptions());
        var clock = host.CreateObject("Clock").AddComponent<Clock>();
        var riders = new[]
        {
            NewRider(host, "A", sliderAnim.Slide), NewRider(host, "B", sliderAnim.Slide),
            NewRider(host, "C", sliderAnim.Fly), NewRider(host, "D", sliderAnim.Slide),
        };
        Assert.All(riders, r => r.AssertPosedAsReference("when built"));
        var run = new HeadlessRunner(host);
        var turnedBack = Quaternion.Identity;
        for (var frame = 0; frame < 600; frame++)
        {
            switch (frame)
            {
                case 200:
                    // Riders long at rest in one pose share their blends: a part moved from outside must not take
                    // another rider's kept answer, nor its own settled one.
                    riders[1].Parts[1].localRotation = MathUtil.Euler(10, 20, 30);
                    // Each push from outside is repeated on the reference, otherwise the two would
                    // blend from different starting points.
                    riders[1].Reference[1].localRotation = MathUtil.Euler(10, 20, 30);
                    riders[3].Parts[0].localRotation = MathUtil.Euler(-50, 0, 1);
                    riders[3].Reference[0].localRotation = MathUtil.Euler(-50, 0, 1);
                    break;
                case 300:
                    // One rider joins the Slide group in the same frame as another leaves it, so
                    // kept blends must follow the state and not the rider.
                    riders[2].Animator.SetInteger("AnimState", (int)sliderAnim.Slide);
                    riders[0].Animator.SetInteger("AnimState", (int)sliderAnim.Collision);
                    break;
                case 309:
                    // The switch runs before the frame, so this is the rotation from which the
                    // blend of frame 309 starts.
                    turnedBack = riders[2].Parts[0].localRotation;
                    break;
                case 310:
                    // Put back to where its last blend started: that blend is due again, and must be written again.
                    riders[2].Parts[0].localRotation = turnedBack;
                    riders[2].Reference[0].localRotation = turnedBack;
                    break;
                case 400:
                    // The snap sets the pose but the animator still says Collision, so its state
                    // is set as well, or the next frame would blend away from Slide again.
                    riders[0].Pose.Snap(sliderAnim.Slide);
                    riders[0].PoseReference(sliderAnim.Slide, 0f, 1f);
                    riders[0].Animator.SetInteger("AnimState", (int)sliderAnim.Slide);
                    break;
            }

            run.Frames(1);
            // The blend halves the remaining way every 0.12 seconds, whatever the frame rate. A
            // frame of 1/60 second gives k of about 0.092. This must match the default blend time
            // of the pose.
            var k = 1f - MathF.Pow(0.5f, clock.Delta / MathF.Max(0.001f, 0.12f));
            foreach (var r in riders)
            {
                r.PoseReference((sliderAnim)r.Animator.GetInteger("AnimState"), clock.Time, k);
                r.AssertPosedAsReference($"at frame {frame}");
            }

            // Frame 199 is the last one before parts are moved by hand, so the riders must have
            // come to rest alike by now.
            if (frame == 199)
            {
                // The fixture does reach the shared case: riders of one state have come to rest alike.
                Assert.Equal(riders[0].Parts.Select(p => p.localRotation), riders[1].Parts.Select(p => p.localRotation));
                Assert.Equal(riders[0].Parts.Select(p => p.localRotation), riders[3].Parts.Select(p => p.localRotation));
            }
        }
    }
}
