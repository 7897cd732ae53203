/*
 * Runs the brand intro on top of the base controller's touch and navigation support. Start lets
 * the base preload first, then attaches an observer to the animator and plays it. The observer's
 * callbacks compare the current frame with the chosen one to start the sound, and its stop
 * callback starts the move onward. A touch can make that move earlier.
 */
using System.Collections;
using Engine;
using Engine.Audio;
using PimoAudio;
using PimoCore.Scenes;
using PimoImmersiveMode;
using PimoMesh;
using PimoNavigation;
using PimoSearchAds;

namespace PimoApp;

/// <summary>
/// The intro: plays the brand animation, with the brand sound from one frame of it, and goes on to the next scene
/// when the animation stops or at the first touch.
/// </summary>
public class IntroSceneController : BaseSceneController
{
    [SerializeField] private MeshAnimator? m_IntroAnimator;
    [SerializeField] private AudioClip? m_BrandAudio;
    [SerializeField] private int m_BrandAudioFrame;

    public MeshAnimator? IntroAnimator
    {
        get => m_IntroAnimator;
        set => m_IntroAnimator = value;
    }

    public AudioClip? BrandAudio
    {
        get => m_BrandAudio;
        set => m_BrandAudio = value;
    }

    /// <summary>The frame that starts the brand sound, kept within the animation's frames.</summary>
    public int BrandAudioFrame
    {
        get => m_BrandAudioFrame;
        // With a LastIndex of 40, 55 becomes 40 and -3 becomes 0. Without an animator the result
        // is 0, so assign the animator first.
        set => m_BrandAudioFrame = m_IntroAnimator != null ? Math.Clamp(value, 0, m_IntroAnimator.LastIndex) : 0;
    }

    public AudioPlayer? BrandAudioPlayer { get; private set; }

    protected override void Reset()
    {
        base.Reset();
        m_IntroAnimator = GetComponentInChildren<MeshAnimator>(true);
    }

    protected override void Start()
    {
        Debug.Log(string.Format("this.NextScene.Guid: {0}", NextScene.Guid));
        base.Start();
        SetUpAnimator();
    }

    private void SetUpAnimator()
    {
        if (m_IntroAnimator == null) return;
        var observer = m_IntroAnimator.sceneObject.AddComponent<MeshAnimatorObserver>();
        observer.PlayDelegate = animator =>
        {
            if (m_BrandAudio != null && m_BrandAudioFrame == animator.CurrentIndex) PlayBrandAudio();
        };
        observer.JumpDelegate = animator =>
        {
            if (m_BrandAudioFrame == animator.CurrentIndex) PlayBrandAudio();
        };
        // A refused navigation is tried again every frame until it is accepted.
        observer.StopDelegate = _ => StartCoroutine(NavigateWhenAllowed());
        m_IntroAnimator.Play();
    }

    private IEnumerator NavigateWhenAllowed()
    {
        while (!NavigateToNextScene()) yield return null;
    }

    private void PlayBrandAudio()
    {
        // The stored player doubles as a guard: once it is set, reaching the frame again by play
        // or jump starts no second sound.
        if (BrandAudioPlayer != null || m_BrandAudio == null || AudioManager.Instance is not { } manager) return;
        var holder = new SceneObject("BrandAudio");
        holder.transform.SetParent(transform, false);
        BrandAudioPlayer = manager.Play(m_BrandAudio, holder.transform);
    }

    public override bool OnTouchBegan(PimoTouch.Touch touch)
    {
        // Only an accepted navigation deregisters and fades the sound; after a refusal the next
        // touch can try again.
        if (NavigateToNextScene())
        {
            DeregisterFromTouchDispatcher();
            FadeMasterVolumeOut(0.5f);
        }
        return false;
    }
}
