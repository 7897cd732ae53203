using Engine;
using Engine.Audio;
using PimoAudio;

namespace PimoParents;

/// <summary>A sound a control of the template plays when pressed (bound to the control's click).</summary>
public sealed class TriggerableAudioComponent : ScriptComponent
{
    [SerializeField] private AudioClip? m_AudioClip;
    [SerializeField] private float m_Volume = 1f;

    public AudioClip? AudioClip
    {
        get => m_AudioClip;
        set => m_AudioClip = value;
    }

    public float Volume
    {
        get => m_Volume;
        set => m_Volume = value;
    }

    public void OnPlayAudioClip()
    {
        if (m_AudioClip == null || AudioManager.Instance is not { } manager) return;
        if (manager.Play(m_AudioClip) is { } player) player.Volume = m_Volume;
    }
}
