using System.Globalization;
using System.Runtime.InteropServices;

namespace Quindle.Desktop;

/// <summary>
/// Software GL (llvmpipe) and several hardware drivers link LLVM. Loading it runs thousands of static
/// initialisers spread over its code: about 35 MB of code pages are touched once, at window creation, and stay
/// mapped in the game's working set although the driver only ever needs a part of them again (to compile
/// shaders). Once the window is up these clean, file-backed pages are unmapped; the pages the driver still
/// uses come straight back from the page cache on their next use. Nothing is written: code pages are read-only
/// copies of the library file.
/// </summary>
public static partial class DriverCodePages
{
    private const int MadvDontNeed = 4;

    /// <summary>Bytes of code mapping released (0 where there is nothing to release or no Linux).</summary>
    public static long Released { get; private set; }

    private static readonly List<(ulong Start, ulong End)> Ranges = new();

    /// <summary>Unmaps the resident code pages of the LLVM library, if this process has it loaded.</summary>
    public static void Release()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            Ranges.Clear();
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                if (Parse(line) is { } range)
                {
                    Ranges.Add(range);
                    if (madvise((nint)range.Start, (nuint)(range.End - range.Start), MadvDontNeed) == 0)
                    {
                        Released += (long)(range.End - range.Start);
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            // No /proc or no libc to ask: the pages simply stay.
        }
    }

    /// <summary>
    /// Unmaps again what the driver's shader compiles brought back of the ranges found by <see cref="Release"/>.
    /// Compiles come in bursts as a scene first draws each kind of surface and then stop; each burst touches
    /// most of LLVM's optimiser and code generator again, so dropping them after it keeps the compiler's pages
    /// from adding to the game's own. Allocates nothing.
    /// </summary>
    public static void ReleaseAgain()
    {
        foreach (var (start, end) in Ranges)
        {
            _ = madvise((nint)start, (nuint)(end - start), MadvDontNeed);
        }
    }

    /// <summary>The address range of a line of /proc/self/maps when it is LLVM's read-only executable code.</summary>
    public static (ulong Start, ulong End)? Parse(string mapsLine)
    {
        var parts = mapsLine.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 6 || parts[1] != "r-xp" || !Path.GetFileName(parts[5].Trim()).StartsWith("libLLVM", StringComparison.Ordinal))
        {
            return null;
        }

        var dash = parts[0].IndexOf('-', StringComparison.Ordinal);
        if (dash < 0
            || !ulong.TryParse(parts[0].AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
            || !ulong.TryParse(parts[0].AsSpan(dash + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)
            || end <= start)
        {
            return null;
        }

        return (start, end);
    }

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int madvise(nint addr, nuint length, int advice);
}
