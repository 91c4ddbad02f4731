/*
 * Looks for a bold sans-serif font file on disk and returns its path, or null when none turns up.
 * On Linux and FreeBSD, Find first asks fontconfig through AskFontconfig, and a null answer there
 * falls through to a fixed list of paths. No state is kept, so a call to Find repeats the search,
 * including the child process.
 */
using System.Diagnostics;

namespace Quindle.Desktop.Rendering;

/// <summary>Finds a bold sans-serif TTF the way each platform keeps fonts; null means use raylib's built-in font.</summary>
public static class SystemFont
{
    /// <summary>
    /// Order is preference: Find returns the first path that exists.
    /// </summary>
    private static readonly string[] KnownPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    };

    public static string? Find()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var fc = AskFontconfig();
            if (fc is not null)
            {
                return fc;
            }
        }

        foreach (var p in KnownPaths)
        {
            if (File.Exists(p))
            {
                return p;
            }
        }

        return null;
    }

    private static string? AskFontconfig()
    {
        try
        {
            // With UseShellExecute off, a missing fc-match raises Win32Exception, which the catch
            // below turns into null.
            using var p = Process.Start(new ProcessStartInfo("fc-match", "-f \"%{file}\" sans-serif:bold")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p is null)
            {
                return null;
            }

            // Reads until the child closes its output, before waiting for exit, so a full pipe
            // cannot stall it.
            var path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);

            // Raylib reads TrueType and OpenType outlines; fontconfig may also answer with bitmap or packed formats.
            return path.Length > 0 && File.Exists(path)
                && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Failure means no answer here, so Find moves on to KnownPaths.
            return null;
        }
    }
}
