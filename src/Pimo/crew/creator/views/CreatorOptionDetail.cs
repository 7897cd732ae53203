using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>What a step view shows with an option: whether it is new content since the previous session.</summary>
[Serializable]
public struct CreatorOptionDetail
{
    [SerializeField] private bool m_IsNew;

    public CreatorOptionDetail(bool isNew) => m_IsNew = isNew;

    public bool IsNew
    {
        readonly get => m_IsNew;
        set => m_IsNew = value;
    }
}
