using System.Reflection;
using Quindle.LoadTest;

// Load test of the reference game server: starts it on a fresh database, sends the game's event posts
// from many clients at once, then the same load to its no-op endpoint, stops it and counts the rows.
//   dotnet run -c Release --project bench/Quindle.LoadTest -- --posts 20000 --clients 32
LoadTestOptions options;
try
{
    options = LoadTestOptions.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(LoadTestOptions.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(LoadTestOptions.Usage);
    return 0;
}

var serverAssembly = options.ServerAssembly ?? typeof(Program).Assembly
    .GetCustomAttributes<AssemblyMetadataAttribute>()
    .FirstOrDefault(a => a.Key == "GameServerAssembly")?.Value;
if (serverAssembly is null || !File.Exists(serverAssembly))
{
    Console.Error.WriteLine("game server not found at " + (serverAssembly ?? "(unknown)")
        + "; build it (dotnet build Quindle.slnx -c Release) or pass --server FILE");
    return 2;
}

try
{
    var (summary, exitCode) = await LoadRun.RunAsync(options, Path.GetFullPath(serverAssembly));
    Console.WriteLine(summary.ToJsonLine());
    return exitCode;
}
catch (Exception e) when (e is InvalidOperationException or IOException or FormatException
    or HttpRequestException or OperationCanceledException or TimeoutException or Npgsql.NpgsqlException
    or Microsoft.Data.Sqlite.SqliteException)
{
    Console.Error.WriteLine("load test failed: " + e.Message);
    return 1;
}
