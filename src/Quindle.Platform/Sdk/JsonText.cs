using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Quindle.Platform.Sdk;

/// <summary>
/// Small JSON texts of a fixed shape written field by field. The serializer would first work out a contract for
/// each shape, which took milliseconds the first time each was written, inside the first race; the writer's
/// defaults (no indentation, the default escaping) are the serializer's, so the text is the same.
/// </summary>
internal static class JsonText
{
    public static string Write<TState>(TState state, Action<Utf8JsonWriter, TState> write)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            write(writer, state);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
