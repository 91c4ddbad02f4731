using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Widgets;

/// <summary>Base of everything drawn on a canvas.</summary>
public abstract class Widget : Component
{
    public Color color = Color.White;

    /// <summary>Whether clicks stop at this widget.</summary>
    public bool raycastTarget = true;

    public WidgetRect Rect => GetComponent<WidgetRect>() ?? gameObject.AddComponent<WidgetRect>();
}
