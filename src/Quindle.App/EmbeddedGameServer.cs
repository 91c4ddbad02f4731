using Microsoft.Extensions.Logging;
using Quindle.Game.Settings;
using Quindle.GameServer;
using Quindle.Platform.Net;

namespace Quindle.App;

/// <summary>
/// Resolves the game-server setting for a run: "embedded" starts the reference server in this process on a free
/// loopback port with its database in the data folder; "off" means no server; an http or https address ending in
/// "/" is used as it is. Anything else is a settings error, reported before the game starts.
/// </summary>
public sealed class EmbeddedGameServer : IAsyncDisposable
{
    public const string Embedded = "embedded";
    public const string Off = "off";
    public const string DatabaseFileName = "gameserver.db";

    private Task _warmUp = Task.CompletedTask;

    private EmbeddedGameServer(string? baseAddress, GameServerHost? server)
    {
        BaseAddress = baseAddress;
        Server = server;
    }

    /// <summary>The address the client posts to ("scheme://host:port/"), or null when the server is off.</summary>
    public string? BaseAddress { get; }

    /// <summary>The in-process server when the setting is "embedded"; its database answers what was stored.</summary>
    public GameServerHost? Server { get; }

    /// <summary>What the server met and dealt with while starting (a damaged database moved aside), for the game's log.</summary>
    public IReadOnlyList<string> Warnings => Server?.StartWarnings ?? [];

    public static async Task<EmbeddedGameServer> StartAsync(GameServerSettings settings, string dataDirectory, CancellationToken cancellationToken = default)
    {
        var setting = (settings.BaseAddress ?? string.Empty).Trim();
        if (setting == Off)
        {
            return new EmbeddedGameServer(null, null);
        }

        if (setting == Embedded)
        {
            var options = new GameServerOptions
            {
                DatabasePath = Path.Combine(dataDirectory, DatabaseFileName),
                Urls = "http://127.0.0.1:0",
                LogToStandardError = true,

                // The request lines would flood a long run's console; warnings and errors still show.
                MinimumLogLevel = LogLevel.Warning,

                // A player's own copy: a crash of the game loses nothing either way, and a flush per post would
                // cost more than the rest of the post.
                FlushEveryCommit = false,
            };
            var server = await GameServerHost.StartAsync(options, cancellationToken).ConfigureAwait(false);
            return new EmbeddedGameServer(server.BaseAddress, server);
        }

        return new EmbeddedGameServer(Validate(setting), null);
    }

    /// <summary>
    /// Has the game's own poster send one post to the in-process server's "noop" (which stores nothing) on the thread
    /// pool, so that both sides' request code is compiled while the first scene builds rather than inside the
    /// game's first post. Nothing happens for an outside server or none.
    /// </summary>
    public Task WarmUp(IFormPoster poster)
    {
        if (Server is not null && poster is HttpFormPoster http)
        {
            _warmUp = http.WarmUpAsync(Server.BaseAddress + "noop");
        }

        return _warmUp;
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
        if (Server is not null)
        {
            // The warm-up turns every failure into a text, so there is nothing to catch; it only must not outlive the server.
            await _warmUp.ConfigureAwait(false);
            await Server.DisposeAsync().ConfigureAwait(false);
        }
    }
}
