using System.Collections;

namespace PimoDebug;

/// <summary>
/// The console's lines, oldest first, in a ring made to the console's limit: a line taken in when the console is
/// full drops the oldest, and nothing is allocated for it. Raising the limit makes a larger ring once.
/// </summary>
public sealed class ConsoleLines : IReadOnlyList<ConsoleMessage>
{
    private ConsoleMessage[] m_Ring;
    private int m_Start;
    private int m_Count;

    public ConsoleLines(int limit) => m_Ring = new ConsoleMessage[Math.Max(1, limit)];

    public int Count => m_Count;

    /// <summary>How many lines are kept; the oldest go when more come.</summary>
    public int Limit => m_Ring.Length;

    /// <summary>The line at <paramref name="index"/>, 0 the oldest.</summary>
    public ConsoleMessage this[int index]
    {
        get
        {
            if ((uint)index >= (uint)m_Count) throw new ArgumentOutOfRangeException(nameof(index));
            return m_Ring[(m_Start + index) % m_Ring.Length];
        }
    }

    /// <summary>Takes a line in as the newest, dropping the oldest when the ring is full.</summary>
    public void Add(ConsoleMessage line)
    {
        if (m_Count == m_Ring.Length)
        {
            m_Ring[m_Start] = line;
            m_Start = (m_Start + 1) % m_Ring.Length;
            return;
        }
        m_Ring[(m_Start + m_Count) % m_Ring.Length] = line;
        m_Count++;
    }

    public void Clear()
    {
        Array.Clear(m_Ring);
        m_Start = 0;
        m_Count = 0;
    }

    /// <summary>Keeps the newest <paramref name="limit"/> lines (at least one) in a ring of that size; the same limit changes nothing.</summary>
    public void SetLimit(int limit)
    {
        limit = Math.Max(1, limit);
        if (limit == m_Ring.Length) return;
        int keep = Math.Min(m_Count, limit);
        var ring = new ConsoleMessage[limit];
        for (int i = 0; i < keep; i++) ring[i] = this[m_Count - keep + i];
        m_Ring = ring;
        m_Start = 0;
        m_Count = keep;
    }

    public ConsoleMessage[] ToArray()
    {
        var copy = new ConsoleMessage[m_Count];
        for (int i = 0; i < m_Count; i++) copy[i] = this[i];
        return copy;
    }

    /// <summary>Walks the lines oldest first without allocating.</summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<ConsoleMessage> IEnumerable<ConsoleMessage>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<ConsoleMessage>
    {
        private readonly ConsoleLines m_Lines;
        private int m_Index;

        internal Enumerator(ConsoleLines lines)
        {
            m_Lines = lines;
            m_Index = -1;
        }

        public readonly ConsoleMessage Current => m_Lines[m_Index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++m_Index < m_Lines.Count;

        public void Reset() => m_Index = -1;

        public readonly void Dispose() { }
    }
}
