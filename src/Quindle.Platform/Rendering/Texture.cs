namespace Quindle.Platform.Rendering;

/// <summary>A picture made in code: RGBA pixels, row 0 at the top. Backends upload it once per <see cref="Version"/>.</summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "texture")
    {
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color[width * height];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public Color[] Pixels { get; }

    public int Version { get; private set; }

    /// <summary>Clamp (false) or repeat (true) texture coordinates outside 0..1.</summary>
    public bool Repeat { get; set; }

    public void SetPixel(int x, int y, Color c) => Pixels[(y * Width) + x] = c;

    public Color GetPixel(int x, int y) => Pixels[(y * Width) + x];

    public void Apply() => Version++;

    public static Texture Fill(int w, int h, Func<int, int, Color> paint, string name = "texture")
    {
        var t = new Texture(w, h, name);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                t.Pixels[(y * w) + x] = paint(x, y);
            }
        }

        t.Apply();
        return t;
    }
}
