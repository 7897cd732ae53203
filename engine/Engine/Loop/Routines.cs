using System.Collections;

namespace Engine;

/// <summary>
/// The handle of a running routine. Yield it from another routine to wait until it ends; pass it to
/// <see cref="ScriptComponent.StopCoroutine(Coroutine)"/> to stop it. Handles are never reused, unless the component
/// that ran one gives it back to <see cref="ScriptComponent.RestartCoroutine"/> once it has ended.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly ScriptComponent host;
    internal IEnumerator body;
    internal readonly string? methodName;
    internal readonly List<IEnumerator> stack = new(2);

    internal Wait wait;
    internal double resumeAt;
    internal CustomYieldInstruction? polled;
    internal int yieldFrame;
    internal List<Coroutine>? waiters;

    /// <summary>How many places (a pass's queue, a routine's waiters) still list it; a listed handle is not run again.</summary>
    internal int listed;

    internal Coroutine(ScriptComponent host, IEnumerator body, string? methodName)
    {
        this.host = host;
        this.body = body;
        this.methodName = methodName;
        stack.Add(body);
    }

    /// <summary>True once the routine has ended, by running out or by being stopped.</summary>
    public bool isDone { get; internal set; }

    internal enum Wait
    {
        None,
        NextFrame,
        Seconds,
        Polled,
        EndOfFrame,
        FixedUpdate,
        Routine,
    }

    public override string ToString() => $"Routine {methodName ?? body.GetType().Name} on {host.name}";
}

/// <summary>Runs and resumes routines at the points of the frame each wait promises.</summary>
internal static class Routines
{
    // Each queue is double-buffered: the pass works through the routines queued before it began while those that
    // wait again go into the other buffer, so a routine never resumes twice in one pass and nothing is allocated.
    private static List<Coroutine> s_frame = new(), s_frameSpare = new();
    private static List<Coroutine> s_endOfFrame = new(), s_endOfFrameSpare = new();
    private static List<Coroutine> s_fixed = new(), s_fixedSpare = new();

    public static Coroutine? Start(ScriptComponent host, IEnumerator body, string? methodName)
    {
        if (host.isDestroyed || !host.isAttached)
        {
            Debug.LogError($"A routine cannot start on a destroyed {host.GetType().Name}.", host);
            return null;
        }
        if (!host.sceneObject.activeInHierarchy)
        {
            Debug.LogError($"A routine cannot start on '{host.name}' because the object is inactive.", host);
            return null;
        }
        var r = new Coroutine(host, body, methodName);
        (host.routines ??= new List<Coroutine>(4)).Add(r);
        Advance(r);
        return r;
    }

    /// <summary>An ended handle for a later restart, and room for it in the host's list of routines.</summary>
    public static Coroutine Prepare(ScriptComponent host, IEnumerator body)
    {
        var r = new Coroutine(host, body, null) { isDone = true };
        r.stack.Clear();
        host.routines ??= new List<Coroutine>(4);
        if (host.routines.Capacity == host.routines.Count) host.routines.Capacity = host.routines.Count + 4;
        return r;
    }

    /// <summary>
    /// Runs <paramref name="body"/> on a handle of the host's that has ended and that nothing lists any more; any
    /// other handle (still running, another's, still queued) leaves it to a new one.
    /// </summary>
    public static Coroutine? Restart(ScriptComponent host, Coroutine? ended, IEnumerator body)
    {
        if (ended is null || !ended.isDone || ended.listed > 0 || !ReferenceEquals(ended.host, host) || ended.methodName is not null
            || host.isDestroyed || !host.isAttached || !host.sceneObject.activeInHierarchy)
            return Start(host, body, null);
        ended.body = body;
        ended.isDone = false;
        ended.stack.Add(body);
        (host.routines ??= new List<Coroutine>(4)).Add(ended);
        Advance(ended);
        return ended;
    }

    /// <summary>Runs the routine until it yields something to wait for, or ends.</summary>
    private static void Advance(Coroutine r)
    {
        r.wait = Coroutine.Wait.None;
        r.polled = null;
        while (!r.isDone)
        {
            var e = r.stack[^1];
            bool moved;
            try
            {
                moved = e.MoveNext();
            }
            catch (Exception ex)
            {
                Debug.LogException(ex, r.host);
                Finish(r);
                return;
            }
            if (r.isDone) return; // stopped from inside its own step
            if (!moved)
            {
                r.stack.RemoveAt(r.stack.Count - 1);
                if (r.stack.Count == 0)
                {
                    Finish(r);
                    return;
                }
                continue;
            }
            if (Suspend(r, e.Current)) return;
        }
    }

    /// <summary>Queues the routine for what it yielded; false when it goes on at once.</summary>
    private static bool Suspend(Coroutine r, object? yielded)
    {
        r.yieldFrame = Time.frameCount;
        switch (yielded)
        {
            case null:
                r.wait = Coroutine.Wait.NextFrame;
                Queue(s_frame, r);
                return true;
            case WaitForSeconds w:
                r.wait = Coroutine.Wait.Seconds;
                r.resumeAt = Time.timeAsDouble + w.seconds;
                Queue(s_frame, r);
                return true;
            case WaitForEndOfFrame:
                r.wait = Coroutine.Wait.EndOfFrame;
                Queue(s_endOfFrame, r);
                return true;
            case WaitForFixedUpdate:
                r.wait = Coroutine.Wait.FixedUpdate;
                Queue(s_fixed, r);
                return true;
            case Coroutine other:
                if (other.isDone) return false;
                if (ReferenceEquals(other, r))
                {
                    Debug.LogError($"{r} waits for itself; it is stopped.", r.host);
                    Finish(r);
                    return true;
                }
                r.wait = Coroutine.Wait.Routine;
                Queue(other.waiters ??= new List<Coroutine>(), r);
                return true;
            case CustomYieldInstruction custom:
                if (!StillWaiting(r, custom)) return r.isDone;
                r.wait = Coroutine.Wait.Polled;
                r.polled = custom;
                Queue(s_frame, r);
                return true;
            case IEnumerator nested:
                r.stack.Add(nested);
                return false;
            default:
                Debug.LogError($"{r} yielded a {yielded.GetType().Name}, which is not something a routine can wait for; it is stopped.", r.host);
                Finish(r);
                return true;
        }
    }

    private static bool StillWaiting(Coroutine r, CustomYieldInstruction custom)
    {
        try
        {
            return custom.keepWaiting;
        }
        catch (Exception ex)
        {
            Debug.LogException(ex, r.host);
            Finish(r);
            return false;
        }
    }

    /// <summary>After Update: routines waiting a frame, for game seconds, or on a polled condition.</summary>
    public static void RunFramePass()
    {
        var pass = s_frame;
        s_frame = s_frameSpare;
        s_frameSpare = pass;
        int frame = Time.frameCount;
        double now = Time.timeAsDouble;
        for (int i = 0; i < pass.Count; i++)
        {
            var r = pass[i];
            r.listed--;
            if (r.isDone || r.wait is not (Coroutine.Wait.NextFrame or Coroutine.Wait.Seconds or Coroutine.Wait.Polled))
                continue;
            bool due = r.yieldFrame < frame && r.wait switch
            {
                Coroutine.Wait.Seconds => now >= r.resumeAt,
                Coroutine.Wait.Polled => !StillWaiting(r, r.polled!),
                _ => true,
            };
            if (r.isDone) continue;
            if (due) Advance(r);
            else Queue(s_frame, r);
        }
        pass.Clear();
    }

    /// <summary>After rendering and the GUI: routines waiting for the end of the frame.</summary>
    public static void RunEndOfFramePass() => RunSimplePass(ref s_endOfFrame, ref s_endOfFrameSpare, Coroutine.Wait.EndOfFrame);

    /// <summary>After each physics step: routines waiting for it.</summary>
    public static void RunFixedPass() => RunSimplePass(ref s_fixed, ref s_fixedSpare, Coroutine.Wait.FixedUpdate);

    private static void RunSimplePass(ref List<Coroutine> queue, ref List<Coroutine> spare, Coroutine.Wait kind)
    {
        var pass = queue;
        queue = spare;
        spare = pass;
        for (int i = 0; i < pass.Count; i++)
        {
            var r = pass[i];
            r.listed--;
            if (!r.isDone && r.wait == kind) Advance(r);
        }
        pass.Clear();
    }

    public static void Stop(Coroutine r)
    {
        if (!r.isDone) Finish(r);
    }

    public static void StopAll(ScriptComponent host)
    {
        var list = host.routines;
        if (list is null || list.Count == 0) return;
        // The routines running now, in a rented copy: an object switched off while its routines run makes no garbage.
        int n = list.Count;
        var running = ScratchArrays<Coroutine>.Rent(n);
        list.CopyTo(running);
        try
        {
            for (int i = 0; i < n; i++) Stop(running[i]);
        }
        finally
        {
            ScratchArrays<Coroutine>.Return(running, n);
        }
    }

    private static void Queue(List<Coroutine> queue, Coroutine r)
    {
        r.listed++;
        queue.Add(r);
    }

    /// <summary>Ends the routine; routines waiting for it go on at once.</summary>
    private static void Finish(Coroutine r)
    {
        if (r.isDone) return;
        r.isDone = true;
        r.wait = Coroutine.Wait.None;
        r.polled = null;
        r.stack.Clear();
        r.host.routines?.Remove(r);
        var waiters = r.waiters;
        r.waiters = null;
        if (waiters is null) return;
        foreach (var w in waiters)
        {
            w.listed--;
            if (!w.isDone && w.wait == Coroutine.Wait.Routine) Advance(w);
        }
    }

    public static void Reset()
    {
        s_frame.Clear();
        s_frameSpare.Clear();
        s_endOfFrame.Clear();
        s_endOfFrameSpare.Clear();
        s_fixed.Clear();
        s_fixedSpare.Clear();
    }
}
