using System.Globalization;
using System.Text.Json;

namespace Quindle.Platform.Storage;

/// <summary>
/// Reads the preference file entry by entry, so that one damaged value costs only its own key. The file is
/// <c>{ "version": 1, "ints": { key: number, … }, "strings": { key: text, … } }</c>.
/// </summary>
internal static class PreferenceFile
{
    /// <summary>A preference file holds a few short keys; anything bigger is not one and is never read whole.</summary>
    public const long MaxBytes = 1024 * 1024;

    private const string IntsSection = "ints";
    private const string StringsSection = "strings";
    private const string VersionEntry = "version";
    private const int ShownValueLength = 80;

    public static Contents Read(string path)
    {
        byte[] bytes;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            if (stream.Length > MaxBytes)
            {
                return Contents.Unusable(string.Create(
                    CultureInfo.InvariantCulture,
                    $"it is {stream.Length} bytes, more than the {MaxBytes} a preferences file may hold"));
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }

        return Parse(bytes);
    }

    public static Contents Parse(ReadOnlyMemory<byte> bytes)
    {
        // Editors that save with a byte-order mark leave the rest of the file as it was.
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.Span.StartsWith(bom))
        {
            bytes = bytes[bom.Length..];
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return Contents.Unusable(bytes.IsEmpty ? "the file is empty" : "it is not JSON: " + e.Message);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return Contents.Unusable("it holds " + KindName(root.ValueKind) + ", not an object");
            }

            var result = new Contents();
            var ints = new List<(string Key, int Value)>();
            var strings = new List<(string Key, string Value)>();
            foreach (var entry in root.EnumerateObject())
            {
                switch (entry.Name)
                {
                    case VersionEntry:
                        break;
                    case IntsSection:
                        ReadSection(entry, result, (key, value) =>
                        {
                            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
                            {
                                ints.Add((key, number));
                                return null;
                            }

                            return value.ValueKind == JsonValueKind.Number ? "not a whole 32-bit number" : KindName(value.ValueKind) + " where a number is kept";
                        });
                        break;
                    case StringsSection:
                        ReadSection(entry, result, (key, value) =>
                        {
                            if (value.ValueKind == JsonValueKind.String && TryGetText(value, out var text))
                            {
                                strings.Add((key, text));
                                return null;
                            }

                            return value.ValueKind == JsonValueKind.String ? "a text that is not valid Unicode" : KindName(value.ValueKind) + " where a text is kept";
                        });
                        break;
                    default:
                        result.Problems.Add($"an unknown entry \"{Shorten(entry.Name)}\" ({Shown(entry.Value)})");
                        break;
                }
            }

            // A key given twice, or as a number and as a text, is ambiguous: neither value is trusted.
            var seen = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var (key, _) in ints)
            {
                seen[key] = seen.GetValueOrDefault(key) + 1;
            }

            foreach (var (key, _) in strings)
            {
                seen[key] = seen.GetValueOrDefault(key) + 1;
            }

            foreach (var (key, value) in ints)
            {
                if (seen[key] == 1)
                {
                    result.Ints[key] = value;
                }
            }

            foreach (var (key, value) in strings)
            {
                if (seen[key] == 1)
                {
                    result.Strings[key] = value;
                }
            }

            foreach (var (key, count) in seen)
            {
                if (count > 1)
                {
                    result.Problems.Add($"\"{Shorten(key)}\" is stored {count} times");
                }
            }

            return result;
        }
    }

    private static void ReadSection(JsonProperty section, Contents result, Func<string, JsonElement, string?> take)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            result.Problems.Add($"the \"{section.Name}\" section is {KindName(section.Value.ValueKind)}, not an object ({Shown(section.Value)})");
            return;
        }

        foreach (var entry in section.Value.EnumerateObject())
        {
            if (take(entry.Name, entry.Value) is { } why)
            {
                result.Problems.Add($"{section.Name}.{Shorten(entry.Name)}: {why} ({Shown(entry.Value)})");
            }
        }
    }

    private static bool TryGetText(JsonElement value, out string text)
    {
        try
        {
            text = value.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = string.Empty;
            return false;
        }
    }

    /// <summary>The value as it stood in the file, cut short, so a key that is dropped is still on record.</summary>
    private static string Shown(JsonElement value) => Shorten(value.GetRawText());

    private static string Shorten(string text)
    {
        var oneLine = text.ReplaceLineEndings(" ");
        if (oneLine.Length <= ShownValueLength)
        {
            return oneLine;
        }

        return string.Create(CultureInfo.InvariantCulture, $"{oneLine.AsSpan(0, ShownValueLength)}… ({oneLine.Length} chars)");
    }

    private static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>What a file gave: the usable keys, what was wrong with the rest, or why none of it was usable.</summary>
    public sealed class Contents
    {
        public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

        /// <summary>Entries that could not be used; the keys they name read as their defaults.</summary>
        public List<string> Problems { get; } = new();

        /// <summary>Set when nothing in the file could be used.</summary>
        public string? UnusableBecause { get; private init; }

        public static Contents Unusable(string why) => new() { UnusableBecause = why };
    }
}
