using System.Numerics;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Widgets;

/// <summary>
/// The placement of a widget inside its parent's rectangle, in reference-canvas pixels, y down from the top:
/// anchors (0..1 of the parent), a pivot (0..1 of itself), an offset of the pivot from the anchor point and a size.
/// With different min and max anchors the rectangle stretches and <see cref="size"/> is added to the stretch.
/// </summary>
public sealed class WidgetRect : Component
{
    // Every placement change tells the widget system, which lays the canvases out again only after a change.
    [Serialized]
    private Vector2 _anchorMin = new(0.5f, 0.5f);

    [Serialized]
    private Vector2 _anchorMax = new(0.5f, 0.5f);

    [Serialized]
    private Vector2 _pivot = new(0.5f, 0.5f);

    [Serialized]
    private Vector2 _anchoredPosition;

    [Serialized]
    private Vector2 _size = new(100, 100);

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    public Vector2 size
    {
        get => _size;
        set => Set(ref _size, value);
    }

    /// <summary>Multiplies the drawn size about the pivot (button press effect) without changing the layout.</summary>
    [NotCopied]
    public float visualScale = 1f;

    /// <summary>Where the widget was laid out last, in window pixels.</summary>
    public RectF ScreenRect { get; internal set; }

    /// <summary>Window pixels per reference pixel at the last layout.</summary>
    public float Scale { get; internal set; } = 1f;

    public void Anchor(Vector2 anchor, Vector2 position, Vector2 widgetSize, Vector2? pivotPoint = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        anchoredPosition = position;
        size = widgetSize;
        pivot = pivotPoint ?? anchor;
    }

    public void Stretch(float insetLeft = 0, float insetTop = 0, float insetRight = 0, float insetBottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        size = new Vector2(-(insetLeft + insetRight), -(insetTop + insetBottom));
        anchoredPosition = new Vector2((insetLeft - insetRight) / 2f, (insetTop - insetBottom) / 2f);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        field = value;
        LayoutChanged();
    }

    // Not yet on an object: adding it to one is a change the widget system sees anyway.
    private void LayoutChanged() => gameObject?.Host.Widgets.LayoutChanged();
}
