using System.Text.Json;
using System.Text.Json.Nodes;
using Quindle.Game.Settings;
using Quindle.Platform.Device;

namespace Quindle.App;

/// <summary>
/// Settings in layers: built-in defaults, then settings.json in the data folder, then the --settings file. Each
/// layer only needs the keys it changes; objects merge key by key.
/// </summary>
public static class SettingsLoader
{
    public const string FileName = "settings.json";

    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
    };

    /// <summary>Loads and checks the settings; throws <see cref="SettingsException"/> with a readable message.</summary>
    public static GameSettings Load(string dataDirectory, string? overrideFile)
    {
        var merged = JsonSerializer.SerializeToNode(new GameSettings(), Json)!.AsObject();
        var inData = Path.Combine(dataDirectory, FileName);
        if (File.Exists(inData))
        {
            Merge(merged, Read(inData));
        }

        if (overrideFile is not null)
        {
            Merge(merged, Read(overrideFile));
        }

        GameSettings settings;
        try
        {
            settings = merged.Deserialize<GameSettings>(Json) ?? new GameSettings();
        }
        catch (JsonException e)
        {
            throw new SettingsException("Settings have a value of the wrong type: " + e.Message);
        }

        Check(settings);
        return settings;
    }

    public static RuntimePlatform ToPlatform(string platform) => platform switch
    {
        "Android" => RuntimePlatform.Android,
        "iOS" => RuntimePlatform.IPhonePlayer,
        "Editor" => RuntimePlatform.Editor,
        _ => throw new SettingsException("Setting 'platform' must be \"Android\", \"iOS\" or \"Editor\", not \"" + platform + "\"."),
    };

    private static void Check(GameSettings s)
    {
        ToPlatform(s.Platform);
        var address = s.GameServer.BaseAddress;
        var ok = address is "embedded" or "off"
            || (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && address.EndsWith('/'));
        if (!ok)
        {
            throw new SettingsException("Setting 'gameServer.baseAddress' must be \"embedded\", \"off\" or an http(s) address ending in '/', not \"" + address + "\".");
        }

        if (s.Window.Width is < 64 or > 16384 || s.Window.Height is < 64 or > 16384)
        {
            throw new SettingsException("Settings 'window.width' and 'window.height' must be between 64 and 16384.");
        }
    }

    private static JsonObject Read(string file)
    {
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return node as JsonObject ?? throw new SettingsException("Settings file " + file + " must hold a JSON object.");
        }
        catch (JsonException e)
        {
            throw new SettingsException("Settings file " + file + " is not valid JSON: " + e.Message);
        }
        catch (IOException e)
        {
            throw new SettingsException("Settings file " + file + " could not be read: " + e.Message);
        }
    }

    /// <summary>Copies the layer's keys over the base, descending into objects; keys match regardless of case.</summary>
    private static void Merge(JsonObject target, JsonObject layer)
    {
        foreach (var (key, value) in layer)
        {
            var existing = target.FirstOrDefault(p => string.Equals(p.Key, key, StringComparison.OrdinalIgnoreCase));
            var name = existing.Key ?? key;
            if (existing.Value is JsonObject to && value is JsonObject from)
            {
                Merge(to, from);
            }
            else
            {
                target[name] = value?.DeepClone();
            }
        }
    }
}
