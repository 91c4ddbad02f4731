namespace Quindle.Game.Settings;

public sealed class GameServerSettings
{
    /// <summary>"embedded" (start the reference server in-process), "off" (send nothing), or an http(s) address ending in a slash.</summary>
    public string BaseAddress { get; set; } = "embedded";
}
