using System.Text.Json.Serialization;

namespace Quindle.Platform.Sdk;

/// <summary>The notification store's contract for reading it back, made at build time instead of by reflection.</summary>
[JsonSerializable(typeof(List<ScheduledNotification>))]
internal sealed partial class SdkJsonContext : JsonSerializerContext;
