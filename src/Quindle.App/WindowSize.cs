/*
 * Reads and writes window sizes as culture-independent text, so what ToString gives for a size
 * within Min and Max parses back to the same value.
 */
using System.Globalization;

namespace Quindle.App;

/// <summary>A window size written as WIDTHxHEIGHT, for example 540x960.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public const int Min = 64;
    public const int Max = 16384;

    public static bool TryParse(string text, out WindowSize size)
    {
        size = default;
        var parts = text.Trim().Split('x', 'X');
        // NumberStyles.None takes digits only: "540X960" passes, while "540 x960" and "-540x960"
        // fail, and "32x960" fails on Min.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w is < Min or > Max || h is < Min or > Max)
        {
            return false;
        }

        size = new WindowSize(w, h);
        return true;
    }

    public override string ToString() => Width.ToString(CultureInfo.InvariantCulture) + "x" + Height.ToString(CultureInfo.InvariantCulture);
}
