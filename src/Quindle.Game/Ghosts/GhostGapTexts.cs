using System.Globalization;

namespace Quindle.Game.Ghosts;

/// <summary>
/// The race display's gap texts, "GHOST +1.5 s", one per tenth of a second either way. Each is made when first
/// shown and kept for the process: a race shows a few dozen of the two thousand, and the digits come from the
/// whole number of tenths, which is exactly what formatting the gap as a one-decimal number gives.
/// </summary>
internal static class GhostGapTexts
{
    /// <summary>Gaps shown, in tenths of a second either way.</summary>
    public const int MaxTenths = 999;

    // Filled in as they are shown; a text made twice by two hosts at once is the same text.
    private static readonly string?[] Texts = new string?[(MaxTenths * 2) + 1];

    /// <summary>The text for a gap of <paramref name="tenths"/> tenths of a second (negative: ahead of the ghost).</summary>
    public static string For(int tenths)
    {
        tenths = Math.Clamp(tenths, -MaxTenths, MaxTenths);
        return Texts[tenths + MaxTenths] ??= Make(tenths);
    }

    /// <summary>The same text made by formatting the gap in seconds (reference for tests).</summary>
    internal static string Formatted(int tenths) =>
        "GHOST " + (tenths < 0 ? "-" : "+") + (Math.Abs(tenths) / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " s";

    private static string Make(int tenths)
    {
        var size = Math.Abs(tenths);
        return "GHOST " + (tenths < 0 ? "-" : "+") + (size / 10).ToString(CultureInfo.InvariantCulture) + "."
            + (char)('0' + (size % 10)) + " s";
    }
}
