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
}
