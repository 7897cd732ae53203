using Engine;
using PimoAudio;
using PimoMesh;

namespace PimoAnimation;

/// <summary>An animation with sound: a mesh animation and the sound cues that go with its frames.</summary>
public sealed class CompositeAnimation : ScriptableAsset
{
    [SerializeField] private AudioAnimation? m_AudioAnimation;
    [SerializeField] private MeshAnimation? m_MeshAnimation;

    public AudioAnimation? AudioAnimation
    {
        get => m_AudioAnimation;
        set
        {
            if (m_AudioAnimation != value) m_AudioAnimation = value;
        }
    }

    public MeshAnimation? MeshAnimation
    {
        get => m_MeshAnimation;
        set
        {
            if (m_MeshAnimation != value) m_MeshAnimation = value;
        }
    }
}
