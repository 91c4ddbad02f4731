namespace Quindle.Platform.Sdk;

/// <summary>Behaviour of the install-attribution stand-in.</summary>
public sealed class AttributionOptions
{
    /// <summary>Seconds from start to the conversion-data callback.</summary>
    public float ConversionDelaySeconds { get; set; } = 2f;

    /// <summary>The conversion data delivered, as a JSON object text; null delivers an organic install.</summary>
    public string? ConversionDataJson { get; set; }

    /// <summary>When set, the conversion-data error callback is called with this text instead of the data.</summary>
    public string? ConversionError { get; set; }

    public string EventsFileName { get; set; } = "attribution-events.jsonl";

    public string IdFileName { get; set; } = "attribution-id.txt";
}
