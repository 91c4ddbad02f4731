/*
 * Paints textures pixel by pixel and wraps them in sprites that are kept for reuse. The public
 * methods look in a cache, by level or card size, or in a Lazy for the fixed pictures, and the
 * matching Build method runs when nothing is stored yet. Shapes and gradients come from the
 * painter structs, which work out one pixel's colour from its coordinates; digits and letters are
 * stamped from text glyphs. Stamping has to be finished and applied before the texture is frozen.
 */
using Quindle.Platform.Assets;
using Quindle.Platform.Rendering;
using Quindle.Platform.Widgets;

namespace Quindle.Game.SceneBuilding;

/// <summary>Pictures for the screens, painted in code: badges with digits, rounded cards, chevrons, covers.</summary>
public static class SpriteFactory
{
    // 3 x 5 digit glyphs, one text row per line, '#' lit.
    private static readonly string[][] Digits =
    [
        ["###", "#.#", "#.#", "#.#", "###"],
        [".#.", "##.", ".#.", ".#.", "###"],
        ["###", "..#", "###", "#..", "###"],
        ["###", "..#", "###", "..#", "###"],
        ["#.#", "#.#", "###", "..#", "..#"],
        ["###", "#..", "###", "..#", "###"],
        ["###", "#..", "###", "#.#", "###"],
        ["###", "..#", "..#", "..#", "..#"],
        ["###", "#.#", "###", "#.#", "###"],
        ["###", "#.#", "###", "..#", "###"],
    ];

    /// <summary>
    /// The same five colours, in the same order, as the stage base colours in SlideLooks; change
    /// both together to keep badges matching the slide.
    /// </summary>
    public static readonly Color[] LevelColors =
    [
        Color.Hex("#2FB7F5"), Color.Hex("#FF8A3D"), Color.Hex("#B05CFF"), Color.Hex("#FF4F6E"), Color.Hex("#19C7A0"),
    ];

    private static readonly SharedAssetCache<int, Sprite> Badges = new(16);
    private static readonly SharedAssetCache<CardSize, Sprite> Cards = new(16);
    private static readonly Lazy<Sprite> SelfRowSprite = new(BuildSelfRow);
    private static readonly Lazy<Sprite> CoverSprite = new(BuildCover);
    private static readonly Lazy<Sprite> GoSprite = new(BuildGoSign);

    // Every picture here depends only on its arguments, so each is painted once per process and shared by every
    // scene that shows it (frozen, so no scene can change another's).

    /// <summary>A round badge in the level's colour with its number in white.</summary>
    public static Sprite LevelBadge(int level) => Badges.GetOrAdd(level, BuildLevelBadge);

    /// <summary>A white rounded rectangle (tinted by the image colour), for cards and rows.</summary>
    public static Sprite RoundedCard(int width = 256, int height = 96, int radius = 32) =>
        Cards.GetOrAdd(new CardSize(width, height, radius), static k => BuildRoundedCard(k.Width, k.Height, k.Radius));

    /// <summary>The highlight given to the player's own row of the result table.</summary>
    public static Sprite SelfRow() => SelfRowSprite.Value;

    /// <summary>The cover shown while a level opens: a sky-to-sea gradient with a wave band.</summary>
    public static Sprite Cover() => CoverSprite.Value;

    /// <summary>A "GO!" sign painted from block letters.</summary>
    public static Sprite GoSign() => GoSprite.Value;

    /// <summary>
    /// Levels count from 1: level 1 takes colour 0 and level 6 wraps round to colour 0 again, while
    /// level 0 would give index -1 and throw. The one digit drawn is the last, so level 12 shows 2.
    /// </summary>
    private static Sprite BuildLevelBadge(int level)
    {
        var tex = Texture.Paint(BadgePainter.Size, BadgePainter.Size, new BadgePainter(LevelColors[(level - 1) % LevelColors.Length]), "badge" + level);
        // Three cells of 16 make the digit 48 wide, so starting at 40 centres it on 64, the middle
        // of the badge.
        DrawDigit(tex, level % 10, 40, 28, 16);
        tex.Apply();
        return new Sprite("LevelBadge" + level, tex.Freeze());
    }

    private static Sprite BuildRoundedCard(int width, int height, int radius)
    {
        var tex = Texture.Paint(width, height, new CardPainter(width, height, radius), "card");
        // The border equals the corner radius, so it takes in the whole of each rounded corner.
        return new Sprite("RoundedCard", tex.Freeze()) { border = radius };
    }

    private static Sprite BuildSelfRow()
    {
        var tex = Texture.Paint(SelfRowPainter.Width, SelfRowPainter.Height, new SelfRowPainter(Color.Hex("#FFD54A"), Color.Hex("#FF9F1C")), "self-row");
        return new Sprite("RankSelf", tex.Freeze()) { border = SelfRowPainter.Radius };
    }

    private static Sprite BuildCover()
    {
        var tex = Texture.Paint(CoverPainter.Width, CoverPainter.Height, new CoverPainter(Color.Hex("#47B5F0"), Color.Hex("#1C6FD1")), "cover");
        return new Sprite("Cover", tex.Freeze());
    }

    private static Sprite BuildGoSign()
    {
        var tex = new Texture(160, 80, "go");
        string[] g = ["#####", "#....", "#.###", "#...#", "#####"];
        string[] o = ["#####", "#...#", "#...#", "#...#", "#####"];
        string[] bang = ["#", "#", "#", ".", "#"];
        // At 12 pixels a cell, G covers x 10 to 70, O 76 to 136 and the mark 142 to 154, leaving
        // gaps of 6 inside the 160 width.
        Stamp(tex, g, 10, 10, 12, Color.Hex("#46D37A"));
        Stamp(tex, o, 76, 10, 12, Color.Hex("#46D37A"));
        Stamp(tex, bang, 142, 10, 12, Color.Hex("#46D37A"));
        tex.Apply();
        return new Sprite("Go", tex.Freeze());
    }

    private static void DrawDigit(Texture tex, int digit, int left, int top, int cell) =>
        Stamp(tex, Digits[digit], left, top, cell, Color.White);

    /// <summary>
    /// Turns each '#' into a square of cell by cell pixels and leaves the pixels under other
    /// characters as they were. Rows may differ in length, and whatever falls outside the texture
    /// is clipped.
    /// </summary>
    private static void Stamp(Texture tex, string[] glyph, int left, int top, int cell, Color color)
    {
        for (var gy = 0; gy < glyph.Length; gy++)
        {
            for (var gx = 0; gx < glyph[gy].Length; gx++)
            {
                if (glyph[gy][gx] != '#')
                {
                    continue;
                }

                for (var y = 0; y < cell; y++)
                {
                    for (var x = 0; x < cell; x++)
                    {
                        var px = left + (gx * cell) + x;
                        var py = top + (gy * cell) + y;
                        if (px >= 0 && py >= 0 && px < tex.Width && py < tex.Height)
                        {
                            tex.SetPixel(px, py, color);
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// A record compares by value, so two requests for the same width, height and radius find the
    /// same cached sprite.
    /// </summary>
    private sealed record CardSize(int Width, int Height, int Radius);

    private readonly struct BadgePainter(Color fill) : IPixelPainter
    {
        public const int Size = 128;

        public Color At(int x, int y)
        {
            // Measures from the pixel's centre, which keeps the disc symmetrical: x runs from
            // -63.5 at 0 to 63.5 at 127.
            var dx = x - (Size / 2f) + 0.5f;
            var dy = y - (Size / 2f) + 0.5f;
            var r = MathF.Sqrt((dx * dx) + (dy * dy));
            if (r > 62)
            {
                return Color.Clear;
            }

            // Leaves a white ring 8 pixels wide, from radius 54 to 62, around the fill.
            if (r > 54)
            {
                return Color.White;
            }

            // Darkens the fill as y grows: full colour at y = 0, 0.875 of it at y = 64.
            var shade = 1f - (0.25f * (y / (float)Size));
            return fill.Scale(shade);
        }
    }

    private readonly struct CardPainter(int width, int height, int radius) : IPixelPainter
    {
        public Color At(int x, int y)
        {
            // Finds the nearest point of the inner rectangle left after taking the radius off each
            // side; the distance to it is 0 inside and grows only towards edges and corners. Width
            // and height must each be at least 2 * radius + 1, or Math.Clamp throws because its
            // minimum exceeds its maximum.
            var cx = Math.Clamp(x, radius, width - radius - 1);
            var cy = Math.Clamp(y, radius, height - radius - 1);
            var dx = x - cx;
            var dy = y - cy;
            var d = MathF.Sqrt((dx * dx) + (dy * dy));
            // Fades over one pixel to smooth the edge: with radius 32, a distance of 31.5 is
            // opaque, 32 is half and 32.5 is clear. The corner pixel (0, 0) lies about 45 away and
            // is clear.
            var a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
            return new Color(1, 1, 1, a);
        }
    }

    /// <summary>
    /// Uses the same outline formula as CardPainter, at the default size of RoundedCard, so the
    /// highlight has the shape of a default card. The colour runs from gold at y = 0 to orange, and
    /// alpha is set after blending so the edge fade does not alter it.
    /// </summary>
    private readonly struct SelfRowPainter(Color gold, Color orange) : IPixelPainter
    {
        public const int Width = 256;
        public const int Height = 96;
        public const int Radius = 32;

        public Color At(int x, int y)
        {
            var cx = Math.Clamp(x, Radius, Width - Radius - 1);
            var cy = Math.Clamp(y, Radius, Height - Radius - 1);
            var d = MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy)));
            var a = Math.Clamp(Radius - d + 0.5f, 0f, 1f);
            return Color.Lerp(gold, orange, y / (float)Height).WithAlpha(a);
        }
    }

    private readonly struct CoverPainter(Color top, Color bottom) : IPixelPainter
    {
        public const int Width = 64;
        public const int Height = 128;

        public Color At(int x, int y)
        {
            var t = y / (float)Height;
            // Two full sine waves span the width, and t * 20 shifts them as y grows, which slants
            // the bands. The shift in the gradient is at most 0.04.
            var wave = MathF.Sin((x / (float)Width * MathF.PI * 4f) + (t * 20f)) * 0.04f;
            // The factor can leave the 0 to 1 range slightly, down to -0.04 on the first row, so
            // the colour there depends on how Color.Lerp treats such values.
            return Color.Lerp(top, bottom, t + wave);
        }
    }
}
