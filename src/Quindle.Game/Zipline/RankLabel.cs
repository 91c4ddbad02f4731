using System.Globalization;

namespace Quindle.Game.Zipline;

/// <summary>How a zipline racer's place is written: the number followed by " st", whatever the number.</summary>
internal static class RankLabel
{
    public static string Of(int rank) => rank.ToString(CultureInfo.InvariantCulture) + " st";
}
