/*
 * WidgetSystem.ProcessInput picks one for each drawn button, testing Disabled first.
 */
namespace Quindle.Platform.Widgets;

public enum ButtonState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
