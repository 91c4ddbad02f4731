using System.Globalization;

namespace Quindle.GameServer;

/// <summary>The "LoseAdLevel:WinAdLevel" setting text, checked once at start so replies are always readable by the client.</summary>
internal static class AdLevelsText
{
    public static string Normalize(string text, string settingName)
    {
        var parts = text.Split(':');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var lose)
            || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var win))
        {
            throw new ArgumentException(settingName + " must be two whole numbers joined by ':' (lose first), e.g. \"5:4\".");
        }

        return lose.ToString(CultureInfo.InvariantCulture) + ":" + win.ToString(CultureInfo.InvariantCulture);
    }
}
