using System.Text.Json.Serialization;
using Quindle.Game.Settings;

namespace Quindle.App;

/// <summary>
/// The settings' JSON contract worked out at build time, so reading the settings at start-up does not first
/// inspect every settings type by reflection. The options are the ones <see cref="SettingsLoader.Json"/> has.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    WriteIndented = true)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
