namespace Quindle.Platform.Widgets;

/// <summary>Average advance of a sans-serif font: a little over half the font size per character.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(string text, float fontSize) => text.Length * fontSize * 0.56f;
}
