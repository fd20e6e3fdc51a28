using System.Collections.Concurrent;
using Engine.Fixtures.Net;

namespace Zelvo.Tests.Net;

/// <summary>Stands in for the main-thread dispatcher: actions posted from any thread run when the test drains them.</summary>
#pragma warning disable CA1001 // lives for one test; the semaphore is never waited on through a handle, so there is nothing to release
internal sealed class ManualMainThread
#pragma warning restore CA1001
{
    private readonly ConcurrentQueue<Action> pending = new();
    private readonly SemaphoreSlim posted = new(0);

    private volatile int runningThreadId;

    /// <summary>True on the thread that is running a posted action.</summary>
    public bool IsRunningHere => runningThreadId == Environment.CurrentManagedThreadId;

    public int PendingCount => pending.Count;

    public void Post(Action action)
    {
        pending.Enqueue(action);
        posted.Release();
    }

    /// <summary>Runs posted actions, waiting for more as needed, until <paramref name="done"/> holds.</summary>
    public void RunUntil(Func<bool> done)
    {
        while (!done())
        {
            Wait();
            pending.TryDequeue(out var action);
            runningThreadId = Environment.CurrentManagedThreadId;
            try
            {
                action!();
            }
            finally
            {
                runningThreadId = 0;
            }
        }
    }

    /// <summary>Waits until at least one action is queued, without running it.</summary>
    public void WaitForPosted()
    {
        Wait();
        posted.Release();
    }

    private void Wait()
    {
        if (!posted.Wait(LoopbackServer.WaitBound))
        {
            throw new TimeoutException("Nothing was posted to the main thread.");
        }
    }
}
