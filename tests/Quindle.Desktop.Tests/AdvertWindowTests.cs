/*
 * Plays the adverts in a real window and judges them by pixels in screenshots and by whether the
 * host is paused. One test goes through the banner, the interstitial with its close button and the
 * loading toast in turn, on a small scene that holds only the services and a camera. Frames
 * advances game and window together, and Shot saves the picture to sample. The steps build on each
 * other, so their order matters.
 */
using Quindle.App.Tests;
using Quindle.Game.Services;
using Quindle.Game.Settings;
using Quindle.Platform;
using Quindle.Platform.Device;
using Quindle.Platform.Input;
using Quindle.Platform.Rendering;
using Quindle.Platform.Sdk;
using Quindle.Platform.Timing;
using Quindle.Platform.Widgets;

namespace Quindle.Desktop.Tests;

/// <summary>The advert stand-ins as a player sees them: the banner strip, a full-screen interstitial, the "Loding..." toast.</summary>
[Collection(WindowCollection.Name)]
public sealed class AdvertWindowTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// xUnit passes the fixture in and owns it, so Dispose here removes only the screenshots.
    /// </summary>
    private readonly WindowFixture _fixture;
    private readonly TempFolder _shots = new();

    public AdvertWindowTests(WindowFixture fixture)
    {
        _fixture = fixture;
    }

    [WindowFact]
    public void Banner_interstitial_and_loading_toast_show_over_the_game_and_the_interstitial_pauses_it()
    {
        var window = _fixture.Window;
        // iOS: no app-open advert at start, so the banner and the interstitial can be looked at one by one.
        var host = new GameHost(new HostOptions
        {
            Platform = RuntimePlatform.IPhonePlayer,
            Clock = new ManualClock(new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Local)),
            ScreenSize = new(540, 960),
        });
        var settings = new GameSettings { Platform = "iOS" };
        foreach (var id in settings.Adverts.RewardedIdsIos)
        {
            // Videos that never load, so asking for one shows the loading toast.
            settings.Adverts.Network.Units[id] = new AdUnitOptions { NeverAnswers = true };
        }

        using var services = ServicesInstaller.Install(host, settings, "off");
        window.Attach(host);
        var script = new ScriptedInput();
        // Scripted input replaces the real mouse, so the test alone decides when and where a press
        // happens.
        host.Input.Source = script;
        host.Scenes.Register("AdStage", ctx =>
        {
            ServicesObject.EnsureCreated(ctx.Host, settings);
            var cam = ctx.Create("Main Camera").AddComponent<Camera>();
            cam.transform.position = new System.Numerics.Vector3(0, 2, -10);
        });
        host.Scenes.LoadNow("AdStage");
        Frames(window, host, 20);
        // The banner gets 100 frames, about 1.7 seconds, to load and appear before the picture is
        // taken.
        ServicesManager.instance!.ShowBannerAdmob();
        Frames(window, host, 100);

        var banner = ScreenImage.Load(Shot(window, host, "advert-banner.png"));
        var strip = banner[270, 940];
        var sky = banner[270, 400];
        // Both samples lie in the middle column, one near the bottom edge and one in the open sky.
        // Red and blue together must differ by more than 0.3, so slight shading does not count as
        // a banner.
        Assert.True(Math.Abs(strip.r - sky.r) + Math.Abs(strip.b - sky.b) > 0.3f, $"the banner strip should stand out at the bottom ({strip} vs {sky})");

        ServicesManager.instance!.ShowInterstitialAdmob();
        Frames(window, host, 10);
        Assert.True(host.Paused, "an open interstitial holds the game still");
        var card = ScreenImage.Load(Shot(window, host, "advert-interstitial.png"));
        // This is the pixel that showed sky before, so a change means the interstitial covers the
        // game.
        Assert.NotEqual(sky, card[270, 400]);

        // The close button appears after its delay; clicking it resumes the game.
        Frames(window, host, 200);
        var close = host.Widgets.FindButton("AdCloseButton");
        Assert.NotNull(close);
        // The button's rectangle is in screen coordinates, while the script expects input
        // coordinates, hence ToInput.
        script.Press(host.Widgets.ToInput(close!.Rect.ScreenRect.center));
        // A frame must run between press and release, or the game would never see the button held
        // down.
        Frames(window, host, 1);
        script.Release();
        Frames(window, host, 3);
        Assert.False(host.Paused);

        ServicesManager.instance!.ShowRewardedVideoAdAdmob();
        Frames(window, host, 10);
        // Single also fails if there are two toasts, not only if there is none.
        var label = (TextLabel)host.Widgets.DrawOrder.Single(w => w is TextLabel { text: "Loding..." });
        var toast = ScreenImage.Load(Shot(window, host, "advert-loading-toast.png"));
        var r = label.Rect.ScreenRect;
        // Four pixels in from the left edge at half height, the sample is meant to hit the pill
        // and not a letter. A sum below 1.2, where white gives 3, counts as dark.
        var behind = toast[(int)r.x + 4, (int)r.center.Y];
        Assert.True(behind.r + behind.g + behind.b < 1.2f, $"the toast's dark pill should be drawn behind its text, got {behind}");
        Assert.Equal(0, host.Log.ErrorCount);
    }

    private static void Frames(DesktopWindow window, GameHost host, int n)
    {
        for (var i = 0; i < n; i++)
        {
            window.RunFrame(host, Frame);
        }
    }

    /// <summary>Takes a screenshot; with QUINDLE_SHOTS set, a copy is kept there under <paramref name="name"/> for people to look at.</summary>
    public void Dispose() => _shots.Dispose();

    private string Shot(DesktopWindow window, GameHost host, string name)
    {
        var path = Path.Combine(_shots.Path, name);
        // The request has to come before Redraw, since the file is expected as soon as that
        // drawing is done.
        window.RequestScreenshot(path);
        window.Redraw(host);
        Assert.True(File.Exists(path), "no screenshot written");
        // An empty variable counts as unset. The copy is needed because the _shots folder is
        // deleted after the test.
        if (Environment.GetEnvironmentVariable("QUINDLE_SHOTS") is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            File.Copy(path, Path.Combine(dir, name), overwrite: true);
        }

        return path;
    }
}
