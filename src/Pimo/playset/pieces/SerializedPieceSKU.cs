#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Utils.PropertyAttributes;

namespace PimoPlayset.Pieces;

/// <summary>One SKU set in scene data: the element of a SKU list.</summary>
public class SerializedPieceSKU : ScriptComponent, ISKUProvider
{
    [SerializeField, Subclass(typeof(PieceSKU))] private string? m_SKU;

    public string? SKU
    {
        get => m_SKU;
        set => m_SKU = value;
    }

    public string? Value => m_SKU;
}
