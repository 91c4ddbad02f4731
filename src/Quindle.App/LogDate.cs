namespace Quindle.App;

/// <summary>
/// The log file's date stamp, "yyyy-MM-dd HH:mm:ss.fff", written digit by digit from the date: a zipline race logs a
/// line on most frames, and the framework's custom date format parsed its pattern again for every one of them.
/// </summary>
public static class LogDate
{
    public const int Length = 23;

    /// <summary>Writes the stamp into the first <see cref="Length"/> characters of <paramref name="into"/>.</summary>
    public static void Write(DateTime date, Span<char> into)
    {
        var (year, month, day) = date;
        var millisecondOfDay = (int)(date.Ticks % TimeSpan.TicksPerDay / TimeSpan.TicksPerMillisecond);
        var hour = millisecondOfDay / 3_600_000;
        var minute = millisecondOfDay / 60_000 % 60;
        var second = millisecondOfDay / 1000 % 60;
        var millisecond = millisecondOfDay % 1000;

        Digits(into[..4], year);
        into[4] = '-';
        Digits(into.Slice(5, 2), month);
        into[7] = '-';
        Digits(into.Slice(8, 2), day);
        into[10] = ' ';
        Digits(into.Slice(11, 2), hour);
        into[13] = ':';
        Digits(into.Slice(14, 2), minute);
        into[16] = ':';
        Digits(into.Slice(17, 2), second);
        into[19] = '.';
        Digits(into.Slice(20, 3), millisecond);
    }

    private static void Digits(Span<char> into, int value)
    {
        for (var i = into.Length - 1; i >= 0; i--)
        {
            into[i] = (char)('0' + (value % 10));
            value /= 10;
        }
    }
}
