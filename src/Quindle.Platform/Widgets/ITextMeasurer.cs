namespace Quindle.Platform.Widgets;

/// <summary>Measures text in the backend's font; the headless host uses an estimate.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(string text, float fontSize);
}
