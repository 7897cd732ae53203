using System.Runtime.CompilerServices;
using Engine.Testing;

namespace Engine.Tests.Testing;

public class LogWatcherTests
{
    [Fact]
    public void A_watcher_disposed_before_a_later_one_records_nothing_more_though_it_stays_in_the_chain()
    {
        var outer = new LogWatcher();
        var inner = new LogWatcher();
        outer.Dispose();
        inner.Dispose();

        // The later watcher put the earlier one back as the handler; it passes messages on but keeps none, so it
        // holds neither the messages of the tests after it nor the objects they name.
        Debug.Log("after both");
        using var next = new LogWatcher();
        Debug.Log("watched");

        Assert.Empty(outer.messages);
        Assert.Empty(inner.messages);
        Assert.Equal(["watched"], next.messages.Select(m => m.text));
    }

    // A handler of the app installed over a test's watcher (the developer overlay) that puts the watcher back when it
    // goes, after the test is over.
    private sealed class Overlay(ILogHandler below) : ILogHandler
    {
        public void LogFormat(LogType logType, object? context, string format, params object?[] args) => below.LogFormat(logType, context, format, args);

        public void LogException(Exception exception, object? context) => below.LogException(exception, context);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (LogWatcher watcher, WeakReference<object> named) WatchUnderAnOverlay()
    {
        var watcher = new LogWatcher();
        Debug.logHandler = new Overlay(watcher);
        var world = new object();
        Debug.Log("a message naming the world", world);
        watcher.Dispose();
        Debug.logHandler = watcher; // the overlay goes after the test and puts back what it found
        return (watcher, new WeakReference<object>(world));
    }

    [Fact]
    public void A_watcher_left_as_the_handler_after_its_test_holds_none_of_its_objects_and_drops_out_of_the_next_chain()
    {
        var saved = Debug.logHandler;
        try
        {
            var (dead, named) = WatchUnderAnOverlay();
            var next = new LogWatcher();
            Debug.Log("watched");
            next.Dispose();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();

            Assert.False(named.TryGetTarget(out _), "the disposed watcher still holds the object its test logged");
            Assert.Equal(["a message naming the world"], dead.messages.Select(m => m.text));
            Assert.Same(saved, Debug.logHandler); // the next watcher handed on past the dead one
        }
        finally
        {
            Debug.logHandler = saved;
        }
    }
}
