using System.Collections.Concurrent;
using System.Diagnostics;
using Halka.Server.Metrics;

namespace Halka.Server.Accounts;

/// <summary>
/// Makes every account write on one thread of its own, so no request, socket or duel waits for the database: callers
/// queue a write and hear its outcome later. What is queued meanwhile goes into one transaction, one commit for
/// many writes. A full queue or a failed commit fails its writes at once, and the failure is logged once.
/// </summary>
public sealed class AccountWriter : IHostedService
{
    private const int MostPerCommit = 256;

    private readonly AccountStore store;
    private readonly BlockingCollection<IAccountWrite> queue;
    private readonly FaultLatch faults;
    private readonly FaultLatch overflows;
    private readonly ILogger<AccountWriter> log;
    private readonly ServerMetrics metrics;
    private readonly TimeProvider time;
    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public AccountWriter(AccountStore store, ServerOptions options, ServerMetrics metrics, TimeProvider time,
        ILogger<AccountWriter> log)
    {
        this.time = time;
        this.metrics = metrics;
        this.store = store;
        this.log = log;
        queue = new BlockingCollection<IAccountWrite>(options.WriteQueueLimit);
        faults = new FaultLatch("writing to the account database", log);
        overflows = new FaultLatch("queueing an account write", log);
        metrics.Observe(writesWaiting: () => queue.Count);
    }

    /// <summary>Queues <paramref name="write"/>; when the queue is full it fails at once, before this returns.</summary>
    public void Enqueue(IAccountWrite write)
    {
        bool queued;
        try
        {
            queued = queue.TryAdd(write);
        }
        catch (InvalidOperationException)
        {
            // The server is stopping.
            queued = false;
        }
        if (queued)
        {
            overflows.Worked();
            return;
        }
        overflows.Failed(new InvalidOperationException(
            queue.IsAddingCompleted ? "the server is stopping" : $"{queue.BoundedCapacity} writes are waiting already"));
        write.Failed();
    }

    /// <summary>A new guest account; fails with <see cref="AccountWriteFailed"/> when it could not be made.</summary>
    public Task<Registration> RegisterAsync(string guestName)
    {
        var made = new TaskCompletionSource<Registration>(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(new AccountWrite<Registration>((c, t) => AccountStore.Insert(c, t, guestName, null, false, time.GetUtcNow().UtcDateTime),
            r => made.SetResult(r), () => made.SetException(new AccountWriteFailed())));
        return made.Task;
    }

    public void CreateBot(string name, Action<Account> done, Action failed) =>
        Enqueue(new AccountWrite<Account>(
            (c, t) => new Account(AccountStore.Insert(c, t, null, name, true, time.GetUtcNow().UtcDateTime).Id, name, true), done, failed));

    /// <summary>Gives a player a nickname; the outcome is false when the name is taken or the write failed.</summary>
    public void SetName(int id, string name, Action<bool> outcome) =>
        Enqueue(new AccountWrite<bool>((c, t) => store.SetName(c, t, id, name), outcome, () => outcome(false)));

    /// <summary>Notes when the account was last seen, if the database lets it: nobody waits for this.</summary>
    public void Touch(int id)
    {
        var now = time.GetUtcNow().UtcDateTime;
        Enqueue(new AccountWrite<bool>((c, t) => AccountStore.Touch(c, t, id, now), null, null));
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        new Thread(Run) { Name = "account writer", IsBackground = true }.Start();
        return Task.CompletedTask;
    }

    /// <summary>Takes no more writes and makes those already queued.</summary>
    public async Task StopAsync(CancellationToken cancellationToken)
    {
        queue.CompleteAdding();
        try
        {
            await finished.Task.WaitAsync(cancellationToken);
        }
        catch (OperationCanceledException)
        {
            log.LogWarning("stopped with {Count} account writes not made", queue.Count);
        }
    }

    private void Run()
    {
        var batch = new List<IAccountWrite>();
        foreach (var first in queue.GetConsumingEnumerable())
        {
            batch.Clear();
            batch.Add(first);
            while (batch.Count < MostPerCommit && queue.TryTake(out var next))
                batch.Add(next);
            Commit(batch);
        }
        finished.TrySetResult();
    }

    private void Commit(List<IAccountWrite> batch)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            using var connection = store.Open();
            using var transaction = store.Dialect.BeginWrite(connection);
            foreach (var write in batch)
                write.Execute(connection, transaction);
            transaction.Commit();
        }
        catch (Exception e)
        {
            metrics.Committed(Stopwatch.GetElapsedTime(started), false);
            faults.Failed(e);
            foreach (var write in batch)
                Tell(write.Failed);
            return;
        }
        metrics.Committed(Stopwatch.GetElapsedTime(started), true);
        faults.Worked();
        foreach (var write in batch)
            Tell(write.Done);
    }

    private void Tell(Action outcome)
    {
        try
        {
            outcome();
        }
        catch (Exception e)
        {
            log.LogError(e, "handing on the outcome of an account write failed");
        }
    }
}
