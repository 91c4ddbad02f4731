using Raylib_cs;

namespace Quindle.Desktop.Rendering;

/// <summary>
/// Packs glyph boxes onto shelves, tallest first, in the narrowest power-of-two width that keeps the atlas no taller
/// than it is wide. Every box keeps <c>padding</c> clear pixels on each side; a strip under the last shelf keeps the
/// bottom-right corner free for a white patch of side <c>corner</c>.
/// </summary>
internal static class GlyphShelves
{
    private const int MaxWidth = 8192;

    /// <summary>Fills <paramref name="placed"/> with each box's position (inside its padding); returns the atlas size.</summary>
    public static (int Width, int Height) Pack((int Width, int Height)[] sizes, int padding, int corner, Rectangle[] placed)
    {
        var order = new int[sizes.Length];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        // Tallest first, ties in input order: the same set always packs the same way.
        Array.Sort(order, (a, b) => sizes[a].Height != sizes[b].Height ? sizes[b].Height.CompareTo(sizes[a].Height) : a.CompareTo(b));

        var widest = corner;
        foreach (var s in sizes)
        {
            widest = Math.Max(widest, s.Width + (2 * padding));
        }

        var width = 16;
        while (width < widest)
        {
            width *= 2;
        }

        while (true)
        {
            var height = Shelve(sizes, order, padding, corner, width, placed);
            if (height <= width || width >= MaxWidth)
            {
                return (width, height);
            }

            width *= 2;
        }
    }

    private static int Shelve((int Width, int Height)[] sizes, int[] order, int padding, int corner, int width, Rectangle[] placed)
    {
        var x = 0;
        var y = 0;
        var shelf = 0;
        foreach (var g in order)
        {
            var w = sizes[g].Width + (2 * padding);
            var h = sizes[g].Height + (2 * padding);
            if (x + w > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }

            placed[g] = new Rectangle(x + padding, y + padding, sizes[g].Width, sizes[g].Height);
            x += w;
            shelf = Math.Max(shelf, h);
        }

        return y + shelf + corner;
    }
}
