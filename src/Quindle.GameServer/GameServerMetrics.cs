/*
 * Collects request counts, durations, write-batch sizes and queue depth in a private registry and
 * exports them as Prometheus text. Callers push the first three as events happen, while queue
 * depth is pulled through a delegate at each export.
 */
using Prometheus;

namespace Quindle.GameServer;

/// <summary>
/// The server's Prometheus metrics. Each host keeps its own registry, so two servers in one process
/// (tests, or an embedded and a standalone one) never mix their numbers.
/// </summary>
internal sealed class GameServerMetrics
{
    private readonly CollectorRegistry registry = Metrics.NewCustomRegistry();
    private readonly Counter requests;
    private readonly Histogram duration;
    private readonly Histogram batchSize;

    public GameServerMetrics(Func<int> queueDepth)
    {
        // Metrics made through the static defaults would land in the process-wide registry, which
        // WriteAsync does not export.
        var factory = Metrics.WithCustomRegistry(registry);
        requests = factory.CreateCounter(
            "quindle_gameserver_requests_total",
            "Requests answered, by action and status code.",
            new CounterConfiguration { LabelNames = ["action", "status"] });
        // Bounds double from 0.5 ms to 4.096 s (0.0005 × 2^13); slower requests count only in the
        // +Inf bucket.
        duration = factory.CreateHistogram(
            "quindle_gameserver_request_duration_seconds",
            "Time from reading a request to its reply, by action.",
            new HistogramConfiguration { LabelNames = ["action"], Buckets = Histogram.ExponentialBuckets(0.0005, 2, 14) });
        // Bounds run 1, 2, 4 up to 256, so a batch of 3 first counts under 4.
        batchSize = factory.CreateHistogram(
            "quindle_gameserver_write_batch_size",
            "Writes committed together in one transaction.",
            new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(1, 2, 9) });
        var depth = factory.CreateGauge("quindle_gameserver_write_queue_depth", "Writes not yet committed: queued, or in the transaction being committed.");
        // Runs during collection, so queueDepth must tolerate calls while writes are in progress.
        registry.AddBeforeCollectCallback(() => depth.Set(queueDepth()));
    }

    public void Observe(string action, int status, TimeSpan elapsed)
    {
        // Label values follow the order of LabelNames; each distinct action adds a lasting series,
        // so keep actions to a small fixed set.
        requests.WithLabels(action, status.ToString(System.Globalization.CultureInfo.InvariantCulture)).Inc();
        duration.WithLabels(action).Observe(elapsed.TotalSeconds);
    }

    public void ObserveBatch(int size) => batchSize.Observe(size);

    public Task WriteAsync(Stream destination, CancellationToken cancellationToken) =>
        registry.CollectAndExportAsTextAsync(destination, cancellationToken);
}
