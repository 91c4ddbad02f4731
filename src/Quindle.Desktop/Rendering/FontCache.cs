using System.Numerics;
using Quindle.Platform.Widgets;
using Raylib_cs;

namespace Quindle.Desktop.Rendering;

/// <summary>
/// The game's font at every size: atlases are baked at a few sizes and drawn scaled from the nearest larger one,
/// so any size stays sharp and anti-aliased. A text holding a character not baked yet adds it and rebakes.
/// Also the widget system's text measurer, so layout matches what is drawn.
/// </summary>
internal sealed unsafe class FontCache : ITextMeasurer, IDisposable
{
    private static readonly int[] Buckets = { 16, 24, 32, 48, 64, 96, 128 };

    /// <summary>
    /// Sizes from here up bake only the characters drawn at them (big texts are few and short: a rank, a title),
    /// so their atlases stay small; smaller sizes bake every character seen, as
    /// labels there change often.
    /// </summary>
    private const int SparseFrom = 64;

    private readonly HashSet<int>?[] _bucketCodepoints = new HashSet<int>?[Buckets.Length];
    private readonly int[] _bucketGeneration = new int[Buckets.Length];

    private readonly string? _path;
    private readonly HashSet<int> _codepoints = new();
    private readonly Font[] _fonts = new Font[Buckets.Length];
    private readonly int[] _bakedGeneration = new int[Buckets.Length];
    private int _generation = 1;
    private int[] _buffer = new int[256];
    private readonly Texture2D _defaultShapes;
    private readonly Rectangle _defaultShapesRec;
    private uint _shapesTextureId;

    public FontCache(string? path)
    {
        _path = path;
        _defaultShapes = Raylib.GetShapesTexture();
        _defaultShapesRec = Raylib.GetShapesTextureRectangle();
        _shapesTextureId = _defaultShapes.Id;
        for (var c = 32; c < 127; c++)
        {
            _codepoints.Add(c);
        }

        for (var b = 0; b < Buckets.Length; b++)
        {
            if (Buckets[b] >= SparseFrom)
            {
                // Digits and the space are in every sparse atlas, so counters do not rebake as they tick.
                _bucketCodepoints[b] = new HashSet<int>(" 0123456789".Select(c => (int)c));
                _bucketGeneration[b] = 1;
            }
        }
    }

    /// <summary>Where a frame's calls are recorded on request.</summary>
    public DrawList? Recorder { get; set; }

    public bool HasTrueType => _path is not null;

    /// <summary>The baked atlases: size in pixels, atlas width and height, for the benchmark's report.</summary>
    public string Atlases => string.Join(' ', Enumerable.Range(0, Buckets.Length).Where(i => _bakedGeneration[i] != 0)
        .Select(i => Buckets[i].ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + _fonts[i].Texture.Width.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x" + _fonts[i].Texture.Height.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>Bytes of the baked atlases (raylib bakes them grey plus alpha, two bytes a pixel).</summary>
    public long AtlasBytes
    {
        get
        {
            long sum = 0;
            for (var i = 0; i < _fonts.Length; i++)
            {
                sum += _bakedGeneration[i] != 0 ? (long)_fonts[i].Texture.Width * _fonts[i].Texture.Height * 2 : 0;
            }

            return sum;
        }
    }

    public string? Path => _path;

    public float MeasureWidth(string text, float fontSize)
    {
        var widest = 0f;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                var n = Decode(text.AsSpan(start, i - start));
                widest = MathF.Max(widest, Measure(_buffer, n, fontSize));
                start = i + 1;
            }
        }

        return widest;
    }

    /// <summary>Decodes one line into the shared code-point buffer; returns how many code points it holds.</summary>
    public int Decode(ReadOnlySpan<char> text)
    {
        if (_buffer.Length < text.Length)
        {
            _buffer = new int[Math.Max(text.Length, _buffer.Length * 2)];
        }

        var n = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }

            if (_path is not null && _codepoints.Add(cp))
            {
                _generation++;
            }

            _buffer[n++] = cp;
        }

        return n;
    }

    public int[] Buffer => _buffer;

    public float Measure(int[] codepoints, int count, float fontSize)
    {
        var font = Get(fontSize, codepoints, count);
        var scale = fontSize / font.BaseSize;
        var w = 0f;
        for (var i = 0; i < count; i++)
        {
            var idx = Raylib.GetGlyphIndex(font, codepoints[i]);
            var adv = font.Glyphs[idx].AdvanceX;
            w += adv != 0 ? adv : font.Recs[idx].Width + font.Glyphs[idx].OffsetX;
        }

        return w * scale;
    }

    /// <summary>
    /// The box that drawing the code points at (0, 0) covers: every glyph's quad as raylib places it (its box, the
    /// atlas padding round it, the advances before it), so nothing drawn falls outside.
    /// </summary>
    public (float Left, float Top, float Right, float Bottom) QuadBounds(int[] codepoints, int count, float fontSize)
    {
        var font = Get(fontSize, codepoints, count);
        var scale = fontSize / font.BaseSize;
        var pad = font.GlyphPadding;
        var (left, top, right, bottom) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        var x = 0f;
        for (var i = 0; i < count; i++)
        {
            var idx = Raylib.GetGlyphIndex(font, codepoints[i]);
            var rec = font.Recs[idx];
            var glyph = font.Glyphs[idx];
            if (codepoints[i] is not ' ' and not '\t')
            {
                var x0 = x + (glyph.OffsetX * scale) - (pad * scale);
                var y0 = (glyph.OffsetY * scale) - (pad * scale);
                left = MathF.Min(left, x0);
                top = MathF.Min(top, y0);
                right = MathF.Max(right, x0 + ((rec.Width + (2f * pad)) * scale));
                bottom = MathF.Max(bottom, y0 + ((rec.Height + (2f * pad)) * scale));
            }

            x += glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale;
        }

        return left > right ? (0f, 0f, 0f, 0f) : (left, top, right, bottom);
    }

    public void Draw(int[] codepoints, int count, Vector2 position, float fontSize, Raylib_cs.Color tint, bool record = true)
    {
        var font = Get(fontSize, codepoints, count);
        ShapesFrom(font.Texture);
        if (record && Recorder is { Recording: true } list)
        {
            list.Add(new DrawCommand { Kind = DrawKind.Text, Font = font, Codepoints = codepoints[..count], Position = position, Size = fontSize, Tint = tint });
        }

        fixed (int* p = codepoints)
        {
            Raylib.DrawTextCodepoints(font, p, count, position, fontSize, 0f, tint);
        }
    }

    /// <summary>
    /// Shapes drawn after a text take their white from that text's atlas (raylib leaves a white patch in its
    /// bottom-right corner), so a run of panels and labels shares one texture and goes to the GPU as one draw
    /// call instead of one per switch; each call costs the software rasteriser far more than the few quads.
    /// </summary>
    private void ShapesFrom(Texture2D atlas)
    {
        if (_path is not null)
        {
            UseShapesTexture(atlas, new Rectangle(atlas.Width - 2, atlas.Height - 2, 1, 1));
        }
    }

    /// <summary>Has shapes take their white from <paramref name="source"/> of <paramref name="texture"/> (a white patch).</summary>
    public void UseShapesTexture(Texture2D texture, Rectangle source)
    {
        if (texture.Id == _shapesTextureId)
        {
            return;
        }

        Raylib.SetShapesTexture(texture, source);
        _shapesTextureId = texture.Id;
        if (Recorder is { Recording: true })
        {
            Recorder.Add(new DrawCommand { Kind = DrawKind.ShapesTexture, Texture = texture, Source = source });
        }
    }

    /// <summary>Gives shapes raylib's own white back (before anything else draws with plain raylib calls).</summary>
    public void RestoreShapesTexture()
    {
        if (_shapesTextureId != _defaultShapes.Id)
        {
            Raylib.SetShapesTexture(_defaultShapes, _defaultShapesRec);
            _shapesTextureId = _defaultShapes.Id;
            if (Recorder is { Recording: true })
            {
                Recorder.Add(new DrawCommand { Kind = DrawKind.ShapesTexture, Texture = _defaultShapes, Source = _defaultShapesRec });
            }
        }
    }

    /// <summary>The atlas a size is drawn from, holding at least the given code points.</summary>
    public Font Get(float fontSize, int[] codepoints, int count)
    {
        if (_path is null)
        {
            return Raylib.GetFontDefault();
        }

        var b = Buckets.Length - 1;
        for (var i = 0; i < Buckets.Length; i++)
        {
            if (Buckets[i] >= fontSize)
            {
                b = i;
                break;
            }
        }

        var own = _bucketCodepoints[b];
        if (own is not null)
        {
            for (var i = 0; i < count; i++)
            {
                if (own.Add(codepoints[i]))
                {
                    _bucketGeneration[b]++;
                }
            }
        }

        var wanted = own is null ? _generation : _bucketGeneration[b];
        if (_bakedGeneration[b] != wanted)
        {
            if (_bakedGeneration[b] != 0)
            {
                if (_fonts[b].Texture.Id == _shapesTextureId)
                {
                    RestoreShapesTexture();
                }

                Raylib.UnloadFont(_fonts[b]);
            }

            _fonts[b] = Bake(_path, Buckets[b], own ?? _codepoints);
            Raylib.SetTextureFilter(_fonts[b].Texture, TextureFilter.Bilinear);
            _bakedGeneration[b] = wanted;
        }

        return _fonts[b];
    }

    /// <summary>Bakes an atlas holding every code point of <paramref name="set"/>.</summary>
    private static Font Bake(string path, int size, HashSet<int> set)
    {
        var cps = new int[set.Count];
        set.CopyTo(cps);
        return FontAtlasBaker.Bake(path, size, cps);
    }

    public void Dispose()
    {
        RestoreShapesTexture();
        for (var i = 0; i < _fonts.Length; i++)
        {
            if (_bakedGeneration[i] != 0)
            {
                Raylib.UnloadFont(_fonts[i]);
                _bakedGeneration[i] = 0;
            }
        }
    }
}
