using System.Text.Json.Serialization;

namespace Quindle.Platform.Sdk;

/// <summary>
/// The JSON the stand-in services write and read, made at build time: working the shapes out by reflection took
/// tens of milliseconds the first time each was written, inside the first race.
/// </summary>
[JsonSerializable(typeof(List<ScheduledNotification>))]
[JsonSerializable(typeof(Dictionary<string, object>))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(AttributionEventLine))]
internal sealed partial class SdkJsonContext : JsonSerializerContext;
