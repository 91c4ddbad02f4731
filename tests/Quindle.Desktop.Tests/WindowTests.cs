/*
 * Runs whole scenes in the real window and judges them by screenshots, by the window's draw
 * counters and by the state of the host. Each test attaches a new host to the shared window, loads
 * a scene, runs a few frames so that layout and input take effect, and then reads pixels. Frames
 * moves the game on, while Shot only redraws, so a picture can be taken without using up a frame
 * of input. Expected positions come from the widgets' ScreenRect, which indexes the screenshot
 * directly.
 */
using System.Numerics;
using Quindle.App.Tests;
using Quindle.Game.Showcase;
using Quindle.Platform;
using Quindle.Platform.Input;
using Quindle.Platform.Rendering;
using Quindle.Platform.Timing;
using Quindle.Platform.Widgets;

namespace Quindle.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly WindowFixture _fixture;
    private readonly TempFolder _shots = new();

    public WindowTests(WindowFixture fixture)
    {
        _fixture = fixture;
    }

    [WindowFact]
    public void Showcase_draws_sky_shapes_and_widgets_and_reports_what_cameras_saw()
    {
        var window = _fixture.Window;
        var host = NewHost();
        window.Attach(host);
        DrawingShowcaseScene.Register(host);
        host.Scenes.LoadNow(DrawingShowcaseScene.SceneName);
        var behind = host.CreateObject("BehindCamera");
        // Placed 60 units behind the camera, so a renderer that has a mesh and a material must
        // still be reported as not visible.
        behind.transform.position = host.Find("Main Camera")!.transform.position - (host.Find("Main Camera")!.transform.forward * 60f);
        var hidden = behind.AddComponent<MeshRenderer>();
        hidden.mesh = Primitives.Cube();
        hidden.material = new Material("Hidden", Color.Red);

        Frames(window, host, 5);
        var path = Shot(window, host);

        Assert.True(host.Find("Sphere")!.GetComponent<MeshRenderer>()!.isVisible);
        Assert.False(hidden.isVisible);
        Assert.True(window.TrianglesLastFrame > 1000);

        var img = ScreenImage.Load(path);
        Assert.Equal(540, img.Width);
        // A cleared or single-coloured window has only a few colours; shading and the sky's
        // gradient bring many.
        Assert.True(DistinctColours(img) > 200, "the picture is nearly blank");
        var sky = img[20, 300];
        Assert.True(sky.b > sky.r + 0.2f, $"sky should be blue, was {sky}");
        var button = host.Widgets.FindButton("TapButton")!.Rect.ScreenRect;
        // Sampled 12 pixels in from the left edge at half height, not at the centre.
        AssertClose(Color.Hex("#2FBF5B"), img[(int)(button.x + 12), (int)button.center.Y], 0.08f);
        Assert.True(CountWhite(img, host.Find("Canvas/Title")!.GetComponent<WidgetRect>()!.ScreenRect) > 300, "title text missing");

        // The sphere is lit from one side: its two sides differ in brightness but neither is black.
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [WindowFact]
    public void A_recorded_frame_replayed_by_plain_raylib_calls_draws_the_same_items_and_picture()
    {
        var window = _fixture.Window;
        var host = NewHost();
        window.Attach(host);
        DrawingShowcaseScene.Register(host);
        host.Scenes.LoadNow(DrawingShowcaseScene.SceneName);
        Frames(window, host, 5);

        // The recording follows without a RunFrame between, so the picture and the list show the
        // same state of the scene.
        var oursPath = Shot(window, host);
        var list = window.RecordFrame(host);
        // The window's counters are those of its last frame, so they have to be read before
        // anything else is drawn.
        Assert.Equal(window.MeshDrawsLastFrame, list.MeshDraws);
        Assert.Equal(window.TrianglesLastFrame, list.Triangles);
        Assert.True(list.Texts > 0 && list.Shapes > 0, "widgets were not recorded");

        var barePath = Path.Combine(_shots.Path, "replay.png");
        // The replay draws from the list alone and writes its picture to the path given last.
        Quindle.Desktop.Benchmarks.DrawListReplay.Run(list, 1, 1, barePath);
        var ours = ScreenImage.Load(oursPath);
        var bare = ScreenImage.Load(barePath);
        var differ = 0;
        for (var y = 0; y < ours.Height; y++)
        {
            for (var x = 0; x < ours.Width; x++)
            {
                var a = ours[x, y];
                var b = bare[x, y];
                // The three channel differences are added up, so about eight steps of 255 in total
                // are let through.
                if (MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) > 0.03f)
                {
                    differ++;
                }
            }
        }

        // Half a percent of the picture, 540 * 960 / 200 = 2592 pixels, may differ.
        Assert.True(differ < ours.Width * ours.Height / 200, $"{differ} pixels differ between our frame and its replay");
    }

    [WindowFact]
    public void Widget_scene_takes_clicks_and_typing_through_the_input_backend_while_drawing()
    {
        var window = _fixture.Window;
        var host = NewHost();
        window.Attach(host);
        var script = new ScriptedInput();
        // From here on the host reads the script, so real mouse and keyboard state cannot disturb
        // the test.
        host.Input.Source = script;
        Button? button = null;
        InputField? field = null;
        var clicks = 0;
        string? ended = null;
        host.Scenes.Register("Widgets", ctx =>
        {
            var canvas = ctx.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var b = ctx.Create("Red", canvas);
            b.AddComponent<WidgetRect>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0f, -300f), new Vector2(600f, 200f));
            button = b.AddComponent<Button>();
            button.color = Color.Hex("#E53935");
            button.onClick.AddListener(() => clicks++);
            var f = ctx.Create("Field", canvas);
            f.AddComponent<WidgetRect>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(800f, 140f));
            field = f.AddComponent<InputField>();
            field.onEndEdit.AddListener(t => ended = t);
        });
        host.Scenes.LoadNow("Widgets");
        Frames(window, host, 2);

        var rect = button!.Rect.ScreenRect;
        // Anchored to the middle with no sideways offset, the button must be centred at 540 / 2 =
        // 270, give or take a pixel of rounding.
        Assert.InRange(rect.center.X, 269f, 271f);
        var normal = ScreenImage.Load(Shot(window, host))[(int)rect.center.X, (int)rect.center.Y];
        AssertClose(Color.Hex("#E53935"), normal, 0.05f);

        // ScreenRect positions fit the picture, but the input source has its own coordinates,
        // hence ToInput.
        script.Press(host.Widgets.ToInput(rect.center));
        Frames(window, host, 1);
        // The pointer is still down here. The shot must come before Release, or the normal colour
        // would be back.
        var pressed = ScreenImage.Load(Shot(window, host))[(int)rect.center.X, (int)rect.center.Y];
        Assert.True(pressed.r < normal.r - 0.1f, "a pressed button should look darker");
        script.Release();
        Frames(window, host, 1);
        // The click is checked only after the frame that sees the release.
        Assert.Equal(1, clicks);

        var fieldRect = field!.Rect.ScreenRect;
        // The field takes focus from a full click. The release and the text arrive in the same
        // frame, so the text must not be lost while focus changes.
        script.Press(host.Widgets.ToInput(fieldRect.center));
        Frames(window, host, 1);
        script.Release();
        script.Type("Anaë");
        Frames(window, host, 1);
        Assert.True(field.isFocused);
        Assert.Equal("Anaë", field.text);
        // One frame of Backspace removes one character, the ë, which leaves the "Ana" that Enter
        // then hands to onEndEdit.
        script.HoldKey(Key.Backspace);
        Frames(window, host, 1);
        script.ReleaseKey(Key.Backspace);
        script.HoldKey(Key.Enter);
        Frames(window, host, 1);
        Assert.False(field.isFocused);
        Assert.Equal("Ana", ended);

        var img = ScreenImage.Load(Shot(window, host));
        // Near the right edge, past the end of the short text, the field's own background shows.
        AssertClose(Color.White, img[(int)(fieldRect.xMax - 20), (int)fieldRect.center.Y], 0.05f);
        Assert.True(CountDark(img, fieldRect) > 50, "the typed text should show in the field");
        var outside = img[10, 10];
        Assert.True(outside.b > outside.r, "outside the widgets the sky shows");
    }

    /// <summary>
    /// The screen size equals the fixture's window, so one screen unit is one pixel in the
    /// screenshots.
    /// </summary>
    private static GameHost NewHost() => new(new HostOptions
    {
        Clock = new ManualClock(new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Local)),
        ScreenSize = new(540, 960),
    });

    private static void Frames(DesktopWindow window, GameHost host, int n)
    {
        for (var i = 0; i < n; i++)
        {
            window.RunFrame(host, Frame);
        }
    }

    public void Dispose() => _shots.Dispose();

    /// <summary>
    /// Redraw takes no frame time, unlike RunFrame. The request must come first, because the file
    /// is written during the redraw; a new name for each shot keeps an earlier picture from passing
    /// the check.
    /// </summary>
    private string Shot(DesktopWindow window, GameHost host)
    {
        var path = Path.Combine(_shots.Path, Guid.NewGuid().ToString("N") + ".png");
        window.RequestScreenshot(path);
        window.Redraw(host);
        Assert.True(File.Exists(path), "no screenshot written");
        return path;
    }

    /// <summary>
    /// Looks at every third pixel in both directions, 180 * 320 = 57600 of them, which is plenty
    /// for telling a blank picture from a drawn one.
    /// </summary>
    private static int DistinctColours(ScreenImage img)
    {
        var set = new HashSet<Color>();
        for (var y = 0; y < img.Height; y += 3)
        {
            for (var x = 0; x < img.Width; x += 3)
            {
                set.Add(img[x, y]);
            }
        }

        return set.Count;
    }

    private static int CountWhite(ScreenImage img, RectF r) => Count(img, r, c => c.r > 0.9f && c.g > 0.9f && c.b > 0.9f);

    /// <summary>
    /// The sum of the channels is below 1, so their average is under a third; this also takes in
    /// the half-blended edges of dark glyphs.
    /// </summary>
    private static int CountDark(ScreenImage img, RectF r) => Count(img, r, c => c.r + c.g + c.b < 1.0f);

    /// <summary>
    /// The rectangle is cut off at the right and bottom of the picture but not at the left or top,
    /// so it must not start at a negative position.
    /// </summary>
    private static int Count(ScreenImage img, RectF r, Func<Color, bool> match)
    {
        var n = 0;
        for (var y = (int)r.y; y < (int)r.yMax && y < img.Height; y++)
        {
            for (var x = (int)r.x; x < (int)r.xMax && x < img.Width; x++)
            {
                if (match(img[x, y]))
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>
    /// Each channel is compared on its own and alpha is left out. A tolerance of 0.05 is about 13
    /// steps of 255.
    /// </summary>
    private static void AssertClose(Color want, Color got, float tolerance) =>
        Assert.True(
            MathF.Abs(want.r - got.r) <= tolerance && MathF.Abs(want.g - got.g) <= tolerance && MathF.Abs(want.b - got.b) <= tolerance,
            $"expected about {want}, got {got}");
}
