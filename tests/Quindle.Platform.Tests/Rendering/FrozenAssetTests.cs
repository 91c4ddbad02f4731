/*
 * Checks that a frozen texture or mesh throws on each listed change and keeps its contents, and
 * that Texture.Paint fills its pixels from a painter. The refusal tests run once per name in their
 * lists, and a switch turns the name into the change to try. The last name in each list has no arm
 * of its own but falls to the default, so a new name needs an arm, or it would just repeat that
 * change.
 */
using System.Numerics;
using Quindle.Platform.Rendering;

namespace Quindle.Platform.Tests.Rendering;

public class FrozenAssetTests
{
    public static TheoryData<string> TextureChanges => new() { "SetPixel", "Apply", "Repeat" };

    public static TheoryData<string> MeshChanges => new()
    {
        "vertices", "normals", "uv", "colors", "triangles", "name", "IsDynamic", "MarkChanged", "RecalculateNormals",
    };

    [Theory]
    [MemberData(nameof(TextureChanges))]
    public void A_frozen_texture_refuses_every_change_and_keeps_its_version(string change)
    {
        var t = new Texture(2, 2, "shared");
        t.SetPixel(1, 0, Color.Red);
        t.Apply();
        t.Freeze();

        Action act = change switch
        {
            "SetPixel" => () => t.SetPixel(0, 0, Color.Blue),
            "Apply" => t.Apply,
            _ => () => t.Repeat = true,
        };

        var e = Assert.Throws<InvalidOperationException>(act);
        Assert.Contains("shared", e.Message);
        Assert.Equal(1, t.Version);
        Assert.Equal(Color.Red, t.GetPixel(1, 0));
        // Still clear, so the refused SetPixel threw before it wrote anything.
        Assert.Equal(Color.Clear, t.GetPixel(0, 0));
        Assert.False(t.Repeat);
    }

    [Theory]
    [MemberData(nameof(MeshChanges))]
    public void A_frozen_mesh_refuses_every_change_and_keeps_its_version(string change)
    {
        var m = Primitives.Box(Vector3.One);
        var vertices = m.vertices;
        var version = m.Version;
        m.Freeze();

        Action act = change switch
        {
            "vertices" => () => m.vertices = [],
            "normals" => () => m.normals = [],
            "uv" => () => m.uv = [],
            "colors" => () => m.colors = [],
            "triangles" => () => m.triangles = [],
            "name" => () => m.name = "other",
            "IsDynamic" => () => m.IsDynamic = true,
            "MarkChanged" => m.MarkChanged,
            _ => m.RecalculateNormals,
        };

        Assert.Throws<InvalidOperationException>(act);
        Assert.Equal(version, m.Version);
        // The same array instance, not merely equal contents: a refused setter must not have
        // swapped it.
        Assert.Same(vertices, m.vertices);
        Assert.Equal("Cube", m.name);
    }

    [Fact]
    public void Painting_asks_the_painter_for_every_pixel_row_by_row()
    {
        var t = Texture.Paint(3, 2, new CoordinatePainter(), "coords");
        Assert.Equal("coords", t.Name);
        Assert.Equal(1, t.Version);
        Assert.False(t.IsFrozen);
        for (var y = 0; y < 2; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                // Pixel (2, 1) sits at index 1 * 3 + 2 = 5 and must hold (2, 1, 0), so swapped
                // axes would show.
                Assert.Equal(new Color(x, y, 0), t.Pixels[(y * 3) + x]);
            }
        }
    }

    private readonly struct CoordinatePainter : IPixelPainter
    {
        public Color At(int x, int y) => new(x, y, 0);
    }
}
