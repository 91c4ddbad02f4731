using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Quindle.GameServer;

/// <summary>
/// A running game server: Kestrel in an empty web host (Kestrel and logging, nothing else, so it reads no outside
/// configuration), or Kestrel alone for a host that embeds it (<see cref="GameServerOptions.MinimalFront"/>).
/// </summary>
public sealed class GameServerHost : IAsyncDisposable
{
    private const string LogCategory = "Quindle.GameServer";

    private readonly IServerFront front;
    private readonly GameServerWriter writer;
    private int stopped;

    private GameServerHost(IServerFront front, IGameServerStore database, GameServerWriter writer, GameServerOptions options, string baseAddress, IReadOnlyList<string> startWarnings)
    {
        this.front = front;
        this.writer = writer;
        Database = database;
        Options = options;
        BaseAddress = baseAddress;
        StartWarnings = startWarnings;
    }

    /// <summary>Scheme, host, port and a trailing slash, e.g. "http://127.0.0.1:54321/".</summary>
    public string BaseAddress { get; }

    /// <summary>The store behind the server, for tools and tests to read.</summary>
    public IGameServerStore Database { get; }

    public GameServerOptions Options { get; }

    /// <summary>Problems met and dealt with while starting (e.g. a damaged database file moved aside), for the host's own log.</summary>
    public IReadOnlyList<string> StartWarnings { get; }

    /// <summary>Creates the database if needed, binds the listen addresses and starts answering.</summary>
    public static async Task<GameServerHost> StartAsync(GameServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var defaultAdLevels = AdLevelsText.Normalize(options.AdLevels, "AdLevels");
        var adLevelsByGame = options.AdLevelsByGame.ToDictionary(
            pair => pair.Key,
            pair => AdLevelsText.Normalize(pair.Value, "AdLevelsByGame:" + pair.Key),
            StringComparer.Ordinal);

        var guard = new RequestGuard(options.Urls, options.AllowedHosts);

        // The database (native library, file, schema) and the web front are independent until a request needs both:
        // each gets ready on its own thread, which halves the start.
        var storeOpening = Task.Run(() => OpenStore(options), CancellationToken.None);
        IServerFront front;
        try
        {
            front = options.MinimalFront ? new KestrelFront(options) : new WebHostFront(options);
        }
        catch
        {
            await CloseWhenOpenedAsync(storeOpening).ConfigureAwait(false);
            throw;
        }

        // Listening already, the front takes its first connections and parses their requests while the store opens.
        var gate = options.ListenWhileStoreOpens ? new RequestGate() : null;
        string? listeningOn = null;
        IGameServerStore database;
        IReadOnlyList<string> warnings;
        try
        {
            if (gate is not null)
            {
                listeningOn = await front.StartAsync(gate.HandleAsync, cancellationToken).ConfigureAwait(false);
            }

            (database, warnings) = await storeOpening.ConfigureAwait(false);
        }
        catch
        {
            gate?.Close();
            await front.DisposeAsync().ConfigureAwait(false);
            await CloseWhenOpenedAsync(storeOpening).ConfigureAwait(false);
            throw;
        }

        var logger = front.LoggerFactory.CreateLogger(LogCategory);
        foreach (var warning in warnings)
        {
            logger.LogWarning("{Warning}", warning);
        }

        var writer = new GameServerWriter(database, logger, options.CommitOnRequestThreadWhenIdle);
        var metrics = options.Metrics ? new GameServerMetrics(() => writer.QueueDepth) : null;
        writer.BatchCommitted = metrics is null ? null : metrics.ObserveBatch;
        var handler = new GameRecHandler(database, writer, metrics, options, adLevelsByGame, defaultAdLevels, logger);
        var health = new HealthEndpoints(database, metrics, logger);

        // A handful of fixed paths, so a path check is all the routing the server needs.
        Task Route(HttpContext context)
        {
            if (guard.Check(context.Request) is { } refusal)
            {
                logger.LogWarning("Refused a request: {Reason} (Host {Host})", refusal.Text, context.Request.Host.Host);
                return GameRecHandler.WriteAsync(context, refusal.Status, refusal.Text);
            }

            return context.Request.Path.Value switch
            {
                "/index.php" => handler.HandleAsync(context),
                "/rehearsal/index.php" when options.AcceptRehearsals => handler.HandleAsync(context, rehearsal: true),
                "/noop" => handler.HandleNoopAsync(context),
                "/healthz" => health.HealthAsync(context),
                "/metrics" => health.MetricsAsync(context),
                _ => GameRecHandler.WriteAsync(context, StatusCodes.Status404NotFound, "not found"),
            };
        }

        // An empty write takes the writer's whole path (queue, transaction, completion) once before any request does;
        // if the database fails it, the requests will meet and report the same.
        Task writerWarmUp = options.WarmUpStore ? writer.WriteAsync(_ => default) : Task.CompletedTask;
        string address;
        try
        {
            if (gate is null)
            {
                address = await front.StartAsync(Route, cancellationToken).ConfigureAwait(false);
            }
            else
            {
                gate.Open(Route);
                address = listeningOn!;
            }

            await writerWarmUp.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        }
        catch
        {
            await front.DisposeAsync().ConfigureAwait(false);
            await writer.DisposeAsync().ConfigureAwait(false);
            Close(database);
            throw;
        }

        return new GameServerHost(front, database, writer, options, address.EndsWith('/') ? address : address + "/", warnings);
    }

    /// <summary>Stops listening, letting requests in flight finish within the token's time.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref stopped, 1) == 0)
        {
            await front.StopAsync(cancellationToken).ConfigureAwait(false);

            // Requests are done: what they queued is committed before the store closes.
            await writer.DisposeAsync().ConfigureAwait(false);
            Database.ReleaseConnections();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await front.DisposeAsync().ConfigureAwait(false);
        Close(Database);
    }

    /// <summary>
    /// Opens and migrates the configured store. Any failure becomes one <see cref="InvalidOperationException"/>
    /// naming the database (never its password), so a caller can print one line.
    /// </summary>
    private static (IGameServerStore Store, IReadOnlyList<string> Warnings) OpenStore(GameServerOptions options)
    {
        var warnings = new List<string>();
        IGameServerStore store;
        try
        {
            store = options.Postgres is { } connection ? new PostgresGameServerStore(connection) : new SqliteGameServerStore(options.DatabasePath, options.FlushEveryCommit, options.KeepWriteConnection);
        }
        catch (ArgumentException e)
        {
            throw new InvalidOperationException("the PostgreSQL connection string is not valid: " + e.Message, e);
        }

        try
        {
            store.EnsureCreated();
            if (options.WarmUpStore)
            {
                WarmUp(store);
            }
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException or TimeoutException)
        {
            Close(store);
            throw new InvalidOperationException("cannot open the database " + store.Description + ": " + e.Message, e);
        }

        if (store is SqliteGameServerStore { MovedAsidePath: { } movedTo })
        {
            warnings.Add("The game-server database " + store.Description + " was not a readable database; it was kept as "
                + movedTo + " and a fresh one started.");
        }

        return (store, warnings);
    }

    private static async Task CloseWhenOpenedAsync(Task<(IGameServerStore Store, IReadOnlyList<string> Warnings)> opening)
    {
        // The first failure is the one reported; a store that opened meanwhile is closed again.
        await ((Task)opening).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        if (opening.IsCompletedSuccessfully)
        {
            Close(opening.Result.Store);
        }
    }

    /// <summary>
    /// The paths the requests take, run once with nothing stored: a read (and the reading of a stored time, which a read
    /// that finds nothing skips), an empty committed transaction, and each kind of write in a transaction that is rolled
    /// back (so no row stays and no id is used up).
    /// </summary>
    private static void WarmUp(IGameServerStore store)
    {
        store.LoadReplay(string.Empty, 0, 0);
        SqliteGameServerStore.WarmUpTimes();
        using (var empty = store.BeginWrite())
        {
            empty.Commit();
        }

        const string Nobody = "warm-up";
        using var rehearsal = store.BeginWrite();
        var user = rehearsal.RegisterUser(Nobody, Nobody, string.Empty, string.Empty, DateTime.UnixEpoch);
        rehearsal.AddEvent(Nobody, user, Nobody, Nobody, string.Empty, string.Empty, DateTime.UnixEpoch);
        rehearsal.SaveReplay(user, Nobody, string.Empty, string.Empty, 0, 0, 0, 0, DateTime.UnixEpoch);
    }

    private static void Close(IGameServerStore store)
    {
        store.ReleaseConnections();
        (store as IDisposable)?.Dispose();
    }
}
