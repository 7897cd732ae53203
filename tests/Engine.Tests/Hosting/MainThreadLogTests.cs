/*
 * Logs a warning from a worker thread and checks that the main thread's log event receives it
 * during the next frame, on the thread that steps the frames.
 */
using Engine.Testing;

namespace Engine.Tests.Hosting;

[Collection(EngineCollection.Name)]
public sealed class MainThreadLogTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void A_message_logged_on_another_thread_reaches_the_main_thread_event_at_the_next_frame()
    {
        _scope.host.RunFrames(1); // the thread that steps frames becomes the main thread
        var seen = new List<(string text, int thread)>();
        LogCallback onMessage = (text, _, _) => seen.Add((text, Environment.CurrentManagedThreadId));
        Application.logMessageReceived += onMessage;
        try
        {
            _scope.log.Expect(LogType.Warning, "from a worker");
            var worker = new Thread(() => Debug.LogWarning("from a worker"));
            worker.Start();
            // Waiting for the worker means the message has been logged before the check below, so
            // an empty list shows that delivery is held back, not that the worker was slow.
            worker.Join();
            Assert.Empty(seen);

            _scope.host.RunFrames(1);
            var message = Assert.Single(seen);
            Assert.Equal("from a worker", message.text);
            Assert.Equal(Environment.CurrentManagedThreadId, message.thread);
        }
        finally
        {
            Application.logMessageReceived -= onMessage;
        }
    }
}
