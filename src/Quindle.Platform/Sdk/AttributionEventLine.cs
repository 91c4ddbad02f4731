using System.Text.Json.Serialization;

namespace Quindle.Platform.Sdk;

/// <summary>One line of the attribution stand-in's event file.</summary>
internal sealed record AttributionEventLine(
    [property: JsonPropertyName("time")] string Time,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("values")] IReadOnlyDictionary<string, string> Values,
    [property: JsonPropertyName("appId")] string? AppId,
    [property: JsonPropertyName("started")] bool Started);
