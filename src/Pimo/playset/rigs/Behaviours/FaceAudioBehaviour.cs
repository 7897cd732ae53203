#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoAudio;
using PimoPlayset.Audio;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>
/// Plays a voiceover of the expression its face behaviour chose, as proximity sound, while current; it loops when
/// the expression says so. In a compound state it must come after its face behaviour, which picks the expression
/// when the state starts. The voiceover's own volume is not applied: the music manager drives the volume.
/// </summary>
public class FaceAudioBehaviour : RigAudioBehaviour
{
    [SerializeField] private FaceBehaviour? m_FaceBehaviour;

    private bool _lookedUp;

    /// <summary>The face behaviour whose expression is voiced: the one set, else the one on this object, looked up once.</summary>
    public FaceBehaviour? FaceBehaviour
    {
        get
        {
            if (m_FaceBehaviour == null && !_lookedUp)
            {
                _lookedUp = true;
                m_FaceBehaviour = GetComponent<FaceBehaviour>();
            }
            return m_FaceBehaviour;
        }
        set => m_FaceBehaviour = value;
    }

    protected override void Play()
    {
        if (FaceBehaviour?.Expression is not { } expression) return;
        var clip = expression.GetRandomVoiceover().AudioClip;
        if (clip == null || AudioManager.Instance?.Play(clip) is not { } player) return;
        Hold(player, expression.IsLoop);
        MusicManager.Of(this)?.PlayMusic(player, this);
    }
}
