using System.Globalization;

namespace Quindle.Platform.Storage;

/// <summary>
/// Keeps a damaged file beside the original as "name.corrupt-yyyyMMdd-HHmmss" (UTC), never overwriting an earlier
/// copy, so that whatever it held can still be looked at after the game has started afresh.
/// </summary>
public static class AsideFile
{
    /// <summary>
    /// Moves (or copies) <paramref name="path"/> aside, named by <paramref name="utcNow"/>; returns a phrase saying
    /// where it went, for the log.
    /// </summary>
    public static string Keep(string path, bool move, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + ".corrupt-" + stamp;
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            if (move)
            {
                File.Move(path, aside);
            }
            else
            {
                File.Copy(path, aside);
            }

            return "kept aside as " + aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "not kept aside (" + e.Message + ")";
        }
    }
}
