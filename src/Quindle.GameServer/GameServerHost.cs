using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Quindle.GameServer;

/// <summary>
/// A running game server. Built on an empty web host (Kestrel and logging, nothing else)
/// so that embedding it in the game costs little start-up time and reads no outside configuration.
/// </summary>
public sealed class GameServerHost : IAsyncDisposable
{
    private const string LogCategory = "Quindle.GameServer";

    private readonly WebApplication app;
    private int stopped;

    private GameServerHost(WebApplication app, GameServerDatabase database, GameServerOptions options, string baseAddress)
    {
        this.app = app;
        Database = database;
        Options = options;
        BaseAddress = baseAddress;
    }

    /// <summary>Scheme, host, port and a trailing slash, e.g. "http://127.0.0.1:54321/".</summary>
    public string BaseAddress { get; }

    /// <summary>The store behind the server, for tools and tests to read.</summary>
    public GameServerDatabase Database { get; }

    public GameServerOptions Options { get; }

    /// <summary>Creates the database if needed, binds the listen addresses and starts answering.</summary>
    public static async Task<GameServerHost> StartAsync(GameServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var defaultAdLevels = AdLevelsText.Normalize(options.AdLevels, "AdLevels");
        var adLevelsByGame = options.AdLevelsByGame.ToDictionary(
            pair => pair.Key,
            pair => AdLevelsText.Normalize(pair.Value, "AdLevelsByGame:" + pair.Key),
            StringComparer.Ordinal);

        var database = new GameServerDatabase(options.DatabasePath);
        database.EnsureCreated();

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(GameServerHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
        });
        builder.WebHost.UseUrls(options.Urls);
        builder.Services.Configure<FormOptions>(form =>
        {
            // Values are capped per field after decoding; here only the body size bounds them.
            form.ValueLengthLimit = (int)Math.Min(options.MaxRequestBodyBytes, int.MaxValue);
            form.ValueCountLimit = 64;
            form.KeyLengthLimit = 256;
        });
        ConfigureLogging(builder.Logging, options);
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, SignalFreeLifetime>();

        var app = builder.Build();
        var handler = new GameRecHandler(
            database,
            options,
            adLevelsByGame,
            defaultAdLevels,
            app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory));
        // One address serves everything, so a path check is all the routing the server needs.
        app.Run(context => context.Request.Path == "/index.php"
            ? handler.HandleAsync(context)
            : GameRecHandler.NotFoundAsync(context));

        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            database.ReleaseConnections();
            throw;
        }

        var address = app.Urls.First();
        return new GameServerHost(app, database, options, address.EndsWith('/') ? address : address + "/");
    }

    /// <summary>Stops listening, letting requests in flight finish within the token's time.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref stopped, 1) == 0)
        {
            await app.StopAsync(cancellationToken).ConfigureAwait(false);
            Database.ReleaseConnections();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        Database.ReleaseConnections();
    }

    private static void ConfigureLogging(ILoggingBuilder logging, GameServerOptions options)
    {
        logging.ClearProviders();
        logging.SetMinimumLevel(options.MinimumLogLevel);
        // The framework's own request lines repeat the full address and add nothing to the
        // action-and-status line, so they stay off whoever provides the loggers.
        logging.AddFilter("Microsoft", LogLevel.Warning);
        if (options.ConfigureLogging is not null)
        {
            options.ConfigureLogging(logging);
            return;
        }

        logging.AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            console.TimestampFormat = "HH:mm:ss ";
        });
        if (options.LogToStandardError)
        {
            logging.Services.Configure<Microsoft.Extensions.Logging.Console.ConsoleLoggerOptions>(
                console => console.LogToStandardErrorThreshold = LogLevel.Trace);
        }
    }
}
