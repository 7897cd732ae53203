/*
 * Checks coroutines grouped under a string key, the runner that hosts them, and the static hooks
 * of CrewProjectConfig. Work and Waiter write to a shared trace, so a test starts them, runs a set
 * number of frames and compares what was recorded. A key counts as running until its last routine
 * has ended or the key is stopped. The runner is made on demand through its static Instance.
 */
using System.Collections;
using Engine;
using Engine.Testing;
using PimoCrew;
using PimoCrew.Utils.Coroutines;

namespace Pimo.Tests.Crew;

[Collection(EngineCollection.Name)]
public sealed class CoroutineGroupHelperTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly List<string> _trace = [];

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// It takes one frame per yield. With zero frames it runs from start to end in its first step.
    /// </summary>
    private IEnumerator Work(string name, int frames)
    {
        _trace.Add(name + " start");
        for (int i = 0; i < frames; i++) yield return null;
        _trace.Add(name + " end");
    }

    /// <summary>
    /// Records when a coroutine handle lets its waiter go on, so the trace shows the order of the
    /// two.
    /// </summary>
    private IEnumerator Waiter(Coroutine? handle, string name)
    {
        yield return handle;
        _trace.Add(name + " resumed");
    }

    [Fact]
    public void Two_routines_under_one_key_both_run_and_the_key_lasts_until_the_second_ends()
    {
        var runner = CoroutineRunner.Instance!;
        Assert.Equal("PimoCrew.Utils.Coroutines.CoroutineRunner", runner.sceneObject.name);
        runner.StartGroupedCoroutine("load", Work("a", 2));
        runner.StartGroupedCoroutine("load", Work("b", 5));
        // No frame has run yet: starting a routine executes it up to its first yield at once.
        Assert.Equal(["a start", "b start"], _trace);
        _scope.host.RunFrames(3);
        Assert.Contains("a end", _trace);
        // After three frames "a", with two yields, is done, but "b" needs five. The key must not
        // go away with the first routine to finish.
        Assert.True(runner.GroupHelper.IsRunningCoroutine("load"));
        _scope.host.RunFrames(3);
        Assert.Contains("b end", _trace);
        Assert.False(runner.GroupHelper.IsRunningCoroutine("load"));
    }

    [Fact]
    public void Stopping_a_key_ends_its_routines_at_once_and_leaves_the_others()
    {
        var runner = CoroutineRunner.Instance!;
        runner.StartGroupedCoroutine("a", Work("a1", 10));
        runner.StartGroupedCoroutine("b", Work("b1", 10));
        runner.StartGroupedCoroutine("c", Work("c1", 10));
        runner.GroupHelper.StopAllCoroutinesExcept("a");
        Assert.True(runner.GroupHelper.IsRunningCoroutine("a"));
        Assert.False(runner.GroupHelper.IsRunningCoroutine("b"));
        runner.StopGroupedCoroutine("a");
        Assert.False(runner.GroupHelper.IsRunningCoroutine("a"));
        // Twelve frames are more than the ten yields of these routines, so one that was still
        // alive would have added its end to the trace.
        _scope.host.RunFrames(12);
        Assert.Equal(["a1 start", "b1 start", "c1 start"], _trace);

        // A key started again after a stop is a group of its own, not swallowed by the stopped waiter.
        runner.StartGroupedCoroutine("a", Work("a2", 1));
        _scope.host.RunFrames(3);
        Assert.Contains("a2 end", _trace);
        Assert.False(runner.GroupHelper.IsRunningCoroutine("a"));
    }

    [Fact]
    public void Waiting_for_a_key_completes_in_the_first_frame_it_is_gone()
    {
        var runner = CoroutineRunner.Instance!;
        // An unknown key gives null, not a handle that is already finished, so callers have to
        // expect it.
        Assert.Null(runner.GroupHelper.WaitForCoroutine("absent"));
        runner.StartGroupedCoroutine("k", Work("k", 2));
        runner.StartCoroutine(Waiter(runner.GroupHelper.WaitForCoroutine("k"), "waiter"));
        _scope.host.RunFrames(1);
        Assert.Equal(["k start"], _trace);
        _scope.host.RunFrames(4);
        // The waiter resumes after the routine has written its end, never before it.
        Assert.Equal(["k start", "k end", "waiter resumed"], _trace);
    }

    [Fact]
    public void A_routine_ending_in_its_first_step_leaves_no_key_once_its_waiter_resumed()
    {
        var runner = CoroutineRunner.Instance!;
        // The routine is over before the start call returns, so the key could be registered for
        // something already finished. Two frames give the group time to clear it.
        runner.StartGroupedCoroutine("quick", Work("q", 0));
        _scope.host.RunFrames(2);
        Assert.False(runner.GroupHelper.IsRunningCoroutine("quick"));
    }

    [Fact]
    public void The_runner_is_made_again_after_it_was_destroyed_and_not_at_all_while_quitting()
    {
        var first = CoroutineRunner.Instance!;
        Assert.Same(first, CoroutineRunner.Instance);
        // The next access comes without a frame in between, so a destroyed runner must already
        // count as gone.
        EngineObject.Destroy(first.sceneObject);
        var second = CoroutineRunner.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);

        bool called = false;
        CoroutineRunner.Delay(0.05f, () => called = true);
        _scope.host.RunFrames(10);
        Assert.True(called);

        // While quitting, no new runner is made. Delay has to cope with the null instance and not
        // throw.
        _scope.host.Quit();
        Assert.Null(CoroutineRunner.Instance);
        CoroutineRunner.Delay(0, () => { });
    }

    [Fact]
    public void Host_hooks_start_unset_and_the_creator_edits_slot_0()
    {
        Assert.Null(CrewProjectConfig.NavigateToCrewScene);
        Assert.Null(CrewProjectConfig.ExitCreator);
        Assert.Equal(0, CrewProjectConfig.CreatorConfig!.SelectedCharacterIndex);
        var definition = new CrewCharacterDefinition();
        // Notifying without a subscriber is allowed, and the call is not replayed to those that
        // subscribe later.
        CrewProjectConfig.NotifyCharacterEdited(definition);
        var heard = new List<string>();
        CrewProjectConfig.OnCharacterEdited += d => heard.Add("first");
        CrewProjectConfig.OnCharacterEdited += d => heard.Add(ReferenceEquals(d, definition) ? "second" : "other");
        CrewProjectConfig.NotifyCharacterEdited(definition);
        Assert.Equal(["first", "second"], heard);
        CrewProjectConfig.CreatorConfig = new CrewCreatorConfig { SelectedCharacterIndex = 3 };
        CrewProjectConfig.NavigateToCrewScene = () => true;
        // A relaunch resets the static hooks and the selected index, so settings from one launch
        // do not reach the next.
        _scope.Relaunch();
        Assert.Null(CrewProjectConfig.NavigateToCrewScene);
        Assert.Equal(0, CrewProjectConfig.CreatorConfig!.SelectedCharacterIndex);
    }
}
