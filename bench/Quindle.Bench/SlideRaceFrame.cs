using Quindle.Game.Slide;
using Quindle.Platform;
using Quindle.Platform.Input;

namespace Quindle.Bench;

/// <summary>
/// Plays a host into a water-slide race: the first level loaded, the start button pressed, ten seconds raced. The
/// frame it ends on (racers on screen, the HUD up) is the one the renderer's benchmarks measure; the race benchmark
/// starts from <see cref="Start"/>.
/// </summary>
internal static class SlideRaceFrame
{
    public static void Play(GameHost host)
    {
        Start(host);
        for (var i = 0; i < 600; i++)
        {
            host.Step(1f / 60f);
        }
    }

    /// <summary>Loads the first level, lets its screen settle and presses the start button.</summary>
    public static void Start(GameHost host)
    {
        var script = new ScriptedInput();
        host.Input.Source = script;
        SlideMode.Register(host);
        host.Scenes.LoadNow("PlashdaleLevel1");
        for (var i = 0; i < 150; i++)
        {
            host.Step(1f / 60f);
        }

        var start = host.Widgets.FindButton("StartButton")!;
        script.Press(host.Widgets.ToInput(start.Rect.ScreenRect.center));
        host.Step(1f / 60f);
        script.Release();
    }
}
