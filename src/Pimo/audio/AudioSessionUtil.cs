using System.Collections;

namespace PimoAudio;

/// <summary>Whether the app may record from the microphone. No operation gives it on this platform.</summary>
public enum AudioSessionRecordPermission
{
    Unknown = 0,
    Yes = 1,
    No = 2,
}

/// <summary>
/// The audio-session hooks the start-up scene calls. The desktop, like Android, has no audio session to
/// configure and no microphone use, so they do nothing.
/// </summary>
public static class AudioSessionUtil
{
    public static void ConfigureAudioSession() { }

    public static void ConfigureAudioSessionImmediately() { }

    /// <summary>Waits two frames, then configures the session.</summary>
    public static IEnumerator ConfigureAudioSessionAtEndOfFrame()
    {
        yield return null;
        yield return null;
        ConfigureAudioSessionImmediately();
    }

    public static void BeginMicrophoneRecording() { }

    public static void EndMicrophoneRecording() { }

    public static bool HasMicrophoneAccess() => false;
}
