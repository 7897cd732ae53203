#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoSignalFlow;

namespace PimoPlayset.Pieces;

/// <summary>
/// The SKU that a map gives for another provider's SKU: the one output, or the next of several outputs (preferring
/// stocked ones). With the supply flag on it never answers a SKU that is out of stock (none instead).
/// </summary>
public class MappedSKUProvider : ScriptComponent, ISKUProvider, IBoolProvider
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(ISKUProvider))] private ScriptComponent? m_SKUProvider;
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(ISKUMapProvider))] private ScriptComponent? m_SKUMapProvider;
    [SerializeField] private bool m_IsInventorySupplyRequired = true;

    public ISKUProvider? SKUProvider
    {
        get => m_SKUProvider as ISKUProvider;
        set => m_SKUProvider = value as ScriptComponent;
    }

    public ISKUMapProvider? SKUMapProvider
    {
        get => m_SKUMapProvider as ISKUMapProvider;
        set => m_SKUMapProvider = value as ScriptComponent;
    }

    public bool IsInvetorySupplyRequired { get => m_IsInventorySupplyRequired; set => m_IsInventorySupplyRequired = value; }

    public PieceSKUMapping? Mapping =>
        SKUProvider is { } skus && SKUMapProvider?.Value is { } map && map != null ? map.GetMapping(skus.Value) : null;

    public string? Value
    {
        get
        {
            if (Mapping is not { } mapping) return null;
            string? sku = mapping.HasMultipleOutput ? SKUChoice.TakeNext(mapping.OutputList, m_IsInventorySupplyRequired, this) : mapping.OutputSKU;
            if (m_IsInventorySupplyRequired && !PieceUtil.IsInStock(sku, this)) return null;
            return sku;
        }
    }

    bool IBoolProvider.Value => Value != null;
}
