using Npgsql;

namespace Quindle.GameServer.Tests;

/// <summary>
/// The server on a throwaway database in the PostgreSQL that QUINDLE_TEST_POSTGRES names (a connection
/// string whose user may create databases). Without it the tests skip on a developer's machine and
/// fail under CI, where the cluster must be there.
/// </summary>
public sealed class PostgresServerFixture : GameServerFixture
{
    public const string Variable = "QUINDLE_TEST_POSTGRES";

    private readonly string databaseName = "quindle_" + Guid.NewGuid().ToString("N");
    private string? adminConnection;

    /// <summary>The connection string of this fixture's own database.</summary>
    public string ConnectionString { get; private set; } = string.Empty;

    public override void UseStore(GameServerOptions options) => options.Postgres = ConnectionString;

    protected override async Task PrepareAsync()
    {
        adminConnection = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(adminConnection))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            {
                throw new InvalidOperationException(Variable + " is not set: CI must provide a PostgreSQL for the game-server tests (.ci/run starts one).");
            }

            Unavailable = "No PostgreSQL: set " + Variable + " to a connection string (e.g. Host=127.0.0.1;Port=5432;Username=postgres;Database=postgres) to run these.";
            return;
        }

        await using (var connection = new NpgsqlConnection(adminConnection))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand("CREATE DATABASE " + databaseName + ";", connection);
            await command.ExecuteNonQueryAsync();
        }

        ConnectionString = new NpgsqlConnectionStringBuilder(adminConnection) { Database = databaseName }.ConnectionString;
    }

    protected override async Task CleanUpAsync()
    {
        if (Unavailable is not null || adminConnection is null)
        {
            return;
        }

        await using var connection = new NpgsqlConnection(adminConnection);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("DROP DATABASE IF EXISTS " + databaseName + " WITH (FORCE);", connection);
        await command.ExecuteNonQueryAsync();
    }
}
