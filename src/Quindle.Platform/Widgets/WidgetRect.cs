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
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 size = new(100, 100);

    /// <summary>Multiplies the drawn size about the pivot (button press effect) without changing the layout.</summary>
    [NotCopied]
    public float visualScale = 1f;

    /// <summary>Where the widget was laid out last frame, in window pixels.</summary>
    [NotCopied]
    public RectF ScreenRect;

    /// <summary>Window pixels per reference pixel at the last layout.</summary>
    [NotCopied]
    public float Scale = 1f;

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
}
