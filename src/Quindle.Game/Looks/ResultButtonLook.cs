using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Looks;

/// <summary>Colours the result button by what it says: orange to go on, red to retry.</summary>
public sealed class ResultButtonLook : Component
{
    public Button button = null!;

    public TextLabel caption = null!;

    public Color next = Color.Hex("#FF8F1F");

    public Color retry = Color.Hex("#F0434F");

    protected override void LateUpdate() => button.color = caption.text == "Retry" ? retry : next;
}
