/*
 * Provides the place where one run's events are stored: a SQLite file in a temporary folder or a
 * new PostgreSQL schema. CreateAsync picks the kind, and LoadRun passes ServerArguments to the
 * servers, which create the tables themselves. Once the servers have stopped, ReadEventParamsAsync
 * returns the stored parameter texts for StoredTally to match with the posts. DisposeAsync comes
 * last, since it deletes the data unless Keep is set.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quindle.LoadTest;

/// <summary>
/// The fresh database of one run: made before the servers start, read after they stop, removed at
/// the end unless kept. Reads back the Param of every stored event so the run can tell lost and
/// doubled posts apart from a plain count.
/// </summary>
internal abstract class RunStore : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgres".</summary>
    public abstract string Backend { get; }

    /// <summary>Where the data is, for a kept run.</summary>
    public abstract string Location { get; }

    /// <summary>
    /// Fixed at creation. DisposeAsync obeys it, and LoadRun uses it to decide whether to print
    /// Location.
    /// </summary>
    public bool Keep { get; init; }

    /// <summary>The server arguments that select this database.</summary>
    public abstract IReadOnlyList<string> ServerArguments { get; }

    /// <summary>
    /// One text for each row, repeats included and in no set order; StoredTally needs the repeats
    /// to find duplicates.
    /// </summary>
    public abstract Task<IReadOnlyList<string>> ReadEventParamsAsync(CancellationToken cancellationToken);

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// The SQLite branch touches just the local disk; the PostgreSQL branch connects, so a wrong
    /// address or login fails here, before a server is started.
    /// </summary>
    public static async Task<RunStore> CreateAsync(LoadTestOptions options, CancellationToken cancellationToken)
    {
        return options.Postgres is null
            ? new SqliteRunStore { Keep = options.Keep }
            : await PostgresRunStore.CreateAsync(options.Postgres, options.Keep, cancellationToken).ConfigureAwait(false);
    }
}

/// <summary>A database file in a new temporary folder.</summary>
internal sealed class SqliteRunStore : RunStore
{
    /// <summary>
    /// Created with the object, under a unique name, so runs side by side do not share a database.
    /// Deleting the folder also takes any side files SQLite keeps next to the database.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quindle-load-").FullName;

    public override string Backend => "sqlite";

    /// <summary>
    /// A path only: the file does not exist until a server creates it.
    /// </summary>
    public string DatabasePath => Path.Combine(folder, "gameserver.db");

    public override string Location => DatabasePath;

    public override IReadOnlyList<string> ServerArguments => ["--db", DatabasePath];

    public override async Task<IReadOnlyList<string>> ReadEventParamsAsync(CancellationToken cancellationToken)
    {
        // Read-only mode makes a missing file an error instead of creating an empty one. Without
        // pooling, disposing the connection closes the file, which would otherwise stay open and
        // could block the folder's deletion on Windows.
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString();
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT param FROM events;";
        return await ReadTextColumnAsync(command, cancellationToken).ConfigureAwait(false);
    }

    public override ValueTask DisposeAsync()
    {
        if (!Keep)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException e)
            {
                // Reported, not thrown: this runs as RunAsync returns, and an exception would
                // replace a finished result.
                Console.Error.WriteLine("could not remove " + folder + ": " + e.Message);
            }
        }

        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Takes the base DbCommand so that both stores can share it.
    /// </summary>
    internal static async Task<IReadOnlyList<string>> ReadTextColumnAsync(System.Data.Common.DbCommand command, CancellationToken cancellationToken)
    {
        var values = new List<string>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            // A null becomes an empty text, which has no colon and is therefore counted as
            // foreign, so the row is not lost from the tally.
            values.Add(reader.IsDBNull(0) ? string.Empty : reader.GetString(0));
        }

        return values;
    }
}

/// <summary>
/// A new schema in the given PostgreSQL database; the servers get the connection string with their
/// search path set to it, so the tables they create land there and the count covers this run only.
/// </summary>
internal sealed class PostgresRunStore : RunStore
{
    /// <summary>
    /// The caller's connection settings without the run's search path, used to read and to drop the
    /// schema.
    /// </summary>
    private readonly string adminConnectionString;
    private readonly string schema;

    /// <summary>
    /// Private, so an instance comes from CreateAsync, after its schema has been made.
    /// </summary>
    private PostgresRunStore(string adminConnectionString, string schema, string serverConnectionString)
    {
        this.adminConnectionString = adminConnectionString;
        this.schema = schema;
        ServerArguments = ["--postgres", serverConnectionString];
    }

    public override string Backend => "postgres";

    /// <summary>
    /// Names the schema alone, as LoadRun prints this and the connection string may hold a
    /// password.
    /// </summary>
    public override string Location => "schema " + schema;

    public override IReadOnlyList<string> ServerArguments { get; }

    public static async Task<PostgresRunStore> CreateAsync(string connectionString, bool keep, CancellationToken cancellationToken)
    {
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            // Rethrown as FormatException because Program handles that type and not
            // ArgumentException.
            throw new FormatException("--postgres is not a connection string: " + e.Message, e);
        }

        // The suffix is a number below 65536 in four hex digits, 255 giving "00ff", to tell apart
        // runs begun in the same second. The name has just lower-case letters, digits and
        // underscores, so it can stand unquoted in the SQL below, where a parameter cannot replace
        // an identifier.
        var schema = "quindle_load_" + DateTime.UtcNow.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture)
            + "_" + Random.Shared.Next(0x10000).ToString("x4", CultureInfo.InvariantCulture);
        await using (var connection = new NpgsqlConnection(builder.ConnectionString))
        {
            await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
            await using var command = connection.CreateCommand();
            command.CommandText = "CREATE SCHEMA " + schema + ";";
            await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }

        // A second builder, so the search path reaches the servers without changing the string
        // kept for reading and dropping. It replaces a search path given by the user.
        var server = new NpgsqlConnectionStringBuilder(builder.ConnectionString) { SearchPath = schema };
        return new PostgresRunStore(builder.ConnectionString, schema, server.ConnectionString) { Keep = keep };
    }

    public override async Task<IReadOnlyList<string>> ReadEventParamsAsync(CancellationToken cancellationToken)
    {
        await using var connection = new NpgsqlConnection(adminConnectionString);
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // Qualified with the schema, because this connection does not have it set as its search
        // path.
        command.CommandText = "SELECT param FROM " + schema + ".events;";
        return await SqliteRunStore.ReadTextColumnAsync(command, cancellationToken).ConfigureAwait(false);
    }

    public override async ValueTask DisposeAsync()
    {
        if (Keep)
        {
            return;
        }

        try
        {
            // Closes this process's idle pooled connections, so the drop gets a newly opened one.
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(adminConnectionString);
            // No token is passed, so the clean-up also runs after the deadline.
            await connection.OpenAsync().ConfigureAwait(false);
            await using var command = connection.CreateCommand();
            // CASCADE is needed because PostgreSQL refuses to drop a schema that still holds
            // tables.
            command.CommandText = "DROP SCHEMA " + schema + " CASCADE;";
            await command.ExecuteNonQueryAsync().ConfigureAwait(false);
        }
        catch (NpgsqlException e)
        {
            // A failed drop leaves the schema behind under the name printed here, and the run's
            // result stands.
            Console.Error.WriteLine("could not drop schema " + schema + ": " + e.Message);
        }
    }
}
