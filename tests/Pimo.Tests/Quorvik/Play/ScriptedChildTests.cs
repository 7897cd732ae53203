using System.Collections;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Testing;
using Pimo.Sandbox;

namespace Pimo.Tests.Quorvik.Play;

/// <summary>The scripted child plays in the frames the frame budget measures: its waits and taps make no garbage there.</summary>
[Collection(EngineCollection.Name)]
public sealed class ScriptedChildTests : IDisposable
{
    private readonly EngineTestScope _scope = new(1f / 60f);

    public void Dispose() => _scope.Dispose();

    private sealed class Player : ScriptComponent
    {
        public ScriptedChild? Child;
        public int Rounds, Touched;

        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) Touched++;
        }

        /// <summary>Made ahead: a step run through steps nested <paramref name="depth"/> deep, as the press that ends a dig is.</summary>
        public IEnumerator? Deep;
        public bool DeepDone;

        public static IEnumerator Nest(IEnumerator step, int depth) => depth == 0 ? step : Wrap(Nest(step, depth - 1));

        private static IEnumerator Wrap(IEnumerator inner)
        {
            yield return inner;
        }

        public IEnumerator PlayThenGoDeep(int rounds)
        {
            for (int i = 0; i < rounds; i++) yield return Child!.Frames(1);
            yield return Deep;
            DeepDone = true;
        }

        public IEnumerator Play()
        {
            while (true)
            {
                yield return Child!.Tap(new Vector2(10f, 20f));
                yield return Child.Frames(2);
                Rounds++;
            }
        }
    }

    [Fact]
    public void Taps_and_waits_of_the_scripted_child_make_no_garbage_and_keep_their_frames()
    {
        var input = new ScriptedInputBackend();
        EngineRuntime.AddSystem(new InputSystem(input));
        using var child = new ScriptedChild(input, keepTrace: false);
        var player = new SceneObject("player").AddComponent<Player>();
        player.Child = child;
        player.StartCoroutine(player.Play());
        _scope.host.RunFrames(300);
        int rounds = player.Rounds, touched = player.Touched;

        long before = GC.GetAllocatedBytesForCurrentThread();
        _scope.host.RunFrames(50);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // A tap waits three frames and the wait after it two: a round every five frames, a press in each.
        Assert.Equal(10, player.Rounds - rounds);
        Assert.Equal(10, player.Touched - touched);
    }

    // The child's steps run in a routine of the child's own with room for its deepest steps: a step nested deeper than
    // any before it makes nothing in the frame it begins, and each of its frames is a frame.
    [Fact]
    public void A_step_nested_deeper_than_any_before_makes_nothing_as_it_begins()
    {
        EngineRuntime.AddSystem(new InputSystem(new ScriptedInputBackend()));
        using var child = new ScriptedChild(new ScriptedInputBackend(), keepTrace: false);
        var player = new SceneObject("player").AddComponent<Player>();
        player.Child = child;
        // A routine has run to its end before, as many have by the dig's time: what the first end makes is made.
        player.StartCoroutine(ScriptedChild.Steps(child.Frames(1)));
        _scope.host.RunFrames(3);
        player.Deep = Player.Nest(child.Frames(3), 8);
        player.StartCoroutine(ScriptedChild.Steps(player.PlayThenGoDeep(20)));
        _scope.host.RunFrames(19);

        long before = GC.GetAllocatedBytesForCurrentThread();
        _scope.host.RunFrames(3);
        Assert.False(player.DeepDone);
        _scope.host.RunFrame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(player.DeepDone);
    }
}
