namespace Quindle.Platform.Rendering;

/// <summary>How a mesh looks: colour, optional texture, transparency and drawing order.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        this.name = name;
        this.color = color;
    }

    public string name { get; set; }

    public Color color { get; set; }

    public Texture? mainTexture { get; set; }

    /// <summary>Drawn after opaque geometry, blended by alpha.</summary>
    public bool transparent { get; set; }

    /// <summary>Higher values draw later; transparent materials sort by it first.</summary>
    public int renderQueue { get; set; } = 2000;

    /// <summary>Light-independent glow added to the shaded colour (0 = fully lit by the scene light).</summary>
    public float emission { get; set; }

    /// <summary>Lit by the directional light (false draws flat colour, for effects and the sky).</summary>
    public bool lit { get; set; } = true;

    /// <summary>
    /// Drawn from both sides. Off by default: back faces are culled, which halves what the rasteriser fills.
    /// Turn it on for thin props seen from either side (flat signs, leaves, flags).
    /// </summary>
    public bool doubleSided { get; set; }

    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => name;
}
