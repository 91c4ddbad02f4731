using Quindle.Platform.Rendering;

namespace Quindle.Platform.Widgets;

/// <summary>A line (or lines) of text in the game's font, with an outline so it reads over any background.</summary>
public sealed class TextLabel : Widget
{
    public string text = string.Empty;

    /// <summary>Font size in reference pixels.</summary>
    public float fontSize = 48f;

    public TextAlignment alignment = TextAlignment.Center;

    public bool outline = true;

    public Color outlineColor = new(0.05f, 0.08f, 0.15f, 0.85f);

    /// <summary>The width the text needs at its size, in reference pixels.</summary>
    public float preferredWidth => Host.Widgets.Measurer.MeasureWidth(text, fontSize);
}
