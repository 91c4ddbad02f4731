/*
 * Runs the load test as one sequence: a fresh store, the servers, the clients, one registered
 * user, then alternating slices of the no-op and write loads. The post number ties the result
 * together: it is written into each event's parameter text, it indexes the outcomes of a
 * LoadPhase, and StoredTally matches the two. One deadline covers everything up to the stopping of
 * the servers, and when it passes the run still stops them and counts what was stored. The order
 * at the end matters: servers stop, rows are read, and the store is disposed last because that
 * removes the data unless it is kept.
 */
using System.Globalization;
using System.Net;

namespace Quindle.LoadTest;

/// <summary>One whole run: database, servers, registration, the two loads, stop, count.</summary>
internal static class LoadRun
{
    /// <summary>
    /// Handed to each server's StopAsync. The servers are stopped together, so these spans overlap
    /// instead of adding up.
    /// </summary>
    private static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(15);

    /// <summary>The summary and the exit code: 0 when every accepted post was stored once within the time.</summary>
    public static async Task<(RunSummary Summary, int ExitCode)> RunAsync(LoadTestOptions options, string serverAssembly)
    {
        using var deadline = new CancellationTokenSource(options.Timeout);
        var token = deadline.Token;
        // Outside the try: a time-out here leaves as an exception and yields no summary. Declared
        // before the servers, so it is disposed when the method ends, after the rows are read.
        await using var store = await RunStore.CreateAsync(options, token).ConfigureAwait(false);
        Console.Error.WriteLine("database: " + store.Backend + ", " + store.Location);

        var servers = new List<ServerProcess>();
        var clients = new List<HttpClient>();
        // Both phases stay null when time runs out before the loads are set up, hence the
        // fallbacks in the summary.
        LoadPhase? noop = null;
        LoadPhase? writes = null;
        string? noopEndpoint = null;
        try
        {
            // One after another, so the first creates the tables and the others find them.
            for (var i = 0; i < options.Instances; i++)
            {
                var name = "server" + (options.Instances > 1 ? (i + 1).ToString(CultureInfo.InvariantCulture) : string.Empty);
                // Added once StartAsync has returned, so the finally block stops just the servers
                // that came up.
                servers.Add(await ServerProcess.StartAsync(serverAssembly, store.ServerArguments, name, token).ConfigureAwait(false));
                Console.Error.WriteLine(name + " listening on " + servers[^1].BaseAddress);
            }

            for (var i = 0; i < options.Clients; i++)
            {
                // Round robin: five clients on three servers go to 0, 1, 2, 0, 1. With fewer
                // clients than servers, the last servers get none.
                clients.Add(LoadPhase.CreateClient(servers[i % servers.Count].BaseAddress));
            }

            var userId = await RegisterAsync(clients[0], token).ConfigureAwait(false);
            Console.Error.WriteLine("registered as user " + userId);
            noopEndpoint = await FindNoopAsync(clients[0], userId, token).ConfigureAwait(false);
            if (noopEndpoint == GameForms.AdLevelsPath)
            {
                Console.Error.WriteLine("the server has no /noop; the no-op load goes to Get_Level_AD, a read answered from settings");
            }

            // Both loads send the same form for the same post number, so their rates compare like
            // with like.
            HttpContent EventForm(int post) => GameForms.Event(userId, post);
            // LoadPhase checks for status 200 itself, so this leaves the text out of the verdict.
            bool AnyAnswer(string text) => true;

            // The two loads take turns, slice by slice, so a machine busy with other work slows both alike.
            // Each starts with an untimed warm-up of both sides' connections and code paths.
            noop = new LoadPhase("no-op", clients, noopEndpoint, EventForm, AnyAnswer, options.Posts);
            writes = new LoadPhase("writes", clients, GameForms.EventPath, EventForm, text => text == "1", options.Posts);
            var warmUp = options.WarmUpPosts;
            await noop.WarmUpAsync(warmUp, token).ConfigureAwait(false);
            // RunSliceAsync records a cancelled post as Failed and returns normally, so the token
            // has to be checked after each slice to leave the loop.
            token.ThrowIfCancellationRequested();
            await writes.WarmUpAsync(warmUp, token).ConfigureAwait(false);
            token.ThrowIfCancellationRequested();
            // Rounded up so that the rounds cover all timed posts. With 10 posts, 1 warm-up and 4
            // rounds it is (9 + 3) / 4 = 3, giving slices of 3, 3, 3 and 0, as RunSliceAsync stops
            // at the last post.
            var slice = (options.Posts - warmUp + options.Rounds - 1) / options.Rounds;
            for (var round = 0; round < options.Rounds; round++)
            {
                await noop.RunSliceAsync(slice, token).ConfigureAwait(false);
                token.ThrowIfCancellationRequested();
                await writes.RunSliceAsync(slice, token).ConfigureAwait(false);
                token.ThrowIfCancellationRequested();
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Reached for the run's own deadline; a single request's time-out passes the filter
            // and ends the run with an exception.
            Console.Error.WriteLine("the run's time (" + options.Timeout.TotalSeconds + " s) ran out");
        }
        finally
        {
            foreach (var client in clients)
            {
                client.Dispose();
            }

            // Stopped before counting, so every write the servers acknowledged has been flushed.
            var exits = await Task.WhenAll(servers.Select(server => server.StopAsync(StopGrace))).ConfigureAwait(false);
            // WhenAll keeps the order of the servers, so i + 1 matches the number in the name. A
            // non-zero code is reported but does not alter the run's exit code.
            for (var i = 0; i < exits.Length; i++)
            {
                if (exits[i] != 0)
                {
                    Console.Error.WriteLine("server " + (i + 1) + " exited with code " + exits[i]);
                }
            }

            foreach (var server in servers)
            {
                await server.DisposeAsync().ConfigureAwait(false);
            }
        }

        // Read after the stop, so a run whose loads finished still counts as timed out when
        // stopping overran the deadline.
        var timedOut = token.IsCancellationRequested;
        // A new array is all Unsent, so without a write phase a row with a valid post number
        // counts as unacknowledged.
        var outcomes = writes?.Outcomes ?? new Outcome[options.Posts];
        StoredTally stored;
        // A separate limit, because the run's token may already be cancelled.
        using (var counting = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
        {
            stored = StoredTally.Of(await store.ReadEventParamsAsync(counting.Token).ConfigureAwait(false), outcomes);
        }

        if (store.Keep)
        {
            Console.Error.WriteLine("kept: " + store.Location);
        }

        var latencies = writes?.SentLatenciesMs() ?? [];
        var noopLatencies = noop?.SentLatenciesMs() ?? [];
        var summary = new RunSummary
        {
            Posts = writes?.Sent ?? 0,
            Accepted = writes?.Accepted ?? 0,
            Errors = writes?.Errors ?? 0,
            Stored = stored,
            P50Ms = RunSummary.Percentile(latencies, 50),
            P99Ms = RunSummary.Percentile(latencies, 99),
            WriteRps = writes?.AcceptedPerSecond ?? 0,
            NoopRps = noop?.AcceptedPerSecond,
            NoopP99Ms = noop is null ? null : RunSummary.Percentile(noopLatencies, 99),
            NoopEndpoint = noopEndpoint == GameForms.NoopPath ? "/noop" : noopEndpoint is null ? null : "Get_Level_AD",
            Backend = store.Backend,
            Instances = options.Instances,
            Clients = options.Clients,
            WarmUpPosts = options.WarmUpPosts,
            TimedOut = timedOut,
        };
        if (!stored.ExactlyOnce)
        {
            Console.Error.WriteLine("stored rows do not match the accepted posts: " + stored);
        }

        // Refused or failed posts alone do not give 1; they show up in Errors.
        return (summary, timedOut || writes is null || !stored.ExactlyOnce ? 1 : 0);
    }

    private static async Task<string> RegisterAsync(HttpClient client, CancellationToken cancellationToken)
    {
        // A new id for each run, so the user does not depend on earlier runs in the same database
        // server.
        var deviceId = "load-" + Guid.NewGuid().ToString("N");
        using var form = GameForms.Registration(deviceId);
        using var response = await client.PostAsync(GameForms.RegisterPath, form, cancellationToken).ConfigureAwait(false);
        var text = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
        // NumberStyles.None takes digits alone, so "17" passes while "-1", " 17" and an error page
        // fail; "0" is refused by the last test.
        if (response.StatusCode != HttpStatusCode.OK
            || !long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id <= 0)
        {
            throw new InvalidOperationException("registration answered " + (int)response.StatusCode + " \"" + text + "\"");
        }

        return text;
    }

    /// <summary>The server's no-op endpoint when it has one, otherwise the settings-only read.</summary>
    private static async Task<string> FindNoopAsync(HttpClient client, string userId, CancellationToken cancellationToken)
    {
        // A real event form, as the no-op load will send; any status but 200 selects the fallback.
        using var form = GameForms.Event(userId, 0);
        using var response = await client.PostAsync(GameForms.NoopPath, form, cancellationToken).ConfigureAwait(false);
        return response.StatusCode == HttpStatusCode.OK ? GameForms.NoopPath : GameForms.AdLevelsPath;
    }
}
