namespace Quindle.App.Tests;

/// <summary>A test that opens the game's window: skipped, with the reason, where no display exists (run it under Xvfb).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "Sends a POSIX signal.";
        }
        else if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display: DISPLAY is not set. Run under Xvfb: xvfb-run -a dotnet test tests/Quindle.App.Tests";
        }
    }
}
