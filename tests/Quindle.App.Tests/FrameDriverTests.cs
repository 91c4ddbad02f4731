/*
 * Steps a headless GameHost through HeadlessDriver by hand, in the order a run uses, and checks
 * that 60 frames make one second of unscaled time.
 */
using Quindle.Platform;

namespace Quindle.App.Tests;

public sealed class FrameDriverTests
{
    [Fact]
    public void The_headless_driver_steps_sixtieths_of_a_second_and_never_closes_shows_or_hands_over()
    {
        var host = new GameHost(new HostOptions { Headless = true, Seed = 1 });
        using var driver = new HeadlessDriver(host);
        var handed = false;

        for (var i = 0; i < 60; i++)
        {
            driver.BeforeLastFrame();
            // The |= keeps a true from any frame, so one hand-over anywhere fails the test.
            handed |= driver.HandedOver(() => { });
            driver.RunFrame();
        }

        driver.AfterLastFrame();
        driver.SaveState();
        Assert.True(driver.Headless);
        Assert.False(driver.CloseRequested);
        Assert.False(handed);
        Assert.Null(driver.FirstFrameShownAt);
        Assert.Equal(60, host.Time.frameCount);
        Assert.Equal(1f, host.Time.unscaledTime, 3);
    }
}
