using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Quindle.GameServer;

/// <summary>
/// The server's one writer: requests queue their writes here and one loop commits whatever has queued up
/// in a single transaction, so writers never contend for the database's lock and a burst costs one commit.
/// A write's task completes only after its transaction committed, so no acknowledged post can be lost.
/// </summary>
internal sealed class GameServerWriter : IAsyncDisposable
{
    private const int MaxBatch = 256;

    private readonly IGameServerStore store;
    private readonly ILogger logger;
    private readonly Channel<Pending> queue;
    private readonly Task loop;
    private int depth;

    /// <param name="commitOnCallerWhenIdle">
    /// When the writer is waiting, the write that wakes it is committed on the thread that queued it, and its task is
    /// done when <see cref="WriteAsync"/> returns: no hand-over to another thread and back. Only for a server with
    /// one client at a time (the game's embedded one): under steady load that thread would keep committing others' writes.
    /// </param>
    public GameServerWriter(IGameServerStore store, ILogger logger, bool commitOnCallerWhenIdle = false)
    {
        this.store = store;
        this.logger = logger;
        queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true, AllowSynchronousContinuations = commitOnCallerWhenIdle });
        loop = Task.Run(RunAsync);
    }

    /// <summary>Writes not yet committed: queued, or in the transaction being committed.</summary>
    public int QueueDepth => Volatile.Read(ref depth);

    /// <summary>Called with the size of each committed batch.</summary>
    public Action<int>? BatchCommitted { get; set; }

    /// <summary>
    /// Queues one write; the task ends when it is committed, or faults with the database's error. A rehearsal runs
    /// the same way in a transaction of its own that is rolled back instead of committed: nothing of it stays.
    /// </summary>
    public Task<WriteOutcome> WriteAsync(Func<IGameServerWriteBatch, WriteOutcome> write, bool rehearsal = false)
    {
        var pending = new Pending(write, rehearsal);
        Interlocked.Increment(ref depth);
        if (!queue.Writer.TryWrite(pending))
        {
            Interlocked.Decrement(ref depth);
            throw new InvalidOperationException("The game server is stopping.");
        }

        return pending.Completion.Task;
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await loop.ConfigureAwait(false);
    }

    private async Task RunAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        var rehearsals = new List<Pending>();
        var outcomes = new List<WriteOutcome>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            rehearsals.Clear();
            while (batch.Count + rehearsals.Count < MaxBatch && queue.Reader.TryRead(out var pending))
            {
                (pending.Rehearsal ? rehearsals : batch).Add(pending);
            }

            try
            {
                if (batch.Count > 0)
                {
                    CommitBatch(batch, outcomes);
                }

                foreach (var rehearsal in rehearsals)
                {
                    RollBack(rehearsal);
                }
            }
            finally
            {
                Interlocked.Add(ref depth, -(batch.Count + rehearsals.Count));
            }
        }
    }

    /// <summary>Runs a rehearsal in a transaction of its own and rolls it back, then completes it.</summary>
    private void RollBack(Pending rehearsal)
    {
        WriteOutcome outcome;
        try
        {
            using var transaction = store.BeginWrite();
            outcome = rehearsal.Write(transaction);
        }
        catch (Exception e)
        {
            rehearsal.Completion.TrySetException(e);
            return;
        }

        rehearsal.Completion.TrySetResult(outcome);
    }

    /// <summary>Commits the batch and completes its writes; false when the database could not even be reached.</summary>
    private bool CommitBatch(List<Pending> batch, List<WriteOutcome> outcomes)
    {
        IGameServerWriteBatch transaction;
        try
        {
            transaction = store.BeginWrite();
        }
        catch (Exception e)
        {
            // The database cannot be reached: every write of the batch fails alike.
            foreach (var pending in batch)
            {
                pending.Completion.TrySetException(e);
            }

            return false;
        }

        try
        {
            using (transaction)
            {
                outcomes.Clear();
                foreach (var pending in batch)
                {
                    outcomes.Add(pending.Write(transaction));
                }

                transaction.Commit();
            }

            for (var i = 0; i < batch.Count; i++)
            {
                batch[i].Completion.TrySetResult(outcomes[i]);
            }

            BatchCommitted?.Invoke(batch.Count);
        }
        catch (Exception e) when (batch.Count > 1)
        {
            // One bad write must not sink the others: try each alone, unless the database has gone
            // altogether, when waiting for it once per write would only keep the rest waiting longer.
            logger.LogDebug(e, "Batch of {Count} writes failed; retrying one by one", batch.Count);
            for (var i = 0; i < batch.Count; i++)
            {
                if (!CommitBatch([batch[i]], outcomes))
                {
                    foreach (var rest in batch.Skip(i + 1))
                    {
                        rest.Completion.TrySetException(e);
                    }

                    break;
                }
            }
        }
        catch (Exception e)
        {
            batch[0].Completion.TrySetException(e);
        }

        return true;
    }

    private sealed class Pending(Func<IGameServerWriteBatch, WriteOutcome> write, bool rehearsal)
    {
        public Func<IGameServerWriteBatch, WriteOutcome> Write { get; } = write;

        public bool Rehearsal { get; } = rehearsal;

        public TaskCompletionSource<WriteOutcome> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
