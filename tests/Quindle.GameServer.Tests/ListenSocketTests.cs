using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Quindle.GameServer.Tests;

/// <summary>A port bound before the server starts, as the game's embedded server does it.</summary>
public sealed class ListenSocketTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quindle-socket-" + Guid.NewGuid().ToString("N"));

    public ListenSocketTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task A_request_sent_before_the_server_starts_waits_in_the_handed_over_port_and_is_answered()
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen();
        var address = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndPoint!).Port;
        using var client = new HttpClient();
        using var form = new FormUrlEncodedContent([new("GameName", "QuindleAndroid")]);

        var early = client.PostAsync(address + "/index.php?m=GameRec&c=index&a=Get_Level_AD", form);
        await Task.Yield();
        Assert.False(early.IsCompleted);

        var options = new GameServerOptions
        {
            DatabasePath = Path.Combine(folder, "game.db"),
            Urls = address,
            ListenSocket = listener,
            WarmUpStore = true,
            ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.None),
        };
        await using var host = await GameServerHost.StartAsync(options, CancellationToken.None);
        using var reply = await early;

        Assert.Equal(address + "/", host.BaseAddress);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("5:4", Encoding.UTF8.GetString(await reply.Content.ReadAsByteArrayAsync()));
        Assert.Equal(0, host.Database.CountUsers());
    }
}
