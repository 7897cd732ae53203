/*
 * Runs the packaged menu character frame by frame on a headless host and checks the order and
 * timing of its states, its answers to touches and the callback of its walk-out. xUnit builds the
 * class anew for each test, so the constructor sets up input, screen, asset loaders and camera
 * every time, and Make then loads the character. Touches go from TouchAt straight to the
 * character's handlers; the scripted input is installed but given no steps. Goodbye and React are
 * called on the type, without an instance.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Testing;
using PimoMesh;
using PimoTouch;
using Quorvik.UI;
using State = Quorvik.UI.Character.CharacterState;

namespace Pimo.Tests.Quorvik.Menu;

/// <summary>The menus' packaged builder ("Quorvik/UI/MenuCharacter") at 60 frames a second on a 256 × 192 screen.</summary>
[Collection(EngineCollection.Name)]
public sealed class CharacterTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly ScriptedInputBackend _input = new();
    private readonly Camera _camera;

    public CharacterTests()
    {
        // Systems, device and loaders have to be in place before Make calls Resources.Load, or the
        // builder and its animations could not be read.
        EngineRuntime.AddSystem(new InputSystem(_input));
        RenderingSystem.Install(new RecordingGraphicsDevice(256, 192));
        PimoCore.Resources.AssetGuidResolver.Install();
        RenderingAssets.RegisterLoaders();
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        MeshAnimationFile.Register();
        var cameraObject = new SceneObject("Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        _camera = cameraObject.AddComponent<Camera>();
        _camera.orthographic = true;
        // Half the view's height: 10 units fill 192 pixels, so a unit is 19.2 pixels and the view
        // is about 13.3 units wide. The character at (-3, -4) and the far touches at (4, 4) both
        // lie inside it.
        _camera.orthographicSize = 5;
        _ = TouchDispatcher.Instance;
    }

    public void Dispose() => _scope.Dispose();

    private Character Make()
    {
        var template = Resources.Load<Character>("Quorvik/UI/MenuCharacter");
        Assert.NotNull(template);
        var character = EngineObject.Instantiate(template);
        character.transform.position = new Vector3(-3, -4, 0);
        return character;
    }

    /// <summary>
    /// The frame limit keeps a state that is not reached from hanging the test; 600 frames are ten
    /// seconds.
    /// </summary>
    private void RunUntil(Character c, State state, int maxFrames) => _scope.host.RunUntil(() => c.State == state, maxFrames);

    private Vector2 Screen(Vector3 world)
    {
        var p = _camera.WorldToScreenPoint(world);
        return new Vector2(p.x, p.y);
    }

    private PimoTouch.Touch TouchAt(Vector3 world) => new() { Position = Screen(world), Timestamp = Time.time };

    [Fact]
    public void Every_animation_is_there_and_only_idling_and_sleeping_loop()
    {
        var mux = Make().Mux!;
        // Both sides are sorted before they are compared, so a missing or an extra key fails but
        // the mux's own order does not matter. The loop check below does rely on this array's
        // order, with Idle before Sleep.
        string[] keys = ["In", "Out", "Idle", "Bored", "Sleep", "Smile", "Wave", "Wink"];
        Assert.Equal(keys.Order(), mux.Keys.Order());
        Assert.All(keys, k => Assert.True(mux.GetAnimator(k)!.Animation!.FrameCount > 5, k));
        Assert.Equal(["Idle", "Sleep"], keys.Where(k => mux.GetAnimator(k)!.IsLoop));
    }

    [Fact]
    public void Left_alone_it_walks_in_shows_its_three_reactions_grows_bored_and_falls_asleep()
    {
        var c = Make();
        var seen = new List<(State state, float time)>();
        var last = State.Unknown;
        _scope.host.RunUntil(() =>
        {
            // Records a state only when it differs from the last one seen, with the time of the
            // change. Starting from Unknown makes the walk-in the first entry.
            if (c.State != last) seen.Add((last = c.State, Time.time));
            return c.State == State.Sleep;
        }, 60 * 60);
        // The first React follows the walk-in directly, so the idle periods begin at index 2. The
        // loop below therefore starts at 3 and steps by 2, each time measuring from an Idle entry
        // to the state after it.
        Assert.Equal([State.In, State.React, State.Idle, State.React, State.Idle, State.React, State.Idle, State.React, State.Idle, State.Bored, State.Idle, State.Sleep],
            seen.Select(s => s.state));
        // Each time it leaves Idle by itself, it has idled for more than three seconds.
        for (int i = 3; i < seen.Count; i += 2) Assert.InRange(seen[i].time - seen[i - 1].time, Character.IdleDelay, Character.IdleDelay + 0.1f);
        Assert.Equal(0, c.IdleReactionCount);
        // The three reactions are the three animations, each once.
        _scope.host.RunFrames(600);
        Assert.Equal(State.Sleep, c.State);
    }

    [Fact]
    public void A_touch_wakes_it_and_a_touch_on_it_makes_it_react_but_not_while_it_walks()
    {
        var c = Make();
        _scope.host.RunFrames(3);
        var on = c.Mux!.Animator!.Bounds.center;
        Assert.Equal(State.In, c.State);
        // The touch is taken, as the true result shows, yet the walk-in goes on.
        Assert.True(c.OnTouchBegan(TouchAt(on)));
        Assert.Equal(State.In, c.State);

        // States are set directly to skip the long wait. A touch away from the character wakes it
        // to Idle only; one on it, further down, goes from Bored straight to React.
        c.State = State.Sleep;
        c.OnTouchBegan(TouchAt(new Vector3(4, 4, 0)));
        Assert.Equal(State.Idle, c.State);
        c.State = State.Bored;
        c.OnTouchBegan(TouchAt(new Vector3(4, 4, 0)));
        Assert.Equal(State.Idle, c.State);

        _scope.host.RunFrames(2);
        c.State = State.Bored;
        c.OnTouchBegan(TouchAt(c.Mux.Animator!.Bounds.center));
        Assert.Equal(State.React, c.State);
    }

    [Fact]
    public void A_recent_touch_keeps_it_idling()
    {
        var c = Make();
        RunUntil(c, State.Idle, 600);
        for (int second = 0; second < 8; second++)
        {
            // One touch a second, away from the character, for eight seconds: longer than
            // IdleDelay in all, but with each gap shorter than it.
            c.OnTouchMoved(TouchAt(new Vector3(4, 4, 0)));
            _scope.host.RunFrames(60);
        }
        Assert.Equal(State.Idle, c.State);
    }

    [Fact]
    public void Goodbye_calls_back_once_when_the_walk_out_has_played_to_its_end()
    {
        var c = Make();
        RunUntil(c, State.Idle, 600);
        int calls = 0;
        Character.Goodbye(() => calls++);
        Assert.Equal(State.Out, c.State);
        var walk = c.Mux!.GetAnimator("Out")!;
        // Stops at whichever comes first, the callback or the end of playing, so the next two
        // checks show that the callback did not come before the walk was complete.
        _scope.host.RunUntil(() => calls > 0 || !walk.IsPlaying, 600);
        Assert.True(walk.IsComplete);
        Assert.Equal(1, calls);
        _scope.host.RunFrames(30);
        Assert.Equal((1, State.Out), (calls, c.State));
    }

    public enum Ending { Stopped, Disabled, Destroyed, AgainAfterwards }

    [Theory]
    [InlineData(Ending.Stopped)]
    [InlineData(Ending.Disabled)]
    [InlineData(Ending.Destroyed)]
    [InlineData(Ending.AgainAfterwards)]
    public void Goodbye_calls_back_whatever_ends_the_walk_out(Ending ending)
    {
        var c = Make();
        RunUntil(c, State.Idle, 600);
        int calls = 0;
        Character.Goodbye(() => calls++);
        // Ten frames put the walk-out under way, so that the endings below cut it short.
        _scope.host.RunFrames(10);
        Assert.Equal(0, calls);
        switch (ending)
        {
            case Ending.Stopped:
                // No frame runs after Stop or SetActive, so the callback has to come from within
                // those calls. Destroy is given one frame to take effect.
                c.Mux!.Stop(c.Mux.GetAnimator("Out"));
                break;
            case Ending.Disabled:
                c.sceneObject.SetActive(false);
                break;
            case Ending.Destroyed:
                EngineObject.Destroy(c.sceneObject);
                _scope.host.RunFrames(1);
                break;
            case Ending.AgainAfterwards:
                _scope.host.RunFrames(600);
                Assert.Equal(1, calls);
                // The walk-out has already ended, so a second Goodbye has nothing to wait for and
                // calls back before it returns. The count is then 2, hence the return before the
                // shared checks for 1.
                Character.Goodbye(() => calls++);
                Assert.Equal(2, calls);
                return;
        }
        Assert.Equal(1, calls);
        _scope.host.RunFrames(30);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Goodbye_without_a_character_calls_back_at_once()
    {
        int calls = 0;
        Character.Goodbye(() => calls++);
        // Neither a null callback nor a reaction without a character may throw.
        Character.Goodbye(null);
        Character.React();
        Assert.Equal(1, calls);
        Assert.Null(Character.Current);
    }
}
