using System.Diagnostics;
using Engine.Hosting;

namespace Engine.Testing;

/// <summary>Frames run in real time, for tests that wait on work done off the main thread (web requests, files).</summary>
public static class HostPumping
{
    /// <summary>Runs frames, in real time, until the condition holds; fails after <paramref name="seconds"/>.</summary>
    public static void Pump(this HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException($"The condition did not hold within {seconds} s.");
            }
            host.RunFrame();
            Thread.Sleep(2);
        }
    }
}
