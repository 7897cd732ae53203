using Engine;
using PimoPlayset.Rigs;

namespace PimoCrew.Content;

/// <summary>A voice: for each face expression it knows, the clips a character speaks with it.</summary>
public interface IVoice
{
    /// <summary>The expressions the voice speaks with, each once, in the voice's order.</summary>
    IReadOnlyList<FaceExpression> FaceExpressions { get; }

    AudioClipWithVolume[]? GetVoiceovers(FaceExpression? expression);
}

/// <summary>A voice asset: the identifier definitions store, and the voiceovers it gives each face expression.</summary>
public sealed class VoiceInfo : ScriptableAsset, ICrewResource, IVoice
{
    [Serializable]
    public sealed class VoiceReplacement
    {
        [SerializeField] private FaceExpression? m_FaceExpression;
        [SerializeField] private AudioClipWithVolume[]? m_Voiceovers;

        public FaceExpression? FaceExpression
        {
            get => m_FaceExpression;
            set => m_FaceExpression = value;
        }

        public AudioClipWithVolume[]? Voiceovers
        {
            get => m_Voiceovers;
            set => m_Voiceovers = value;
        }
    }

    [SerializeField] private string? m_Identifier;
    [SerializeField] private VoiceReplacement?[]? m_VoiceReplacements = [];

    public string? Identifier
    {
        get => m_Identifier;
        set => m_Identifier = value;
    }

    public VoiceReplacement?[]? VoiceReplacements
    {
        get => m_VoiceReplacements;
        set => m_VoiceReplacements = value;
    }

    /// <summary>A new list of every replacement's expression, each once, in replacement order.</summary>
    public IReadOnlyList<FaceExpression> FaceExpressions
    {
        get
        {
            var list = new List<FaceExpression>();
            foreach (var replacement in m_VoiceReplacements ?? [])
                if (replacement?.FaceExpression is { } expression && expression.IsAlive() && !list.Contains(expression)) list.Add(expression);
            return list;
        }
    }

    /// <summary>The voiceovers of the first replacement for that very expression asset; none when no replacement names it.</summary>
    public AudioClipWithVolume[]? GetVoiceovers(FaceExpression? expression)
    {
        if (expression is null) return null;
        foreach (var replacement in m_VoiceReplacements ?? [])
            if (replacement != null && ReferenceEquals(replacement.FaceExpression, expression)) return replacement.Voiceovers;
        return null;
    }
}
