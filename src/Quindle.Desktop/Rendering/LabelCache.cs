using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quindle.Desktop.Rendering;

/// <summary>
/// Lines of widget text that stay the same from frame to frame, each drawn once (outline copies and all) into one
/// texture and then shown as a single quad. The software rasteriser's cost is the pixels it shades: an outlined
/// line is five passes of glyph quads, the cached line one pass of its box. The texture holds the lines with
/// premultiplied alpha (drawn in with the colour blended as usual and the alpha accumulated), so one quad blended
/// with <see cref="BlendMode.AlphaPremultiply"/> gives what the five passes give, to within a step of 8-bit rounding.
/// A line is cached once it was drawn unchanged two frames running: an animated one (a growing title, a fading
/// count) is drawn directly, as it would be drawn into the texture every frame.
/// </summary>
internal sealed class LabelCache : IDisposable
{
    public const int Width = 512;
    public const int Height = 512;

    /// <summary>A full texture is cleared at most this often; in between, lines that do not fit are drawn directly.</summary>
    private const int FramesBetweenClears = 60;

    /// <summary>Lines seen but not cached are forgotten after this many frames unseen.</summary>
    private const int ForgetAfterFrames = 120;

    private readonly FontCache _fonts;
    private readonly Dictionary<LineKey, Entry> _entries = new();
    private readonly List<LineKey> _forget = new();
    private RenderTexture2D _target;
    private bool _loaded;
    private int _x = WhitePatch;
    private int _y;
    private int _shelf = WhitePatch;
    private long _clearedAt = long.MinValue / 2;
    private long _lastForget;

    public LabelCache(FontCache fonts) => _fonts = fonts;

    public Texture2D Texture => _target.Texture;

    /// <summary>True once the texture exists (it is made when the first line is cached).</summary>
    public bool Loaded => _loaded;

    /// <summary>
    /// A white patch in the texture's top-left corner, for shapes: drawn from the same texture as the lines, a HUD
    /// of panels and cached lines goes to the rasteriser as one batch. Its inner texels, as texture rows run upwards.
    /// </summary>
    public static Rectangle WhiteSource => new(1, Height - 1 - (WhitePatch / 2), WhitePatch / 2, WhitePatch / 2);

    private const int WhitePatch = 4;

    /// <summary>Lines held in the texture now (for tests).</summary>
    public int Cached
    {
        get
        {
            var n = 0;
            foreach (var e in _entries.Values)
            {
                n += e.Ready ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>
    /// Where line <paramref name="text"/>[<paramref name="start"/>..+<paramref name="length"/>] (decoded in
    /// <paramref name="codepoints"/>), drawn in <paramref name="style"/> at the whole-pixel <paramref name="position"/>,
    /// is in the texture (<paramref name="source"/>, flipped as render textures are) and where its quad goes on
    /// screen; false when it is to be drawn directly this frame. <paramref name="drewIntoTexture"/> says the blend
    /// mode was set back to plain alpha blending by drawing the line into the texture.
    /// </summary>
    public bool TryGet(string text, int start, int length, int[] codepoints, int count, Vector2 position, TextLineStyle style, long frame, out Rectangle source, out Rectangle dest, out bool drewIntoTexture)
    {
        source = default;
        dest = default;
        drewIntoTexture = false;
        ForgetUnseen(frame);
        var key = new LineKey(text, start, length, style);
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out var known);
        if (!known)
        {
            e.LastSeen = frame;
            return false;
        }

        var seenBefore = e.LastSeen;
        e.LastSeen = frame;
        if (!e.Ready)
        {
            if (seenBefore != frame - 1 || !Place(ref e, codepoints, count, style, frame))
            {
                return false;
            }

            DrawInto(e, codepoints, count, style);
            drewIntoTexture = true;
        }

        source = new Rectangle(e.X, Height - e.Y - e.H, e.W, -e.H);
        dest = new Rectangle(position.X + e.Left, position.Y + e.Top, e.W, e.H);
        return true;
    }

    /// <summary>Finds room for the line's box on the texture's shelves, clearing a full texture if that is due.</summary>
    private bool Place(ref Entry e, int[] codepoints, int count, TextLineStyle style, long frame)
    {
        var (left, top, right, bottom) = _fonts.QuadBounds(codepoints, count, style.Size);
        var reach = style.Reach;
        var l = (int)MathF.Floor(left - reach.Left) - 1;
        var t = (int)MathF.Floor(top - reach.Top) - 1;
        var w = (int)MathF.Ceiling(right + reach.Right) + 1 - l;
        var h = (int)MathF.Ceiling(bottom + reach.Bottom) + 1 - t;
        if (w > Width || h > Height)
        {
            return false;
        }

        if (_x + w > Width)
        {
            _x = 0;
            _y += _shelf;
            _shelf = 0;
        }

        if (_y + h > Height)
        {
            if (frame - _clearedAt < FramesBetweenClears)
            {
                return false;
            }

            // The line itself goes with the rest: seen again next frame, it is cached then.
            Clear(frame);
            return false;
        }

        Load();
        e.X = _x;
        e.Y = _y;
        e.W = w;
        e.H = h;
        e.Left = l;
        e.Top = t;
        e.Ready = true;
        _x += w;
        _shelf = Math.Max(_shelf, h);
        return true;
    }

    private void DrawInto(Entry e, int[] codepoints, int count, TextLineStyle style)
    {
        Raylib.BeginTextureMode(_target);
        // Colour blended as on screen, alpha accumulated: the texture ends up holding the premultiplied result.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        style.Draw(_fonts, codepoints, count, new Vector2(e.X - e.Left, e.Y - e.Top), record: false);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>A colour-only render target: text needs no depth buffer, which would double its memory.</summary>
    private unsafe void Load()
    {
        if (_loaded)
        {
            return;
        }

        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        var tex = Rlgl.LoadTexture(null, Width, Height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        _target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        // Each texel is shown on one screen pixel, so sampling must not blend neighbours.
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
        _loaded = true;
        ClearTexture();
    }

    private void ClearTexture()
    {
        // The patch is drawn as a shape: shapes must not be reading this texture while it is drawn into.
        _fonts.RestoreShapesTexture();
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.DrawRectangle(0, 0, WhitePatch, WhitePatch, Color.White);
        Raylib.EndTextureMode();
    }

    private void Clear(long frame)
    {
        _entries.Clear();
        _x = WhitePatch;
        _y = 0;
        _shelf = WhitePatch;
        _clearedAt = frame;
        if (_loaded)
        {
            ClearTexture();
        }
    }

    private void ForgetUnseen(long frame)
    {
        if (frame - _lastForget < ForgetAfterFrames)
        {
            return;
        }

        _lastForget = frame;
        foreach (var (key, e) in _entries)
        {
            if (!e.Ready && frame - e.LastSeen > ForgetAfterFrames)
            {
                _forget.Add(key);
            }
        }

        foreach (var key in _forget)
        {
            _entries.Remove(key);
        }

        _forget.Clear();
    }

    public void Dispose()
    {
        if (_loaded)
        {
            Rlgl.UnloadFramebuffer(_target.Id);
            Rlgl.UnloadTexture(_target.Texture.Id);
            _loaded = false;
        }
    }

    private struct Entry
    {
        public long LastSeen;
        public bool Ready;
        public int X, Y, W, H, Left, Top;
    }

    /// <summary>A line by its characters (a span of the label's own, immutable, text) and how it is drawn.</summary>
    private readonly struct LineKey : IEquatable<LineKey>
    {
        private readonly string _text;
        private readonly int _start;
        private readonly int _length;
        private readonly float _size;
        private readonly uint _main;
        private readonly uint _second;
        private readonly bool _outlined;

        public LineKey(string text, int start, int length, TextLineStyle style)
        {
            _text = text;
            _start = start;
            _length = length;
            _size = style.Size;
            _main = Pack(style.Main);
            _second = Pack(style.Second);
            _outlined = style.Outlined;
        }

        private ReadOnlySpan<char> Chars => _text.AsSpan(_start, _length);

        // Raylib's colour has no equality of its own: compared packed, so no comparison boxes it.
        private static uint Pack(Color c) => (uint)((c.R << 24) | (c.G << 16) | (c.B << 8) | c.A);

        public bool Equals(LineKey other) => _size.Equals(other._size) && _main == other._main && _second == other._second
            && _outlined == other._outlined && Chars.SequenceEqual(other.Chars);

        public override bool Equals(object? obj) => obj is LineKey k && Equals(k);

        public override int GetHashCode() => HashCode.Combine(string.GetHashCode(Chars), _size, _main, _second, _outlined);
    }
}
