using System.Net;
using Microsoft.Extensions.Logging;

namespace Quindle.GameServer.Tests;

/// <summary>
/// A real server on a free loopback port with a database of its own, one per test class. The
/// subclasses put that database in a SQLite file or in a throwaway PostgreSQL database, or run the
/// server as the game embeds it, so the same test cases run on every store and either front.
/// </summary>
public abstract class GameServerFixture : IAsyncLifetime
{
    public const string Android = "QuindleAndroid";
    public const string Ios = "QuindleIos";

    public GameServerHost Host { get; private set; } = null!;

    public HttpClient Client { get; } = new();

    /// <summary>Why the tests of this fixture cannot run here, or null when they can.</summary>
    public string? Unavailable { get; protected set; }

    public async Task InitializeAsync()
    {
        await PrepareAsync();
        if (Unavailable is not null)
        {
            return;
        }

        var options = NewOptions();
        options.AdLevelsByGame[Ios] = "3:2";
        Host = await GameServerHost.StartAsync(options, CancellationToken.None);
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        if (Unavailable is null)
        {
            await Host.DisposeAsync();
        }

        await CleanUpAsync();
    }

    /// <summary>Skips the calling test, with the reason, when this fixture's database is not available.</summary>
    public void SkipIfUnavailable() => Skip.If(Unavailable is not null, Unavailable);

    /// <summary>Options on this fixture's database with the console log switched off.</summary>
    public GameServerOptions NewOptions()
    {
        var options = new GameServerOptions { ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.None) };
        UseStore(options);
        return options;
    }

    /// <summary>Points the options at this fixture's database, with the switches of the way it runs the server.</summary>
    public abstract void UseStore(GameServerOptions options);

    protected virtual Task PrepareAsync() => Task.CompletedTask;

    protected abstract Task CleanUpAsync();

    public Task<(HttpStatusCode Status, string Text)> PostAsync(string action, params (string Name, string Value)[] fields) =>
        PostAsync(Host, action, fields);

    public async Task<(HttpStatusCode Status, string Text)> PostAsync(GameServerHost host, string action, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        using var response = await Client.PostAsync(Address(host, action), content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public string Address(string action) => Address(Host, action);

    /// <summary>Registers a device and returns the id the server handed out.</summary>
    public Task<string> RegisterAsync(string deviceId, string gameName = Android) => RegisterAsync(Host, deviceId, gameName);

    public async Task<string> RegisterAsync(GameServerHost host, string deviceId, string gameName = Android)
    {
        var (status, id) = await PostAsync(host, "Get_game_user", ("UserName", deviceId), ("GameName", gameName), ("IPaddr", ""), ("Version", "1.0"));
        Assert.Equal(HttpStatusCode.OK, status);
        return id;
    }

    private static string Address(GameServerHost host, string action) =>
        host.BaseAddress + "index.php?m=GameRec&c=index&a=" + action;
}
