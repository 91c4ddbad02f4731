using System.Reflection;
using System.Text.Json;

namespace Quindle.Game.Services;

/// <summary>
/// Fills a record's public text fields from the keys of a JSON object with the same names. Numbers and booleans are
/// taken as their JSON text, nested values as their JSON, null as null; unknown keys are ignored. Text that is not a
/// JSON object is refused with a <see cref="JsonException"/>.
/// </summary>
public static class JsonRecordReader
{
    public static T Read<T>(string json)
        where T : new()
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("A JSON object was expected.");
        }

        var record = new T();
        foreach (var field in typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (field.FieldType != typeof(string) || !doc.RootElement.TryGetProperty(field.Name, out var value))
            {
                continue;
            }

            field.SetValue(record, value.ValueKind switch
            {
                JsonValueKind.String => value.GetString(),
                JsonValueKind.Null or JsonValueKind.Undefined => null,
                _ => value.GetRawText(),
            });
        }

        return record;
    }
}
