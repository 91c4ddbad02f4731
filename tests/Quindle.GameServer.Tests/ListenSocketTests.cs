/*
 * Checks that the server can take over a listening socket its caller bound earlier, in several
 * combinations of the front and store-opening options. The constructor opens a loopback port; each
 * test posts a request to it before calling GameServerHost.StartAsync, then either reads the
 * answer or sees the connection fail. xUnit builds a new instance for each case, so cases share no
 * port, folder or client.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Quindle.GameServer.Tests;

/// <summary>A port bound before the server starts, as the game's embedded server does it.</summary>
public sealed class ListenSocketTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quindle-socket-" + Guid.NewGuid().ToString("N"));
    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly HttpClient client = new();

    public ListenSocketTests()
    {
        Directory.CreateDirectory(folder);
        // Port 0 lets the system pick a free port, which is read back from LocalEndPoint below.
        // After Listen the kernel queues connections by itself, so an early request waits instead
        // of being refused.
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen();
        Address = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndPoint!).Port;
    }

    private string Address { get; }

    public void Dispose()
    {
        client.Dispose();
        listener.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public async Task A_request_sent_before_the_server_starts_waits_in_the_handed_over_port_and_is_answered(bool minimalFront, bool listenWhileStoreOpens)
    {
        var early = PostEarly();
        // Nothing accepts connections yet, so a finished task here would mean the request had
        // failed, not waited.
        Assert.False(early.IsCompleted);

        await using var host = await GameServerHost.StartAsync(Options(minimalFront, listenWhileStoreOpens), CancellationToken.None);
        using var reply = await early;

        Assert.Equal(Address + "/", host.BaseAddress);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("5:4", Encoding.UTF8.GetString(await reply.Content.ReadAsByteArrayAsync()));
        Assert.Equal(0, host.Database.CountUsers());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public async Task When_the_store_cannot_open_the_start_fails_and_a_waiting_request_gets_no_answer_at_all(bool minimalFront, bool listenWhileStoreOpens)
    {
        var options = Options(minimalFront, listenWhileStoreOpens);

        // A folder where the database file should be: SQLite cannot open it.
        Directory.CreateDirectory(options.DatabasePath);
        var early = PostEarly();

        await Assert.ThrowsAsync<InvalidOperationException>(() => GameServerHost.StartAsync(options, CancellationToken.None));

        // Whether the front had taken the connection or not, it is cut rather than answered with a status.
        listener.Dispose();
        // A connection still queued on the socket ends only because the listener was closed just
        // above. Without that the request would hang until HttpClient's own timeout and throw a
        // cancellation instead. The later Dispose closes the socket again, which does nothing.
        await Assert.ThrowsAsync<HttpRequestException>(() => early);
    }

    private Task<HttpResponseMessage> PostEarly()
    {
        var form = new FormUrlEncodedContent([new("GameName", "QuindleAndroid")]);
        return client.PostAsync(Address + "/index.php?m=GameRec&c=index&a=Get_Level_AD", form);
    }

    private GameServerOptions Options(bool minimalFront, bool listenWhileStoreOpens) => new()
    {
        DatabasePath = Path.Combine(folder, "game.db"),
        Urls = Address,
        ListenSocket = listener,
        WarmUpStore = true,
        MinimalFront = minimalFront,
        ListenWhileStoreOpens = listenWhileStoreOpens,
        ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.None),
    };
}
