using System.Collections;
using Engine;
using Engine.Rendering;
using PimoAudio;
using PimoMesh;

namespace Quorvik.Utils;

/// <summary>
/// Plays the sounds stored in the frames of the mesh animation beside it, softened while the animation lies
/// outside the camera's view: at the view's edge at full volume, fading to nothing <see cref="FadeDistance"/> beyond it.
/// </summary>
public class MeshAnimatorAudioPlayer : ScriptComponent, IMeshAnimatorObserver
{
    [SerializeField] private float m_FadeDistance = 3f;
    [SerializeField] private bool m_UpdateAfterPlaying = true;
    [SerializeField] private Camera? m_Camera;
    private Transform? m_Transform;

    public float FadeDistance { get => m_FadeDistance; set => m_FadeDistance = value; }

    public bool UpdateAfterPlaying { get => m_UpdateAfterPlaying; set => m_UpdateAfterPlaying = value; }

    public Transform Transform => m_Transform ??= transform;

    /// <summary>The view: the one set, else the main camera, found once and kept.</summary>
    public Camera? Camera
    {
        get => m_Camera != null ? m_Camera : m_Camera = Camera.main;
        set => m_Camera = value;
    }

    protected override void Reset()
    {
        m_FadeDistance = 3f;
        m_UpdateAfterPlaying = true;
    }

    /// <summary>1 while any layer shows; else 1 − c² with c the distance outside the view over <see cref="FadeDistance"/>, clamped to 0..1.</summary>
    public float CalcVolumeScale(MeshAnimator animator)
    {
        if (animator.IsVisible) return 1f;
        if (Camera is not { } camera) return 0f;
        float depth = animator.transform.position.z - camera.transform.position.z;
        var min = camera.ViewportToWorldPoint(new Vector3(0f, 0f, depth));
        var max = camera.ViewportToWorldPoint(new Vector3(1f, 1f, depth));
        var bounds = animator.Bounds;
        float d = 0f;
        if (bounds.min.x > max.x || bounds.max.x < min.x)
            d = Math.Min(Math.Abs(bounds.min.x - max.x), Math.Abs(min.x - bounds.max.x));
        else if (bounds.min.y > max.y || bounds.max.y < min.y)
            d = Math.Min(Math.Abs(bounds.min.y - max.y), Math.Abs(min.y - bounds.max.y));
        float c = m_FadeDistance > 0f ? Mathf.Clamp01(d / m_FadeDistance) : (d > 0f ? 1f : 0f);
        return 1f - c * c;
    }

    public void OnMeshAnimatorPlay(MeshAnimator animator) => OnMeshAnimatorJump(animator);

    public void OnMeshAnimatorJump(MeshAnimator animator)
    {
        if (animator.Animation is not { } animation || !animator.IsPlaying || Camera == null) return;
        float scale = CalcVolumeScale(animator);
        if (scale <= 0f || animation.Frames is not { } frames) return;
        int index = animator.CurrentIndex;
        if (index < 0 || index >= frames.Length || frames[index]?.AudioClips is not { } clips) return;
        foreach (var clip in clips)
        {
            if (clip == null || AudioManager.Instance?.Play(clip, Transform) is not { } player) continue;
            float full = player.Volume;
            player.Source.volume = scale * full;
            if (m_UpdateAfterPlaying) StartCoroutine(UpdatePlayerAsync(animator, player, full));
        }
    }

    public void OnMeshAnimatorStop(MeshAnimator animator) { }

    /// <summary>
    /// Keeps a started sound softened by the current scale while it plays. The scale applies to the volume the
    /// sound started at, so a sound that stays outside the view keeps one softened volume instead of fading further
    /// every frame.
    /// </summary>
    public IEnumerator UpdatePlayerAsync(MeshAnimator animator, AudioPlayer player, float fullVolume)
    {
        while (true)
        {
            if (animator == null || animator.Animation == null || !animator.IsPlaying) yield break;
            if (player == null || !player.IsPlaying || Camera == null) yield break;
            float scale = CalcVolumeScale(animator);
            player.Source.volume = scale * fullVolume;
            if (Mathf.Approximately(scale, 0f)) yield break;
            yield return null;
        }
    }
}
