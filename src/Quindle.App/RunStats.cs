/*
 * Turns a finished run's measurements into one flat dictionary and then into a line of JSON.
 * Collect fills in its own keys first and hands the same dictionary to each contributor in turn,
 * so a contributor can also replace a key already there.
 */
using System.Text.Json;
using Quindle.Game;
using Quindle.Platform;

namespace Quindle.App;

/// <summary>The one-line JSON summary of a run: the app's own keys, then whatever the mode and services add.</summary>
public static class RunStats
{
    public static Dictionary<string, object> Collect(GameHost host, RunMeasurements m, IEnumerable<IStatsContributor> contributors)
    {
        // A zero wall time gives fps 0.0, because the division would yield NaN or infinity, which
        // the serializer rejects by default.
        var stats = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["mode"] = m.Mode,
            ["frames"] = m.Frames,
            ["gameSeconds"] = Math.Round(host.Time.time, 3),
            ["wallSeconds"] = Math.Round(m.WallSeconds, 3),
            ["fps"] = m.WallSeconds > 0 ? Math.Round(m.Frames / m.WallSeconds, 1) : 0.0,
            ["allocatedBytesPerFrame"] = Math.Round(m.AllocatedBytesPerFrame, 1),
            ["raceAllocatedBytesPerFrame"] = Math.Round(m.RaceAllocatedBytesPerFrame, 1),
            ["raceFrames"] = m.RaceFrames,
            ["activeScene"] = host.Scenes.ActiveSceneName,
            ["errorLines"] = host.Log.ErrorCount,
            ["unhandledExceptions"] = host.Log.ExceptionCount + m.EscapedExceptions,
            ["headless"] = m.Headless,
            ["peakMemoryBytes"] = m.PeakMemoryBytes,
        };
        if (m.FirstFrameSeconds is { } first)
        {
            stats["firstFrameSeconds"] = Math.Round(first, 3);
        }

        foreach (var c in contributors)
        {
            // A contributor that throws loses only its remaining keys; the error counts above were
            // already read, so this failure is not in them.
            try
            {
                c.AddStats(stats);
            }
            catch (Exception e)
            {
                host.Log.Exception(e, c.GetType().Name + " stats");
            }
        }

        return stats;
    }

    public static string ToJsonLine(Dictionary<string, object> stats) => JsonSerializer.Serialize(stats);
}
