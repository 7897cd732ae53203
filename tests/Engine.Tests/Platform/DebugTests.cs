/*
 * Tests the path of a log message: a Debug call builds the text, hands it to the current log
 * handler, and the default handler at the end of the chain prints it and raises the Application
 * events. LogRecorder puts itself in front of that chain and keeps both sides, with handled for
 * what reached the handler and received for what reached the event. The handler, the console
 * writers and the main-thread binding are shared by the whole process, so each test restores what
 * it replaces. Messages from other threads take a detour through a queue until the main thread
 * dispatches them.
 */
using Engine;
using Engine.Testing;

namespace Engine.Tests.Platform;

[Collection(EngineCollection.Name)]
public sealed class DebugTests
{
    /// <summary>
    /// An ordinary class, not an engine object, which shows that any object can serve as context.
    /// Its text appears in the console line of the default handler.
    /// </summary>
    private sealed class Context
    {
        public override string ToString() => "the context";
    }

    private sealed class Owner : EngineObject
    {
        public Owner() => name = "owner";
    }

    /// <summary>
    /// One shared instance, because the table's delegates pass it and the test then compares by
    /// reference.
    /// </summary>
    private static readonly Owner Named = new();

    /// <summary>
    /// In the format calls the engine object stands before the format string, where it could be
    /// mistaken for a message or an argument. The expected texts hold no trace of it: "{0}+{1}"
    /// with 1 and 2 must give "1+2", with the object arriving only as the context.
    /// </summary>
    public static TheoryData<string, Action, LogType, string> ContextCalls => new()
    {
        { "format", () => Debug.LogFormat(Named, "{0}+{1}", 1, 2), LogType.Log, "1+2" },
        { "warning format", () => Debug.LogWarningFormat(Named, "w{0}", "x"), LogType.Warning, "wx" },
        { "error format", () => Debug.LogErrorFormat(Named, "e{0}", 3), LogType.Error, "e3" },
        { "assertion format", () => Debug.AssertFormat(false, Named, "n={0}", 4), LogType.Assert, "Assertion failed: n=4" },
        { "plain with an engine object", () => Debug.LogWarning("plain", Named), LogType.Warning, "plain" },
    };

    [Theory]
    [MemberData(nameof(ContextCalls))]
    public void Calls_with_an_engine_object_pass_it_on_as_the_context(string name, Action call, LogType type, string text)
    {
        _ = name;
        using var log = new LogRecorder();

        call();

        Assert.Equal((type, text), (log.handled.Single().Type, log.handled[0].Text));
        Assert.Same(Named, log.handled[0].Context);
        // The event carries only text, stack trace and type, so the context can be checked on the
        // handler side alone.
        Assert.Equal((text, type), (log.received.Single().Text, log.received[0].Type));
    }

    /// <summary>
    /// Stands for a user's object whose ToString fails. Logging it must neither throw into the
    /// caller nor lose the message.
    /// </summary>
    private sealed class Unprintable
    {
        public override string ToString() => throw new InvalidOperationException("no text");
    }

    /// <summary>
    /// Cases that ignore the delegate's parameter call overloads without a context. When formatting
    /// fails, the raw format is kept with a note: "n={1}" with the single argument 5 asks for an
    /// index that does not exist, so the text becomes the format followed by the arguments. A plain
    /// message is itself the argument of "{0}", which is why that is what remains when its text
    /// throws, and why braces inside a plain message are left alone.
    /// </summary>
    public static TheoryData<string, Action<object?>, LogType, string> Calls => new()
    {
        { "argument whose text throws", _ => Debug.LogFormat("v={0}", new Unprintable()), LogType.Log, "v={0} (an argument could not be turned into text: InvalidOperationException)" },
        { "message whose text throws", _ => Debug.LogError(new Unprintable(), new Unprintable()), LogType.Error, "{0} (an argument could not be turned into text: InvalidOperationException)" },
        { "log", c => Debug.Log("hello", c), LogType.Log, "hello" },
        { "warning", c => Debug.LogWarning(42, c), LogType.Warning, "42" },
        { "error", c => Debug.LogError("bad", c), LogType.Error, "bad" },
        { "braces in a plain message are text", c => Debug.Log("{0} {x}", c), LogType.Log, "{0} {x}" },
        { "null message", c => Debug.Log(null, c), LogType.Log, "Null" },
        { "format", _ => Debug.LogFormat("{0}+{1}", 1, 2.5f), LogType.Log, "1+2.5" },
        { "warning format", _ => Debug.LogWarningFormat("w{0}", "x"), LogType.Warning, "wx" },
        { "error format", _ => Debug.LogErrorFormat("e{0:00}", 7), LogType.Error, "e07" },
        { "typed with context", c => Debug.LogFormat(LogType.Warning, c, "t{0}", 1), LogType.Warning, "t1" },
        { "escaped braces", _ => Debug.LogFormat("{{a}} {0}", 1), LogType.Log, "{a} 1" },
        { "broken format keeps the text", _ => Debug.LogFormat("n={1}", 5), LogType.Log, "n={1} (bad log format; arguments: 5)" },
        { "failed assertion", c => Debug.Assert(false, "why", c), LogType.Assert, "Assertion failed: why" },
        { "failed bare assertion", _ => Debug.Assert(false), LogType.Assert, "Assertion failed" },
        { "failed assertion format", _ => Debug.AssertFormat(false, "n={0}", 3), LogType.Assert, "Assertion failed: n=3" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Every_call_reaches_the_handler_and_the_event_with_its_type(
        string name, Action<object?> call, LogType type, string text)
    {
        _ = name;
        var context = new Context();
        using var log = new LogRecorder();

        call(context);

        // Single also guards against a message being reported twice, for example once as itself
        // and once as a formatting failure.
        var handled = Assert.Single(log.handled);
        Assert.Equal(type, handled.Type);
        Assert.Equal(text, handled.Text);
        var received = Assert.Single(log.received);
        Assert.Equal((text, type), (received.Text, received.Type));
    }

    [Fact]
    public void Context_is_passed_to_the_handler()
    {
        var context = new Context();
        using var log = new LogRecorder();

        Debug.LogWarning("w", context);
        Debug.Log("plain");

        Assert.Same(context, log.handled[0].Context);
        // A call without a context must deliver null, not the context of the call before it.
        Assert.Null(log.handled[1].Context);
    }

    [Fact]
    public void The_default_handler_writes_plain_messages_to_stdout_and_the_rest_to_stderr_with_their_kind()
    {
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        // Console.Out and Console.Error belong to the whole process, so the real writers are kept
        // for the finally block.
        var (realOut, realError) = (Console.Out, Console.Error);
        var saved = Debug.logHandler;
        // Set explicitly so that the default handler is tested directly, whatever handler was
        // installed before.
        Debug.logHandler = Debug.defaultLogHandler;
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            Debug.Log("hello", new Context());
            Debug.LogWarning("careful");
            // The context's ToString throws here. The line is still written, with the name of the
            // exception type in angle brackets in place of the context.
            Debug.LogError("broken", new Unprintable());
            Debug.LogException(new InvalidOperationException("thrown"));
        }
        finally
        {
            Console.SetOut(realOut);
            Console.SetError(realError);
            Debug.logHandler = saved;
        }

        // Only this test's lines: tests of other collections may write to the console meanwhile.
        Assert.Equal(["[Log] hello (context: the context)"], Lines(stdout));
        var errors = Lines(stderr);
        Assert.Equal("[Warning] careful", errors[0]);
        Assert.Equal("[Error] broken (context: <InvalidOperationException>)", errors[1]);
        // Only the start is compared, because the rest of the exception's text is not part of what
        // this test fixes.
        Assert.StartsWith("[Exception] System.InvalidOperationException: thrown", errors[2]);
    }

    [Fact]
    public void Without_debug_messages_the_console_shows_warnings_and_errors_and_the_events_still_carry_all_until_the_reset()
    {
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        var (realOut, realError) = (Console.Out, Console.Error);
        var saved = Debug.logHandler;
        var received = new List<(string text, LogType type)>();
        // Listens to the event directly, since the test needs the default handler in place and not
        // a recorder.
        LogCallback listener = (text, _, type) => received.Add((text, type));
        Debug.logHandler = Debug.defaultLogHandler;
        Application.logMessageReceived += listener;
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            // The switch affects only what the console prints for plain messages. The event still
            // has to carry them, so a log view inside the game stays complete.
            Debug.printDebugMessages = false;
            Debug.Log("hello");
            Debug.LogFormat("hello {0}", "again");
            Debug.LogWarning("careful");
            Debug.LogError("broken");
            // The reset has to turn printing on again but leave the handler and the listener
            // attached, as the message logged after it is expected both on the console and in the
            // event.
            Engine.Hosting.EngineRuntime.Reset();
            Assert.True(Debug.printDebugMessages);
            Debug.Log("hello after the reset");
        }
        finally
        {
            // Needed when an assertion or call fails before the reset has turned the switch back
            // on.
            Debug.printDebugMessages = true;
            Application.logMessageReceived -= listener;
            Console.SetOut(realOut);
            Console.SetError(realError);
            Debug.logHandler = saved;
        }

        Assert.Equal(["[Log] hello after the reset"], Lines(stdout));
        Assert.Equal(["[Warning] careful", "[Error] broken"], Lines(stderr));
        // The filter drops messages that tests of other collections may log meanwhile, as the
        // event is shared with them too.
        Assert.Equal([("hello", LogType.Log), ("hello again", LogType.Log), ("careful", LogType.Warning), ("broken", LogType.Error),
            ("hello after the reset", LogType.Log)], received.Where(r => r.text.Contains("hello") || r.text is "careful" or "broken").ToArray());
    }

    /// <summary>
    /// Keeps only lines with one of the words these console tests log. A test that logs a new
    /// message needs its word added here, or the line is silently dropped from the comparison.
    /// </summary>
    private static string[] Lines(StringWriter writer) =>
        writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)
            .Where(line => line.Contains("hello") || line.Contains("careful") || line.Contains("broken") || line.Contains("thrown"))
            .ToArray();

    [Fact]
    public void Passing_assertions_log_nothing()
    {
        using var log = new LogRecorder();

        Debug.Assert(true);
        Debug.Assert(true, "message");
        // Even with a format and arguments, a true condition must produce neither a handler call
        // nor an event.
        Debug.AssertFormat(true, "{0}", 1);

        Assert.Empty(log.handled);
        Assert.Empty(log.received);
    }

    [Fact]
    public void Exceptions_reach_the_event_with_their_own_stack_trace()
    {
        var context = new Context();
        using var log = new LogRecorder();
        Exception thrown;
        try
        {
            // The exception is really thrown, because .NET fills in a stack trace only on
            // throwing; one that was merely constructed would have none to compare.
            throw new InvalidOperationException("broken");
        }
        catch (Exception e)
        {
            thrown = e;
        }

        Debug.LogException(thrown, context);

        var handled = Assert.Single(log.handled);
        Assert.Same(thrown, handled.Exception);
        Assert.Same(context, handled.Context);
        var received = Assert.Single(log.received);
        Assert.Equal(LogType.Exception, received.Type);
        Assert.Equal("InvalidOperationException: broken", received.Text);
        // Finding this method's name shows that the trace is the exception's own, taken where it
        // was thrown.
        Assert.Contains(nameof(Exceptions_reach_the_event_with_their_own_stack_trace), received.StackTrace);
    }

    [Fact]
    public void Plain_messages_carry_the_callers_stack_without_the_logs_own_frames()
    {
        using var log = new LogRecorder();

        Debug.Log("where");

        var trace = Assert.Single(log.received).StackTrace;
        // The top frame must be the caller. If frames of the logging code came first, each message
        // would seem to come from the same place.
        var firstLine = trace.Split('\n')[0];
        Assert.Contains(nameof(Plain_messages_carry_the_callers_stack_without_the_logs_own_frames), firstLine);
    }

    [Fact]
    public void Chained_handlers_each_see_every_message_once_and_the_event_fires_once()
    {
        // The second recorder wraps the first, so a message passes inner, then outer, then the
        // default handler. The using declarations dispose in reverse order, which matters because
        // each recorder restores the handler it found.
        using var outer = new LogRecorder();
        using var inner = new LogRecorder();

        Debug.LogError("one");
        Debug.LogException(new ArgumentException("two"));

        Assert.Equal(2, inner.handled.Count);
        Assert.Equal(2, outer.handled.Count);
        // Both recorders subscribe to the event; each must see each message exactly once.
        Assert.Equal(["one", "ArgumentException: two"], inner.received.Select(r => r.Text));
        Assert.Equal(["one", "ArgumentException: two"], outer.received.Select(r => r.Text));
    }

    [Fact]
    public void A_handler_that_does_not_forward_filters_the_message_out()
    {
        // The event is raised at the end of the chain, so a recorder that does not pass the
        // message on keeps it from the event as well.
        using var log = new LogRecorder { forward = false };

        Debug.LogWarning("dropped");

        Assert.Single(log.handled);
        Assert.Empty(log.received);
    }

    [Fact]
    public void Disposing_a_replacement_restores_the_previous_handler_and_null_restores_the_default()
    {
        var before = Debug.logHandler;
        using (new LogRecorder())
            Assert.NotSame(before, Debug.logHandler);
        Assert.Same(before, Debug.logHandler);

        var saved = Debug.logHandler;
        try
        {
            // Null is a valid way to ask for the default handler; the exclamation mark only quiets
            // the compiler's null check.
            Debug.logHandler = null!;
            Assert.Same(Debug.defaultLogHandler, Debug.logHandler);
        }
        finally
        {
            Debug.logHandler = saved;
        }
    }

    [Fact]
    public void A_throwing_subscriber_neither_breaks_the_caller_nor_starves_other_subscribers()
    {
        using var log = new LogRecorder();
        LogCallback thrower = (_, _, _) => throw new InvalidOperationException("subscriber fault");
        var after = new List<string>();
        LogCallback later = (text, _, _) => after.Add(text);
        // The throwing subscriber comes first, so the later one gets the message only if each
        // subscriber is called with its own protection.
        Application.logMessageReceived += thrower;
        Application.logMessageReceived += later;
        try
        {
            Debug.Log("still delivered");
        }
        finally
        {
            Application.logMessageReceived -= thrower;
            Application.logMessageReceived -= later;
        }

        Assert.Equal(["still delivered"], after);
        // The recorder still gets exactly one message, so the subscriber's fault is not sent
        // through the event again, where it could trigger the same fault without end.
        Assert.Single(log.received);
    }

    [Fact]
    public void Messages_from_other_threads_reach_the_main_thread_event_at_the_next_dispatch()
    {
        using var log = new LogRecorder();
        var threaded = new List<(string, LogType, int)>();
        // Runs on the thread that logs, hence the lock, and notes that thread's id so the test can
        // show that no switch of thread took place.
        LogCallback onThreaded = (text, _, type) => { lock (threaded) threaded.Add((text, type, Environment.CurrentManagedThreadId)); };
        Application.logMessageReceivedThreaded += onThreaded;
        // Makes the test's thread the main one. This must happen before the worker logs, since the
        // message is held back only when it comes from a thread other than the bound one.
        Application.BindMainThread();
        try
        {
            var worker = new Thread(() => Debug.LogWarning("from worker"));
            worker.Start();
            // Once the worker has ended, its message has been logged in full, so the checks below
            // do not race with it.
            worker.Join();
            var workerId = worker.ManagedThreadId;

            Assert.Equal([("from worker", LogType.Warning, workerId)], threaded);
            // The threaded event has fired already, but the ordinary one must wait until the main
            // thread asks for the pending messages.
            Assert.Empty(log.received);

            Application.DispatchPendingLogMessages();

            Assert.Equal(("from worker", LogType.Warning), (Assert.Single(log.received).Text, log.received[0].Type));
        }
        finally
        {
            Application.logMessageReceivedThreaded -= onThreaded;
            // Without this the test's thread would stay bound, and later tests running on another
            // thread would have their messages queued.
            Application.UnbindMainThread();
        }
    }

    [Fact]
    public void Unobserved_task_exceptions_are_logged_and_marked_observed()
    {
        using var log = new LogRecorder();
        var fault = new AggregateException(new TimeoutException("late"));
        var args = new UnobservedTaskExceptionEventArgs(fault);

        // The handler is called directly, because the runtime raises this event only when a
        // faulted task is finalised, which a test cannot time reliably.
        Debug.OnUnobservedTaskException(null, args);

        Assert.True(args.Observed);
        Assert.Same(fault, Assert.Single(log.handled).Exception);
        Assert.Equal(LogType.Exception, Assert.Single(log.received).Type);
    }

    [Fact]
    public void Unhandled_exceptions_are_logged_even_when_the_thrown_object_is_not_an_exception()
    {
        using var log = new LogRecorder();

        Debug.OnUnhandledException(null, new UnhandledExceptionEventArgs(new IOException("disk"), isTerminating: false));
        // The runtime's event args hold a plain object, so the value need not be an exception.
        // Such a value has to arrive at the handler wrapped in an exception whose message contains
        // its text.
        Debug.OnUnhandledException(null, new UnhandledExceptionEventArgs("a string", isTerminating: false));

        Assert.IsType<IOException>(log.handled[0].Exception);
        Assert.Contains("a string", log.handled[1].Exception!.Message);
    }
}
