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

    public static readonly Color[] LevelColors =
    [
        Color.Hex("#2FB7F5"), Color.Hex("#FF8A3D"), Color.Hex("#B05CFF"), Color.Hex("#FF4F6E"), Color.Hex("#19C7A0"),
    ];

    /// <summary>A round badge in the level's colour with its number in white.</summary>
    public static Sprite LevelBadge(int level)
    {
        const int size = 128;
        var fill = LevelColors[(level - 1) % LevelColors.Length];
        var tex = Texture.Fill(size, size, (x, y) =>
        {
            var dx = x - (size / 2f) + 0.5f;
            var dy = y - (size / 2f) + 0.5f;
            var r = MathF.Sqrt((dx * dx) + (dy * dy));
            if (r > 62)
            {
                return Color.Clear;
            }

            if (r > 54)
            {
                return Color.White;
            }

            var shade = 1f - (0.25f * (y / (float)size));
            return fill.Scale(shade);
        }, "badge" + level);
        DrawDigit(tex, level % 10, 40, 28, 16);
        tex.Apply();
        return new Sprite("LevelBadge" + level, tex);
    }

    /// <summary>A white rounded rectangle (tinted by the image colour), for cards and rows.</summary>
    public static Sprite RoundedCard(int width = 256, int height = 96, int radius = 32)
    {
        var tex = Texture.Fill(width, height, (x, y) =>
        {
            var cx = Math.Clamp(x, radius, width - radius - 1);
            var cy = Math.Clamp(y, radius, height - radius - 1);
            var dx = x - cx;
            var dy = y - cy;
            var d = MathF.Sqrt((dx * dx) + (dy * dy));
            var a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
            return new Color(1, 1, 1, a);
        }, "card");
        return new Sprite("RoundedCard", tex) { border = radius };
    }

    /// <summary>The highlight given to the player's own row of the result table.</summary>
    public static Sprite SelfRow()
    {
        const int w = 256;
        const int h = 96;
        const int radius = 32;
        var gold = Color.Hex("#FFD54A");
        var orange = Color.Hex("#FF9F1C");
        var tex = Texture.Fill(w, h, (x, y) =>
        {
            var cx = Math.Clamp(x, radius, w - radius - 1);
            var cy = Math.Clamp(y, radius, h - radius - 1);
            var d = MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy)));
            var a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
            return Color.Lerp(gold, orange, y / (float)h).WithAlpha(a);
        }, "self-row");
        return new Sprite("RankSelf", tex) { border = radius };
    }

    /// <summary>The cover shown while a level opens: a sky-to-sea gradient with a wave band.</summary>
    public static Sprite Cover()
    {
        const int w = 64;
        const int h = 128;
        var top = Color.Hex("#47B5F0");
        var bottom = Color.Hex("#1C6FD1");
        var tex = Texture.Fill(w, h, (x, y) =>
        {
            var t = y / (float)h;
            var wave = MathF.Sin((x / (float)w * MathF.PI * 4f) + (t * 20f)) * 0.04f;
            return Color.Lerp(top, bottom, t + wave);
        }, "cover");
        return new Sprite("Cover", tex);
    }

    /// <summary>A "GO!" sign painted from block letters.</summary>
    public static Sprite GoSign()
    {
        const int w = 160;
        const int h = 80;
        var tex = Texture.Fill(w, h, (_, _) => Color.Clear, "go");
        string[] g = ["#####", "#....", "#.###", "#...#", "#####"];
        string[] o = ["#####", "#...#", "#...#", "#...#", "#####"];
        string[] bang = ["#", "#", "#", ".", "#"];
        Stamp(tex, g, 10, 10, 12, Color.Hex("#46D37A"));
        Stamp(tex, o, 76, 10, 12, Color.Hex("#46D37A"));
        Stamp(tex, bang, 142, 10, 12, Color.Hex("#46D37A"));
        tex.Apply();
        return new Sprite("Go", tex);
    }

    private static void DrawDigit(Texture tex, int digit, int left, int top, int cell) =>
        Stamp(tex, Digits[digit], left, top, cell, Color.White);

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
}
