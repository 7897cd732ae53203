namespace Engine.Audio;

/// <summary>
/// One output channel of an audio device: plays one clip at a time. The engine keeps the play position
/// itself and tells the voice when to start, pause, resume, stop and where to start from, so a voice only
/// has to make the sound.
/// </summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Begins <paramref name="clip"/> at sample frame <paramref name="startFrame"/>, replacing whatever the voice played.</summary>
    void Play(AudioClip clip, int startFrame);
    void Pause();
    void Resume();
    void Stop();
    /// <param name="volume">0..1, with mute already applied.</param>
    /// <param name="pitch">Playback speed; 1 is the clip's own.</param>
    /// <param name="pan">-1 (left) .. 1 (right).</param>
    void SetParameters(float volume, float pitch, float pan);
}

/// <summary>
/// Where sound goes. <see cref="SilentAudioDevice"/> is used headless and whenever no sound card is ready;
/// the window backend supplies one that plays through the sound card.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when nothing is heard (the headless or fallback device).</summary>
    bool isSilent { get; }
    IAudioVoice CreateVoice();
    /// <summary>The listener volume: scales every voice.</summary>
    void SetMasterVolume(float volume);
    /// <summary>Called once per frame after every source has moved on, for upkeep such as refilling streams.</summary>
    void Update();
}
