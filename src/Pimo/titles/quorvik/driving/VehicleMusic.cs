#pragma warning disable CS0649 // settings are written by scene data
using System.Collections;
using Engine;
using Engine.Audio;
using PimoAudio;

namespace Quorvik.Driving;

/// <summary>
/// The driving music, played through the audio manager: the driving scene fades it in when the child starts driving
/// (after <see cref="Delay"/>, over 1.5 s, to <see cref="VolumeTrim"/>), out over 1 s at the machine stop and over 3 s at
/// the destination. The player made on the first drive is played again on later ones.
/// </summary>
public class VehicleMusic : ScriptComponent
{
    public const float FadeInSeconds = 1.5f, PitstopFadeSeconds = 1f, ArriveFadeSeconds = 3f;

    [SerializeField] public AudioClip? AudioClip;
    [SerializeField] public float Delay = 1f;
    [SerializeField] public float VolumeTrim = 1f;

    private Transform? m_Transform;
    private Coroutine? _fade;

    public AudioPlayer? AudioPlayer { get; private set; }

    public Transform Transform => m_Transform ??= transform;

    public bool IsPlaying => AudioPlayer != null && AudioPlayer.IsPlaying;

    protected override void Reset()
    {
        Delay = 1f;
        VolumeTrim = 1f;
    }

    public void OnStartDriving()
    {
        if (AudioClip == null) return;
        StopFades();
        _fade = StartCoroutine(FadeIn());
    }

    public void OnPitstop() => FadeOutNextFrame(PitstopFadeSeconds);

    public void OnArrive() => FadeOutNextFrame(ArriveFadeSeconds);

    private void StopFades()
    {
        if (_fade != null) StopCoroutine(_fade);
        _fade = null;
    }

    private IEnumerator FadeIn()
    {
        for (var waited = 0f; waited < Delay; waited += Time.deltaTime) yield return null;
        if (AudioPlayer != null && AudioPlayer.IsAlive()) AudioPlayer.Play();
        else AudioPlayer = AudioManager.Instance?.Play(AudioClip, Transform);
        _fade = null;
        if (AudioPlayer == null) yield break;
        AudioPlayer.DontPool = true;
        AudioPlayer.Source.loop = true;
        AudioPlayer.FadeVolume(0f, VolumeTrim, FadeInSeconds, null);
    }

    private void FadeOutNextFrame(float seconds)
    {
        StopFades();
        _fade = StartCoroutine(FadeOut(seconds));
    }

    private IEnumerator FadeOut(float seconds)
    {
        yield return null;
        _fade = null;
        if (AudioPlayer == null || !AudioPlayer.IsAlive()) yield break;
        AudioPlayer.FadeVolume(-1f, 0f, seconds, static player => player.Stop());
    }
}
