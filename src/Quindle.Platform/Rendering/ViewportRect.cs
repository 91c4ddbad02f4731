namespace Quindle.Platform.Rendering;

/// <summary>A camera's share of the window, in 0..1 of its width and height, from the bottom-left corner.</summary>
public record struct ViewportRect(float x, float y, float width, float height)
{
    public static readonly ViewportRect Full = new(0, 0, 1, 1);
}
