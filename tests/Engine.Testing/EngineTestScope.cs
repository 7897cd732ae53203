using Engine.Hosting;

namespace Engine.Testing;

/// <summary>
/// A fresh engine world for one test: resets the runtime, gives a headless host and watches the log. Use it as
/// the test class's field (made in the constructor, disposed by xunit) or with <c>using var</c>. Dispose checks
/// the log first, then resets the runtime again so nothing leaks into the next test.
/// </summary>
public sealed class EngineTestScope : IDisposable
{
    public EngineTestScope(float frameTime = 1f / 60f)
    {
        EngineRuntime.Reset();
        CallbackProbe.log.Clear();
        CallbackProbe.onAnyCallback = null;
        host = new HeadlessHost(frameTime);
        log = new LogWatcher();
    }

    public HeadlessHost host { get; }

    public LogWatcher log { get; }

    public void Dispose()
    {
        try
        {
            log.Dispose();
        }
        finally
        {
            EngineRuntime.Reset();
            CallbackProbe.log.Clear();
            CallbackProbe.onAnyCallback = null;
        }
    }
}
