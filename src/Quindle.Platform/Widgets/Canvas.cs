using System.Numerics;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Widgets;

/// <summary>
/// Root of a screen layout. Widgets below it are laid out on a reference canvas (1080 by 1920 by default) scaled to
/// the window so that the whole reference fits; the canvas then spans the window, so anchors reach its edges.
/// </summary>
public sealed class Canvas : Component
{
    [Serialized]
    private Vector2 _referenceResolution = new(1080, 1920);

    [Serialized]
    private int _sortingOrder;

    [Serialized]
    private bool _blocksInput;

    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = value;
            LayoutChanged();
        }
    }

    /// <summary>Canvases draw and take clicks in increasing order; higher ones are on top.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            LayoutChanged();
        }
    }

    /// <summary>When set, the canvas swallows every click while it is shown (modal overlays).</summary>
    public bool blocksInput
    {
        get => _blocksInput;
        set
        {
            _blocksInput = value;
            LayoutChanged();
        }
    }

    protected internal override void OnEnable() => Host.Widgets.Register(this);

    protected internal override void OnDisable() => Host.Widgets.Unregister(this);

    // Not yet on an object: adding it to one is a change the widget system sees anyway.
    private void LayoutChanged() => gameObject?.Host.Widgets.LayoutChanged();
}
