/*
 * Checks how GameServerWriter gathers writes into transactions, using an in-memory store whose
 * BeginWrite blocks on a gate. The pattern is to submit one write, wait until its transaction has
 * begun, queue more writes behind it and then open the gate. What was queued in the meantime shows
 * up in the store's CommittedBatches and Stored lists, which the tests read only after awaiting
 * the writes. The last test opens the gate in advance, because there BeginWrite has to throw
 * rather than hold anything up.
 */
using Microsoft.Extensions.Logging.Abstractions;

namespace Quindle.GameServer.Tests;

public sealed class WriterTests
{
    [Fact]
    public async Task Writes_that_queue_while_a_transaction_runs_commit_together_and_only_then_complete()
    {
        var store = new GatedStore();
        await using var writer = new GameServerWriter(store, NullLogger.Instance);
        // Declared after the writer, so it is disposed first: the gate opens before the writer's
        // DisposeAsync runs, which could otherwise wait on a transaction stuck at the gate.
        using var open = store.ReleaseOnExit();
        var first = writer.WriteAsync(b => b.AddEvent("g", 1, "m", "first", "", "", DateTime.UtcNow));
        // Without this wait the later writes could join the first transaction, and the batch sizes
        // would depend on timing.
        store.FirstBegun.Wait();

        var queued = Enumerable.Range(0, 10).Select(i => writer.WriteAsync(b => b.AddEvent("g", 1, "m", "e" + i, "", "", DateTime.UtcNow))).ToArray();
        // The depth counts the write being committed as well as the waiting ones: 1 + 10 = 11.
        Assert.Equal(11, writer.QueueDepth);
        Assert.False(first.IsCompleted);
        store.Release.Set();

        await Task.WhenAll(queued.Prepend(first));
        // One transaction holds the blocked write alone, and the ten that piled up behind it share
        // the second.
        Assert.Equal([1, 10], store.CommittedBatches);
        Assert.Equal(0, writer.QueueDepth);
    }

    /// <summary>
    /// With commitOnCallerWhenIdle the first WriteAsync may block inside BeginWrite on the calling
    /// thread. It therefore runs through Task.Run, which leaves the test thread free to queue the
    /// others and open the gate.
    /// </summary>
    [Fact]
    public async Task Committing_on_the_requesting_thread_still_batches_the_writes_that_queue_while_one_commits()
    {
        var store = new GatedStore();
        await using var writer = new GameServerWriter(store, NullLogger.Instance, commitOnCallerWhenIdle: true);
        using var open = store.ReleaseOnExit();

        // Whichever thread commits the first write waits at the gate.
        var first = Task.Run(() => writer.WriteAsync(b => b.AddEvent("g", 1, "m", "first", "", "", DateTime.UtcNow)));
        store.FirstBegun.Wait();
        var queued = Enumerable.Range(0, 10).Select(i => writer.WriteAsync(b => b.AddEvent("g", 1, "m", "e" + i, "", "", DateTime.UtcNow))).ToArray();
        Assert.All(queued, q => Assert.False(q.IsCompleted));
        store.Release.Set();

        await first;
        await Task.WhenAll(queued);
        Assert.Equal([1, 10], store.CommittedBatches);
        // Batching must also keep the order in which the writes were requested.
        Assert.Equal(["first", .. Enumerable.Range(0, 10).Select(i => "e" + i)], store.Stored);
        Assert.Equal(0, writer.QueueDepth);
    }

    /// <summary>
    /// The failing write sits between two good ones in the queue, so both a write before it and one
    /// after it are shown to survive. Only the stored events are checked, not how many transactions
    /// it took to store them.
    /// </summary>
    [Fact]
    public async Task A_write_that_fails_fails_alone_and_the_others_of_its_batch_are_stored()
    {
        var store = new GatedStore();
        await using var writer = new GameServerWriter(store, NullLogger.Instance);
        using var open = store.ReleaseOnExit();
        var blocker = writer.WriteAsync(b => b.AddEvent("g", 1, "m", "first", "", "", DateTime.UtcNow));
        store.FirstBegun.Wait();
        var good = writer.WriteAsync(b => b.AddEvent("g", 1, "m", "good", "", "", DateTime.UtcNow));
        var bad = writer.WriteAsync(b => b.AddEvent("g", 1, "m", GatedStore.Poison, "", "", DateTime.UtcNow));
        var alsoGood = writer.WriteAsync(b => b.AddEvent("g", 1, "m", "also good", "", "", DateTime.UtcNow));
        store.Release.Set();

        await Task.WhenAll(blocker, good, alsoGood);
        // The exception thrown inside the write's own callback has to reach the caller who
        // submitted that write.
        await Assert.ThrowsAsync<InvalidOperationException>(() => bad);
        Assert.Equal(["first", "good", "also good"], store.Stored);
    }

    [Fact]
    public async Task When_the_database_cannot_be_reached_every_queued_write_fails()
    {
        var store = new GatedStore { Unreachable = true };
        // Opened in advance, so BeginWrite goes straight on to throw its TimeoutException.
        store.Release.Set();
        await using var writer = new GameServerWriter(store, NullLogger.Instance);
        using var open = store.ReleaseOnExit();

        var writes = Enumerable.Range(0, 5).Select(i => writer.WriteAsync(b => b.AddEvent("g", 1, "m", "e" + i, "", "", DateTime.UtcNow))).ToArray();

        // Awaited one by one, because awaiting Task.WhenAll would surface just one of the
        // exceptions and would not prove that all five writes failed.
        foreach (var write in writes)
        {
            await Assert.ThrowsAsync<TimeoutException>(() => write);
        }
    }

    /// <summary>A store in memory whose first transaction waits for the test's go-ahead.</summary>
    private sealed class GatedStore : IGameServerStore
    {
        /// <summary>
        /// An event name that makes AddEvent throw, standing in for a write the store rejects.
        /// </summary>
        public const string Poison = "poison";

        public ManualResetEventSlim FirstBegun { get; } = new();


        /// <summary>
        /// A manual-reset event that stays open once set, so only transactions begun before that
        /// moment are held up.
        /// </summary>
        public ManualResetEventSlim Release { get; } = new();

        public bool Unreachable { get; init; }

        /// <summary>
        /// The number of events in each commit, in commit order. An attempt that never reaches
        /// Commit leaves no entry.
        /// </summary>
        public List<int> CommittedBatches { get; } = [];

        public List<string> Stored { get; } = [];

        public string Description => "memory";

        /// <summary>Lets the writer finish even when an assertion fails first, so the test cannot hang.</summary>
        public IDisposable ReleaseOnExit() => new Releaser(Release);

        public IGameServerWriteBatch BeginWrite()
        {
            // Signalled before waiting; the other way round, the test and the writer would wait
            // for each other.
            FirstBegun.Set();
            Release.Wait();
            return Unreachable ? throw new TimeoutException("no database") : new Batch(this);
        }

        public void EnsureCreated()
        {
        }

        public bool Ping() => true;

        public IReadOnlyList<ReplayRecord> ListReplays(string gameName, int level, long offset, int count) => [];

        public ReplayWithData? LoadReplay(string gameName, int level, long index) => null;

        public int CountUsers() => 0;

        public IReadOnlyList<UserRecord> ListUsers() => [];

        public IReadOnlyList<GameEventRecord> ListEvents() => [];

        public void ReleaseConnections()
        {
        }

        private sealed class Releaser(ManualResetEventSlim release) : IDisposable
        {
            public void Dispose() => release.Set();
        }

        private sealed class Batch(GatedStore store) : IGameServerWriteBatch
        {
            /// <summary>
            /// Events reach the store's lists only through Commit, so a batch that is abandoned
            /// midway leaves no trace in Stored.
            /// </summary>
            private readonly List<string> pending = [];

            public long RegisterUser(string deviceId, string gameName, string ipAddr, string version, DateTime utcNow) => 1;

            public WriteOutcome AddEvent(string gameName, long userId, string moduleName, string eventName, string param, string version, DateTime receivedUtc)
            {
                // Throws before anything is added to pending, so the rejected event leaves the
                // batch as it was.
                if (eventName == Poison)
                {
                    throw new InvalidOperationException("bad write");
                }

                pending.Add(eventName);
                return new WriteOutcome(pending.Count, false);
            }

            public WriteOutcome SaveReplay(long userId, string gameName, string gameData, string version, int level, int result, double timesCount, int star, DateTime savedUtc) =>
                new(1, false);

            public void Commit()
            {
                store.Stored.AddRange(pending);
                store.CommittedBatches.Add(pending.Count);
            }

            public void Dispose()
            {
            }
        }
    }
}
