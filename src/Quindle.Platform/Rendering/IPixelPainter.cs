namespace Quindle.Platform.Rendering;

/// <summary>
/// Works out the colour of one pixel of a texture painted in code. Painters are structs, so
/// <see cref="Texture.Paint{TPainter}"/> is compiled for each one and the per-pixel call is inlined.
/// </summary>
public interface IPixelPainter
{
    Color At(int x, int y);
}
