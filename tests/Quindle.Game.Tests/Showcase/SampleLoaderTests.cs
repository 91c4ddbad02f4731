/*
 * Drives SampleLoader through scripted input and checks how it moves through its playlist of
 * scenes. The constructor registers three small scenes, A to C, each with a marker object, and
 * records each scene load. Open then builds and loads a "Host" scene with the loader and its
 * widgets, and must run before a test touches those fields. From there tests step frames at 60 a
 * second and watch the loader's Loading flag, the open scenes and the alpha of the black image.
 */
using System.Numerics;
using Quindle.Game.Showcase;
using Quindle.Platform;
using Quindle.Platform.Input;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Tests.Showcase;

public sealed class SampleLoaderTests
{
    private readonly GameHost _host = new(new HostOptions { Seed = 4 });
    private readonly HeadlessRunner _runner;
    private readonly ScriptedInput _input = new();
    private readonly List<string> _loads = new();
    private SampleLoader _loader = null!;
    private Image _black = null!;
    private TextLabel _name = null!;
    private TextLabel _fps = null!;

    public SampleLoaderTests()
    {
        _runner = new HeadlessRunner(_host, 1f / 60f);
        _host.Input.Source = _input;
        foreach (var n in new[] { "A", "B", "C" })
        {
            _host.Scenes.Register(n, ctx => ctx.Create("Marker" + n));
        }

        _host.Scenes.SceneLoaded += s => _loads.Add(s.name);
    }

    private void Open(params string[] playlist)
    {
        _host.Scenes.Register("Host", ctx =>
        {
            var canvas = ctx.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var black = ctx.Create("Black", canvas);
            black.AddComponent<WidgetRect>().Stretch();
            _black = black.AddComponent<Image>();
            // An unusual colour, so that a test can tell a fade of the alpha alone from one that
            // overwrites the whole colour.
            _black.color = new Color(0.1f, 0.2f, 0.3f, 1f);
            _name = ctx.Create("Name", canvas).AddComponent<TextLabel>();
            _fps = ctx.Create("Fps", canvas).AddComponent<TextLabel>();
            _loader = ctx.Create("Loader").AddComponent<SampleLoader>();
            _loader.Playlist = playlist;
            _loader.FullScreenBlack = _black;
            _loader.SceneNameText = _name;
            _loader.FramerateText = _fps;
            // Idle seconds before the loader moves on by itself; the idle tests time their waits
            // around this 10.
            _loader.SceneChangeDuration = 10f;
        });
        _host.Scenes.LoadNow("Host");
        // Drops the load of "Host" itself, so the list holds only what the loader opens.
        _loads.Clear();
    }

    /// <summary>
    /// A scene counts as loaded while the fade-in still runs, so the loader must have finished too.
    /// </summary>
    private bool Shown(string name) => _host.Scenes.IsLoaded(name) && !_loader.Loading;

    /// <summary>
    /// "Host" stays loaded beneath the playlist scenes and is left out of the result.
    /// </summary>
    private string[] Open_scenes() => _host.Scenes.LoadedScenes.Select(s => s.name).Where(n => n != "Host").ToArray();

    [Fact]
    public void The_first_scene_opens_on_top_without_a_fade_to_black_then_fades_in()
    {
        Open("A", "B");
        _runner.Frames(1);
        Assert.True(_loader.Loading);
        // The name is already on screen in the first frame, before the scene has loaded.
        Assert.Equal("A", _name.text);
        Assert.True(_runner.Until(() => _host.Scenes.IsLoaded("A"), 1f));
        Assert.Equal(1f, _black.color.a, 1);

        var fadeFrames = 0;
        // The cap of 400 frames ends the loop if the loader never finishes, and the range check
        // then fails.
        while (_loader.Loading && fadeFrames < 400)
        {
            _runner.Frames(1);
            fadeFrames++;
        }

        // Two seconds at 60 frames a second, the last step shown clamped; then the loader settles.
        Assert.InRange(fadeFrames, 120, 124);
        Assert.Equal(0f, _black.color.a);
        Assert.Equal(0.1f, _black.color.r);
        Assert.Equal(["A"], Open_scenes());
        Assert.Equal("Host", _host.Scenes.ActiveSceneName);
        Assert.Equal(10f, _loader.FadeTTL, 1);
    }

    [Fact]
    public void The_change_button_fades_out_swaps_and_fades_in_and_the_playlist_wraps()
    {
        Open("A", "B", "C");
        Assert.True(_runner.Until(() => Shown("A"), 5f));
        var order = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // One frame of the button starts one change; it is released before the fades so that
            // it cannot ask for another.
            _input.HoldButton("Submit");
            _runner.Frames(1);
            _input.ReleaseButton("Submit");
            Assert.True(_loader.Loading);
            var peak = 0f;
            Assert.True(_runner.Until(() =>
            {
                // Full black lasts only briefly in the middle of a change, so the highest alpha is
                // collected on the way.
                peak = MathF.Max(peak, _black.color.a);
                return !_loader.Loading;
            }, 10f));
            Assert.Equal(1f, peak);
            order.Add(Assert.Single(Open_scenes()));
        }

        // From index 0 the four presses lead to 1, 2, 0 and 1, which is why the loader ends on
        // index 1.
        Assert.Equal(["B", "C", "A", "B"], order);
        Assert.Equal(1, _loader.Index);
    }

    [Fact]
    public void A_finger_on_the_screen_cycles_without_pause()
    {
        Open("A", "B");
        Assert.True(_runner.Until(() => Shown("A"), 5f));
        // The finger is never lifted, so each finished change leads straight into the next.
        _input.Press(new Vector2(100f, 100f));
        _runner.Seconds(30f);
        // Each change takes two fades of two seconds: about seven of them in thirty seconds.
        Assert.InRange(_loads.Count, 6, 8);
    }

    [Fact]
    public void Idle_time_moves_on_and_other_keys_only_reset_it()
    {
        Open("A", "B");
        Assert.True(_runner.Until(() => Shown("A"), 5f));
        _runner.Seconds(8f);
        _input.HoldKey(Key.Space);
        _input.SetAxis("Horizontal", 0.5f);
        // Eight idle seconds plus these twenty go well past the limit of ten, yet A stays open:
        // held input keeps the countdown at its full value.
        _runner.Seconds(20f);
        Assert.Equal(["A"], Open_scenes());
        Assert.Equal(10f, _loader.FadeTTL, 1);

        _input.ReleaseKey(Key.Space);
        _input.SetAxis("Horizontal", 0f);
        // Counting starts again from ten at the release, so nothing happens after 9.5 seconds and
        // the change begins within the next one.
        _runner.Seconds(9.5f);
        Assert.False(_loader.Loading);
        Assert.True(_runner.Until(() => _loader.Loading, 1f));
        Assert.True(_runner.Until(() => Shown("B"), 10f));
        Assert.Equal(["B"], Open_scenes());
    }

    [Fact]
    public void A_one_scene_playlist_reloads_its_scene()
    {
        Open("A");
        Assert.True(_runner.Until(() => Shown("A"), 5f));
        // Kept to prove a real reload: the old marker must be gone and a new object must carry its
        // name.
        var marker = _host.Find("MarkerA")!;
        _input.HoldButton("Submit");
        _runner.Frames(1);
        _input.ReleaseButton("Submit");
        Assert.True(_runner.Until(() => !_loader.Loading, 10f));
        Assert.False(marker.Exists);
        Assert.NotNull(_host.Find("MarkerA"));
        Assert.Equal(["A"], Open_scenes());
    }

    [Fact]
    public void An_empty_playlist_loads_nothing_but_still_shows_the_frame_rate_and_quits_on_back()
    {
        Open();
        _input.Press(new Vector2(10f, 10f));
        // Fifteen seconds with a finger down exceed the idle limit, so both ways of starting a
        // change have had their chance.
        _runner.Seconds(15f);
        Assert.Empty(_loads);
        Assert.False(_loader.Loading);
        Assert.Equal("60.0", _fps.text);
        Assert.Equal(0, _host.Log.ErrorCount + _host.Log.ExceptionCount);

        _input.HoldKey(Key.Escape);
        _runner.Frames(1);
        Assert.True(_host.Device.QuitRequested);
    }

    [Fact]
    public void A_name_that_is_not_a_scene_is_passed_over()
    {
        Open("A", "Missing", "B");
        Assert.True(_runner.Until(() => Shown("A"), 5f));
        _input.HoldButton("Submit");
        _runner.Frames(1);
        _input.ReleaseButton("Submit");
        Assert.True(_runner.Until(() => !_loader.Loading, 10f));
        // A was closed for the change and nothing took its place. The loader still settles, with
        // one error logged, so the next press can go on to B.
        Assert.Empty(Open_scenes());
        Assert.Equal(1, _host.Log.ErrorCount);

        _input.HoldButton("Submit");
        _runner.Frames(1);
        _input.ReleaseButton("Submit");
        Assert.True(_runner.Until(() => Shown("B"), 10f));
    }
}
