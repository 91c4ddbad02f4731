using System.Text.Json;
using Quindle.Desktop;

namespace Quindle.App;

/// <summary>
/// window.json in the data folder: where the player left the window, restored at the next start. A file of its own
/// so the player's settings.json is never rewritten by the game.
/// </summary>
public static class WindowPlacementFile
{
    public const string FileName = "window.json";

    /// <summary>The remembered placement, or null when there is none or it cannot be read (it is simply not used).</summary>
    public static WindowPlacement? Load(string dataDirectory)
    {
        try
        {
            var path = Path.Combine(dataDirectory, FileName);
            return File.Exists(path) ? JsonSerializer.Deserialize<WindowPlacement?>(File.ReadAllText(path), SettingsLoader.Json) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>Writes through a temporary file, so a cut-off write leaves the previous placement.</summary>
    public static void Save(string dataDirectory, WindowPlacement placement)
    {
        var path = Path.Combine(dataDirectory, FileName);
        var temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(placement, SettingsLoader.Json));
        File.Move(temp, path, overwrite: true);
    }
}
