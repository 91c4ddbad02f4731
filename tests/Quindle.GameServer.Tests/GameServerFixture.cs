using System.Net;
using Microsoft.Extensions.Logging;

namespace Quindle.GameServer.Tests;

/// <summary>A real server on a free loopback port with its own database folder, one per test class.</summary>
public sealed class GameServerFixture : IAsyncLifetime
{
    public const string Android = "QuindleAndroid";
    public const string Ios = "QuindleIos";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "quindle-gameserver-" + Guid.NewGuid().ToString("N"));

    public GameServerHost Host { get; private set; } = null!;

    public HttpClient Client { get; } = new();

    public string DatabasePath => Path.Combine(folder, "game.db");

    public async Task InitializeAsync()
    {
        var options = NewOptions();
        options.AdLevelsByGame[Ios] = "3:2";
        Host = await GameServerHost.StartAsync(options, CancellationToken.None);
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        await Host.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Options on this fixture's database with the console log switched off.</summary>
    public GameServerOptions NewOptions() => new()
    {
        DatabasePath = DatabasePath,
        ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.None),
    };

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
    public async Task<string> RegisterAsync(string deviceId, string gameName = Android)
    {
        var (status, id) = await PostAsync("Get_game_user", ("UserName", deviceId), ("GameName", gameName), ("IPaddr", ""), ("Version", "1.0"));
        Assert.Equal(HttpStatusCode.OK, status);
        return id;
    }

    private static string Address(GameServerHost host, string action) =>
        host.BaseAddress + "index.php?m=GameRec&c=index&a=" + action;
}
