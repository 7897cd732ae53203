using Engine;
using PimoAudio;

namespace PimoMesh.Audio;

/// <summary>
/// Plays the sounds of each frame the animator beside it reaches while playing, and those of the frame shown when it
/// starts to play, through the audio manager, placed under its own object. Stopping is silent.
/// </summary>
public class MeshAnimatorAudioObserver : ScriptComponent, IMeshAnimatorObserver
{
    public void OnMeshAnimatorJump(MeshAnimator animator) => PlayFrame(animator);

    public void OnMeshAnimatorPlay(MeshAnimator animator) => PlayFrame(animator);

    public void OnMeshAnimatorStop(MeshAnimator animator)
    {
    }

    private void PlayFrame(MeshAnimator animator)
    {
        var animation = animator.Animation;
        if (animation == null || !animator.IsPlaying) return;
        var clips = animation.GetFrame(animator.CurrentIndex)?.AudioClips;
        if (clips == null || clips.Length == 0) return;
        var manager = AudioManager.Instance;
        if (manager == null) return;
        foreach (var clip in clips) manager.Play(clip, transform);
    }
}
