/*
 * The zero value is Left, but a TextLabel starts at Center.
 */
namespace Quindle.Platform.Widgets;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
