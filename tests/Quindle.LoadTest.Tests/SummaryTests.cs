/*
 * Covers how the load test judges a run: each post carries a sequence number inside its Param, the
 * stored rows are matched back to the posts through that number, and the result is printed as one
 * JSON line. GameForms writes and reads the number, StoredTally compares the rows with the outcome
 * of each post, and RunSummary adds percentiles and formatting.
 */
using System.Text.Json;
using Quindle.LoadTest;

namespace Quindle.LoadTest.Tests;

public class SummaryTests
{
    [Fact]
    public async Task StoredParamsNameThePostTheyCameFrom()
    {
        for (var post = 0; post < 8; post++)
        {
            var content = GameForms.Event("7", post);
            var fields = System.Web.HttpUtility.ParseQueryString(await content.ReadAsStringAsync());
            Assert.True(GameForms.TryReadSequence(fields["Param"]!, out var read));
            Assert.Equal(post, read);
            // AllKeys follows the order in the body, so this fixes the field order as well as the
            // names.
            Assert.Equal("GameName,UserID,ModuleName,EventName,Param,Version", string.Join(",", fields.AllKeys));
        }

        // Params without a sequence number must be turned down, not read as post 0.
        Assert.False(GameForms.TryReadSequence("LoseAdLevel:5,WinAdLevel:", out _));
        Assert.False(GameForms.TryReadSequence("Time=:,", out _));
        Assert.False(GameForms.TryReadSequence("", out _));
    }

    [Fact]
    public void TallySeparatesLostDoubledUnacknowledgedAndForeignRows()
    {
        // The index in this array is the post's sequence number, which is how a stored row finds
        // its outcome.
        Outcome[] outcomes = [Outcome.Accepted, Outcome.Accepted, Outcome.Accepted, Outcome.Failed, Outcome.Refused, Outcome.Unsent];
        string[] stored =
        [
            GameForms.Param("interstialId=", 0),
            GameForms.Param("Time=", 1),
            GameForms.Param("Time=", 1),
            GameForms.Param("rewardedVideoId=", 3),
            "LoseAdLevel:5,WinAdLevel:4,",
            GameForms.Param("Time=", 99),
        ];

        var tally = StoredTally.Of(stored, outcomes);

        // Post 0 is stored once, as it should be. Post 1 has two rows, so one duplicate; post 2
        // was accepted but has no row, so one missing; post 3 failed for the client yet was
        // stored, so one unacknowledged. The row without a number and the one numbered 99, beyond
        // the six posts, are foreign.
        Assert.Equal(new StoredTally(Rows: 6, Missing: 1, Duplicates: 1, Unacknowledged: 1, Foreign: 2), tally);
        Assert.False(tally.ExactlyOnce);
    }

    [Fact]
    public void EveryAcceptedPostStoredOnceIsExactlyOnce()
    {
        // Post 1 was refused and has no row, which does not spoil the result; nor does the order
        // of the rows.
        Outcome[] outcomes = [Outcome.Accepted, Outcome.Refused, Outcome.Accepted];
        var tally = StoredTally.Of([GameForms.Param("Time=", 2), GameForms.Param("interstialId=", 0)], outcomes);
        Assert.True(tally.ExactlyOnce);
        Assert.Equal(2, tally.Rows);
    }

    [Fact]
    public void PercentilesAreNearestRank()
    {
        // Runs from 200 down to 1, so a percentile taken without sorting would come out wrong.
        var values = Enumerable.Range(1, 200).Select(i => (double)(201 - i)).ToArray();
        // Nearest rank: 50% of 200 values is rank 100, and 99% is rank 198. No interpolation takes
        // place, and an empty set gives 0.
        Assert.Equal(100, RunSummary.Percentile(values, 50));
        Assert.Equal(198, RunSummary.Percentile(values, 99));
        Assert.Equal(200, RunSummary.Percentile(values, 100));
        Assert.Equal(5, RunSummary.Percentile([5], 99));
        Assert.Equal(0, RunSummary.Percentile([], 99));
        // The caller's array must keep its order, so the sorting may not happen in place.
        Assert.Equal(200, values[0]);
    }

    [Fact]
    public void TheJsonLineStartsWithTheAgreedFieldsInOrder()
    {
        var summary = new RunSummary
        {
            Posts = 20_000,
            Accepted = 19_999,
            Errors = 1,
            Stored = new StoredTally(19_999, 0, 0, 0, 0),
            P50Ms = 1.234,
            P99Ms = 12.346,
            WriteRps = 4321.06,
            NoopRps = null,
            Backend = "sqlite",
            Instances = 1,
            Clients = 32,
            TimedOut = false,
        };

        var line = summary.ToJsonLine();

        Assert.DoesNotContain('\n', line);
        using var json = JsonDocument.Parse(line);
        var names = json.RootElement.EnumerateObject().Select(p => p.Name).Take(8).ToArray();
        // Only the first eight names are fixed; fields after them can change without failing here.
        Assert.Equal(["posts", "accepted", "errors", "rowsStored", "p50Ms", "p99Ms", "writeRps", "noopRps"], names);
        Assert.Equal(19_999, json.RootElement.GetProperty("rowsStored").GetInt32());
        // 12.346 is rounded to two decimals.
        Assert.Equal(12.35, json.RootElement.GetProperty("p99Ms").GetDouble());
        // A figure that was not measured is written as null, so the field keeps its place in the
        // line.
        Assert.Equal(JsonValueKind.Null, json.RootElement.GetProperty("noopRps").ValueKind);
        Assert.False(json.RootElement.TryGetProperty("noopEndpoint", out _));
    }
}
