/*
 * Checks when ScriptedInputBackend applies the actions written for a frame, and that writing and
 * polling them makes no garbage. The backend gets its frame number from a delegate, so each test
 * drives time with a local counter. Some tests read the raw InputSnapshot, others pass the backend
 * through InputState to see touch phases.
 */
namespace Engine.Tests.Input;

using Engine.Input;

public class ScriptedInputBackendTests
{
    /// <summary>
    /// Clears the snapshot before polling, so one snapshot can serve several polls.
    /// </summary>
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
        // Reading the delegate advances the frame, so the first poll is frame 1. The test relies
        // on the backend reading it once per poll and not while actions are written.
        var input = new ScriptedInputBackend(() => ++polls);
        // Both pairs end in the opposite state if their order is swapped: here the button ends up
        // and the key ends down.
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
        // Polling at frame 10 puts frame 3 in the past. The B action written for it applies at
        // frame 11, while C waits for its own frame 12.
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
        // These three polls take the first-call costs out of the measurement. The counter carries
        // on from 4 in the next loop and leaves it at 1000, the frame in which the key is due.
        for (frame = 1; frame <= 3; frame++) input.Poll(s);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (; frame < 1000; frame++) input.Poll(s);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        input.Poll(s);
        Assert.True(s.GetKey(KeyCode.A));
        Assert.False(input.hasPending);
    }

    // A play test's finger: written one frame ahead and polled through the input state every frame, with taps,
    // a held touch moving, a second finger down and up, keys and the mouse. Once run in, none of it makes garbage.
    [Fact]
    public void A_finger_written_and_polled_every_frame_allocates_nothing()
    {
        int frame = 0;
        var input = new ScriptedInputBackend(() => frame);
        var state = new InputState();
        // Writes for the next frame before polling the current one. Repeating TouchDown for finger
        // 1 moves the held finger; finger 2 goes down when frame % 9 is 0 and up when it is 4.
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                frame++;
                var next = input.At(frame + 1);
                next.TouchDown(1, new Vector2(frame % 50, 20));
                if (frame % 9 == 0) next.TouchDown(2, new Vector2(5, 5));
                if (frame % 9 == 4) next.TouchUp(2);
                if (frame % 11 == 0) input.Tap(frame + 1, new Vector2(3, 4));
                if (frame % 13 == 0) input.Stroke(frame + 1, KeyCode.Space);
                if (frame % 17 == 0) next.Move(new Vector2(7, 7)).Scroll(new Vector2(0, 1));
                state.Poll(input, frame / 60.0);
            }
        }
        // Warm-up: compilation and buffer growth happen here, outside the measured run.
        Play(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last poll is frame 600, with x 49 written in frame 599; the poll before had x 48, so
        // finger 1 counts as moved.
        Assert.Contains(state.touches, t => t.fingerId == 1 && t.phase == TouchPhase.Moved);
    }

    [Fact]
    public void A_drag_presses_moves_in_equal_steps_then_releases()
    {
        int polls = 0;
        var input = new ScriptedInputBackend(() => ++polls);
        // Each step is (30, 60) / 3 = (10, 20). The press is in frame 1, the moves are in frames 2
        // to 4 and the release is in frame 5, at the end point.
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
        // The list spans all four polls, so a tap held for an extra frame would add a Stationary
        // entry and fail.
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], phases);
    }
}
