#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoSignalFlow;

namespace PimoPlayset.Pieces;

/// <summary>
/// Answers the SKU of the active one of several providers; a signal moves to the next. With the supply flag on, a
/// SKU out of stock moves on (for good) to the next provider, once round at most.
/// </summary>
public class SwitchingSKUProvider : SignalReceiver, ISKUProvider, IIntProvider
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(ISKUProvider))] private List<ScriptComponent?>? m_SKUProviders;
    [SerializeField] private int m_ActiveIndex;
    [SerializeField] private bool m_IsInventorySupplyRequired = true;

    private List<ISKUProvider>? m_Usable;

    public List<ScriptComponent?> SKUProviders => m_SKUProviders ??= [];

    public bool IsInventorySupplyRequired { get => m_IsInventorySupplyRequired; set => m_IsInventorySupplyRequired = value; }

    /// <summary>The entries that are SKU providers, in list order, collected once.</summary>
    public List<ISKUProvider> UsableProviders
    {
        get
        {
            if (m_Usable != null) return m_Usable;
            m_Usable = new List<ISKUProvider>();
            foreach (var entry in SKUProviders)
                if (entry is ISKUProvider provider) m_Usable.Add(provider);
            return m_Usable;
        }
    }

    /// <summary>Written values are wrapped into the usable providers (negative ones from the end).</summary>
    public int ActiveIndex
    {
        get => m_ActiveIndex;
        set
        {
            int n = UsableProviders.Count;
            if (n == 0)
            {
                m_ActiveIndex = 0;
                return;
            }
            int r = value % n;
            m_ActiveIndex = r < 0 ? r + n : r;
        }
    }

    int IIntProvider.Value => m_ActiveIndex;

    public override void OnSignal() => ActiveIndex = m_ActiveIndex + 1;

    public string? Value
    {
        get
        {
            var usable = UsableProviders;
            if (usable.Count == 0) return null;
            string? sku = usable[m_ActiveIndex].Value;
            if (sku == null || !m_IsInventorySupplyRequired) return sku;
            for (int tries = 0; tries < usable.Count; tries++)
            {
                if (PieceUtil.IsInStock(sku, this)) return sku;
                ActiveIndex = m_ActiveIndex + 1;
                sku = usable[m_ActiveIndex].Value;
                if (sku == null) return null;
            }
            return sku;
        }
    }
}
