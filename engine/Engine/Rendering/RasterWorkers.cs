using System.Runtime.ExceptionServices;

namespace Engine.Rendering;

/// <summary>Work split into numbered items that may run on any thread, each item on one thread.</summary>
internal interface IRasterJob
{
    /// <summary>Does item <paramref name="item"/> on worker <paramref name="worker"/> (0 is the caller's thread).</summary>
    void Run(int item, int worker);
}

/// <summary>
/// A job's state while its items are handed out: one per job owner, reused from run to run, so a run allocates
/// nothing.
/// </summary>
internal sealed class RasterDispatch(IRasterJob job)
{
    public readonly IRasterJob job = job;
    public int items, next, active, open;
    public Exception? error;

    /// <summary>Runs items 0 … <paramref name="count"/> − 1, on the helper threads too when <paramref name="parallel"/>.</summary>
    public void Run(int count, bool parallel = true) => RasterWorkers.Run(this, count, parallel);
}

/// <summary>
/// The headless device's helper threads: a job's items (the tiles of a target) are handed out one by one through
/// an atomic counter, so no lock is shared while they run. The caller works too; when it runs out of items it
/// closes the job, waits only for the helpers that took one, and rethrows the first exception an item threw. A
/// helper that wakes after the job closed finds nothing to do, so a busy machine that is slow to schedule the
/// helpers never holds the caller up. One job runs at a time; a second caller meanwhile (another device on another
/// thread, or a program that reads a render texture in the middle of a draw) does its items on its own thread.
/// The threads are started once, are background threads and keep nothing of a job once it is done, so a world
/// reset has nothing to clear here.
/// </summary>
internal static class RasterWorkers
{
    /// <summary>Threads a job may use, the caller's included; workers are numbered 0 to count − 1.</summary>
    public static readonly int count = Math.Clamp(Environment.ProcessorCount, 1, 32);

    private static readonly object StartLock = new();
    private static AutoResetEvent[]? s_wake;
    private static RasterDispatch? s_current;
    // Set by the last helper to finish a closed job, for a caller that stopped spinning.
    private static readonly AutoResetEvent Done = new(false);
    private static int s_busy;

    public static void Run(RasterDispatch dispatch, int items, bool parallel)
    {
        var job = dispatch.job;
        // A helper for every two items at most: the caller does its share while the helpers wake.
        int helpers = parallel ? Math.Min(count, (items + 1) / 2) - 1 : 0;
        if (helpers <= 0 || Interlocked.CompareExchange(ref s_busy, 1, 0) != 0)
        {
            for (int i = 0; i < items; i++) job.Run(i, 0);
            return;
        }
        try
        {
            var wake = s_wake ?? Start();
            dispatch.items = items;
            dispatch.next = 0;
            dispatch.error = null;
            Volatile.Write(ref dispatch.open, 1);
            Volatile.Write(ref s_current, dispatch);
            for (int w = 1; w <= helpers; w++) wake[w].Set();
            Work(dispatch, 0);
            // Closed with a full fence, so either the caller sees a helper's count go or the helper sees the job
            // closed and signals.
            Interlocked.Exchange(ref dispatch.open, 0);
            Volatile.Write(ref s_current, null);
            var spin = new SpinWait();
            // A short spin for the helpers still on their last item, then a blocking wait: spinning on would
            // burn a core the rest of the machine could use. A signal left over from an earlier job only means
            // one more look.
            while (Volatile.Read(ref dispatch.active) != 0)
            {
                if (spin.NextSpinWillYield) Done.WaitOne();
                else spin.SpinOnce();
            }
            var error = dispatch.error;
            dispatch.error = null;
            if (error != null) ExceptionDispatchInfo.Throw(error);
        }
        finally
        {
            Volatile.Write(ref s_busy, 0);
        }
    }

    private static AutoResetEvent[] Start()
    {
        lock (StartLock)
        {
            if (s_wake != null) return s_wake;
            // Events that block at once: an idle helper takes no processor time from the rest of the machine
            // (a semaphore that spins before it blocks burnt as much as the painting between small draws).
            var wake = new AutoResetEvent[count];
            for (int w = 1; w < count; w++)
            {
                wake[w] = new AutoResetEvent(false);
                new Thread(Loop) { IsBackground = true, Name = $"Raster worker {w}" }.Start((w, wake));
            }
            s_wake = wake;
            return wake;
        }
    }

    private static void Loop(object? state)
    {
        var (worker, wake) = ((int, AutoResetEvent[]))state!;
        while (true)
        {
            wake[worker].WaitOne();
            var dispatch = Volatile.Read(ref s_current);
            if (dispatch == null) continue;
            // Counted in before looking: the caller waits for every helper it counts before it reuses the job.
            Interlocked.Increment(ref dispatch.active);
            if (Volatile.Read(ref dispatch.open) == 1) Work(dispatch, worker);
            if (Interlocked.Decrement(ref dispatch.active) == 0 && Volatile.Read(ref dispatch.open) == 0) Done.Set();
        }
    }

    private static void Work(RasterDispatch dispatch, int worker)
    {
        var job = dispatch.job;
        int item;
        while ((item = Interlocked.Increment(ref dispatch.next) - 1) < dispatch.items)
        {
            try
            {
                job.Run(item, worker);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref dispatch.error, e, null);
            }
        }
    }
}
