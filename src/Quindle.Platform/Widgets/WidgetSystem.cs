using System.Numerics;
using Quindle.Platform.Input;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Widgets;

/// <summary>
/// Lays the canvases out on the window, keeps the drawing order, and turns the pointer and typing into button
/// clicks, slider drags and text-field edits. Runs at the start of each frame, right after input.
/// </summary>
public sealed class WidgetSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Widget> _drawOrder = new();
    private readonly List<int> _drawLayer = new();

    // Each drawn widget's placement as found by the layout: the hit test asks for it every frame.
    private readonly List<WidgetRect?> _drawRects = new();
    private int _blockingLayer = int.MinValue;
    private int _currentLayer;
    private Widget? _pressed;
    private InputField? _focused;

    // What the last layout was made from. It depends only on which canvases, objects and components there are, which
    // are active and enabled, their placements and the window size, so while none of those moved it stands as it is.
    private readonly Lifecycle _lifecycle;
    private bool _layoutChanged = true;
    private int _laidOutActiveVersion;
    private int _laidOutStructureVersion;
    private int _laidOutEnabledVersion;
    private Vector2 _laidOutScreenSize;

    internal WidgetSystem(Lifecycle lifecycle)
    {
        _lifecycle = lifecycle;
    }

    public ITextMeasurer Measurer { get; set; } = new EstimatedTextMeasurer();

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>Widgets in drawing order (bottom first) as of the last layout.</summary>
    public IReadOnlyList<Widget> DrawOrder => _drawOrder;

    /// <summary>True when the pointer went down on a widget this frame, so game code can ignore that touch if it wants.</summary>
    public bool PointerOverWidget { get; private set; }

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c))
        {
            _canvases.Add(c);
            _layoutChanged = true;
        }
    }

    internal void Unregister(Canvas c)
    {
        _layoutChanged |= _canvases.Remove(c);
    }

    /// <summary>A canvas or a widget's placement changed: the next frame lays the canvases out again.</summary>
    internal void LayoutChanged() => _layoutChanged = true;

    /// <summary>Window pixels (origin top-left) of a point given in input coordinates (origin bottom-left).</summary>
    public Vector2 ToScreen(Vector2 inputPosition) => new(inputPosition.X, ScreenSize.Y - inputPosition.Y);

    /// <summary>Input coordinates (origin bottom-left) of a window pixel (origin top-left).</summary>
    public Vector2 ToInput(Vector2 screenPosition) => new(screenPosition.X, ScreenSize.Y - screenPosition.Y);

    internal void Layout()
    {
        var lifecycle = _lifecycle;
        var screen = ScreenSize;
        if (!_layoutChanged
            && lifecycle.ActiveVersion == _laidOutActiveVersion
            && lifecycle.StructureVersion == _laidOutStructureVersion
            && lifecycle.EnabledVersion == _laidOutEnabledVersion
            && BitConverter.SingleToInt32Bits(screen.X) == BitConverter.SingleToInt32Bits(_laidOutScreenSize.X)
            && BitConverter.SingleToInt32Bits(screen.Y) == BitConverter.SingleToInt32Bits(_laidOutScreenSize.Y))
        {
            return;
        }

        _layoutChanged = false;
        _laidOutActiveVersion = lifecycle.ActiveVersion;
        _laidOutStructureVersion = lifecycle.StructureVersion;
        _laidOutEnabledVersion = lifecycle.EnabledVersion;
        _laidOutScreenSize = screen;
        _drawOrder.Clear();
        _drawLayer.Clear();
        _drawRects.Clear();
        _blockingLayer = int.MinValue;
        _canvases.Sort(static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        foreach (var canvas in _canvases)
        {
            if (!canvas.isActiveAndEnabled)
            {
                continue;
            }

            if (canvas.blocksInput)
            {
                _blockingLayer = Math.Max(_blockingLayer, canvas.sortingOrder);
            }

            _currentLayer = canvas.sortingOrder;

            var scale = MathF.Min(ScreenSize.X / canvas.referenceResolution.X, ScreenSize.Y / canvas.referenceResolution.Y);
            var root = new RectF(0, 0, ScreenSize.X, ScreenSize.Y);
            LayoutChildren(canvas.transform, root, scale);
        }
    }

    private void LayoutChildren(Transform parent, RectF parentRect, float scale)
    {
        // Index loops: these lists are read every frame and must not allocate enumerators.
        for (var ci = 0; ci < parent.childCount; ci++)
        {
            var child = parent.GetChild(ci);
            var o = child.gameObject;
            if (!o.activeInHierarchy)
            {
                continue;
            }

            // One pass over the components: the object's first live placement, and its shown widgets in order.
            WidgetRect? wr = null;
            var components = o.Components;
            var firstDrawn = _drawOrder.Count;
            for (var k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c is WidgetRect r)
                {
                    if (wr is null && !r.Destroyed)
                    {
                        wr = r;
                    }
                }
                else if (c is Widget w && w.isActiveAndEnabled)
                {
                    _drawOrder.Add(w);
                    _drawLayer.Add(_currentLayer);
                }
            }

            for (var k = firstDrawn; k < _drawOrder.Count; k++)
            {
                _drawRects.Add(wr);
            }

            var rect = parentRect;
            if (wr is not null)
            {
                rect = Place(wr, parentRect, scale);
                wr.ScreenRect = rect;
                wr.Scale = scale;
            }

            LayoutChildren(child, rect, scale);
        }
    }

    private static RectF Place(WidgetRect r, RectF parent, float scale)
    {
        var aMin = new Vector2(parent.x + (parent.width * r.anchorMin.X), parent.y + (parent.height * r.anchorMin.Y));
        var aMax = new Vector2(parent.x + (parent.width * r.anchorMax.X), parent.y + (parent.height * r.anchorMax.Y));
        var size = (aMax - aMin) + (r.size * scale);
        var anchorPoint = aMin + ((aMax - aMin) * r.pivot);
        var pivotPos = anchorPoint + (r.anchoredPosition * scale);
        var topLeft = pivotPos - (size * r.pivot);
        return new RectF(topLeft.X, topLeft.Y, MathF.Max(0, size.X), MathF.Max(0, size.Y));
    }

    /// <summary>The topmost widget under a window pixel that takes clicks, or null.</summary>
    public Widget? HitTest(Vector2 screenPoint)
    {
        for (var i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var w = _drawOrder[i];
            if (_drawLayer[i] < _blockingLayer)
            {
                // Below a modal canvas (an open advert): nothing underneath takes the click.
                return null;
            }

            if (!w.raycastTarget)
            {
                continue;
            }

            // The layout's placement is still the object's first live one unless it has been destroyed since:
            // components are only ever added after it.
            var wr = _drawRects[i];
            if (wr is null || wr.Destroyed)
            {
                wr = w.GetComponent<WidgetRect>();
            }

            if (wr is not null && wr.ScreenRect.Contains(screenPoint))
            {
                return w;
            }
        }

        return null;
    }

    internal void ProcessInput(InputState input)
    {
        Layout();
        var screen = ToScreen(input.PointerPosition);
        var over = HitTest(screen);
        PointerOverWidget = over is not null && input.PointerDownThisFrame;

        if (input.PointerDownThisFrame)
        {
            _pressed = over;
            if (_focused is not null && over != _focused)
            {
                var f = _focused;
                _focused = null;
                f.EndEdit();
            }

            if (over is InputField field && field.isActiveAndEnabled)
            {
                _focused = field;
                field.Focus();
            }
        }

        if (_pressed is Slider slider && slider.interactable && input.PointerHeld && slider.GetComponent<WidgetRect>() is { } sr && sr.ScreenRect.width > 0)
        {
            var t = Math.Clamp((screen.X - sr.ScreenRect.x) / sr.ScreenRect.width, 0f, 1f);
            slider.value = slider.minValue + ((slider.maxValue - slider.minValue) * t);
        }

        if (input.PointerUpThisFrame)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed is Button button && button == over)
            {
                button.Click();
            }
        }

        foreach (var w in _drawOrder)
        {
            if (w is Button b)
            {
                b.state = !b.interactable ? ButtonState.Disabled
                    : b == _pressed && input.PointerHeld ? ButtonState.Pressed
                    : b == over ? ButtonState.Hover
                    : ButtonState.Normal;
                if (b.Rect is { } r)
                {
                    r.visualScale = b.state switch
                    {
                        ButtonState.Pressed => 0.94f,
                        ButtonState.Hover => 1.04f,
                        _ => 1f,
                    };
                }
            }
        }

        if (_focused is not null)
        {
            if (!_focused.isActiveAndEnabled || !_focused.isFocused)
            {
                _focused = null;
            }
            else
            {
                if (input.TypedText.Length > 0)
                {
                    _focused.TypeText(input.TypedText);
                }

                if (input.GetKeyRepeat(Key.Backspace))
                {
                    _focused.Backspace();
                }

                if (input.GetKeyDown(Key.Enter))
                {
                    var f = _focused;
                    _focused = null;
                    f.EndEdit();
                }
            }
        }
    }

    /// <summary>Finds an active button by its object's name, for scripted players and tests.</summary>
    public Button? FindButton(string objectName)
    {
        foreach (var w in _drawOrder)
        {
            if (w is Button b && b.name == objectName)
            {
                return b;
            }
        }

        return null;
    }
}
