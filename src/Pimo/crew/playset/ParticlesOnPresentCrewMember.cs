using Engine;
using Engine.Particles;
using PimoPlayset.Audio;
using PimoPlayset.Sockets;

namespace PimoCrew.Playset;

/// <summary>
/// Marks each member the presenter brings into view: a copy of the particle template plays just in front of the
/// member's layer, then removes itself once its particles are gone, and the sound plays.
/// </summary>
public sealed class ParticlesOnPresentCrewMember : ScriptComponent
{
    [SerializeField] private SceneObject? m_Audio;
    [SerializeField] private ParticleSystem? m_ParticleSystem;
    [SerializeField] private PlaysetCrewPresenter? m_Presenter;

    private PlaysetCrewPresenter? _subscribed;

    public SceneObject? Audio { get => m_Audio; set => m_Audio = value; }

    public ParticleSystem? ParticleSystem { get => m_ParticleSystem; set => m_ParticleSystem = value; }

    public PlaysetCrewPresenter? Presenter
    {
        get => m_Presenter;
        set
        {
            m_Presenter = value;
            if (isActiveAndEnabled) Subscribe();
        }
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        Unsubscribe();
        if (m_Presenter == null) return;
        _subscribed = m_Presenter;
        _subscribed.DidPresent += OnDidPresent;
    }

    private void Unsubscribe()
    {
        if (_subscribed != null) _subscribed.DidPresent -= OnDidPresent;
        _subscribed = null;
    }

    private void OnDidPresent(PlaysetCrewPresenter presenter, ISocketable member)
    {
        if (m_ParticleSystem != null && member.Socketable?.Layer is { } layer && layer != null)
        {
            var position = layer.Transform.position;
            position.z -= layer.Thickness;
            var copy = Instantiate(m_ParticleSystem, position, Quaternion.identity);
            // One burst that removes itself when its particles are gone (a loop would play on for ever).
            copy.main.loop = false;
            copy.main.stopAction = ParticleSystemStopAction.Destroy;
            copy.sceneObject.SetActive(true);
            copy.Play();
        }
        AudioUtil.PlayAudio(m_Audio);
    }
}
