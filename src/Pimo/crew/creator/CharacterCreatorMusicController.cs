/*
 * Passes fade requests to an audio set, naming the collection by its object name; without a
 * collection or a set, a fade does nothing.
 */
using Engine;
using PimoAudio;

namespace PimoCrew.Creator;

/// <summary>Fades the creator's music in and out with the scene's transitions.</summary>
public sealed class CharacterCreatorMusicController : ScriptComponent
{
    [SerializeField] private AudioSetElementCollection? m_AudioCollection;
    [SerializeField] private AudioSet? m_AudioSet;

    public AudioSetElementCollection? AudioCollection { get => m_AudioCollection; set => m_AudioCollection = value; }

    public AudioSet? AudioSet
    {
        get
        {
            // Searches the collection's parents, inactive ones included, and keeps the result; a
            // failed lookup is repeated at the next read.
            if (m_AudioSet == null && m_AudioCollection != null) m_AudioSet = m_AudioCollection.GetComponentInParent<AudioSet>(true);
            return m_AudioSet;
        }
        set => m_AudioSet = value;
    }

    public void FadeIn(float duration)
    {
        if (AudioSet is { } set && m_AudioCollection != null) set.FadeIn(m_AudioCollection.name, duration);
    }

    public void FadeOut(float duration)
    {
        // The name is read at each call, so renaming the object after FadeIn makes this request a
        // different name.
        if (AudioSet is { } set && m_AudioCollection != null) set.FadeOut(m_AudioCollection.name, duration);
    }
}
