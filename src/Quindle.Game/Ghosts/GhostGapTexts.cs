using System.Globalization;

namespace Quindle.Game.Ghosts;

/// <summary>
/// The race display's gap texts, "GHOST +1.5 s", one per tenth of a second either way, made once for the process
/// before the first race. The digits come from the whole number of tenths, which is exactly what formatting the gap
/// as a one-decimal number gives, without formatting two thousand floats.
/// </summary>
internal static class GhostGapTexts
{
    /// <summary>Gaps shown, in tenths of a second either way.</summary>
    public const int MaxTenths = 999;

    private static string[]? _texts;

    /// <summary>Makes the texts now, so that no race frame makes them.</summary>
    public static void Prepare() => _texts ??= MakeAll();

    /// <summary>The text for a gap of <paramref name="tenths"/> tenths of a second (negative: ahead of the ghost).</summary>
    public static string For(int tenths)
    {
        Prepare();
        return _texts![Math.Clamp(tenths, -MaxTenths, MaxTenths) + MaxTenths];
    }

    /// <summary>The same text made by formatting the gap in seconds (reference for tests).</summary>
    internal static string Formatted(int tenths) =>
        "GHOST " + (tenths < 0 ? "-" : "+") + (Math.Abs(tenths) / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " s";

    private static string[] MakeAll()
    {
        var texts = new string[(MaxTenths * 2) + 1];
        for (var i = -MaxTenths; i <= MaxTenths; i++)
        {
            texts[i + MaxTenths] = Make(i);
        }

        return texts;
    }

    private static string Make(int tenths)
    {
        var size = Math.Abs(tenths);
        var whole = size / 10;
        var digits = whole >= 10 ? 2 : 1;
        // "GHOST " + sign + whole seconds + "." + tenths + " s"
        return string.Create(6 + 1 + digits + 4, (Negative: tenths < 0, Whole: whole, Tenth: size % 10, Digits: digits), static (span, g) =>
        {
            "GHOST ".CopyTo(span);
            span[6] = g.Negative ? '-' : '+';
            var at = 7;
            if (g.Digits == 2)
            {
                span[at++] = (char)('0' + (g.Whole / 10));
            }

            span[at++] = (char)('0' + (g.Whole % 10));
            span[at++] = '.';
            span[at++] = (char)('0' + g.Tenth);
            " s".CopyTo(span[at..]);
        });
    }
}
