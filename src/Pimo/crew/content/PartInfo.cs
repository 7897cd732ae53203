using Engine;

namespace PimoCrew.Content;

/// <summary>The asset a definition names for a part: its identifier and the GUID of its object template.</summary>
public sealed class PartInfo : ScriptableAsset, IPart, ICrewResourceAlias
{
    [SerializeField] private string? m_Identifier;
    [SerializeField] private string? m_TemplateGuid;

    public string? Identifier
    {
        get => m_Identifier;
        set => m_Identifier = value;
    }

    public string? TemplateGuid
    {
        get => m_TemplateGuid;
        set => m_TemplateGuid = value;
    }

    public string? ResourceGuid => m_TemplateGuid;
}
