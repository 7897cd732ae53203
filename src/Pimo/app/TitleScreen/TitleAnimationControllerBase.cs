#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using PimoMesh;

namespace PimoApp.TitleScreen;

/// <summary>
/// Plays a title screen's intro through the multiplexer below it and hands over to the loop once. The first stop
/// that any of the multiplexer's animators reports disarms every stop observer that was armed at start, and
/// starts the loop when nothing is playing at that moment.
/// </summary>
public abstract class TitleAnimationControllerBase : ScriptComponent
{
    [SerializeField] private MeshAnimator? m_IntroClip;
    [SerializeField] private MeshAnimator? m_LoopedClip;

    private MeshAnimatorMultiplexer? m_Mux;
    private bool _warned;

    /// <summary>The first active multiplexer on this object or below it, found on first use and kept.</summary>
    public MeshAnimatorMultiplexer? Mux => m_Mux != null ? m_Mux : m_Mux = GetComponentInChildren<MeshAnimatorMultiplexer>();

    public MeshAnimator? IntroClip
    {
        get => m_IntroClip;
        internal set => m_IntroClip = value;
    }

    public MeshAnimator? LoopedClip
    {
        get => m_LoopedClip;
        internal set => m_LoopedClip = value;
    }

    protected override void OnEnable()
    {
        var mux = FindMux();
        // A multiplexer that has no current animator yet counts as stopped: the intro is what comes first.
        if (mux != null && !IsPlaying(mux.Animator)) mux.Play(IntroClip);
    }

    protected override void Start()
    {
        var mux = FindMux();
        if (mux == null) return;
        foreach (var animator in mux.Animators)
        {
            if (animator == null) continue;
            animator.sceneObject.AddComponent<MeshAnimatorObserver>().StopDelegate = OnStop;
        }
    }

    public void OnStop(MeshAnimator animator)
    {
        var mux = Mux;
        if (mux == null) return;
        foreach (var member in mux.Animators)
        {
            if (member == null) continue;
            var observer = member.GetComponent<MeshAnimatorObserver>();
            if (observer != null) observer.StopDelegate = null;
        }
        if (!IsPlaying(mux.Animator)) mux.Play(LoopedClip);
    }

    private static bool IsPlaying(MeshAnimator? animator) => animator != null && animator.IsPlaying;

    private MeshAnimatorMultiplexer? FindMux()
    {
        var mux = Mux;
        if (mux == null && !_warned)
        {
            _warned = true;
            Debug.LogWarningFormat("[{0}] No multiplexer on {1} or below it: the title animation does not play", GetType().Name, name);
        }
        return mux;
    }
}
