using Engine;
using Engine.Canvas;

namespace PimoParents;

/// <summary>The parts of a form screen's template that its base lays out: the bottom graphic, the footer and the main column.</summary>
public sealed class AccountFormViewBase : ScriptComponent
{
    [SerializeField] private RectTransform? m_FormBottomMeshGraphic;
    [SerializeField] private RectTransform? m_FooterArea;
    [SerializeField] private RectTransform? m_PrimaryVerticalLayoutGroup;

    public RectTransform? FormBottomMeshGraphic
    {
        get => m_FormBottomMeshGraphic;
        set => m_FormBottomMeshGraphic = value;
    }

    public RectTransform? FooterArea
    {
        get => m_FooterArea;
        set => m_FooterArea = value;
    }

    public RectTransform? PrimaryVerticalLayoutGroup
    {
        get => m_PrimaryVerticalLayoutGroup;
        set => m_PrimaryVerticalLayoutGroup = value;
    }
}
