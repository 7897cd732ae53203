/*
 * Checks a helper that runs coroutines under string keys on a host component. Work and Waiter
 * write to a shared trace, so the tests can see which routines started, ended or were released,
 * and in what order. A test starts routines through the helper, advances the simulated host by
 * frames, and then compares the trace and the state of the key.
 */
using System.Collections;
using Engine;
using Engine.Testing;
using PimoUtils;

namespace Pimo.Tests.Utils;

public sealed class RoutineHost : ScriptComponent;

[Collection(EngineCollection.Name)]
public sealed class CoroutineHelperTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    /// <summary>
    /// Field initializers run in textual order, so the scope exists before this object is created
    /// in its engine. Keep the two fields in this order.
    /// </summary>
    private readonly RoutineHost _host = new SceneObject("host").AddComponent<RoutineHost>();
    private readonly List<string> _trace = [];

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// With 0 frames the loop never yields, so start and end are both traced in the routine's first
    /// step.
    /// </summary>
    private IEnumerator Work(string name, int frames)
    {
        _trace.Add($"{name} start");
        for (int i = 0; i < frames; i++) yield return null;
        _trace.Add($"{name} end");
    }

    /// <summary>
    /// Traces only once the handle it waits on has completed, whether that routine ran to its end
    /// or was stopped.
    /// </summary>
    private IEnumerator Waiter(Coroutine? handle, string name)
    {
        yield return handle;
        _trace.Add($"{name} done");
    }

    [Fact]
    public void A_key_runs_its_work_once_and_is_free_again_after_it_ends()
    {
        var helper = new CoroutineHelper(_host);
        var first = helper.StartCoroutine("load", Work("a", 3));
        // The key is taken, so the work of "b" never runs, and the trace has no "b start". The
        // returned handle completes when the running work does.
        var second = helper.StartCoroutine("load", Work("b", 1));
        Assert.True(helper.IsRunningCoroutine("load"));
        _host.StartCoroutine(Waiter(second, "second waiter"));
        _scope.host.RunFrames(6);
        Assert.Equal(["a start", "a end", "second waiter done"], _trace);
        Assert.False(helper.IsRunningCoroutine("load"));
        Assert.NotNull(first);
        Assert.True(first!.isDone);
        helper.StartCoroutine("load", Work("c", 0));
        Assert.Contains("c start", _trace);
    }

    [Fact]
    public void A_routine_ending_in_its_first_step_keeps_the_key_until_the_wrapper_resumes()
    {
        var helper = new CoroutineHelper(_host);
        helper.StartCoroutine("quick", Work("q", 0));
        // The work is already over here, but the key is released only when the wrapper around it
        // gets its next turn, so a check in the same frame still reports it as running.
        Assert.True(helper.IsRunningCoroutine("quick"));
        _scope.host.RunFrames(2);
        Assert.False(helper.IsRunningCoroutine("quick"));
    }

    [Fact]
    public void Stopping_a_key_ends_its_routines_and_completes_its_waiters()
    {
        var helper = new CoroutineHelper(_host);
        var handle = helper.StartCoroutine("long", Work("l", 100));
        _host.StartCoroutine(Waiter(handle, "waiter"));
        helper.StopCoroutine("long");
        helper.StopCoroutine("absent");
        _scope.host.RunFrames(3);
        // There is no "l end", because the work was cut off, yet its waiter was released. Stopping
        // an unknown key had no effect.
        Assert.Equal(["l start", "waiter done"], _trace);
        Assert.Null(helper.WaitForCoroutine("long"));
    }

    [Fact]
    public void An_array_group_ends_when_every_routine_has_ended()
    {
        var helper = new CoroutineHelper(_host);
        helper.StartCoroutine("many", [Work("x", 1), Work("y", 4)]);
        Assert.Equal(["x start", "y start"], _trace);
        // After 3 frames "x" has ended but "y", which needs 4, has not, so the key must still be
        // taken.
        _scope.host.RunFrames(3);
        Assert.True(helper.IsRunningCoroutine("many"));
        _scope.host.RunFrames(5);
        Assert.False(helper.IsRunningCoroutine("many"));
        // Even an empty group holds its key until a later frame, as work that ends at once does.
        helper.StartCoroutine("empty", Array.Empty<IEnumerator>());
        Assert.True(helper.IsRunningCoroutine("empty"));
        _scope.host.RunFrames(3);
        Assert.False(helper.IsRunningCoroutine("empty"));
    }

    [Fact]
    public void Stop_all_except_keeps_only_the_named_group()
    {
        var helper = new CoroutineHelper(_host);
        helper.StartCoroutine("a", Work("a", 50));
        helper.StartCoroutine("b", Work("b", 50));
        helper.StopAllCoroutinesExcept("b");
        Assert.False(helper.IsRunningCoroutine("a"));
        Assert.True(helper.IsRunningCoroutine("b"));
        // No group has this name, so nothing is spared and "b" is stopped as well.
        helper.StopAllCoroutinesExcept("absent");
        Assert.False(helper.IsRunningCoroutine("b"));
    }

    [Fact]
    public void A_key_registered_by_run_stays_until_stopped()
    {
        var helper = new CoroutineHelper(_host);
        // Unlike StartCoroutine, Run does not free the key when the work ends, so the caller has
        // to stop it.
        helper.Run("direct", Work("d", 0));
        _scope.host.RunFrames(3);
        Assert.True(helper.IsRunningCoroutine("direct"));
        helper.StopAllCoroutines();
        Assert.False(helper.IsRunningCoroutine("direct"));
    }

    [Fact]
    public void A_group_whose_routines_were_ended_by_the_host_does_not_swallow_later_starts()
    {
        var helper = new CoroutineHelper(_host);
        helper.StartCoroutine("job", Work("first", 50));
        // Stops the routines behind the helper's back, its wrapper included. The helper has to
        // notice that they have ended, or the key would stay taken and "second" would never start.
        _host.StopAllCoroutines();
        _scope.host.RunFrames(1);
        Assert.False(helper.IsRunningCoroutine("job"));
        helper.StartCoroutine("job", Work("second", 1));
        Assert.Contains("second start", _trace);
    }
}
