#pragma warning disable CS0649 // settings are written by scene data
using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using PimoAudio;
using PimoCore.Resources;

namespace Quorvik;

/// <summary>What the title's ambient sound and its scene sounds share: the clip, its fades and the player that plays it.</summary>
public abstract class TitleAudio : ScriptComponent
{
    [SerializeField] private AudioClip? m_AudioClip;
    [SerializeField] private bool m_Loop = true;
    [SerializeField] private bool m_PlayOnStart = true;
    [SerializeField] private float m_Volume = 1f;
    [SerializeField] private float m_DelayIn;
    [SerializeField] private float m_DelayOut;
    [SerializeField] private float m_FadeInDuration = 1f;
    [SerializeField] private float m_FadeOutDuration = 1f;
    private Transform? m_Transform;

    public virtual AudioClip? AudioClip => m_AudioClip;
    public virtual AudioPlayer? AudioPlayer { get; set; }
    public virtual float DelayIn => m_DelayIn;
    public virtual float DelayOut => m_DelayOut;
    public virtual float FadeInDuration => m_FadeInDuration;
    public virtual float FadeOutDuration => m_FadeOutDuration;
    public virtual bool Loop => m_Loop;
    public virtual bool PlayOnStart => m_PlayOnStart;
    public virtual Transform Transform => m_Transform ??= transform;
    public virtual float Volume => m_Volume;

    protected override void Reset()
    {
        m_Loop = true;
        m_PlayOnStart = true;
        m_Volume = 1f;
        m_DelayIn = 0f;
        m_DelayOut = 0f;
        m_FadeInDuration = 1f;
        m_FadeOutDuration = 1f;
    }

    /// <summary>Stops a running start or stop and starts the other.</summary>
    protected void Restart(IEnumerator routine)
    {
        if (!sceneObject.activeInHierarchy) return;
        StopAllCoroutines();
        StartCoroutine(routine);
    }

    /// <summary>Plays the clip as a kept player at volume 0; false when there is no clip or no audio manager.</summary>
    protected bool MakePlayer()
    {
        if (AudioClip == null || AudioManager.Instance is not { } manager) return false;
        var player = manager.Play(AudioClip, Transform);
        if (player == null) return false;
        player.DontPool = true;
        player.Source.loop = Loop;
        player.Volume = 0f;
        AudioPlayer = player;
        return true;
    }

    protected void FadeIn() => AudioPlayer?.FadeVolume(0f, Volume, FadeInDuration, null);

    public virtual IEnumerator RunStopPlayback()
    {
        if (DelayOut > 0f) yield return new WaitForSeconds(DelayOut);
        if (AudioPlayer is { } player && player != null && player.IsPlaying)
            player.FadeVolume(-1f, 0f, FadeOutDuration, static p => p.Stop());
    }
}

/// <summary>
/// The one ambient sound of the title, kept across its scenes until the app leaves the title. Made from the title's
/// "Audio/Ambient Audio" template on the first start or stop request; faded in and out by static calls.
/// </summary>
public class AmbientAudio : TitleAudio
{
    public const string TemplatePath = "Audio/Ambient Audio.template";
    public const string ObjectName = "Ambient Audio";

    private static AmbientAudio? s_current;

    [SerializeField] private AudioClip? m_WinterAudioClip;

    /// <summary>The sound of the title's look: the winter clip while the theme is winter (when the template has one), else the clip.</summary>
    public override AudioClip? AudioClip =>
        m_WinterAudioClip != null && ThemeSkinner.Instance?.ThemeDefinition is { ThemeType: ThemeType.Winter } ? m_WinterAudioClip : base.AudioClip;

    static AmbientAudio() => EngineRuntime.RegisterReset(static () => s_current = null);

    /// <summary>The ambient sound: the stored one, else the first active one in the scenes, else one made from the template.</summary>
    public static AmbientAudio? Instance
    {
        get
        {
            if (!Application.isPlaying) return null;
            if (s_current != null) return s_current;
            s_current = FindObjectOfType<AmbientAudio>();
            if (s_current != null) return s_current;
            var request = ResourceReferenceLoader.Load<SceneObject>(QuorvikResources.GetResourceReference(TemplatePath));
            if (request.asset is not SceneObject template) return null;
            var copy = Instantiate(template);
            copy.name = ObjectName;
            DontDestroyOnLoad(copy);
            s_current = copy.GetComponentInChildren<AmbientAudio>(true);
            return s_current;
        }
    }

    /// <summary>Fades the ambient sound in; one that plays already goes on as it is.</summary>
    public static void StartPlayback()
    {
        if (Instance is { } audio) audio.Restart(audio.RunStartPlayback());
    }

    /// <summary>Fades the ambient sound out after its delay and stops it.</summary>
    public static void StopPlayback()
    {
        if (Instance is { } audio) audio.Restart(audio.RunStopPlayback());
    }

    /// <summary>Destroys the ambient sound's object; the next request makes it again.</summary>
    public static void Destroy()
    {
        if (s_current != null) EngineObject.Destroy(s_current.sceneObject);
        s_current = null;
    }

    public virtual IEnumerator RunStartPlayback()
    {
        if (DelayIn > 0f) yield return new WaitForSeconds(DelayIn);
        if (AudioPlayer == null)
        {
            if (!MakePlayer()) yield break;
        }
        else if (!AudioPlayer.IsPlaying)
        {
            AudioPlayer.Volume = 0f;
            AudioPlayer.Play();
        }
        else
        {
            yield break;
        }
        FadeIn();
    }
}

/// <summary>A sound of one scene: faded in when its object starts (with <c>PlayOnStart</c>), out when the scene stops its sounds; never started twice.</summary>
public class SceneAudio : TitleAudio
{
    protected override void Start()
    {
        if (PlayOnStart) StartPlayback();
    }

    public void StartPlayback() => Restart(RunStartPlayback());

    public void StopPlayback() => Restart(RunStopPlayback());

    public virtual IEnumerator RunStartPlayback()
    {
        if (DelayIn > 0f) yield return new WaitForSeconds(DelayIn);
        if (AudioPlayer != null || !MakePlayer()) yield break;
        FadeIn();
    }
}
