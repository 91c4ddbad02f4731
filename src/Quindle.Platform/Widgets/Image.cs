namespace Quindle.Platform.Widgets;

/// <summary>A sprite tinted by a colour; without a sprite it is a plain coloured rectangle.</summary>
public sealed class Image : Widget
{
    public Sprite? sprite;

    public bool preserveAspect;

    /// <summary>Share of the image drawn from the left, 0..1 (horizontal fill).</summary>
    public float fillAmount = 1f;

    /// <summary>Corner radius in reference pixels when drawn without a sprite.</summary>
    public float cornerRadius;
}
