namespace Quindle.GameServer.Tests;

/// <summary>The server on a SQLite file in a folder of its own.</summary>
public sealed class SqliteServerFixture : GameServerFixture
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quindle-gameserver-" + Guid.NewGuid().ToString("N"));

    public string DatabasePath => Path.Combine(folder, "game.db");

    public override void UseStore(GameServerOptions options) => options.DatabasePath = DatabasePath;

    protected override Task CleanUpAsync()
    {
        Directory.Delete(folder, recursive: true);
        return Task.CompletedTask;
    }
}
