namespace Engine.Tests.Input;

using Engine.Input;

public class ScriptedInputBackendTests
{
    private static InputSnapshot PollAt(ScriptedInputBackend input, InputSnapshot snapshot)
    {
        snapshot.Clear();
        input.Poll(snapshot);
        return snapshot;
    }

    [Fact]
    public void Actions_of_one_frame_apply_in_the_order_written()
    {
        int polls = 0;
        var input = new ScriptedInputBackend(() => ++polls);
        input.At(1).Press(new Vector2(1, 1)).Release();
        input.At(1).KeyUp(KeyCode.A).KeyDown(KeyCode.A);
        var s = PollAt(input, new InputSnapshot());
        Assert.False(s.GetMouseButton(0));
        Assert.True(s.GetKey(KeyCode.A));
    }

    [Fact]
    public void Actions_for_frames_already_polled_apply_at_the_next_poll()
    {
        int frame = 10;
        var input = new ScriptedInputBackend(() => frame);
        var s = PollAt(input, new InputSnapshot());
        input.At(3).KeyDown(KeyCode.B);
        input.At(12).KeyDown(KeyCode.C);
        frame = 11;
        PollAt(input, s);
        Assert.Equal((true, false), (s.GetKey(KeyCode.B), s.GetKey(KeyCode.C)));
        Assert.True(input.hasPending);
        frame = 12;
        PollAt(input, s);
        Assert.True(s.GetKey(KeyCode.C));
        Assert.False(input.hasPending);
    }

    [Fact]
    public void Polls_before_the_first_due_frame_allocate_nothing()
    {
        int frame = 0;
        var input = new ScriptedInputBackend(() => frame);
        input.At(1000).KeyDown(KeyCode.A);
        var s = new InputSnapshot();
        for (frame = 1; frame <= 3; frame++) input.Poll(s);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (; frame < 1000; frame++) input.Poll(s);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        input.Poll(s);
        Assert.True(s.GetKey(KeyCode.A));
        Assert.False(input.hasPending);
    }

    [Fact]
    public void A_drag_presses_moves_in_equal_steps_then_releases()
    {
        int polls = 0;
        var input = new ScriptedInputBackend(() => ++polls);
        input.Drag(1, new Vector2(0, 0), new Vector2(30, 60), steps: 3);
        var s = new InputSnapshot();
        var trail = Enumerable.Range(0, 6).Select(_ => { PollAt(input, s); return (s.mousePosition, s.GetMouseButton(0)); }).ToArray();
        Assert.Equal([
            (new Vector2(0, 0), true), (new Vector2(10, 20), true), (new Vector2(20, 40), true),
            (new Vector2(30, 60), true), (new Vector2(30, 60), false), (new Vector2(30, 60), false)], trail);
    }

    [Fact]
    public void A_tap_through_the_input_state_is_one_began_and_one_ended()
    {
        var state = new InputState { mouseAsTouch = true };
        int polls = 0;
        var input = new ScriptedInputBackend(() => ++polls);
        input.Tap(2, new Vector2(7, 8));
        var phases = new List<TouchPhase>();
        for (int i = 1; i <= 4; i++)
        {
            state.Poll(input, i / 60.0);
            phases.AddRange(state.touches.Select(t => t.phase));
        }
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], phases);
    }
}
