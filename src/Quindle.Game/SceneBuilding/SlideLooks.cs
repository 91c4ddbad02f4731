using Quindle.Platform.Rendering;

namespace Quindle.Game.SceneBuilding;

/// <summary>The five stage looks of the slide: each its own colours and stripe pattern.</summary>
public static class SlideLooks
{
    private static readonly (string Base, string Stripe, int Pattern)[] Looks =
    [
        ("#2FB7F5", "#FFFFFF", 0),
        ("#FF8A3D", "#FFE27A", 1),
        ("#B05CFF", "#FFFFFF", 2),
        ("#FF4F6E", "#FFD1DC", 0),
        ("#19C7A0", "#E9FFF7", 1),
    ];

    // Painted once per process and shared (frozen) by every level; each level gets materials of its own.
    private static readonly Lazy<Texture[]> Textures = new(PaintTextures);

    /// <summary>Stage materials, stage 0 first. The texture runs across the tube (u) and along it (v, repeating).</summary>
    public static Material[] Create()
    {
        var textures = Textures.Value;
        var result = new Material[textures.Length];
        for (var i = 0; i < textures.Length; i++)
        {
            result[i] = new Material("SlideStage" + i, Color.White) { mainTexture = textures[i] };
        }

        return result;
    }

    private static Texture[] PaintTextures()
    {
        var result = new Texture[Looks.Length];
        for (var i = 0; i < Looks.Length; i++)
        {
            var (baseHex, stripeHex, pattern) = Looks[i];
            var tex = Texture.Paint(64, 64, new StripePainter(Color.Hex(baseHex), Color.Hex(stripeHex), pattern), "slide-look-" + i);
            tex.Repeat = true;
            result[i] = tex.Freeze();
        }

        return result;
    }

    private readonly struct StripePainter(Color baseColor, Color stripe, int pattern) : IPixelPainter
    {
        public Color At(int x, int y)
        {
            var u = x / 64f;
            var v = y / 64f;
            var rim = u < 0.06f || u > 0.94f;
            if (rim)
            {
                return Color.Lerp(baseColor, Color.White, 0.7f);
            }

            var on = pattern switch
            {
                0 => MathF.Abs(u - 0.5f) < 0.04f || MathF.Abs(u - 0.25f) < 0.02f || MathF.Abs(u - 0.75f) < 0.02f,
                1 => ((int)((u * 8) + (v * 8)) % 2) == 0,
                _ => v > 0.5f && v < 0.62f,
            };
            return on ? Color.Lerp(baseColor, stripe, 0.55f) : baseColor;
        }
    }
}
