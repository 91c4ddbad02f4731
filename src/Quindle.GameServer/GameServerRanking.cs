using System.Globalization;

namespace Quindle.GameServer;

/// <summary>Rules both stores share, so SQLite and PostgreSQL rank and name things the same way.</summary>
internal static class GameServerRanking
{
    /// <summary>Passed races first, then the shorter time, then the earlier save; the id settles equal times.</summary>
    public const string OrderBy = "result DESC, times_count ASC, saved_utc ASC, id ASC";

    /// <summary>
    /// Device id of the row that stands in for a user id this server never handed out. Its game name is
    /// empty, which registration refuses, so no real device can ever claim the row.
    /// </summary>
    public static string PlaceholderDeviceId(long userId) => "unknown-user:" + userId.ToString(CultureInfo.InvariantCulture);
}
