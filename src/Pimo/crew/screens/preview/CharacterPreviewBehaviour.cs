using Engine;
using PimoCrew.Rigs;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>
/// Decides whether a new preview copy greets the child with a random reaction (never the first copy; not more often
/// than the minimum interval; only where the current step view allows it) and makes the preview react on request.
/// </summary>
public sealed class CharacterPreviewBehaviour : ScriptComponent
{
    [SerializeField] private float m_ReactionProbability = 0.5f;
    [SerializeField] private float m_MinReactionInterval = 5f;
    [SerializeField] private CharacterCreatorController? m_CharacterCreator;
    [SerializeField] private GrabReactor? m_GrabReactor;

    /// <summary>Draws a number in [0, 1]; tests fix it.</summary>
    public Func<float> RandomValue { get; set; } = static () => Engine.Random.value;

    public float ReactionProbability { get => m_ReactionProbability; set => m_ReactionProbability = value; }

    public float MinReactionInterval { get => m_MinReactionInterval; set => m_MinReactionInterval = value; }

    public CharacterCreatorController? CharacterCreator { get => m_CharacterCreator; set => m_CharacterCreator = value; }

    public GrabReactor? GrabReactor { get => m_GrabReactor; set => m_GrabReactor = value; }

    public bool IsFirstPreview { get; private set; } = true;

    public float LastReactionTime { get; private set; }

    public bool DoesCurrentViewAllowRandomReactions =>
        m_CharacterCreator == null || m_CharacterCreator.View?.CurrentView is not { } view || view.AllowRandomCharacterPreviewReactions;

    public bool ShouldReact =>
        !IsFirstPreview
        && DoesCurrentViewAllowRandomReactions
        && Time.time - LastReactionTime > m_MinReactionInterval
        && m_ReactionProbability > 0f
        && RandomValue() <= m_ReactionProbability;

    public void React()
    {
        if (m_GrabReactor != null) m_GrabReactor.TriggerReaction();
    }

    /// <summary>The random greeting of a new copy.</summary>
    public void OnNewPreviewCharacterReady(CrewCharacter? character)
    {
        if (ShouldReact)
        {
            React();
            LastReactionTime = Time.time;
        }
        IsFirstPreview = false;
    }
}
