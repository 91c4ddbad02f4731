using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Quindle.Game.Settings;
using Quindle.GameServer;
using Quindle.Platform;
using Quindle.Platform.Net;

namespace Quindle.App;

/// <summary>
/// Resolves the game-server setting for a run: "embedded" starts the reference server in this process on a free
/// loopback port with its database in the data folder; "off" means no server; an http or https address ending in
/// "/" is used as it is. Anything else is a settings error, reported before the game starts.
/// </summary>
/// <remarks>
/// The embedded server's port is bound and listening at once, and the server starts behind it on the thread pool
/// while the game builds its first scene: the address is known from the first moment, and a post made before the
/// server runs waits in the socket's queue instead of the game waiting for the whole start.
/// </remarks>
public sealed class EmbeddedGameServer : IAsyncDisposable
{
    public const string Embedded = "embedded";
    public const string Off = "off";
    public const string DatabaseFileName = "gameserver.db";

    private const string InlineSocketCompletions = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";

    private readonly Socket? _listener;
    private Task _warmUp = Task.CompletedTask;

    private EmbeddedGameServer(string? baseAddress, Socket? listener, Task<GameServerHost>? starting)
    {
        BaseAddress = baseAddress;
        _listener = listener;
        Starting = starting;
    }

    /// <summary>The address the client posts to ("scheme://host:port/"), or null when the server is off.</summary>
    public string? BaseAddress { get; }

    /// <summary>The in-process server's start when the setting is "embedded": done once it answers, faulted if it could not start.</summary>
    public Task<GameServerHost>? Starting { get; }

    /// <summary>The in-process server once it has started; its database answers what was stored.</summary>
    public GameServerHost? Server => Starting is { IsCompletedSuccessfully: true } started ? started.Result : null;

    /// <summary>What the server met and dealt with while starting (a damaged database moved aside), for the game's log.</summary>
    public IReadOnlyList<string> Warnings => Server?.StartWarnings ?? [];

    /// <summary>
    /// Resolves the setting and, for "embedded", binds the port and sets the server starting without waiting for it.
    /// A bad setting throws <see cref="SettingsException"/>. The server's own warnings and errors go to
    /// <paramref name="serverLog"/>, standard error unless given.
    /// </summary>
    public static EmbeddedGameServer Start(GameServerSettings settings, string dataDirectory, TextWriter? serverLog = null)
    {
        var setting = (settings.BaseAddress ?? string.Empty).Trim();
        if (setting == Off)
        {
            return new EmbeddedGameServer(null, null, null);
        }

        if (setting != Embedded)
        {
            return new EmbeddedGameServer(Validate(setting), null, null);
        }

        // Both ends of each post are in this process and the game waits for every answer, so socket completions
        // run on the thread that polled them instead of waking a thread-pool thread for each: one hop fewer each
        // way. The runtime reads this when a socket is first polled, which is after this.
        Environment.SetEnvironmentVariable(InlineSocketCompletions, "1");
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            listener.Listen();
        }
        catch
        {
            listener.Dispose();
            throw;
        }

        var address = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndPoint!).Port + "/";
        var options = new GameServerOptions
        {
            DatabasePath = Path.Combine(dataDirectory, DatabaseFileName),
            Urls = address.TrimEnd('/'),
            ListenSocket = listener,

            // The request lines would flood a long run's console; warnings and errors still show.
            MinimumLogLevel = LogLevel.Warning,
            LogProvider = new ServerLogToStandardError(serverLog ?? Console.Error),

            // Nobody scrapes a player's own server.
            Metrics = false,

            // Listening soon matters more than a web host; the warm-up's first request may come while the store opens.
            MinimalFront = true,
            ListenWhileStoreOpens = true,
        }.ForOneLocalClient();
        return new EmbeddedGameServer(address, listener, Task.Run(() => StartBehind(options, listener)));
    }

    /// <summary>Resolves the setting and waits until an embedded server answers; a server that cannot start throws.</summary>
    public static async Task<EmbeddedGameServer> StartAsync(GameServerSettings settings, string dataDirectory, TextWriter? serverLog = null)
    {
        var server = Start(settings, dataDirectory, serverLog);
        if (server.Starting is { } starting)
        {
            await starting.ConfigureAwait(false);
        }

        return server;
    }

    /// <summary>
    /// Has the game's own poster send, on the thread pool, a rehearsal of every action the game posts to the in-process
    /// server, none of which stores anything (rehearsed writes are rolled back): both sides' request code is so compiled
    /// beside the game's first frames rather than inside its posts. The first is sent at once and waits in the port's
    /// queue, so the server starts on it as soon as it listens. Nothing happens for an outside server or none.
    /// </summary>
    public Task WarmUp(IFormPoster poster)
    {
        if (Starting is not null && poster is HttpFormPoster http)
        {
            _warmUp = WarmUpAsync(http, BaseAddress!);
        }

        return _warmUp;
    }

    private static async Task WarmUpAsync(HttpFormPoster http, string baseAddress)
    {
        const string NoGame = "warm-up";

        // The forms the game sends, in the order its first posts come, with the fields it fills.
        var rehearse = baseAddress + "rehearsal/index.php?m=GameRec&c=index&a=";
        await http.WarmUpAsync(
            rehearse + "UserLoadRaceReplay",
            [new("GameName", NoGame), new("Version", "0"), new("Level", "0"), new("Index", "0"), new("UserID", string.Empty)]).ConfigureAwait(false);
        await http.WarmUpAsync(
            rehearse + "Get_game_user",
            [new("UserName", NoGame), new("GameName", NoGame), new("IPaddr", "127.0.0.1"), new("Version", "0")]).ConfigureAwait(false);
        await http.WarmUpAsync(
            rehearse + "UploadGameMoveDate",
            [new("GameName", NoGame), new("UserID", "1"), new("ModuleName", NoGame), new("EventName", NoGame), new("Param", "a=:1,b=:2"), new("Version", "0")]).ConfigureAwait(false);
        await http.WarmUpAsync(rehearse + "Get_Level_AD", [new("GameName", NoGame)]).ConfigureAwait(false);
        await http.WarmUpAsync(
            rehearse + "UserSaveReplay",
            [new("UserID", "1"), new("GameName", NoGame), new("GameData", GhostSizedText()), new("Version", "0"), new("Level", "0"),
                new("Result", "1"), new("TimesCount", "12.5"), new("Star", "3")]).ConfigureAwait(false);
        await http.WarmUpAsync(
            rehearse + "UserLoadReplay2",
            [new("GameName", NoGame), new("Version", "0"), new("Level", "0"), new("Index", "0")]).ConfigureAwait(false);
    }

    /// <summary>Text of the size and alphabet of a race's ghost data (base64, 7-9 KB), so its form takes the same path.</summary>
    private static string GhostSizedText()
    {
        var bytes = new byte[6 * 1024];
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)(i * 131 + (i >> 7));
        }

        return Convert.ToBase64String(bytes);
    }

    /// <summary>Blocks until the embedded server's start has ended, either way (a failure is reported by <see cref="ReportStartTo"/>).</summary>
    /// <remarks>
    /// The warm-up is not waited for: it compiles the request path beside the game's first frames, and a run that
    /// waited for it would only move that time from the frames into the start (measured: the main thread's waits for
    /// the server, start and posts together, grew by a tenth).
    /// </remarks>
    public void WaitForStart()
    {
        if (Starting is not null)
        {
            ((Task)Starting).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing).GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// Logs how the start went, on the game's main thread as it ends: what the server met and dealt with, or why it
    /// could not start (the game then plays offline, its posts failing as with an unreachable server).
    /// </summary>
    public void ReportStartTo(GameHost host)
    {
        Starting?.ContinueWith(
            start =>
            {
                if (start.IsCompletedSuccessfully)
                {
                    foreach (var warning in start.Result.StartWarnings)
                    {
                        host.MainThread.Post(() => host.Log.Info(warning));
                    }
                }
                else if (start.Exception?.GetBaseException() is { } failure)
                {
                    host.MainThread.Post(() => host.Log.Error("The embedded game server could not start: " + failure.Message));
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    /// <summary>Checks an explicit address: absolute http or https, a host, no query or fragment, ending in "/".</summary>
    public static string Validate(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host)
            || uri.Query.Length > 0
            || uri.Fragment.Length > 0
            || uri.UserInfo.Length > 0
            || !address.EndsWith('/'))
        {
            throw new SettingsException(
                "gameServer.baseAddress must be \"embedded\", \"off\" or an absolute http or https address ending in \"/\" (no query, no user name).");
        }

        return address;
    }

    public async ValueTask DisposeAsync()
    {
        if (Starting is null)
        {
            return;
        }

        // The warm-up turns every failure into a text, so there is nothing to catch; it only must not outlive the server.
        await _warmUp.ConfigureAwait(false);
        await ((Task)Starting).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        if (Server is { } server)
        {
            await server.DisposeAsync().ConfigureAwait(false);
        }

        _listener?.Dispose();
    }

    private static async Task<GameServerHost> StartBehind(GameServerOptions options, Socket listener)
    {
        try
        {
            return await GameServerHost.StartAsync(options).ConfigureAwait(false);
        }
        catch
        {
            // Closing the port turns posts that are waiting, and later ones, into plain connection errors.
            listener.Dispose();
            throw;
        }
    }
}
