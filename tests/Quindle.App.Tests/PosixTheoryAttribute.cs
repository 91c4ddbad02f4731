namespace Quindle.App.Tests;

/// <summary>A table of cases that send POSIX signals to the game: skipped on Windows, which has none to send.</summary>
public sealed class PosixTheoryAttribute : TheoryAttribute
{
    public PosixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "Sends POSIX signals.";
        }
    }
}
