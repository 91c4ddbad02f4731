using Quindle.Game.Slide;
using Quindle.Platform;
using Quindle.Platform.Input;

namespace Quindle.Bench;

/// <summary>
/// Plays a host into a water-slide race: the first level loaded, the start button pressed, ten seconds raced. The
/// frame it ends on (racers on screen, the HUD up) is the one the renderer's benchmarks measure.
/// </summary>
internal static class SlideRaceFrame
{
    public static void Play(GameHost host)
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
        for (var i = 0; i < 600; i++)
        {
            host.Step(1f / 60f);
        }
    }
}
