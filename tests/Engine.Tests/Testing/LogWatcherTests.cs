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
}
