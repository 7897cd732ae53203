/*
 * Checks that an audio observer beside a mesh animator plays a frame's clips when playback reaches
 * it, and stays silent when the animator is only moved by a jump.
 */
using Engine;
using Engine.Audio;
using Pimo.Tests.Audio;
using PimoAudio;
using PimoMesh;
using PimoMesh.Audio;

namespace Pimo.Tests.MeshAnimations;

[Collection(Engine.Testing.EngineCollection.Name)]
public sealed class MeshAnimatorAudioObserverTests : IDisposable
{
    private readonly AudioTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Each_frame_reached_while_playing_sounds_once_and_jumps_while_idle_are_silent()
    {
        var animation = MeshAnimatorTests.MakeAnimation(4, 1, 60);
        animation.Frames![0].AudioClips = [AudioTestWorld.Clip(name: "start")];
        animation.Frames[1].AudioClips = [AudioTestWorld.Clip(name: "b"), AudioTestWorld.Clip(name: "c")];
        animation.Frames[3].AudioClips = [AudioTestWorld.Clip(name: "end")];
        var obj = new SceneObject("Animated");
        obj.AddComponent<MeshAnimationSource>().Animation = animation;
        var animator = obj.AddComponent<MeshAnimator>();
        obj.AddComponent<MeshAnimatorAudioObserver>();
        // Names of the clips now playing, sorted so that the order of the players does not matter.
        List<string> Heard() => obj.GetComponentsInChildren<AudioPlayer>(true)
            .Where(p => p.Source.isPlaying).Select(p => p.Source.clip!.name).Order().ToList();

        // Both jumps land on frames that have clips, so the silence comes from the animator being
        // idle.
        animator.Jump(3);
        animator.Jump(1);
        Assert.Empty(Heard());
        // Playing from frame 1: its clips sound with the play itself.
        animator.Play();
        Assert.Equal(["b", "c"], Heard());
        // Playback without a loop goes on to frame 3 and ends there; "start" on frame 0 is never
        // reached.
        _world.host.RunFrames(3);
        Assert.Equal(["b", "c", "end"], Heard());
        Assert.False(animator.IsPlaying);
        Assert.NotNull(AudioManager.Instance);
    }
}
