#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Utils.PropertyAttributes;

namespace PimoPlayset.Pieces;

/// <summary>One rule of a SKU map: an input SKU (or a list of them) and the output SKU (or a list).</summary>
public class PieceSKUMapping : ScriptComponent
{
    [SerializeField] private bool m_HasMultipleInput;
    [SerializeField, Subclass(typeof(PieceSKU))] private string? m_InputSKU;
    [SerializeField] private PieceSKUList? m_InputList;
    [SerializeField] private bool m_HasMultipleOutput;
    [SerializeField, Subclass(typeof(PieceSKU))] private string? m_OutputSKU;
    [SerializeField] private PieceSKUList? m_OutputList;

    public bool HasMultipleInput { get => m_HasMultipleInput; set => m_HasMultipleInput = value; }

    public string? InputSKU { get => m_InputSKU; set => m_InputSKU = value; }

    public bool HasMultipleOutput { get => m_HasMultipleOutput; set => m_HasMultipleOutput = value; }

    public string? OutputSKU { get => m_OutputSKU; set => m_OutputSKU = value; }

    public PieceSKUList? OutputList { get => m_OutputList; set => m_OutputList = value; }

    public PieceSKUList? InputList { get => m_InputList; set => m_InputList = value; }

    /// <summary>The input list's SKUs (none without a list), or the one input SKU, the empty text included.</summary>
    public string?[] GetInput()
    {
        if (m_HasMultipleInput) return m_InputList != null ? m_InputList.GetAll() : [];
        return [m_InputSKU ?? ""];
    }
}

/// <summary>Translates SKUs by the mappings on its object and below it; the first mapping to list a SKU keeps it.</summary>
public class PieceSKUMap : ScriptComponent
{
    private Dictionary<string, PieceSKUMapping>? m_Map;

    private Dictionary<string, PieceSKUMapping> Map
    {
        get
        {
            if (m_Map != null) return m_Map;
            m_Map = new Dictionary<string, PieceSKUMapping>(StringComparer.Ordinal);
            foreach (var mapping in GetComponentsInChildren<PieceSKUMapping>(true))
            {
                foreach (var sku in mapping.GetInput())
                {
                    if (sku == null) continue;
                    if (!m_Map.TryAdd(sku, mapping))
                        Debug.LogWarning($"{PieceSKUNames.TypeName(sku)} is already mapped", mapping);
                }
            }
            return m_Map;
        }
    }

    public PieceSKUMapping? GetMapping(string? sku) => sku != null && Map.TryGetValue(sku, out var mapping) ? mapping : null;
}

internal static class PieceSKUNames
{
    /// <summary>The name of the marker type a SKU names; empty when it names no type.</summary>
    public static string TypeName(string? sku) => SubclassAttribute.GetKeyType(sku)?.ToString() ?? "";
}
