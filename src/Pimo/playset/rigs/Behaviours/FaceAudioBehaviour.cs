#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoAudio;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>Plays a voiceover of the expression that its face behaviour chose, when its state starts.</summary>
public class FaceAudioBehaviour : ProximityAudioBehaviourBase
{
    [SerializeField] private FaceBehaviour? m_FaceBehaviour;

    public FaceBehaviour? FaceBehaviour { get => m_FaceBehaviour; set => m_FaceBehaviour = value; }

    /// <summary>A freshly added face audio takes the face behaviour of its own object.</summary>
    protected override void Reset() => m_FaceBehaviour = GetComponent<FaceBehaviour>();

    protected override void Play()
    {
        if (m_FaceBehaviour == null || m_FaceBehaviour.Expression is not { } expression) return;
        var voiceover = expression.GetRandomVoiceover();
        if (voiceover.AudioClip == null) return;
        var player = AudioManager.Instance?.Play(voiceover.AudioClip);
        if (player == null || player.Source == null) return;
        // The voiceover's own volume is not applied: the music manager drives the player through this point.
        player.Source.loop = expression.IsLoop;
        Register(player);
    }
}
