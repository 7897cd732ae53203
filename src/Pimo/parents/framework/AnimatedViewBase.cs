using Engine;

namespace PimoParents;

/// <summary>The template's choice of how an <see cref="AnimatedView"/> enters and leaves.</summary>
public sealed class AnimatedViewBase : ScriptComponent
{
    [SerializeField] private TransitionType m_TransitionInType;
    [SerializeField] private TransitionType m_TransitionOutType;

    public TransitionType TransitionInType
    {
        get => m_TransitionInType;
        set => m_TransitionInType = value;
    }

    public TransitionType TransitionOutType
    {
        get => m_TransitionOutType;
        set => m_TransitionOutType = value;
    }
}
