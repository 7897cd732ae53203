/*
 * Checks that a sound started by a mesh animation gets quieter as its object moves out of the
 * camera's view. Rig builds the camera and an animated object with a sound on its first frame, and
 * the tests place the object relative to RightEdge. The expected volumes follow 1 − (d / 3)²,
 * where d is the distance beyond the edge, and are zero from beyond 3 units.
 */
using Engine;
using Engine.Rendering;
using Pimo.Tests.Audio;
using Pimo.Tests.MeshAnimations;
using PimoAudio;
using PimoMesh;
using Quorvik.Utils;

namespace Pimo.Tests.Quorvik.Story;

[Collection(Engine.Testing.EngineCollection.Name)]
public sealed class MeshAnimatorAudioPlayerTests : IDisposable
{
    private readonly AudioTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    // A camera at the origin showing 10 units up and down; the animation's frame 0 starts a long sound.
    private (MeshAnimator animator, MeshAnimatorAudioPlayer player) Rig(float x)
    {
        var camera = new SceneObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        camera.transform.position = new Vector3(0f, 0f, -10f);
        var animation = MeshAnimatorTests.MakeAnimation(600, 1, 10);
        animation.Frames![0].AudioClips = [AudioTestWorld.Clip(seconds: 30f, name: "rumble")];
        var obj = new SceneObject("Animated");
        obj.transform.position = new Vector3(x, 0f, 0f);
        obj.AddComponent<MeshAnimationSource>().Animation = animation;
        var animator = obj.AddComponent<MeshAnimator>();
        var player = obj.AddComponent<MeshAnimatorAudioPlayer>();
        return (animator, player);
    }

    /// <summary>
    /// A depth of 10 from a camera at z = −10 lands on z = 0, the plane of the object. It needs the
    /// camera that Rig makes, so Rig must run first.
    /// </summary>
    private static float RightEdge() => Camera.main!.ViewportToWorldPoint(new Vector3(1f, 0.5f, 10f)).x;

    /// <summary>
    /// Gives null both when no player exists and when none is playing.
    /// </summary>
    private static AudioPlayer? Sound(SceneObject obj) => obj.GetComponentsInChildren<AudioPlayer>(true).FirstOrDefault(p => p.Source.isPlaying);

    [Fact]
    public void A_sound_outside_the_view_is_softened_once_and_not_again_every_frame()
    {
        var (animator, player) = Rig(0f);
        animator.transform.position = new Vector3(RightEdge() + 1.5f, 0f, 0f);
        Assert.Equal(0.75f, player.CalcVolumeScale(animator), 3); // half the fade distance out: 1 − 0.5²

        animator.Play();
        var sound = Sound(animator.sceneObject)!;
        Assert.Equal(0.75f, sound.Source.volume, 3);
        // Scaling the already scaled volume on each frame would leave 0.75³⁰, practically silence,
        // after this run.
        _world.host.RunFrames(30);
        Assert.True(animator.IsPlaying);
        Assert.Equal(0.75f, sound.Source.volume, 3);

        // Coming back towards the view the sound grows again.
        animator.transform.position = new Vector3(RightEdge() + 0.3f, 0f, 0f);
        _world.host.RunFrames(2);
        Assert.Equal(0.99f, sound.Source.volume, 3);
    }

    [Fact]
    public void A_sound_beyond_the_fade_distance_does_not_play()
    {
        var (animator, player) = Rig(0f);
        animator.transform.position = new Vector3(RightEdge() + 3.5f, 0f, 0f);
        Assert.Equal(0f, player.CalcVolumeScale(animator));
        animator.Play();
        Assert.Null(Sound(animator.sceneObject));
    }
}
