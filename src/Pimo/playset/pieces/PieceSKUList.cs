#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Pieces;

/// <summary>
/// An ordered list of SKUs with a cursor: the <see cref="SerializedPieceSKU"/> components on its object and below
/// it, gathered once on first use. Indices wrap, so any integer names an element of a non-empty list.
/// </summary>
public class PieceSKUList : ScriptComponent
{
    [SerializeField] private bool m_RandomizeStartIndex;

    private List<string?>? m_Elements;
    private int m_CurrentIndex;

    public bool RandomizeStartIndex
    {
        get => m_RandomizeStartIndex;
        set => m_RandomizeStartIndex = value;
    }

    private List<string?> Elements
    {
        get
        {
            if (m_Elements != null) return m_Elements;
            m_Elements = new List<string?>();
            foreach (var element in GetComponentsInChildren<SerializedPieceSKU>(true)) m_Elements.Add(element.SKU);
            return m_Elements;
        }
    }

    public int Count => Elements.Count;

    public bool IsEmpty => Count == 0;

    public int CurrentIndex
    {
        get => m_CurrentIndex;
        set => m_CurrentIndex = WrappedIndex(value);
    }

    public bool Contains(string? sku) => Elements.Exists(e => string.Equals(e, sku, StringComparison.Ordinal));

    public string?[] GetAll() => Elements.ToArray();

    /// <summary>The positive remainder by max(1, Count): negative values wrap from the end; 0 for an empty list.</summary>
    public int WrappedIndex(int index)
    {
        int n = Math.Max(1, Count);
        int r = index % n;
        return r < 0 ? r + n : r;
    }

    public string? GetSKUAt(int index) => IsEmpty ? null : Elements[WrappedIndex(index)];

    public string? GetNext()
    {
        if (IsEmpty) return null;
        m_CurrentIndex = WrappedIndex(m_CurrentIndex + 1);
        return Elements[m_CurrentIndex];
    }

    /// <summary>
    /// Moves to an element other than the current one, each of the others equally likely (a list of one stays; a list
    /// of two alternates).
    /// </summary>
    public string? GetRandom()
    {
        if (IsEmpty) return null;
        int offset = Count > 1 ? Engine.Random.Range(1, Count) : 0;
        m_CurrentIndex = WrappedIndex(m_CurrentIndex + offset);
        return Elements[m_CurrentIndex];
    }

    /// <summary>Reorders the list's own copy: each position in turn swaps with one drawn from the whole list.</summary>
    public void Shuffle()
    {
        var list = Elements;
        for (int i = 0; i < list.Count; i++)
        {
            int j = Engine.Random.Range(0, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    // Before the scene starts, so that the first GetNext yields element 0 (or a random start).
    protected override void Awake()
    {
        m_CurrentIndex = WrappedIndex(Count - 1);
        if (m_RandomizeStartIndex) m_CurrentIndex = WrappedIndex(Engine.Random.Range(0, Count));
    }
}
