using System.Text;
using System.Text.Json;

namespace Quindle.LoadTest;

/// <summary>What the stored rows say about the accepted posts.</summary>
internal readonly record struct StoredTally(int Rows, int Missing, int Duplicates, int Unacknowledged, int Foreign)
{
    /// <summary>
    /// Matches stored parameter texts to post numbers. Missing: accepted, no row. Duplicates: rows past
    /// the first for one post. Unacknowledged: a row for a post that was not accepted (an answer lost
    /// after the write, say). Foreign: a row this run did not send.
    /// </summary>
    public static StoredTally Of(IReadOnlyList<string> storedParams, IReadOnlyList<Outcome> outcomes)
    {
        ArgumentNullException.ThrowIfNull(storedParams);
        ArgumentNullException.ThrowIfNull(outcomes);
        var copies = new int[outcomes.Count];
        var foreign = 0;
        foreach (var param in storedParams)
        {
            if (GameForms.TryReadSequence(param, out var post) && post < copies.Length)
            {
                copies[post]++;
            }
            else
            {
                foreign++;
            }
        }

        int missing = 0, duplicates = 0, unacknowledged = 0;
        for (var post = 0; post < copies.Length; post++)
        {
            if (copies[post] > 1)
            {
                duplicates += copies[post] - 1;
            }

            if (outcomes[post] == Outcome.Accepted)
            {
                if (copies[post] == 0)
                {
                    missing++;
                }
            }
            else if (copies[post] > 0)
            {
                unacknowledged++;
            }
        }

        return new StoredTally(storedParams.Count, missing, duplicates, unacknowledged, foreign);
    }

    /// <summary>Every accepted post stored once and nothing else stored.</summary>
    public bool ExactlyOnce => Missing == 0 && Duplicates == 0 && Unacknowledged == 0 && Foreign == 0;
}

/// <summary>The run's result, written as one JSON line.</summary>
internal sealed record RunSummary
{
    public required int Posts { get; init; }

    public required int Accepted { get; init; }

    public required int Errors { get; init; }

    public required StoredTally Stored { get; init; }

    public required double P50Ms { get; init; }

    public required double P99Ms { get; init; }

    public required double WriteRps { get; init; }

    /// <summary>Absent when the no-op load did not run.</summary>
    public double? NoopRps { get; init; }

    public double? NoopP99Ms { get; init; }

    /// <summary>The address the no-op load went to: the server's no-op endpoint or a settings-only read.</summary>
    public string? NoopEndpoint { get; init; }

    public required string Backend { get; init; }

    public required int Instances { get; init; }

    public required int Clients { get; init; }

    /// <summary>Posts of each load sent before the timing started; they are in every count but the latencies and rates.</summary>
    public int WarmUpPosts { get; init; }

    public required bool TimedOut { get; init; }

    /// <summary>Set when the run could not finish, e.g. the server did not start.</summary>
    public string? Failure { get; init; }

    public string ToJsonLine()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("posts", Posts);
            json.WriteNumber("accepted", Accepted);
            json.WriteNumber("errors", Errors);
            json.WriteNumber("rowsStored", Stored.Rows);
            json.WriteNumber("p50Ms", Math.Round(P50Ms, 2));
            json.WriteNumber("p99Ms", Math.Round(P99Ms, 2));
            json.WriteNumber("writeRps", Math.Round(WriteRps, 1));
            if (NoopRps is { } noop)
            {
                json.WriteNumber("noopRps", Math.Round(noop, 1));
            }
            else
            {
                json.WriteNull("noopRps");
            }

            json.WriteNumber("missing", Stored.Missing);
            json.WriteNumber("duplicates", Stored.Duplicates);
            json.WriteNumber("unacknowledged", Stored.Unacknowledged);
            json.WriteNumber("foreign", Stored.Foreign);
            if (NoopP99Ms is { } noopP99)
            {
                json.WriteNumber("noopP99Ms", Math.Round(noopP99, 2));
            }

            if (NoopEndpoint is not null)
            {
                json.WriteString("noopEndpoint", NoopEndpoint);
            }

            json.WriteString("backend", Backend);
            json.WriteNumber("instances", Instances);
            json.WriteNumber("clients", Clients);
            json.WriteNumber("warmupPosts", WarmUpPosts);
            json.WriteBoolean("timedOut", TimedOut);
            if (Failure is not null)
            {
                json.WriteString("failure", Failure);
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Nearest-rank percentile (0 &lt; p &lt;= 100) of the values; 0 for none.</summary>
    public static double Percentile(double[] values, double p)
    {
        ArgumentNullException.ThrowIfNull(values);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(p);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(p, 100);
        if (values.Length == 0)
        {
            return 0;
        }

        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(p * sorted.Length / 100);
        return sorted[Math.Clamp(rank, 1, sorted.Length) - 1];
    }
}
