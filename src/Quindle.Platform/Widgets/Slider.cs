using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Widgets;

/// <summary>A bar showing a value between its bounds; it can be dragged when interactable.</summary>
public sealed class Slider : Widget
{
    private float _value;

    public float minValue;
    public float maxValue = 1f;
    public bool interactable;
    public Color fillColor = Color.Hex("#46D37A");
    public Color backgroundColor = new(0, 0, 0, 0.35f);

    /// <summary>Draws a round handle at the fill's end.</summary>
    public bool showHandle;

    [NotCopied]
    public ValueEvent onValueChanged = new();

    public float value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
            if (v == _value)
            {
                return;
            }

            _value = v;
            onValueChanged.Invoke(v);
        }
    }

    public float normalizedValue => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);
}
