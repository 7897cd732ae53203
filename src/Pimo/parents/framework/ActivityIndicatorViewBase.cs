using Engine;
using Engine.Canvas;

namespace PimoParents;

/// <summary>The parts of an <see cref="ActivityIndicatorView"/>'s template: its title.</summary>
public sealed class ActivityIndicatorViewBase : ScriptComponent
{
    [SerializeField] private Text? m_TitleText;

    public Text? TitleText
    {
        get => m_TitleText;
        set => m_TitleText = value;
    }
}
