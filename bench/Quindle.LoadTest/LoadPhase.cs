using System.Diagnostics;
using System.Net;

namespace Quindle.LoadTest;

/// <summary>How one post ended.</summary>
internal enum Outcome : byte
{
    /// <summary>Not sent: the run ran out of time first.</summary>
    Unsent,

    /// <summary>200 with the expected answer.</summary>
    Accepted,

    /// <summary>An answer, but another status or text.</summary>
    Refused,

    /// <summary>No answer: connection error, time-out or the run's end.</summary>
    Failed,
}

/// <summary>The posts of one phase, indexed by post number.</summary>
internal sealed class PhaseResult(Outcome[] outcomes, double[] latenciesMs, TimeSpan elapsed)
{
    public IReadOnlyList<Outcome> Outcomes => outcomes;

    public TimeSpan Elapsed => elapsed;

    public int Sent => outcomes.Count(o => o != Outcome.Unsent);

    public int Accepted => outcomes.Count(o => o == Outcome.Accepted);

    public int Errors => outcomes.Count(o => o is Outcome.Refused or Outcome.Failed);

    /// <summary>Latency of every sent post, answered or not, in milliseconds.</summary>
    public double[] SentLatenciesMs() =>
        latenciesMs.Where((_, i) => outcomes[i] != Outcome.Unsent).ToArray();

    /// <summary>Accepted posts per second of the phase's wall time.</summary>
    public double AcceptedPerSecond => elapsed > TimeSpan.Zero ? Accepted / elapsed.TotalSeconds : 0;
}

/// <summary>
/// Sends a fixed number of posts from a set of clients at once: each client takes the next post
/// number, sends it, waits for the answer and takes the next, until all are taken or time is up.
/// </summary>
internal static class LoadPhase
{
    private const int ReportedErrors = 5;

    public static async Task<PhaseResult> RunAsync(
        string label,
        IReadOnlyList<HttpClient> clients,
        string path,
        Func<int, HttpContent> form,
        Func<string, bool> isAccepted,
        int posts,
        CancellationToken cancellationToken)
    {
        var outcomes = new Outcome[posts];
        var latencies = new double[posts];
        var next = -1;
        var done = 0;
        var reported = 0;

        async Task ClientAsync(HttpClient client)
        {
            while (!cancellationToken.IsCancellationRequested)
            {
                var post = Interlocked.Increment(ref next);
                if (post >= posts)
                {
                    return;
                }

                var started = Stopwatch.GetTimestamp();
                string? problem = null;
                try
                {
                    using var content = form(post);
                    using var response = await client.PostAsync(path, content, cancellationToken).ConfigureAwait(false);
                    var text = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
                    var ok = response.StatusCode == HttpStatusCode.OK && isAccepted(text);
                    outcomes[post] = ok ? Outcome.Accepted : Outcome.Refused;
                    if (!ok)
                    {
                        problem = (int)response.StatusCode + " " + Shorten(text);
                    }
                }
                catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
                {
                    outcomes[post] = Outcome.Failed;
                    problem = e.GetType().Name + ": " + e.Message;
                }

                latencies[post] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                Interlocked.Increment(ref done);
                if (problem is not null && Interlocked.Increment(ref reported) <= ReportedErrors)
                {
                    Console.Error.WriteLine("[" + label + "] post " + post + ": " + problem);
                }
            }
        }

        Console.Error.WriteLine("[" + label + "] " + posts + " posts from " + clients.Count + " clients to /" + path);
        var clock = Stopwatch.StartNew();
        var tasks = clients.Select(client => Task.Run(() => ClientAsync(client), CancellationToken.None)).ToArray();
        var all = Task.WhenAll(tasks);
        while (await Task.WhenAny(all, Task.Delay(TimeSpan.FromSeconds(2), CancellationToken.None)).ConfigureAwait(false) != all)
        {
            Console.Error.WriteLine("[" + label + "] " + Volatile.Read(ref done) + "/" + posts);
        }

        await all.ConfigureAwait(false);
        clock.Stop();
        var result = new PhaseResult(outcomes, latencies, clock.Elapsed);
        Console.Error.WriteLine(
            "[" + label + "] " + result.Accepted + " accepted, " + result.Errors + " errors in "
            + clock.Elapsed.TotalSeconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s");
        return result;
    }

    /// <summary>One client: its own handler and connection, no proxy, a bound on each request.</summary>
    public static HttpClient CreateClient(Uri baseAddress) => new(new SocketsHttpHandler
    {
        UseProxy = false,
        UseCookies = false,
        AllowAutoRedirect = false,
        MaxConnectionsPerServer = 1,
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
        PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    {
        BaseAddress = baseAddress,
        Timeout = TimeSpan.FromSeconds(30),
    };

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "...";
}
