/*
 * Starts the embedded game server on a temporary data folder and talks to it over its real local
 * address. StartAsync hands back a server that is already running, while Start returns at once and
 * lets the start go on behind it, which the tests of early posts and of failed starts rely on.
 * Where the game's side matters, a GameHost supplies the main thread queue for the poster, and a
 * call to Step plays one frame so that answers are delivered. Each test disposes its server before
 * the class deletes the folder.
 */
using Quindle.App;
using Quindle.Game.Settings;
using Quindle.Platform;
using Quindle.Platform.Net;

namespace Quindle.App.Tests;

public sealed class EmbeddedGameServerTests : IDisposable
{
    /// <summary>
    /// Deleted in Dispose, which xUnit calls after the test method has finished. By then the server
    /// declared in the method is disposed and no longer uses the database in here.
    /// </summary>
    private readonly TempFolder dataDir = new("quindle-embedded-");

    public void Dispose() => dataDir.Dispose();

    [Fact]
    public async Task A_damaged_database_is_kept_aside_and_the_embedded_server_starts_on_a_fresh_one()
    {
        var damaged = "not a database, just text"u8.ToArray();
        var path = Path.Combine(dataDir.Path, EmbeddedGameServer.DatabaseFileName);
        await File.WriteAllBytesAsync(path, damaged);

        await using var server = await EmbeddedGameServer.StartAsync(new GameServerSettings { BaseAddress = EmbeddedGameServer.Embedded }, dataDir.Path);

        Assert.NotNull(server.BaseAddress);
        var keptAside = Assert.Single(Directory.GetFiles(dataDir.Path, EmbeddedGameServer.DatabaseFileName + ".corrupt-*"));
        Assert.Equal(damaged, await File.ReadAllBytesAsync(keptAside));
        var warning = Assert.Single(server.Warnings);
        // The warning has to give the full path of the kept file, so that a reader of the log can
        // find it.
        Assert.Contains(keptAside, warning, StringComparison.Ordinal);
        // No users shows that the server opened a new database in place of the damaged one.
        Assert.Equal(0, server.Server!.Database.CountUsers());
    }

    [Fact]
    public async Task A_sound_start_has_no_warnings()
    {
        await using var server = await EmbeddedGameServer.StartAsync(new GameServerSettings { BaseAddress = EmbeddedGameServer.Embedded }, dataDir.Path);

        Assert.Empty(server.Warnings);
    }

    [Fact]
    public async Task The_warm_up_post_stores_nothing_counts_nothing_and_leaves_the_game_nothing_to_handle()
    {
        await using var server = await EmbeddedGameServer.StartAsync(new GameServerSettings { BaseAddress = EmbeddedGameServer.Embedded }, dataDir.Path);
        var host = new GameHost();
        using var poster = new HttpFormPoster(host.MainThread, new HttpFormPosterOptions { AnswerWithinFrame = true });

        await server.WarmUp(poster);

        Assert.Empty(server.Server!.Database.ListEvents());
        Assert.Equal(0, server.Server.Database.CountUsers());
        Assert.Empty(server.Server.Database.ListReplays("warm-up", 0, 0, 10));
        // The warm-up goes through the same poster as the game's posts, yet must leave its
        // counters for sent, failed and in flight untouched.
        Assert.Equal((0, 0, 0), (poster.PostsSent, poster.PostsFailed, poster.PostsInFlight));
        // Nothing may wait on the main thread either, or the game's first frame would run a
        // callback for a post it never made.
        Assert.Equal(0, host.MainThread.Pending);

        // The rehearsed writes used up no id: the first player is still user 1.
        var register = poster.Post(
            server.BaseAddress + "index.php?m=GameRec&c=index&a=Get_game_user",
            [new("UserName", "device"), new("GameName", "QuindleAndroid"), new("IPaddr", string.Empty), new("Version", "1")]);
        // One frame of a sixtieth of a second. With AnswerWithinFrame set, the answer must be
        // there when the step returns, so the text is read without further waiting.
        host.Step(1f / 60f);
        Assert.Equal("1", register.text);
    }

    [Fact]
    public async Task The_address_is_known_at_once_and_a_post_made_before_the_server_runs_waits_for_its_answer()
    {
        // Not awaited: the address must be usable although the server may still be starting, and
        // the post below is sent straight away.
        await using var server = EmbeddedGameServer.Start(new GameServerSettings { BaseAddress = EmbeddedGameServer.Embedded }, dataDir.Path);
        Assert.StartsWith("http://127.0.0.1:", server.BaseAddress, StringComparison.Ordinal);
        var host = new GameHost();
        using var poster = new HttpFormPoster(host.MainThread, new HttpFormPosterOptions { AnswerWithinFrame = true });

        var op = poster.Post(server.BaseAddress + "index.php?m=GameRec&c=index&a=Get_Level_AD", [new("GameName", "QuindleAndroid")]);
        host.Step(1f / 60f);

        Assert.Equal((string.Empty, "5:4"), (op.error, op.text));
        // The post was answered, so the start has completed and the server object is set.
        Assert.NotNull(server.Server);
    }

    [Fact]
    public async Task A_server_that_cannot_start_closes_its_port_and_the_game_log_says_why()
    {
        // A folder where the database file should be: SQLite cannot open it.
        Directory.CreateDirectory(Path.Combine(dataDir.Path, EmbeddedGameServer.DatabaseFileName));
        var host = new GameHost();
        await using var server = EmbeddedGameServer.Start(new GameServerSettings { BaseAddress = EmbeddedGameServer.Embedded }, dataDir.Path);
        // Connects the outcome of the start to the host's log; the last assertion reads the
        // failure from there.
        server.ReportStartTo(host);
        using var poster = new HttpFormPoster(host.MainThread, new HttpFormPosterOptions { AnswerWithinFrame = true, TimeoutSeconds = 30 });

        var op = poster.Post(server.BaseAddress + "index.php?m=GameRec&c=index&a=Get_Level_AD", [new("GameName", "QuindleAndroid")]);
        // Waits for the start to fail, so the checks below do not race with it.
        await Assert.ThrowsAnyAsync<InvalidOperationException>(() => server.Starting!);
        // A single step follows, so both the failed post and the report of the start have to be
        // queued by then. The wait gives up after 20 seconds without throwing, and the assertions
        // decide.
        SpinWait.SpinUntil(() => host.MainThread.Pending >= 2, TimeSpan.FromSeconds(20));
        host.Step(1f / 60f);

        Assert.StartsWith("Could not reach the game server", op.error, StringComparison.Ordinal);
        Assert.Null(server.Server);
        Assert.Contains(host.Log.Lines, line => line.Text.StartsWith("The embedded game server could not start: cannot open the database", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_server_s_warnings_reach_its_log_as_plain_lines_and_its_request_lines_and_metrics_do_not()
    {
        var serverLog = new StringWriter();
        await using var server = await EmbeddedGameServer.StartAsync(new GameServerSettings { BaseAddress = EmbeddedGameServer.Embedded }, dataDir.Path, serverLog);
        using var client = new HttpClient();
        using var form = new FormUrlEncodedContent([new("GameName", "QuindleAndroid")]);

        using var answered = await client.PostAsync(server.BaseAddress + "index.php?m=GameRec&c=index&a=Get_Level_AD", form);
        using var metrics = await client.GetAsync(server.BaseAddress + "metrics");
        using var refused = new HttpRequestMessage(HttpMethod.Get, server.BaseAddress + "healthz");
        // The request still goes to the embedded server, as the URI decides the connection; only
        // the Host header names another machine. This provokes the one warning the test looks for.
        refused.Headers.Host = "elsewhere.example";
        using var refusal = await client.SendAsync(refused);

        Assert.Equal(System.Net.HttpStatusCode.OK, answered.StatusCode);
        Assert.Equal(System.Net.HttpStatusCode.NotFound, metrics.StatusCode);
        // Only warnings and worse (a loaded machine may add the framework's own, such as a slow heartbeat).
        var lines = serverLog.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith("Game server warn: Refused a request", StringComparison.Ordinal) && l.Contains("elsewhere.example", StringComparison.Ordinal));
        // Holds line by line, so an information line, a request line or the unprefixed second line
        // of a longer message would fail it.
        Assert.All(lines, l => Assert.Matches("^Game server (warn|fail|crit): ", l));
    }
}
