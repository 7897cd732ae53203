#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Audio;
using PimoAudio;

namespace Quorvik.Machines;

/// <summary>
/// The base of the machines' sound controllers: a quiet engine idle loop that fades in while the machine is active and
/// fades out and stops when it is not.
/// </summary>
public class MachineAudioController : ScriptComponent
{
    /// <summary>The share of the gap to the target volume closed each frame.</summary>
    public const float VolumeResponse = 0.4f;

    /// <summary>At or below this volume the loop is silent enough to stop, above it loud enough to start again.</summary>
    public const float SilentVolume = 0.01f;

    [SerializeField] public AudioClip? EngineIdle;
    [SerializeField] public float IdleVolume;

    public AudioPlayer? IdlePlayer { get; protected set; }

    /// <summary>Whether the idle loop should be heard.</summary>
    public bool IsIdle { get; protected set; }

    public void PlayIdle() => IsIdle = true;

    public void StopIdle() => IsIdle = false;

    protected override void Awake()
    {
        if (AudioManager.Instance is not { } manager) return;
        IdlePlayer = manager.Play(EngineIdle, transform);
        if (IdlePlayer == null) return;
        // The loop belongs to the machine for its whole life: it repeats and never goes back to the pool.
        IdlePlayer.DontPool = true;
        IdlePlayer.Source.loop = true;
        IdlePlayer.Volume = 0f;
    }

    protected override void Update() => UpdateIdle();

    /// <summary>Eases the loop's volume toward the idle volume or silence, stopping it once silent and starting it when heard.</summary>
    protected void UpdateIdle()
    {
        if (IdlePlayer == null) return;
        var target = IsIdle ? IdleVolume : 0f;
        var volume = IdlePlayer.Volume + (target - IdlePlayer.Volume) * VolumeResponse;
        IdlePlayer.Volume = volume;
        if (volume <= SilentVolume && !IsIdle && IdlePlayer.IsPlaying) IdlePlayer.Stop();
        else if (volume > SilentVolume && IsIdle && !IdlePlayer.IsPlaying) IdlePlayer.Play();
    }
}
