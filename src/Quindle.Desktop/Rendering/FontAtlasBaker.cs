using Raylib_cs;

namespace Quindle.Desktop.Rendering;

/// <summary>
/// Bakes a TrueType font at one size into a tightly packed atlas. Raylib's own baker sizes its atlas from a rough
/// estimate (a set of a dozen big glyphs got a 2048x1024 atlas, mostly empty, which the software driver keeps
/// in memory) and keeps a second copy of every glyph on the CPU for image drawing, which the game never does.
/// Here the glyphs go onto <see cref="GlyphShelves"/> and their bitmaps are freed once copied. The atlas looks like raylib's: grey plus alpha, each glyph with
/// <see cref="Padding"/> clear pixels around it, and a 3x3 white patch in the bottom-right corner for shapes.
/// Raylib draws each glyph as a quad of its box plus the padding, so the padding is pixels shaded for every glyph drawn.
/// </summary>
internal static unsafe class FontAtlasBaker
{
    /// <summary>
    /// Clear pixels around every glyph. One is all bilinear sampling needs: a point of the quad more than one texel
    /// outside the glyph's box would only read clear texels, so raylib's four draw the same picture from quads of
    /// about twice the area (a third of a race HUD's text cost).
    /// </summary>
    public const int Padding = 1;

    /// <summary>The white patch's side in the bottom-right corner.</summary>
    public const int WhitePatch = 3;

    /// <summary>Bakes <paramref name="codepoints"/> at <paramref name="size"/> pixels; a font that cannot be read gives raylib's default font.</summary>
    public static Font Bake(string path, int size, int[] codepoints)
    {
        var dataSize = 0;
        var data = Raylib.LoadFileData(path, ref dataSize);
        if (data is null)
        {
            return Raylib.GetFontDefault();
        }

        GlyphInfo* glyphs;
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, dataSize, size, cps, codepoints.Length, FontType.Default);
        }

        Raylib.UnloadFileData(data);
        if (glyphs is null)
        {
            return Raylib.GetFontDefault();
        }

        var count = codepoints.Length;
        var sizes = new (int Width, int Height)[count];
        for (var i = 0; i < count; i++)
        {
            sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        }

        var placed = new Rectangle[count];
        var (width, height) = GlyphShelves.Pack(sizes, Padding, WhitePatch, placed);
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (var i = 0; i < width * height; i++)
        {
            pixels[(i * 2) + 0] = 255;
            pixels[(i * 2) + 1] = 0;
        }

        for (var i = 0; i < count; i++)
        {
            recs[i] = placed[i];
            ref var image = ref glyphs[i].Image;
            var src = (byte*)image.Data;
            var x0 = (int)recs[i].X;
            var y0 = (int)recs[i].Y;
            for (var y = 0; src is not null && y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    pixels[((((y0 + y) * width) + x0 + x) * 2) + 1] = src[(y * image.Width) + x];
                }
            }

            // The game never draws glyphs into images: the bitmaps are not needed once copied.
            Raylib.UnloadImage(image);
            image.Data = null;
        }

        for (var y = height - WhitePatch; y < height; y++)
        {
            for (var x = width - WhitePatch; x < width; x++)
            {
                pixels[(((y * width) + x) * 2) + 1] = 255;
            }
        }

        var atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        return font;
    }
}
