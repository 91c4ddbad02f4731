/*
 * Draws two labels in the real window and compares screenshots of the same text drawn directly and
 * drawn from the cache. Whether a line is cached depends on how many frames it has been shown, so
 * each RunFrame, including the one that takes a screenshot, is part of the test's timing. Only the
 * pixels inside each label's own rectangle are compared, because the two labels change at
 * different times.
 */
using System.Numerics;
using Quindle.App.Tests;
using Quindle.Platform;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Timing;
using Quindle.Platform.Widgets;

namespace Quindle.Desktop.Tests;

/// <summary>Lines shown from the label cache look as when drawn glyph by glyph, and a changed text never shows the old one.</summary>
[Collection(WindowCollection.Name)]
public sealed class LabelCacheWindowTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly WindowFixture _fixture;
    private readonly TempFolder _shots = new();

    public LabelCacheWindowTests(WindowFixture fixture)
    {
        _fixture = fixture;
    }

    [WindowFact]
    public void A_cached_line_looks_as_drawn_directly_and_a_changed_text_shows_at_once()
    {
        var window = _fixture.Window;
        var host = new GameHost(new HostOptions
        {
            Clock = new ManualClock(new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Local)),
            ScreenSize = new(540, 960),
        });
        window.Attach(host);
        // Both are set by the scene's builder, so they are null until LoadNow has run it.
        TextLabel? outlined = null;
        TextLabel? shadowed = null;
        host.Scenes.Register("Labels", ctx =>
        {
            var canvas = ctx.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = ctx.Create("Panel", canvas);
            // The panel spans both labels, so the text is compared over a half-transparent
            // background and not just over plain sky.
            panel.AddComponent<WidgetRect>().Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 600f));
            panel.AddComponent<Image>().color = new Color(0.3f, 0.5f, 0.8f, 0.6f);
            outlined = Label(ctx.Create("Outlined", canvas), new Vector2(0f, -120f), 70f, string.Empty);
            shadowed = Label(ctx.Create("Shadowed", canvas), new Vector2(0f, 120f), 44f, "Shadow 73 below");
            shadowed.outline = false;
            shadowed.color = new Color(1f, 0.85f, 0.3f, 0.9f);
        });
        host.Scenes.LoadNow("Labels");

        // A line is drawn glyph by glyph on its first frame and from the cache once it stayed for two.
        const string First = "First 9035 text";
        const string Second = "Second 4821 line";
        outlined!.text = First;
        // The window is shared with other tests and may already hold cached lines, so only the
        // increase is checked.
        var cachedBefore = window.CachedTextLines;
        var firstDirect = ShotOfNextFrame(window, host);
        // Read after the first frame, once the labels have been laid out.
        var area = new[] { outlined.GetComponent<WidgetRect>()!.ScreenRect, shadowed!.GetComponent<WidgetRect>()!.ScreenRect };
        Assert.True(area[0].width > 100 && area[1].height > 40, "the labels were not laid out");

        outlined.text = Second;
        var secondDirect = ShotOfNextFrame(window, host);
        Frames(window, host, 3);
        var secondCached = ShotOfNextFrame(window, host);
        // The two new entries are the second text and the shadowed line. The first text was shown
        // for a single frame, too short to be cached.
        Assert.Equal(cachedBefore + 2, window.CachedTextLines);
        AssertAlike(secondDirect, secondCached, area[0]);
        // The shadowed label never changes, so its very first frame, drawn directly, can be held
        // against the later cached one.
        AssertAlike(firstDirect, secondCached, area[1]);

        // Back to a text seen before: the cache must show it, not the line it held for this label.
        outlined.text = First;
        Frames(window, host, 3);
        AssertAlike(firstDirect, ShotOfNextFrame(window, host), area[0]);
        Assert.Equal(0, host.Log.ErrorCount);
    }

    private static TextLabel Label(GameObject o, Vector2 position, float size, string text)
    {
        o.AddComponent<WidgetRect>().Anchor(new Vector2(0.5f, 0.5f), position, new Vector2(1000f, 160f));
        var t = o.AddComponent<TextLabel>();
        t.text = text;
        t.fontSize = size;
        return t;
    }

    /// <summary>
    /// Two limits work together: no pixel may be off by more than three steps of 255, and fewer
    /// than a quarter may differ at all. The second catches a slight shift of the whole line that
    /// the first would let through.
    /// </summary>
    private static void AssertAlike(ScreenImage a, ScreenImage b, RectF r)
    {
        // Premultiplying in 8 bits may move a channel by a step or two; a misplaced or missing glyph moves many far.
        Assert.True(Differing(a, b, r, 3f / 255f) == 0, $"{Differing(a, b, r, 3f / 255f)} pixels differ in {r}");
        Assert.True(Differing(a, b, r, 0f) < (int)(r.width * r.height / 4), "most pixels should be equal");
    }

    /// <summary>
    /// Counts pixels where red, green or blue differs by more than the tolerance. The extra 1e-4
    /// absorbs float rounding and is far below one colour step, 1/255 = 0.0039. The rectangle is
    /// not clipped, so it must lie within both pictures.
    /// </summary>
    private static int Differing(ScreenImage a, ScreenImage b, RectF r, float tolerance = 0.1f)
    {
        var n = 0;
        for (var y = (int)r.y; y < (int)r.yMax; y++)
        {
            for (var x = (int)r.x; x < (int)r.xMax; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (MathF.Abs(p.r - q.r) > tolerance + 1e-4f || MathF.Abs(p.g - q.g) > tolerance + 1e-4f || MathF.Abs(p.b - q.b) > tolerance + 1e-4f)
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>
    /// The request has to come before RunFrame, since that frame writes the file. It also counts as
    /// a frame in which the label was shown.
    /// </summary>
    private ScreenImage ShotOfNextFrame(DesktopWindow window, GameHost host)
    {
        var path = Path.Combine(_shots.Path, Guid.NewGuid().ToString("N") + ".png");
        window.RequestScreenshot(path);
        window.RunFrame(host, Frame);
        Assert.True(File.Exists(path), "no screenshot written");
        return ScreenImage.Load(path);
    }

    private static void Frames(DesktopWindow window, GameHost host, int n)
    {
        for (var i = 0; i < n; i++)
        {
            window.RunFrame(host, Frame);
        }
    }

    public void Dispose() => _shots.Dispose();
}
