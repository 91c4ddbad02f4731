namespace Quindle.App;

/// <summary>What the command line asked for.</summary>
public sealed class AppOptions
{
    public string Mode { get; init; } = "slide";

    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public double? Seconds { get; init; }

    public bool Autoplay { get; init; }

    public int Seed { get; init; } = 1;

    public string? DataDirectory { get; init; }

    public string? SettingsFile { get; init; }

    public string? Screenshot { get; init; }

    public bool Stats { get; init; }

    public bool Reset { get; init; }

    public WindowSize? Window { get; init; }

    public bool BenchRender { get; init; }

    /// <summary>The real scene <c>--bench-render</c> measures (slide, zipline, boat), or null for the synthetic one.</summary>
    public string? BenchScene { get; init; }

    /// <summary>Every log line on the console, not only warnings and errors.</summary>
    public bool Verbose { get; init; }
}
