namespace PimoPlayset.Utils.Collections;

/// <summary>
/// The priority registry of the playset's managers: an ordered list for iteration beside a hash set for membership.
/// An item goes in at the place a binary search of the list meets first, so among items that compare equal a new
/// one lands in front of the equal item the search meets, not after all of them (A 1, B 0, C 0, D 0 added in this
/// order with the higher priority first read A, D, C, B). Managers walk <see cref="Contents"/>; a pass must not add
/// to or remove from the set it walks (take a snapshot, or defer the change).
/// </summary>
public class SortedSet<T> : IComparer<T>
{
    private List<T>? m_Contents;
    private HashSet<T>? m_Members;

    public SortedSet(Comparison<T> comparison) => Comparison = comparison;

    public Comparison<T> Comparison { get; }

    /// <summary>The items in order.</summary>
    public List<T> Contents => m_Contents ??= new List<T>();

    private HashSet<T> Members => m_Members ??= new HashSet<T>(ReferenceEqualityComparer.Instance as IEqualityComparer<T> ?? EqualityComparer<T>.Default);

    public int Count => m_Contents?.Count ?? 0;

    public virtual int Compare(T? x, T? y) => Comparison(x!, y!);

    /// <summary>The index the item would take: lo = 0, hi = count − 1, halving until the comparison is 0 or the range is empty.</summary>
    public int GetInsertionIndex(T item)
    {
        var list = Contents;
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = lo + (hi - lo) / 2;
            int c = Comparison(list[mid], item);
            if (c == 0) return mid;
            if (c < 0) lo = mid + 1;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Inserts the item unless it is a member; answers the index the search found either way.</summary>
    public int Add(T item)
    {
        int index = GetInsertionIndex(item);
        if (Members.Add(item)) Contents.Insert(index, item);
        return index;
    }

    public void Remove(T item)
    {
        if (m_Members == null || !m_Members.Remove(item)) return;
        var list = Contents;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item) || (typeof(T).IsValueType && EqualityComparer<T>.Default.Equals(list[i], item)))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    public bool Contains(T item) => m_Members != null && m_Members.Contains(item);

    public void Clear()
    {
        m_Contents?.Clear();
        m_Members?.Clear();
    }
}
