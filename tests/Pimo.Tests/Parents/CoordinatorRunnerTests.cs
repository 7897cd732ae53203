using System.Collections;
using Engine;
using Engine.Canvas;
using Engine.Testing;
using PimoParents;

namespace Pimo.Tests.Parents;

/// <summary>The task runner: its queue of one running and one waiting task, its stack of views and the busy front view.</summary>
[Collection(EngineCollection.Name)]
public sealed class CoordinatorRunnerTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly List<string> _notes = [];

    public void Dispose() => _scope.Dispose();

    private CoordinatorRunner Runner(IRootViewController? root = null)
    {
        var runner = new CoordinatorRunner(root)
        {
            OnStartedRunning = () => _notes.Add("started"),
            OnStoppedRunning = () => _notes.Add("stopped"),
        };
        return runner;
    }

    [Fact]
    public void A_third_task_is_refused_while_one_runs_and_one_waits_and_the_second_runs_without_a_new_start()
    {
        var runner = Runner();
        runner.RunNext(ParentsScreenKit.Wait(3, _notes, "first"));
        Assert.Equal(["started"], _notes);
        Assert.True(runner.IsBusy);

        runner.RunNext(ParentsScreenKit.Wait(2, _notes, "second"));
        _scope.log.Expect(LogType.Error, CoordinatorRunner.PendingError);
        runner.RunNext(ParentsScreenKit.Wait(1, _notes, "third"));
        Assert.Same(ParentsContext.Store, Assert.Single(_scope.log.messages, m => m.type == LogType.Error).context);

        _scope.host.RunUntil(() => !runner.IsBusy, 60);
        _scope.host.RunFrames(2);
        Assert.Equal(["started", "first began", "first ended", "second began", "second ended", "stopped"], _notes);
        Assert.False(runner.IsBusyOrOpen);

        // Idle again: the next task starts at once, with a new start notification.
        runner.RunNext(ParentsScreenKit.Wait(0, _notes, "fourth"));
        Assert.Equal("started", _notes[^1]);
    }

    [Fact]
    public void A_task_that_fails_is_logged_and_the_runner_goes_on_with_the_next()
    {
        var runner = Runner();
        _scope.log.Expect(LogType.Exception, "the task broke");
        runner.RunNext(Failing());
        runner.RunNext(ParentsScreenKit.Wait(1, _notes, "next"));
        _scope.host.RunUntil(() => !runner.IsBusy, 60);

        Assert.Contains("next ended", _notes);

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("the task broke");
        }
    }

    [Fact]
    public void A_view_opened_over_another_keeps_it_and_a_close_returns_to_it_which_stays_busy_until_the_runner_stops()
    {
        var canvas = ParentsScreenKit.Canvas();
        var runner = Runner();
        var below = new CodeViewLoader<View>(canvas.transform);
        var above = new CodeViewLoader<View>(canvas.transform);

        runner.OpenView(below, false, false);
        runner.OpenView(above, false, true);
        _scope.host.RunUntil(() => !runner.IsBusy, 60);
        _scope.host.RunFrames(1);

        Assert.Equal([above, below], runner.ViewLoaders.Cast<object>());
        Assert.True(below.View!.sceneObject.activeSelf);
        Assert.True(above.View!.sceneObject.activeSelf);
        Assert.False(above.View.IsBusy);
        Assert.Equal(["did load", "will appear", "did appear"], below.Notes);

        var aboveView = above.View;
        runner.CloseIfNotBusy();
        runner.RunNext(ParentsScreenKit.Wait(10, _notes, "after"));
        _scope.host.RunFrames(5);
        Assert.Single(runner.ViewLoaders);
        Assert.False(aboveView.IsAlive());
        Assert.Equal(["did load", "will appear", "did appear", "will disappear", "did disappear", "destroy"], above.Notes);
        // The view below is back on top, still busy from its own opening until the runner stops.
        Assert.True(below.View.sceneObject.activeSelf);
        Assert.True(below.View.IsBusy);
        _scope.host.RunUntil(() => !runner.IsBusy, 60);
        _scope.host.RunFrames(1);
        Assert.False(below.View.IsBusy);

        bool closedAll = false;
        runner.CloseIfNotBusy(() => closedAll = !runner.IsBusy, false);
        _scope.host.RunUntil(() => closedAll, 60);
        Assert.False(runner.IsOpen);
        Assert.Equal("stopped", _notes[^1]);
    }

    [Fact]
    public void A_busy_view_ignores_its_back_action_and_its_buttons_and_answers_once_the_runner_stops()
    {
        var canvas = ParentsScreenKit.Canvas();
        var runner = Runner();
        var loader = new CodeViewLoader<View>(canvas.transform);
        int backs = 0, presses = 0;
        runner.OpenView(loader, false, false);
        _scope.host.RunUntil(() => !runner.IsBusy, 60);
        var view = loader.View!;
        view.BackAction = () => backs++;

        runner.RunNext(ParentsScreenKit.Wait(10, _notes, "work"));
        Assert.True(view.IsBusy);
        runner.OnEscapeButtonPressed();
        view.DispatchBackAction();
        view.InvokeIfNotBusy(() => presses++);
        Assert.Equal((0, 0), (backs, presses));

        _scope.host.RunUntil(() => !runner.IsBusy, 60);
        _scope.host.RunFrames(1);
        Assert.False(view.IsBusy);
        runner.OnEscapeButtonPressed();
        view.DispatchBackAction();
        view.InvokeIfNotBusy(() => presses++);
        Assert.Equal((2, 1), (backs, presses));

        // Without the escape key's permission only the back button still reaches the back action.
        view.EscapeButtonCallsBackAction = false;
        runner.OnEscapeButtonPressed();
        view.DispatchBackAction();
        Assert.Equal(3, backs);
    }

    [Fact]
    public void A_loader_without_a_view_is_reported_and_the_next_open_replaces_it()
    {
        var canvas = ParentsScreenKit.Canvas();
        var runner = Runner();
        _scope.log.Expect(LogType.Error, "View is null for CodeViewLoader`1");
        runner.OpenView(new CodeViewLoader<View>(null), false, false);
        _scope.host.RunUntil(() => !runner.IsBusy, 60);
        Assert.Single(runner.ViewLoaders);

        var real = new CodeViewLoader<View>(canvas.transform);
        runner.OpenView(real, false, false);
        _scope.host.RunUntil(() => !runner.IsBusy, 60);
        Assert.Same(real, Assert.Single(runner.ViewLoaders));
        Assert.True(real.View!.sceneObject.activeSelf);
    }

    [Fact]
    public void The_factory_gives_flows_their_context_and_refuses_abstract_stand_ins()
    {
        var factory = new ParentsFactory(null);
        Assert.Equal(ParentsFactory.UnknownContext, factory.CreateCoordinator<NoteFlow>("").Context);
        Assert.Equal("Settings", factory.CreateCoordinator<NoteFlow>("Settings").Context);

        factory.Register(typeof(LouderNoteFlow), typeof(NoteFlow));
        Assert.IsType<LouderNoteFlow>(factory.CreateCoordinator<NoteFlow>("x"));
        Assert.Throws<ArgumentException>(() => factory.Register(typeof(Coordinator), typeof(NoteFlow)));
        Assert.IsType<LouderNoteFlow>(factory.CreateCoordinator<NoteFlow>("x"));
    }

    [Fact]
    public void A_flow_runs_only_when_the_runner_gets_to_it_and_finds_the_runner_among_the_services()
    {
        var runner = Runner();
        ParentsServices.Register<ICoordinatorRunner>(runner);
        var flow = new NoteFlow();
        Assert.Empty(flow.Notes);

        runner.RunNext(flow);
        _scope.host.RunUntil(() => !runner.IsBusy, 60);

        Assert.Equal(["ran", "runner found"], flow.Notes);
    }

    private class NoteFlow : Coordinator
    {
        public List<string> Notes { get; } = [];

        protected override IEnumerator RunImpl()
        {
            Notes.Add("ran");
            yield return null;
            if (CoordinatorRunner != null) Notes.Add("runner found");
        }
    }

    private sealed class LouderNoteFlow : NoteFlow;
}
