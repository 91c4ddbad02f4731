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

/// <summary>
/// One kind of load: a fixed number of posts to one address, sent in slices from a set of clients at
/// once. In a slice each client takes the next post number, sends it, waits for the answer and takes the
/// next, until the slice is used up or time is up. Rates count only the time spent inside slices, so
/// two loads run in alternating slices meet the same machine, busy or not.
/// </summary>
internal sealed class LoadPhase(
    string label,
    IReadOnlyList<HttpClient> clients,
    string path,
    Func<int, HttpContent> form,
    Func<string, bool> isAccepted,
    int posts)
{
    private const int ReportedErrors = 5;

    private readonly Outcome[] outcomes = new Outcome[posts];
    private readonly double[] latenciesMs = new double[posts];
    private int reported;
    private int taken;
    private int timedFrom;

    /// <summary>By post number.</summary>
    public IReadOnlyList<Outcome> Outcomes => outcomes;

    /// <summary>Time spent sending, summed over the timed slices.</summary>
    public TimeSpan Elapsed { get; private set; }

    public int Sent => outcomes.Count(o => o != Outcome.Unsent);

    public int Accepted => outcomes.Count(o => o == Outcome.Accepted);

    public int Errors => outcomes.Count(o => o is Outcome.Refused or Outcome.Failed);

    /// <summary>Accepted posts of the timed slices per second of their sending time.</summary>
    public double AcceptedPerSecond =>
        Elapsed > TimeSpan.Zero ? outcomes.Skip(timedFrom).Count(o => o == Outcome.Accepted) / Elapsed.TotalSeconds : 0;

    /// <summary>Latency of every sent post of the timed slices, answered or not, in milliseconds.</summary>
    public double[] SentLatenciesMs() =>
        latenciesMs.Where((_, i) => i >= timedFrom && outcomes[i] != Outcome.Unsent).ToArray();

    /// <summary>
    /// Sends the first posts as a warm-up: they count as sent, accepted and stored like the others but
    /// not in the latencies and the rate. Only before the first timed slice.
    /// </summary>
    public async Task WarmUpAsync(int count, CancellationToken cancellationToken)
    {
        if (taken != timedFrom)
        {
            throw new InvalidOperationException("warm-up comes before the timed slices");
        }

        var elapsed = Elapsed;
        await RunSliceAsync(count, cancellationToken).ConfigureAwait(false);
        Elapsed = elapsed;
        timedFrom = taken;
    }

    /// <summary>Sends the next <paramref name="count"/> posts (fewer at the end).</summary>
    public async Task RunSliceAsync(int count, CancellationToken cancellationToken)
    {
        var first = taken;
        var end = Math.Min(posts, first + count);
        taken = end;
        var next = first - 1;
        var done = 0;

        async Task ClientAsync(HttpClient client)
        {
            while (!cancellationToken.IsCancellationRequested)
            {
                var post = Interlocked.Increment(ref next);
                if (post >= end)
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

                latenciesMs[post] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                Interlocked.Increment(ref done);
                if (problem is not null && Interlocked.Increment(ref reported) <= ReportedErrors)
                {
                    Console.Error.WriteLine("[" + label + "] post " + post + ": " + problem);
                }
            }
        }

        var clock = Stopwatch.StartNew();
        var all = Task.WhenAll(clients.Select(client => Task.Run(() => ClientAsync(client), CancellationToken.None)));
        while (await Task.WhenAny(all, Task.Delay(TimeSpan.FromSeconds(2), CancellationToken.None)).ConfigureAwait(false) != all)
        {
            Console.Error.WriteLine("[" + label + "] " + (first + Volatile.Read(ref done)) + "/" + posts);
        }

        await all.ConfigureAwait(false);
        Elapsed += clock.Elapsed;
        Console.Error.WriteLine(
            "[" + label + "] posts " + first + ".." + (end - 1) + " to /" + path + " from " + clients.Count + " clients in "
            + clock.Elapsed.TotalSeconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s; so far "
            + Accepted + " accepted, " + Errors + " errors");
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
