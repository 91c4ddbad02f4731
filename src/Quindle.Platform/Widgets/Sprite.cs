using Quindle.Platform.Rendering;

namespace Quindle.Platform.Widgets;

/// <summary>A picture for images and buttons, drawn from a texture made in code.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture)
    {
        this.name = name;
        this.texture = texture;
    }

    public string name { get; }

    public Texture texture { get; }

    /// <summary>Pixels at each edge that keep their size when the sprite is stretched (nine-slice).</summary>
    public int border { get; init; }

    public override string ToString() => name;
}
