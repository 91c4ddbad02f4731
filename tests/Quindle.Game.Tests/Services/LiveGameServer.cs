using Quindle.GameServer;

namespace Quindle.Game.Tests.Services;

/// <summary>The reference game server on a free loopback port, with a database in a temporary folder of its own.</summary>
internal sealed class LiveGameServer : IAsyncDisposable
{
    private readonly string _dir;

    private LiveGameServer(string dir, GameServerHost server)
    {
        _dir = dir;
        Server = server;
    }

    public GameServerHost Server { get; }

    /// <summary>The temporary folder the database lives in; anything else a test puts there goes with it.</summary>
    public string Folder => _dir;

    public static async Task<LiveGameServer> StartAsync()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quindle-live-" + Guid.NewGuid().ToString("N"));
        var server = await GameServerHost.StartAsync(new GameServerOptions
        {
            DatabasePath = Path.Combine(dir, "server.db"),
            Urls = "http://127.0.0.1:0",
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });
        return new LiveGameServer(dir, server);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }
}
