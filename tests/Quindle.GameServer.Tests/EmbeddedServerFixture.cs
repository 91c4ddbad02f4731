namespace Quindle.GameServer.Tests;

/// <summary>
/// The server as the game embeds it: Kestrel alone, listening while its SQLite file opens, with the kept write
/// connection and the other switches of a server with one client, so the shared cases show it answers alike.
/// </summary>
public sealed class EmbeddedServerFixture : GameServerFixture
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quindle-gameserver-embedded-" + Guid.NewGuid().ToString("N"));

    public override void UseStore(GameServerOptions options)
    {
        options.DatabasePath = Path.Combine(folder, "game.db");
        options.MinimalFront = true;
        options.ListenWhileStoreOpens = true;
        options.ForOneLocalClient();
    }

    protected override Task CleanUpAsync()
    {
        Directory.Delete(folder, recursive: true);
        return Task.CompletedTask;
    }
}
