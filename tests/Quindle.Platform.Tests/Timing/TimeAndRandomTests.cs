/*
 * Pins down the bounds and repeatability of GameRandom, and how fixed physics steps relate to
 * rendered frames. The physics test lets a private component count its own FixedUpdate calls while
 * a runner plays one second at 60 frames per second.
 */
using Quindle.Platform.Randomness;
using Quindle.Platform.Scenes;
using Quindle.Platform.Timing;

namespace Quindle.Platform.Tests.Timing;

public class TimeAndRandomTests
{
    [Fact]
    public void WholeNumbersExcludeTheUpperBoundAndFloatsIncludeBothBounds()
    {
        var r = new GameRandom(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            seen.Add(r.Range(2, 5));
            var f = r.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }

        Assert.Equal(new[] { 2, 3, 4 }, seen.OrderBy(x => x));
        // Equal bounds give that bound back, although the upper one is otherwise excluded.
        Assert.Equal(7, r.Range(7, 7));
        Assert.Equal(new GameRandom(9).Range(0, 1000), new GameRandom(9).Range(0, 1000));
    }

    [Fact]
    public void PhysicsTicksRunEveryFixedStepAndSeeTheStepAsTheirDelta()
    {
        var host = new GameHost(new HostOptions { Clock = new ManualClock(new DateTime(2026, 1, 2, 3, 4, 5)) });
        var counter = host.CreateObject("c").AddComponent<StepCounter>();
        new HeadlessRunner(host, 1f / 60f).Seconds(1f);
        // One second holds 50 steps of 0.02 s; one more or less is accepted.
        Assert.InRange(counter.ticks, 49, 51);
        Assert.Equal(0.02f, counter.lastDelta);
        Assert.Equal(60, host.Time.frameCount);
        // The manual clock stands still while frames run.
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5), host.Time.Now);
    }

    private sealed class StepCounter : Component
    {
        public int ticks;
        public float lastDelta;

        protected internal override void FixedUpdate()
        {
            ticks++;
            // Read during the tick, where deltaTime is the 0.02 step and not the 1/60 frame.
            lastDelta = Host.Time.deltaTime;
        }
    }
}
