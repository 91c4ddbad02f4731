/*
 * Runs the game server as a console program until it is told to stop. Arguments and environment
 * variables become one GameServerOptions, from which the host is started; the program then waits
 * on a cancellation token that Ctrl+C and SIGTERM both cancel, and stops the host. The exit code
 * is 0 after help or a clean stop, 2 for unreadable settings and 1 for a failed start.
 */
using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Quindle.GameServer;

// Standalone run: dotnet run --project src/Quindle.GameServer -- --urls http://127.0.0.1:5080 --db gameserver.db
// Any option can also be given as --GameServer:Key=value or as the variable QUINDLE_GameServer__Key.
const string Usage = """
    usage: Quindle.GameServer [--urls URLS] [--db FILE | --postgres CONNECTION] [--ad-levels LOSE:WIN]
                              [--allowed-hosts NAMES] [--GameServer:Key=value ...]

      --urls URLS           addresses to listen on, separated by ';' (default http://127.0.0.1:0, a free port)
      --db FILE             SQLite database file (default gameserver.db); created when missing
      --postgres CONNECTION Npgsql connection string; several instances may share the database
      --ad-levels LOSE:WIN  advert levels answered to Get_Level_AD (default 5:4)
      --allowed-hosts NAMES extra host names accepted in the Host header, separated by ';'
      --help                print this and exit

    Every option is also a setting GameServer:<Key> (DatabasePath, Postgres, Urls, AdLevels, AllowedHosts, ...)
    and a variable QUINDLE_GameServer__<Key>. Endpoints: /index.php (the game's actions), /healthz, /metrics, /noop.
    """;

// Checked before any setting is read, so help prints even beside a bad option.
if (args.Any(a => a is "--help" or "-h" or "-?" or "/?"))
{
    Console.WriteLine(Usage);
    return 0;
}

GameServerOptions options;
try
{
    // Later sources win: with QUINDLE_GameServer__Urls set and --urls given, both fill
    // GameServer:Urls and the command line's value is used.
    var configuration = new ConfigurationBuilder()
        .AddEnvironmentVariables("QUINDLE_")
        .AddCommandLine(args, new Dictionary<string, string>
        {
            ["--urls"] = "GameServer:Urls",
            ["--db"] = "GameServer:DatabasePath",
            ["--postgres"] = "GameServer:Postgres",
            ["--ad-levels"] = "GameServer:AdLevels",
            ["--allowed-hosts"] = "GameServer:AllowedHosts",
        })
        .Build();
    options = GameServerOptions.FromConfiguration(configuration);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(Usage);
    return 2;
}

// Set after the configuration is read, so no setting can override it.
options.LogToStandardError = false;

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    // Without this the runtime would end the process at once, skipping the stop below.
    e.Cancel = true;
    stop.Cancel();
};
// The registration must stay referenced until exit, since disposing it gives SIGTERM back its
// default effect.
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    stop.Cancel();
});

GameServerHost host;
try
{
    host = await GameServerHost.StartAsync(options, stop.Token);
}
catch (Exception e) when (e is ArgumentException or FormatException or IOException or InvalidOperationException)
{
    // Bad settings, an unreachable database or an address already in use: say so and leave without a stack trace.
    Console.Error.WriteLine("Game server could not start: " + e.Message);
    return 1;
}

await using (host)
{
    Console.WriteLine("Game server listening on " + host.BaseAddress + " with database " + host.Database.Description);
    try
    {
        // The delay has no end of its own; only cancelling the token gets past it.
        await Task.Delay(Timeout.Infinite, stop.Token);
    }
    catch (OperationCanceledException)
    {
        // Ctrl+C or SIGTERM: fall through to a clean stop.
    }

    // Called without the stop token, which is already cancelled here.
    await host.StopAsync();
}

return 0;
