namespace Quindle.Desktop.Tests;

/// <summary>A test that needs a real window: skipped, with the reason, where no display exists (run it under Xvfb).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display: DISPLAY is not set. Run under Xvfb: xvfb-run -a dotnet test tests/Quindle.Desktop.Tests";
        }
    }
}
