using System.Runtime.InteropServices;

namespace Quindle.Desktop;

/// <summary>
/// glibc gives freed heap back to the system eagerly; the software GL driver then page-faults its buffers back
/// in every frame for the first seconds of a run, halving the frame rate. A high trim threshold stops that.
/// </summary>
public static partial class NativeMemoryTuning
{
    private const int MTrimThreshold = -1;
    private const int TrimThresholdBytes = 256 * 1024 * 1024;

    public static bool Applied { get; private set; }

    public static void Apply()
    {
        if (Applied || !OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            Applied = mallopt(MTrimThreshold, TrimThresholdBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl, for one): nothing to tune.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
