/*
 * Checks the layout that GlyphShelves.Pack makes for glyph boxes: it fills the caller's array with
 * one rectangle per size, in the same order, and returns the width and height of the atlas.
 */
using Quindle.Desktop.Rendering;
using Raylib_cs;

namespace Quindle.Desktop.Tests;

public sealed class GlyphShelvesTests
{
    private const int Padding = 4;
    private const int Corner = 3;

    /// <summary>
    /// The remainders give mixed sizes that are the same on every run: in the first set, glyph 5 is
    /// 60 + 35 % 30 = 65 wide and 90 + 25 % 40 = 115 high.
    /// </summary>
    public static TheoryData<string, (int, int)[]> Sets => new()
    {
        { "a dozen big glyphs", Enumerable.Range(0, 12).Select(i => (60 + (i * 7 % 30), 90 + (i * 5 % 40))).ToArray() },
        { "a full small alphabet", Enumerable.Range(0, 95).Select(i => (4 + (i * 13 % 20), 10 + (i * 11 % 18))).ToArray() },
        { "one glyph", new[] { (30, 40) } },
        { "a space and an empty box", new[] { (20, 64), (0, 0), (35, 50) } },
        { "one glyph wider than the rest put together", new[] { (700, 20), (10, 10), (12, 30) } },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Boxes_stay_inside_keep_their_padding_apart_and_leave_the_corner_free(string name, (int, int)[] set)
    {
        var sizes = set.Select(s => (Width: s.Item1, Height: s.Item2)).ToArray();
        var placed = new Rectangle[sizes.Length];
        var (width, height) = GlyphShelves.Pack(sizes, Padding, Corner, placed);

        Assert.True(height <= width, name + ": " + width + "x" + height);
        // A power of two shares no bit with the number below it, as in 512 & 511 = 0.
        Assert.True((width & (width - 1)) == 0, name + ": width " + width);
        for (var i = 0; i < placed.Length; i++)
        {
            var r = placed[i];
            Assert.Equal((sizes[i].Width, sizes[i].Height), ((int)r.Width, (int)r.Height));
            // The last Corner rows are kept free over the whole width, not just in one corner.
            Assert.True(r.X >= Padding && r.Y >= Padding && r.X + r.Width + Padding <= width && r.Y + r.Height + Padding <= height - Corner, name + ": box " + i);
            for (var j = i + 1; j < placed.Length; j++)
            {
                var o = placed[j];
                // Each box brings its own padding, so neighbours need 2 * 4 = 8 pixels between
                // them, on one axis at least.
                var apart = r.X + r.Width + (2 * Padding) <= o.X || o.X + o.Width + (2 * Padding) <= r.X
                    || r.Y + r.Height + (2 * Padding) <= o.Y || o.Y + o.Height + (2 * Padding) <= r.Y;
                Assert.True(apart, name + ": boxes " + i + " and " + j + " overlap with their padding");
            }
        }
    }

    [Fact]
    public void A_few_big_glyphs_get_a_small_atlas()
    {
        // Thirteen glyphs the size of a 128 px font's digits: raylib's own estimate gave these 2048x1024.
        var sizes = Enumerable.Range(0, 13).Select(_ => (Width: 70, Height: 95)).ToArray();
        var (width, height) = GlyphShelves.Pack(sizes, Padding, Corner, new Rectangle[sizes.Length]);

        // The boxes with padding take 13 * 78 * 103 = 104442 pixels of the 262144 allowed. Only
        // the area counts, so 1024x256 would pass too.
        Assert.True(width * height <= 512 * 512, width + "x" + height);
    }
}
