namespace Quindle.Platform.Sdk;

/// <summary>One rich event as the attribution stand-in recorded it.</summary>
public sealed record AttributionEvent(DateTime Time, string Name, IReadOnlyDictionary<string, string> Values);
