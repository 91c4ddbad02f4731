namespace Quindle.Platform.Rendering;

/// <summary>A picture made in code: RGBA pixels, row 0 at the top. Backends upload it once per <see cref="Version"/>.</summary>
/// <remarks>
/// A texture shared between scenes is frozen once painted: from then on it cannot be changed, so the upload made
/// for one scene holds for every later one.
/// </remarks>
public sealed class Texture
{
    private bool _repeat;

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

    /// <summary>The pixels, row by row. Never write into a frozen texture's pixels.</summary>
    public Color[] Pixels { get; }

    public int Version { get; private set; }

    /// <summary>True once <see cref="Freeze"/> was called: the texture is shared and stays as it is.</summary>
    public bool IsFrozen { get; private set; }

    /// <summary>Clamp (false) or repeat (true) texture coordinates outside 0..1.</summary>
    public bool Repeat
    {
        get => _repeat;
        set
        {
            ThrowIfFrozen();
            _repeat = value;
        }
    }

    public void SetPixel(int x, int y, Color c)
    {
        ThrowIfFrozen();
        Pixels[(y * Width) + x] = c;
    }

    public Color GetPixel(int x, int y) => Pixels[(y * Width) + x];

    public void Apply()
    {
        ThrowIfFrozen();
        Version++;
    }

    /// <summary>Makes the texture unchangeable, for sharing it between scenes; returns it.</summary>
    public Texture Freeze()
    {
        IsFrozen = true;
        return this;
    }

    /// <summary>A new texture with every pixel painted by <paramref name="painter"/>, applied.</summary>
    public static Texture Paint<TPainter>(int w, int h, TPainter painter, string name = "texture")
        where TPainter : struct, IPixelPainter
    {
        var t = new Texture(w, h, name);
        var pixels = t.Pixels.AsSpan();
        for (var y = 0; y < h; y++)
        {
            var row = pixels.Slice(y * w, w);
            for (var x = 0; x < row.Length; x++)
            {
                row[x] = painter.At(x, y);
            }
        }

        t.Apply();
        return t;
    }

    private void ThrowIfFrozen()
    {
        if (IsFrozen)
        {
            throw new InvalidOperationException("Texture '" + Name + "' is shared between scenes and cannot change.");
        }
    }
}
