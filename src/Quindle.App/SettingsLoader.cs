using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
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
        TypeInfoResolver = JsonTypeInfoResolver.Combine(SettingsJsonContext.Default, new DefaultJsonTypeInfoResolver()),
    };

    /// <summary>Loads and checks the settings; throws <see cref="SettingsException"/> with a readable message.</summary>
    /// <param name="warnings">Receives one line per key the game does not know (a typo, most likely); they are ignored.</param>
    public static GameSettings Load(string dataDirectory, string? overrideFile, ICollection<string>? warnings = null)
    {
        var origins = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var inData = Path.Combine(dataDirectory, FileName);
        if (overrideFile is null && !File.Exists(inData))
        {
            // Nothing to layer (a first start): the defaults as they are, without the JSON round trip, which is
            // a noticeable part of the time to the first frame.
            var plain = new GameSettings();
            Check(plain, origins);
            return plain;
        }

        var defaults = JsonSerializer.SerializeToNode(new GameSettings(), Json)!.AsObject();
        var merged = defaults.DeepClone().AsObject();
        if (File.Exists(inData))
        {
            Layer(defaults, merged, inData, origins, warnings);
        }

        if (overrideFile is not null)
        {
            Layer(defaults, merged, overrideFile, origins, warnings);
        }

        GameSettings settings;
        try
        {
            settings = merged.Deserialize<GameSettings>(Json) ?? new GameSettings();
        }
        catch (JsonException e)
        {
            // The kinds were checked layer by layer; what is left is a fraction where a whole number belongs, or a
            // number too large for its setting.
            var key = KeyOf(e.Path);
            throw new SettingsException(key + Where(key, origins) + " must be a whole number in range.");
        }

        Check(settings, origins);
        return settings;
    }

    private static void Layer(JsonObject defaults, JsonObject merged, string file, Dictionary<string, string> origins, ICollection<string>? warnings)
    {
        var layer = Read(file);
        CheckKinds(defaults, layer, string.Empty, file, warnings);
        Merge(merged, layer, string.Empty, file, origins);
    }

    /// <summary>
    /// Every key of a layer must be one of the defaults' keys and hold the same kind of value. An object whose
    /// default is empty is a table keyed by the user (advert unit ids), so its keys are not checked.
    /// </summary>
    private static void CheckKinds(JsonObject defaults, JsonObject layer, string prefix, string file, ICollection<string>? warnings)
    {
        foreach (var (key, value) in layer)
        {
            var path = prefix + key;
            var known = defaults.FirstOrDefault(p => string.Equals(p.Key, key, StringComparison.OrdinalIgnoreCase));
            if (known.Key is null)
            {
                warnings?.Add("unknown setting " + path + " in " + file + " is ignored");
                continue;
            }

            var expected = known.Value;
            if (expected is null)
            {
                continue;
            }

            if (!SameKind(expected, value))
            {
                throw new SettingsException(path + " in " + file + " must be " + KindName(expected) + ".");
            }

            if (expected is JsonObject eo && value is JsonObject vo && eo.Count > 0)
            {
                CheckKinds(eo, vo, path + ".", file, warnings);
            }
        }
    }

    private static bool SameKind(JsonNode expected, JsonNode? value)
    {
        var want = expected.GetValueKind();
        var got = value?.GetValueKind() ?? JsonValueKind.Null;
        return want switch
        {
            JsonValueKind.True or JsonValueKind.False => got is JsonValueKind.True or JsonValueKind.False,
            _ => got == want,
        };
    }

    private static string KindName(JsonNode expected) => expected.GetValueKind() switch
    {
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a string in double quotes",
        JsonValueKind.Array => "a list in [ ]",
        JsonValueKind.Object => "an object in { }",
        _ => "a value",
    };

    /// <summary>"$.window.width" → "window.width".</summary>
    private static string KeyOf(string? jsonPath) => string.IsNullOrEmpty(jsonPath) ? "a setting" : jsonPath.TrimStart('$', '.');

    private static string Where(string key, Dictionary<string, string> origins) =>
        origins.TryGetValue(key, out var file) ? " in " + file : string.Empty;

    public static RuntimePlatform ToPlatform(string platform) => platform switch
    {
        "Android" => RuntimePlatform.Android,
        "iOS" => RuntimePlatform.IPhonePlayer,
        "Editor" => RuntimePlatform.Editor,
        _ => throw new SettingsException("Setting 'platform' must be \"Android\", \"iOS\" or \"Editor\", not \"" + platform + "\"."),
    };

    private static void Check(GameSettings s, Dictionary<string, string> origins)
    {
        if (s.Platform is not ("Android" or "iOS" or "Editor"))
        {
            throw new SettingsException("platform" + Where("platform", origins) + " must be \"Android\", \"iOS\" or \"Editor\", not \"" + s.Platform + "\".");
        }

        var address = s.GameServer.BaseAddress;
        var ok = address is "embedded" or "off"
            || (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && address.EndsWith('/'));
        if (!ok)
        {
            throw new SettingsException("gameServer.baseAddress" + Where("gameServer.baseAddress", origins) + " must be \"embedded\", \"off\" or an http(s) address ending in '/', not \"" + address + "\".");
        }

        foreach (var (key, value) in new[] { ("window.width", s.Window.Width), ("window.height", s.Window.Height) })
        {
            if (value is < 64 or > 16384)
            {
                throw new SettingsException(key + Where(key, origins) + " must be between 64 and 16384.");
            }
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

    /// <summary>
    /// Copies the layer's keys over the base, descending into objects; keys match regardless of case. Notes which
    /// file each key came from, for messages.
    /// </summary>
    private static void Merge(JsonObject target, JsonObject layer, string prefix, string file, Dictionary<string, string> origins)
    {
        foreach (var (key, value) in layer)
        {
            var existing = target.FirstOrDefault(p => string.Equals(p.Key, key, StringComparison.OrdinalIgnoreCase));
            var name = existing.Key ?? key;
            if (existing.Value is JsonObject to && value is JsonObject from)
            {
                Merge(to, from, prefix + name + ".", file, origins);
            }
            else
            {
                target[name] = value?.DeepClone();
                origins[prefix + name] = file;
            }
        }
    }
}
