using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Quindle.GameServer;

/// <summary>Typed, capped access to the fields of one posted form; every bad value becomes a 400.</summary>
internal sealed class FormFields(IFormCollection form, GameServerOptions options)
{
    /// <summary>The refusal of a form holding a NUL character, raw or percent-encoded.</summary>
    public const string NulRefused = "NUL character in form";

    /// <summary>The field's text; a missing field reads as empty.</summary>
    public string Optional(string name) => form.ContainsKey(name) ? Required(name) : string.Empty;

    /// <summary>The field's text, which may be empty but must be present.</summary>
    public string Required(string name)
    {
        if (!form.TryGetValue(name, out var values))
        {
            throw new FormRejectedException(StatusCodes.Status400BadRequest, "missing field: " + name);
        }

        if (values.Count != 1)
        {
            throw new FormRejectedException(StatusCodes.Status400BadRequest, "repeated field: " + name);
        }

        var text = values[0] ?? string.Empty;
        if (text.Length > CapOf(name))
        {
            throw new FormRejectedException(StatusCodes.Status400BadRequest, "field too long: " + name);
        }

        // PostgreSQL cannot store a NUL in text, and no field of the game's ever holds one: refuse it
        // the same way as the form decoder refuses a %00.
        if (text.Contains('\0', StringComparison.Ordinal))
        {
            throw new FormRejectedException(StatusCodes.Status400BadRequest, NulRefused);
        }

        return text;
    }

    public string RequiredNonEmpty(string name)
    {
        var text = Required(name);
        if (text.Length == 0)
        {
            throw new FormRejectedException(StatusCodes.Status400BadRequest, "empty field: " + name);
        }

        return text;
    }

    public int RequiredInt(string name)
    {
        if (!int.TryParse(Required(name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            throw NotANumber(name);
        }

        return value;
    }

    public int RequiredIndex(string name)
    {
        var value = RequiredInt(name);
        if (value < 0)
        {
            throw new FormRejectedException(StatusCodes.Status400BadRequest, "negative field: " + name);
        }

        return value;
    }

    public double RequiredFinite(string name)
    {
        if (!double.TryParse(Required(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            || !double.IsFinite(value))
        {
            throw NotANumber(name);
        }

        return value;
    }

    /// <summary>A user id as the server hands them out: a positive decimal number.</summary>
    public long RequiredUserId(string name) => ParseUserId(name, RequiredNonEmpty(name));

    /// <summary>A user id, or null when the field is empty (the client sends it empty while unregistered).</summary>
    public long? UserIdOrNone(string name)
    {
        var text = Required(name);
        return text.Length == 0 ? null : ParseUserId(name, text);
    }

    private static long ParseUserId(string name, string text)
    {
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id <= 0)
        {
            throw NotANumber(name);
        }

        return id;
    }

    private static FormRejectedException NotANumber(string name) =>
        new(StatusCodes.Status400BadRequest, "not a number: " + name);

    private int CapOf(string name) => name switch
    {
        "GameData" => options.MaxGameDataLength,
        "Param" => options.MaxParamLength,
        _ => options.MaxFieldLength,
    };
}
