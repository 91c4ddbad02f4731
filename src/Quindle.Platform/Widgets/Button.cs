using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Widgets;

/// <summary>A clickable widget: a click is a press and a release over it. Its look follows its state.</summary>
public sealed class Button : Widget
{
    [NotCopied]
    public ButtonClickedEvent onClick = new();

    public bool interactable = true;

    public Color hoverTint = new(1.08f, 1.08f, 1.08f);

    public Color pressedTint = new(0.8f, 0.8f, 0.8f);

    /// <summary>Corner radius in reference pixels.</summary>
    public float cornerRadius = 40f;

    [NotCopied]
    public ButtonState state;

    public int ClickCount { get; private set; }

    /// <summary>Clicks the button as a press and release would (used by the widget system).</summary>
    public void Click()
    {
        if (!interactable || !isActiveAndEnabled)
        {
            return;
        }

        ClickCount++;
        try
        {
            onClick.Invoke();
        }
        catch (Exception e)
        {
            Host.Log.Exception(e, name + " click");
        }
    }
}
