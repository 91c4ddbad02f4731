/*
 * Copies an image file's pixels through raylib into a managed array of float colours, so that an
 * instance holds no native memory once Load returns.
 */
using Raylib_cs;
using PColor = Quindle.Platform.Rendering.Color;

namespace Quindle.Desktop;

/// <summary>A saved screenshot read back as pixels (row 0 at the top), for checks in tests and tools.</summary>
public sealed class ScreenImage
{
    private readonly PColor[] _pixels;

    private ScreenImage(int width, int height, PColor[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Rows lie one after another, so in an image 4 wide (1, 2) is element 9. Keep x below Width:
    /// (4, 0) there is the same element as (0, 1).
    /// </summary>
    public PColor this[int x, int y] => _pixels[(y * Width) + x];

    public static unsafe ScreenImage Load(string path)
    {
        var image = Raylib.LoadImage(path);
        // raylib hands back an empty image on failure instead of throwing, so the width is what
        // tells.
        if (image.Width == 0)
        {
            throw new IOException("Not a readable image: " + path);
        }

        try
        {
            var colors = Raylib.LoadImageColors(image);
            var pixels = new PColor[image.Width * image.Height];
            for (var i = 0; i < pixels.Length; i++)
            {
                var c = colors[i];
                pixels[i] = new PColor(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            }

            Raylib.UnloadImageColors(colors);
            return new ScreenImage(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
