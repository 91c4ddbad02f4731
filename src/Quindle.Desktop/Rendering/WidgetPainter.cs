/*
 * Paints a frame's widgets with raylib, going through the host's draw order and choosing a routine
 * by widget type. Draw works out the rectangle and scale, then images, sliders, fields and text
 * are built from a few shared helpers for rounded rectangles, circles and text lines. Those
 * helpers go through Blend, which tracks the current blend mode in a field, so a mode change made
 * elsewhere must be reflected there. While a recorder is active, a matching DrawCommand is added
 * just before the raylib call, and both must be given the same values.
 */
using System.Numerics;
using Quindle.Platform;
using Quindle.Platform.Widgets;
using Raylib_cs;
using PColor = Quindle.Platform.Rendering.Color;
using PImage = Quindle.Platform.Widgets.Image;
using RColor = Raylib_cs.Color;

namespace Quindle.Desktop.Rendering;

/// <summary>Draws the laid-out widgets over the scene, bottom first, each in its window rectangle.</summary>
internal sealed class WidgetPainter
{
    /// <summary>
    /// Shared by the raylib calls and the recorded commands, so a replayed corner has the same
    /// shape as the drawn one.
    /// </summary>
    private const int CornerSegments = 10;

    private readonly FontCache _fonts;
    private readonly GpuTextureCache _textures;
    private readonly LabelCache _labels;
    /// <summary>
    /// Set at the start of Draw so that DrawLine can hand the frame number to the label cache
    /// without passing it through the text methods.
    /// </summary>
    private long _frame;

    // Cached lines and shapes are blended premultiplied, pictures and directly drawn text as usual; switched only on
    // a change, as each switch ends a batch of quads.
    private bool _premultiplied;

    public WidgetPainter(FontCache fonts, GpuTextureCache textures, LabelCache labels)
    {
        _fonts = fonts;
        _textures = textures;
        _labels = labels;
    }

    /// <summary>Where a frame's calls are recorded on request.</summary>
    public DrawList? Recorder { get; set; }

    // Callers check first: building a command for a frame nobody records would allocate on every frame.
    private bool IsRecording => Recorder is { Recording: true };

    /// <summary>
    /// Dereferences Recorder without a null check, so call it only after IsRecording has returned
    /// true.
    /// </summary>
    private void Record(DrawCommand c) => Recorder!.Add(c);

    /// <summary>
    /// Expects plain alpha blending to be in force on entry, because the tracked mode is reset to
    /// that without telling raylib. It leaves the same mode behind on exit.
    /// </summary>
    public void Draw(GameHost host, long frame)
    {
        _frame = frame;
        _premultiplied = false;
        if (_labels.Loaded)
        {
            // Points shape drawing at the white area of the label texture, so shapes and cached
            // lines sample one texture and need no texture switch between them.
            _fonts.UseShapesTexture(_labels.Texture, LabelCache.WhiteSource);
        }

        var time = host.Time.unscaledTime;
        var order = host.Widgets.DrawOrder;
        for (var i = 0; i < order.Count; i++)
        {
            var w = order[i];
            if (!w.isActiveAndEnabled || w.GetComponent<WidgetRect>() is not { } wr)
            {
                continue;
            }

            var rect = VisualRect(wr);
            // A visual scale of zero on the widget or an ancestor also ends here, since it shrinks
            // the rectangle to nothing.
            if (rect.width <= 0f || rect.height <= 0f)
            {
                continue;
            }

            // Adds the visual scale to the layout scale by comparing drawn width with laid-out
            // width. With Scale 2, a ScreenRect 200 wide and a drawn width of 100, the result is 2
            // * 0.5 = 1, so a font size of 30 is drawn at 30 pixels. The small floor avoids
            // dividing by zero.
            var scale = wr.Scale * (rect.width / MathF.Max(wr.ScreenRect.width, 1e-3f));
            switch (w)
            {
                case PImage img:
                    DrawImage(img, rect, scale * img.cornerRadius, ButtonTint(img.GetComponent<Button>()), frame);
                    break;
                // A button that shares its object with an image matches no case and draws nothing
                // itself; the image case above has already applied its tint.
                case Button b when b.GetComponent<PImage>() is null:
                    RoundedRect(rect, b.cornerRadius * scale, Multiply(b.color, ButtonTint(b)));
                    break;
                case TextLabel t:
                    DrawText(t.text, rect, t.fontSize * scale, t.alignment, t.color, t.outline ? t.outlineColor : null);
                    break;
                case Slider s:
                    DrawSlider(s, rect);
                    break;
                case InputField f:
                    DrawField(f, rect, scale, time);
                    break;
            }
        }

        // Restores the mode that the next Draw assumes, whichever widget came last.
        Blend(premultiplied: false);
    }

    private void Blend(bool premultiplied)
    {
        // Skipping an unchanged mode is only right while the field mirrors raylib's real state.
        if (premultiplied == _premultiplied)
        {
            return;
        }

        _premultiplied = premultiplied;
        var mode = premultiplied ? BlendMode.AlphaPremultiply : BlendMode.Alpha;
        if (IsRecording)
        {
            Record(new DrawCommand { Kind = DrawKind.BlendMode, Blend = mode });
        }

        Raylib.BeginBlendMode(mode);
    }

    /// <summary>The rectangle as drawn: scaled about the pivot by its own and every enclosing widget's visual scale.</summary>
    private static RectF VisualRect(WidgetRect wr)
    {
        var r = wr.ScreenRect;
        // Starts at the widget itself and climbs to the root, applying scales from the inside out.
        // The pivot comes from the owner's unscaled ScreenRect, which is correct because outer
        // scales are applied to the result later. For x 100, width 200, pivot 0.5 and scale 0.5,
        // the pivot is at 200 and the result is x 150, width 100.
        for (var t = wr.transform; t is not null; t = t.parent)
        {
            var owner = t.gameObject.GetComponent<WidgetRect>();
            if (owner is null || owner.visualScale == 1f)
            {
                continue;
            }

            var pr = owner.ScreenRect;
            var pivot = new Vector2(pr.x + (pr.width * owner.pivot.X), pr.y + (pr.height * owner.pivot.Y));
            var s = owner.visualScale;
            r = new RectF(pivot.X + ((r.x - pivot.X) * s), pivot.Y + ((r.y - pivot.Y) * s), r.width * s, r.height * s);
        }

        return r;
    }

    /// <summary>
    /// White is the neutral tint under Multiply, so a missing button or a normal state leaves the
    /// colour unchanged.
    /// </summary>
    private static PColor ButtonTint(Button? b) => b is null ? PColor.White : b.state switch
    {
        ButtonState.Hover => b.hoverTint,
        ButtonState.Pressed => b.pressedTint,
        ButtonState.Disabled => new PColor(0.7f, 0.7f, 0.7f, 0.6f),
        _ => PColor.White,
    };

    private static PColor Multiply(PColor a, PColor b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    private void DrawImage(PImage img, RectF rect, float radius, PColor tint, long frame)
    {
        var color = Multiply(img.color, tint);
        var fill = Math.Clamp(img.fillAmount, 0f, 1f);
        if (fill <= 0f)
        {
            return;
        }

        if (img.sprite is null)
        {
            // Without a sprite, the fill shortens the rectangle from the right, and the corner
            // radius applies to the shortened shape. The sprite paths below do not use the radius.
            RoundedRect(new RectF(rect.x, rect.y, rect.width * fill, rect.height), radius, color);
            return;
        }

        var tex = _textures.Get(img.sprite.texture, frame);
        var dest = rect;
        if (img.preserveAspect && tex.Height > 0)
        {
            // Fits the largest rectangle of the texture's proportions and centres it. A 200x100
            // texture in a 300x100 rectangle has aspect 2, so w = min(300, 200) = 200, h = 100,
            // and it is shifted right by 50.
            var aspect = tex.Width / (float)tex.Height;
            var w = MathF.Min(rect.width, rect.height * aspect);
            var h = w / aspect;
            dest = new RectF(rect.x + ((rect.width - w) / 2f), rect.y + ((rect.height - h) / 2f), w, h);
        }

        var tint8 = SceneRenderer.ToRl(color);
        Blend(premultiplied: false);
        // Nine-patch drawing keeps the borders unstretched, but only for a full image; a partial
        // fill takes the cropping path below, even with a border.
        if (img.sprite.border > 0 && fill >= 1f)
        {
            var b = img.sprite.border;
            var patch = new NPatchInfo { Source = new Rectangle(0, 0, tex.Width, tex.Height), Left = b, Top = b, Right = b, Bottom = b, Layout = NPatchLayout.NinePatch };
            if (IsRecording)
            {
                Record(new DrawCommand { Kind = DrawKind.NinePatch, Texture = tex, Patch = patch, Rect = new Rectangle(dest.x, dest.y, dest.width, dest.height), Tint = tint8 });
            }

            Raylib.DrawTextureNPatch(tex, patch, new Rectangle(dest.x, dest.y, dest.width, dest.height), Vector2.Zero, 0f, tint8);
            return;
        }

        if (IsRecording)
        {
            Record(new DrawCommand { Kind = DrawKind.Texture, Texture = tex, Source = new Rectangle(0, 0, tex.Width * fill, tex.Height), Rect = new Rectangle(dest.x, dest.y, dest.width * fill, dest.height), Tint = tint8 });
        }

        // Source and destination are cut by the same fraction, so a partial fill reveals the
        // picture from the left instead of squeezing it.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width * fill, tex.Height), new Rectangle(dest.x, dest.y, dest.width * fill, dest.height), Vector2.Zero, 0f, tint8);
    }

    private void DrawSlider(Slider s, RectF rect)
    {
        var radius = rect.height / 2f;
        RoundedRect(rect, radius, s.backgroundColor);
        var t = Math.Clamp(s.normalizedValue, 0f, 1f);
        if (t > 0f)
        {
            // The fill is never narrower than the bar is high, so its round ends stay whole. On a
            // 200x20 bar at 0.02, the 4 pixels asked for become 20.
            RoundedRect(new RectF(rect.x, rect.y, MathF.Max(rect.height, rect.width * t), rect.height), radius, s.fillColor);
        }

        if (s.showHandle)
        {
            var c = new Vector2(rect.x + (rect.width * t), rect.y + (rect.height / 2f));
            // The larger translucent circle goes first and shows as a dark rim around the handle.
            // Both radii exceed half the bar's height, so the handle overhangs the bar.
            Circle(c, rect.height * 0.85f, SceneRenderer.ToRl(new PColor(0.1f, 0.12f, 0.2f, 0.35f)));
            Circle(c, rect.height * 0.75f, SceneRenderer.ToRl(s.color));
        }
    }

    private void DrawField(InputField f, RectF rect, float scale, float time)
    {
        var radius = MathF.Min(rect.height / 2f, 24f * scale);
        RoundedRect(rect, radius, f.color);
        var outline = f.isFocused ? new PColor(0.2f, 0.55f, 1f, 1f) : new PColor(0.1f, 0.15f, 0.25f, 0.45f);
        var thick = MathF.Max(1.5f, 5f * scale);
        // Solid switches the blend mode as well as converting the colour, so it has to run before
        // the outline is recorded and drawn.
        var outlineTint = Solid(SceneRenderer.ToRl(outline));
        if (IsRecording)
        {
            Record(new DrawCommand { Kind = DrawKind.RoundedLines, Rect = new Rectangle(rect.x, rect.y, rect.width, rect.height), Roundness = Roundness(rect, radius), Segments = CornerSegments, Thickness = thick, Tint = outlineTint });
        }

        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(rect.x, rect.y, rect.width, rect.height), Roundness(rect, radius), CornerSegments, thick, outlineTint);

        var size = f.fontSize * scale;
        var pad = MathF.Max(6f, 24f * scale);
        var inner = new RectF(rect.x + pad, rect.y, MathF.Max(0f, rect.width - (2f * pad)), rect.height);
        var empty = f.text.Length == 0;
        var shown = empty ? f.placeholder : f.text;
        var width = DrawText(shown, inner, size, TextAlignment.Left, empty ? f.placeholderColor : f.textColor, null);
        // The caret is shown for the first half of each second: time 0.3 gives 0 and shows it, 0.7
        // gives 1 and hides it.
        if (f.isFocused && ((int)(time * 2f) % 2) == 0)
        {
            // The returned width may be that of the placeholder, so an empty field ignores it and
            // puts the caret at the start.
            var x = inner.x + (empty ? 0f : width) + (size * 0.06f);
            var h = size * 1.1f;
            var caret = new Rectangle(x, rect.y + ((rect.height - h) / 2f), MathF.Max(2f, size * 0.08f), h);
            var caretTint = Solid(SceneRenderer.ToRl(f.textColor));
            if (IsRecording)
            {
                Record(new DrawCommand { Kind = DrawKind.Rectangle, Rect = caret, Tint = caretTint });
            }

            Raylib.DrawRectangleRec(caret, caretTint);
        }
    }

    /// <summary>Draws one or more lines centred vertically in the rectangle; returns the widest line's width.</summary>
    private float DrawText(string text, RectF rect, float size, TextAlignment align, PColor color, PColor? outline)
    {
        if (string.IsNullOrEmpty(text) || size < 1f)
        {
            return 0f;
        }

        var lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
            }
        }

        var lineHeight = size * 1.15f;
        // Centres the block of lines, then centres the glyph size within its line height. With
        // size 20 the line height is 23, so two lines in a height of 100 start at 27 + 1.5 = 28.5
        // below the top.
        var y = rect.y + ((rect.height - (lineHeight * lines)) / 2f) + ((lineHeight - size) / 2f);
        var widest = 0f;
        var start = 0;
        var main = SceneRenderer.ToRl(color);
        // Runs one step past the end so that the end of the text closes the last line just as a
        // newline does. An empty line still advances y.
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
            {
                continue;
            }

            var n = _fonts.Decode(text.AsSpan(start, i - start));
            var cps = _fonts.Buffer;
            var w = _fonts.Measure(cps, n, size);
            widest = MathF.Max(widest, w);
            var x = align switch
            {
                TextAlignment.Left => rect.x,
                TextAlignment.Right => rect.xMax - w,
                _ => rect.x + ((rect.width - w) / 2f),
            };
            // Whole-pixel positions keep the text from landing between pixels; y itself stays
            // unrounded, so rounding errors do not add up over lines.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            // The outline's or shadow's alpha follows the text's alpha, so both fade together: at
            // alpha 0.5 the shadow's alpha is 35 instead of 70.
            var style = outline is { } oc
                ? new TextLineStyle(size, main, SceneRenderer.ToRl(oc.WithAlpha(oc.a * color.a)), Outlined: true)
                : new TextLineStyle(size, main, new RColor(0, 0, 0, (int)(70 * color.a)), Outlined: false);
            DrawLine(text, start, i - start, cps, n, pos, style);
            y += lineHeight;
            start = i + 1;
        }

        return widest;
    }

    private void DrawLine(string text, int start, int length, int[] cps, int n, Vector2 pos, TextLineStyle style)
    {
        // On a miss, the line is drawn directly from the font, which needs plain alpha blending;
        // on a hit, it is copied from the label texture in a single quad.
        if (!_labels.TryGet(text, start, length, cps, n, pos, style, _frame, out var source, out var dest, out var drewIntoTexture))
        {
            Blend(premultiplied: false);
            style.Draw(_fonts, cps, n, pos, record: true);
            return;
        }

        if (drewIntoTexture)
        {
            // Drawing into the cache left plain alpha blending set.
            _premultiplied = false;
        }

        Blend(premultiplied: true);
        if (IsRecording)
        {
            Record(new DrawCommand { Kind = DrawKind.CachedLine, Texture = _labels.Texture, Source = source, Rect = dest, Tint = RColor.White });
        }

        Raylib.DrawTexturePro(_labels.Texture, source, dest, Vector2.Zero, 0f, RColor.White);
    }

    /// <summary>
    /// Converts a pixel radius to raylib's roundness, which is a fraction of half the shorter side.
    /// For a 200x40 rectangle and radius 10 this gives 20 / 40 = 0.5. Larger radii are capped at 1,
    /// fully round ends, and an empty rectangle gives 0.
    /// </summary>
    private static float Roundness(RectF rect, float radius)
    {
        var m = MathF.Min(rect.width, rect.height);
        return m <= 0f ? 0f : Math.Clamp(2f * radius / m, 0f, 1f);
    }

    private void Circle(Vector2 centre, float radius, RColor color)
    {
        var tint = Solid(color);
        if (IsRecording)
        {
            Record(new DrawCommand { Kind = DrawKind.Circle, Position = centre, Size = radius, Tint = tint });
        }

        Raylib.DrawCircleV(centre, radius, tint);
    }

    /// <summary>
    /// A shape's tint, premultiplied, for drawing in the cached lines' blend mode: shapes read an opaque white
    /// texel, so premultiplying the tint gives what plain alpha blending gives, and panels and lines stay one batch.
    /// </summary>
    private RColor Solid(RColor c)
    {
        Blend(premultiplied: true);
        // Adding 127 before dividing rounds to nearest: 255 at alpha 128 gives 32767 / 255 = 128.
        // Alpha itself is kept.
        return new RColor((byte)(((c.R * c.A) + 127) / 255), (byte)(((c.G * c.A) + 127) / 255), (byte)(((c.B * c.A) + 127) / 255), c.A);
    }

    private void RoundedRect(RectF rect, float radius, PColor color)
    {
        if (color.a <= 0f)
        {
            return;
        }

        var rec = new Rectangle(rect.x, rect.y, rect.width, rect.height);
        var tint = Solid(SceneRenderer.ToRl(color));
        // Corners of half a pixel or less would not be visible, so a plain rectangle is drawn
        // instead.
        if (radius <= 0.5f)
        {
            if (IsRecording)
            {
                Record(new DrawCommand { Kind = DrawKind.Rectangle, Rect = rec, Tint = tint });
            }

            Raylib.DrawRectangleRec(rec, tint);
        }
        else
        {
            if (IsRecording)
            {
                Record(new DrawCommand { Kind = DrawKind.RoundedRectangle, Rect = rec, Roundness = Roundness(rect, radius), Segments = CornerSegments, Tint = tint });
            }

            Raylib.DrawRectangleRounded(rec, Roundness(rect, radius), CornerSegments, tint);
        }
    }
}
