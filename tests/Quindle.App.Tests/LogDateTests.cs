/*
 * Compares LogDate.Write, which fills a caller's buffer of LogDate.Length characters, with the
 * framework's own formatting.
 */
using System.Globalization;

namespace Quindle.App.Tests;

public class LogDateTests
{
    /// <summary>
    /// Covers both ends of the DateTime range, a leap day and leading zeros. The extra 9,999 ticks
    /// fall just short of a millisecond, so rounding up would show.
    /// </summary>
    public static TheoryData<DateTime> Dates => new()
    {
        new DateTime(2026, 12, 24, 4, 17, 27, 552),
        new DateTime(1, 1, 1, 0, 0, 0, 0),
        new DateTime(9999, 12, 31, 23, 59, 59, 999).AddTicks(9999),
        new DateTime(2024, 2, 29, 12, 0, 0, 7, DateTimeKind.Utc),
        new DateTime(2027, 1, 1, 0, 0, 0, 0, DateTimeKind.Local).AddTicks(-1),
        new DateTime(2026, 3, 29, 9, 5, 3, 40).AddTicks(9_999),
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void Stamp_is_what_the_framework_writes_for_the_same_pattern(DateTime date)
    {
        var into = new char[LogDate.Length];
        LogDate.Write(date, into);
        Assert.Equal(date.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture), new string(into));
    }
}
