using System.Globalization;
using System.Net.Sockets;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Quindle.GameServer;

/// <summary>
/// Settings of one game-server instance. The defaults suit embedding: a free loopback port,
/// the database file in the working folder, logs on standard error so standard output stays
/// free for whoever hosts the server.
/// </summary>
public sealed class GameServerOptions
{
    /// <summary>The configuration section that <see cref="FromConfiguration"/> reads.</summary>
    public const string ConfigurationSection = "GameServer";

    /// <summary>Path of the SQLite file; created with its folder when missing.</summary>
    public string DatabasePath { get; set; } = "gameserver.db";

    /// <summary>
    /// An Npgsql connection string; when set, the server keeps its data in that PostgreSQL database
    /// instead of <see cref="DatabasePath"/>, so several instances can share it.
    /// </summary>
    public string? Postgres { get; set; }

    /// <summary>
    /// Whether each SQLite commit waits until the disk has it (the default, and what a standalone server keeps).
    /// Off, a commit returns once it is in the write-ahead log: a crashed program still loses nothing, a power cut
    /// may lose the last commits. The game's embedded server turns it off: every post costs a disk flush otherwise.
    /// </summary>
    public bool FlushEveryCommit { get; set; } = true;

    /// <summary>
    /// Host names accepted in the Host header besides the listen addresses and the loopback names,
    /// for a deployment reached by name (behind a proxy or a load balancer).
    /// </summary>
    public IList<string> AllowedHosts { get; } = new List<string>();

    /// <summary>Addresses to listen on, separated by ";". Port 0 picks a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>
    /// A socket already bound and listening, taken over instead of binding <see cref="Urls"/> (which must name its
    /// address). A host that has to hand out the address before the server is up binds it at once: connections made
    /// meanwhile wait in the socket's queue and are answered as soon as the server runs.
    /// </summary>
    public Socket? ListenSocket { get; set; }

    /// <summary>
    /// Runs one read, one empty write transaction and each kind of write in a transaction rolled back while the store
    /// opens, and one empty write through the writer while the server starts, so the first real request does not pay
    /// for loading and compiling the database code. Nothing is stored and no id is used up.
    /// </summary>
    public bool WarmUpStore { get; set; }

    /// <summary>
    /// Commits a write on the request's own thread when the writer is idle, sparing two hand-overs between threads per
    /// write. For a server with one client posting one request at a time (the game's embedded one); a server under
    /// steady load keeps it off, since one request's thread would then go on committing the others' writes.
    /// </summary>
    public bool CommitOnRequestThreadWhenIdle { get; set; }

    /// <summary>
    /// Runs each request on the thread that read it from the socket instead of handing it to the thread pool,
    /// sparing a thread wake-up per request. For a server whose one client waits for each answer (the game's embedded
    /// one): a request that takes long holds up the other connections read by the same thread.
    /// </summary>
    public bool RunRequestsOnSocketThread { get; set; }

    /// <summary>
    /// Answers POST /rehearsal/index.php like /index.php, but stores nothing: each write runs in a transaction of its
    /// own that is rolled back, so no row stays and no id is used up. A host that embeds the server rehearses every
    /// action once before its first real request, so that request does not pay for compiling the path. Off, the
    /// path is unknown (404), as on a standalone server.
    /// </summary>
    public bool AcceptRehearsals { get; set; }

    /// <summary>
    /// Keeps the SQLite writer's connection open between transactions with its statements compiled, sparing a trip
    /// through the connection pool and the statements' compilation on every write, and on the level-record reads made
    /// while it is idle. Commits are as durable as without it.
    /// For a server that writes one transaction at a time (the game's embedded one); a standalone server keeps it off.
    /// </summary>
    public bool KeepWriteConnection { get; set; }

    /// <summary>
    /// Runs Kestrel alone with the server's request delegate instead of inside a web host: no service container,
    /// hosted services or lifetime to build and start, and no hosting layer around each request (its diagnostics,
    /// activities and log scopes). The same HTTP server, limits and answers. For a host that embeds the server and
    /// wants it listening soon (the game); the standalone server keeps the web host.
    /// </summary>
    public bool MinimalFront { get; set; }

    /// <summary>
    /// Starts listening while the store opens instead of after: the first connections are taken and their requests
    /// parsed meanwhile, and each request waits for the store before it is answered. If the store cannot open, they
    /// lose their connection and the start fails as it would otherwise. For a host that warms the server up with a
    /// first request while it starts (the game); a standalone server listens only once it can answer.
    /// </summary>
    public bool ListenWhileStoreOpens { get; set; }

    /// <summary>
    /// Sets the switches of a server whose one client is a game on the same machine, posting one request at a time
    /// and waiting for each: no flush per commit (a crash of the game loses nothing either way, and a flush per post
    /// would cost more than the rest of the post), the store warmed up, commits and requests on the request's own
    /// thread, the write connection kept, rehearsals accepted. How it listens and logs stays the caller's choice.
    /// </summary>
    public GameServerOptions ForOneLocalClient()
    {
        FlushEveryCommit = false;
        WarmUpStore = true;
        CommitOnRequestThreadWhenIdle = true;
        RunRequestsOnSocketThread = true;
        KeepWriteConnection = true;
        AcceptRehearsals = true;
        return this;
    }

    /// <summary>
    /// Keeps Prometheus counts of requests and write batches and answers /metrics with them. An embedded server, which
    /// nobody scrapes, leaves them off and answers /metrics with 404.
    /// </summary>
    public bool Metrics { get; set; } = true;

    /// <summary>Advert levels as "LoseAdLevel:WinAdLevel" for every game without its own entry.</summary>
    public string AdLevels { get; set; } = "5:4";

    /// <summary>Advert levels per game name, same format as <see cref="AdLevels"/>.</summary>
    public IDictionary<string, string> AdLevelsByGame { get; } = new Dictionary<string, string>(StringComparer.Ordinal);

    /// <summary>Longest accepted value, in characters, of any form field without a cap of its own.</summary>
    public int MaxFieldLength { get; set; } = 4 * 1024;

    /// <summary>Longest accepted event parameter; larger than the others because attribution data travels in it.</summary>
    public int MaxParamLength { get; set; } = 16 * 1024;

    /// <summary>Longest accepted replay data, in characters.</summary>
    public int MaxGameDataLength { get; set; } = 256 * 1024;

    /// <summary>
    /// Largest accepted request body in bytes (the URL-encoded form as sent). Room for a full-size
    /// replay even when every character is non-ASCII, which URL-encoding grows ninefold.
    /// </summary>
    public long MaxRequestBodyBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>Records per page of the level-record listing.</summary>
    public int ReplayPageSize { get; set; } = 10;

    /// <summary>Write the console log to standard error instead of standard output.</summary>
    public bool LogToStandardError { get; set; } = true;

    /// <summary>Lowest level written by the server's own log lines.</summary>
    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Information;

    /// <summary>When set, replaces the console logger: the host clears all providers and calls this.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>
    /// When set, the one logger the server writes to instead of the console, under the same levels and filters;
    /// <see cref="ConfigureLogging"/> may still add others. With <see cref="MinimalFront"/> and nothing else to
    /// configure, the loggers are then made without building a service container.
    /// </summary>
    public ILoggerProvider? LogProvider { get; set; }

    /// <summary>Clock for the stored receive times.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>
    /// Reads the options from the "GameServer" section: DatabasePath, Postgres, AllowedHosts (separated by ";"), Urls, AdLevels,
    /// AdLevelsByGame:&lt;GameName&gt;, MaxFieldLength, MaxParamLength, MaxGameDataLength,
    /// MaxRequestBodyBytes, ReplayPageSize. Missing keys keep their defaults.
    /// </summary>
    public static GameServerOptions FromConfiguration(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var section = configuration.GetSection(ConfigurationSection);
        var options = new GameServerOptions();
        options.DatabasePath = section["DatabasePath"] ?? options.DatabasePath;
        options.Postgres = string.IsNullOrWhiteSpace(section["Postgres"]) ? null : section["Postgres"];
        foreach (var host in (section["AllowedHosts"] ?? string.Empty).Split([';', ','], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            options.AllowedHosts.Add(host);
        }

        options.Urls = section["Urls"] ?? options.Urls;
        options.AdLevels = section["AdLevels"] ?? options.AdLevels;
        foreach (var game in section.GetSection("AdLevelsByGame").GetChildren())
        {
            if (game.Value is not null)
            {
                options.AdLevelsByGame[game.Key] = game.Value;
            }
        }

        options.MaxFieldLength = ReadInt(section, "MaxFieldLength", options.MaxFieldLength);
        options.MaxParamLength = ReadInt(section, "MaxParamLength", options.MaxParamLength);
        options.MaxGameDataLength = ReadInt(section, "MaxGameDataLength", options.MaxGameDataLength);
        options.MaxRequestBodyBytes = ReadInt(section, "MaxRequestBodyBytes", (int)options.MaxRequestBodyBytes);
        options.ReplayPageSize = ReadInt(section, "ReplayPageSize", options.ReplayPageSize);
        return options;
    }

    private static int ReadInt(IConfigurationSection section, string key, int fallback)
    {
        var text = section[key];
        if (text is null)
        {
            return fallback;
        }

        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value <= 0)
        {
            throw new FormatException(ConfigurationSection + ":" + key + " must be a positive whole number.");
        }

        return value;
    }
}
