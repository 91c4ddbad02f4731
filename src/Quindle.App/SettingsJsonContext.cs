using System.Text.Json.Serialization;
using Quindle.Desktop;
using Quindle.Game.Settings;

namespace Quindle.App;

/// <summary>
/// The settings' JSON contract made at compile time: reading settings by reflection cost about a sixth of the
/// time to the first frame. The options themselves stay in <see cref="SettingsLoader.Json"/>.
/// </summary>
[JsonSerializable(typeof(GameSettings))]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
