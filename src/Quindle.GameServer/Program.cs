using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Quindle.GameServer;

// Standalone run: dotnet run --project src/Quindle.GameServer -- --urls http://127.0.0.1:5080 --db gameserver.db
// Any option can also be given as --GameServer:Key=value or as the variable QUINDLE_GameServer__Key.
GameServerOptions options;
try
{
    var configuration = new ConfigurationBuilder()
        .AddEnvironmentVariables("QUINDLE_")
        .AddCommandLine(args, new Dictionary<string, string>
        {
            ["--urls"] = "GameServer:Urls",
            ["--db"] = "GameServer:DatabasePath",
            ["--ad-levels"] = "GameServer:AdLevels",
        })
        .Build();
    options = GameServerOptions.FromConfiguration(configuration);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("usage: Quindle.GameServer [--urls URLS] [--db FILE] [--ad-levels LOSE:WIN] [--GameServer:Key=value ...]");
    return 2;
}

options.LogToStandardError = false;

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Cancel();
};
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
    // Bad settings or an address already in use: say so and leave without a stack trace.
    Console.Error.WriteLine("Game server could not start: " + e.Message);
    return 1;
}

await using (host)
{
    Console.WriteLine("Game server listening on " + host.BaseAddress + " with database " + host.Database.DatabasePath);
    try
    {
        await Task.Delay(Timeout.Infinite, stop.Token);
    }
    catch (OperationCanceledException)
    {
        // Ctrl+C or SIGTERM: fall through to a clean stop.
    }

    await host.StopAsync();
}

return 0;
