namespace Quindle.Platform.Sdk;

/// <summary>A load request. The game sends it empty: no targeting, keywords or test devices.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = Array.Empty<string>();
}
