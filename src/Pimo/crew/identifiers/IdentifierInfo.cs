using Engine;

namespace PimoCrew.Identifiers;

/// <summary>
/// An identifier asset: the string under which definitions name a slot or a property. By convention it is the asset's
/// own GUID, written into it by the content tools; at run time the string is simply read.
/// </summary>
public class IdentifierInfo : ScriptableAsset, IIdentifiable
{
    [SerializeField] private string? m_Identifier;

    public string? Identifier
    {
        get => m_Identifier;
        set => m_Identifier = value;
    }
}
