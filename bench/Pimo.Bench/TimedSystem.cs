using System.Diagnostics;
using Engine.Hosting;

namespace Pimo.Bench;

/// <summary>Times the phases of another engine system it stands in for, and counts the bytes they allocate.</summary>
internal sealed class TimedSystem(IEngineSystem inner) : IEngineSystem
{
    public readonly Stopwatch Watch = new();
    public long Bytes;

    /// <summary>Puts a timed stand-in in place of the first system that matches.</summary>
    public static TimedSystem Wrap(Func<IEngineSystem, bool> which)
    {
        var system = EngineRuntime.systems.First(which);
        EngineRuntime.RemoveSystem(system);
        var timed = new TimedSystem(system);
        EngineRuntime.AddSystem(timed);
        return timed;
    }

    public int Order => inner.Order;

    public void PollInput()
    {
        var before = Begin();
        inner.PollInput();
        End(before);
    }

    public void FixedStep(float step)
    {
        var before = Begin();
        inner.FixedStep(step);
        End(before);
    }

    public void Render()
    {
        var before = Begin();
        inner.Render();
        End(before);
    }

    public void Gui() => inner.Gui();

    public void EndOfFrame() => inner.EndOfFrame();

    public void OnReset() => inner.OnReset();

    public void Clear()
    {
        Watch.Reset();
        Bytes = 0;
    }

    // No delegates here: the timing itself must not allocate.
    private long Begin()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Watch.Start();
        return before;
    }

    private void End(long before)
    {
        Watch.Stop();
        Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
