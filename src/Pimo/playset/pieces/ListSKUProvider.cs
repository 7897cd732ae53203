#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoSignalFlow;

namespace PimoPlayset.Pieces;

/// <summary>Answers the next SKU of its list on every read (preferring stocked SKUs), and signals after each read.</summary>
public class ListSKUProvider : ScriptComponent, ISKUProvider, ISignalProvider
{
    [SerializeField] private PieceSKUList? m_List;
    [SerializeField] private bool m_IsInventorySupplyRequired = true;

    [Signal] public event Action? Signal;

    public PieceSKUList? List { get => m_List; set => m_List = value; }

    public bool IsInventorySupplyRequired { get => m_IsInventorySupplyRequired; set => m_IsInventorySupplyRequired = value; }

    public string? Value
    {
        get
        {
            string? sku = SKUChoice.TakeNext(m_List, m_IsInventorySupplyRequired, this);
            Signal?.Invoke();
            return sku;
        }
    }
}
