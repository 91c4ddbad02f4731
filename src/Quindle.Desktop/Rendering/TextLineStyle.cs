using System.Numerics;
using Raylib_cs;

namespace Quindle.Desktop.Rendering;

/// <summary>
/// How a widget's line of text is drawn: four diagonal copies in the outline colour read as an outline at phone
/// sizes and cost half of eight; without an outline, one faint copy just below as a shadow; then the text itself.
/// </summary>
internal readonly record struct TextLineStyle(float Size, Color Main, Color Second, bool Outlined)
{
    /// <summary>How far the outline's or the shadow's copies sit from the text.</summary>
    public float Offset => MathF.Max(1f, Size * 0.05f);

    /// <summary>Draws the line with its top-left corner at <paramref name="position"/>.</summary>
    public void Draw(FontCache fonts, int[] codepoints, int count, Vector2 position, bool record)
    {
        var o = Offset;
        if (Outlined)
        {
            for (var k = 0; k < 4; k++)
            {
                var a = (MathF.PI / 4f) + (k * MathF.PI / 2f);
                fonts.Draw(codepoints, count, position + new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o), Size, Second, record);
            }
        }
        else
        {
            fonts.Draw(codepoints, count, position + new Vector2(0f, o), Size, Second, record);
        }

        fonts.Draw(codepoints, count, position, Size, Main, record);
    }

    /// <summary>How far the copies reach beyond the text itself on each side, in pixels.</summary>
    public (float Left, float Top, float Right, float Bottom) Reach
    {
        get
        {
            var o = Offset;
            var d = MathF.Cos(MathF.PI / 4f) * o;
            return Outlined ? (d, d, d, d) : (0f, 0f, 0f, o);
        }
    }
}
