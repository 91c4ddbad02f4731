/*
 * Checks that a vibration request moves the real window within a few frames and that it ends
 * exactly where it began.
 */
using Quindle.Platform;
using Raylib_cs;

namespace Quindle.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class VibrationWindowTests
{
    private readonly WindowFixture _fixture;

    public VibrationWindowTests(WindowFixture fixture)
    {
        _fixture = fixture;
    }

    [WindowFact]
    public void Vibrating_shakes_the_window_briefly_and_puts_it_back()
    {
        var window = _fixture.Window;
        var host = new GameHost(new HostOptions { ScreenSize = new(540, 960) });
        window.Attach(host);
        window.RunFrame(host, 1f / 60f);
        var home = Raylib.GetWindowPosition();

        host.Device.Vibrate();
        var moved = false;
        // The position may match home in some frames, so one differing frame out of six is enough.
        for (var i = 0; i < 6; i++)
        {
            window.RunFrame(host, 1f / 60f);
            moved |= Raylib.GetWindowPosition() != home;
        }

        // Half a second of further frames lets the shaking end before the position is compared.
        for (var i = 0; i < 30; i++)
        {
            window.RunFrame(host, 1f / 60f);
        }

        Assert.True(moved, "the window should jitter while the device vibrates");
        Assert.Equal(home, Raylib.GetWindowPosition());
        Assert.Equal(1, host.Device.VibrateCount);
    }
}
