using Engine;

namespace PimoUtils;

/// <summary>
/// Hands out the indices 0 to n - 1 in a shuffled order and reshuffles when the order is used up, so that the
/// same index never comes twice in a row, also across a reshuffle. An empty sequence (count 0, or restored from
/// an empty stored form) has no current index: <see cref="Current"/> gives -1 and moving on does nothing.
/// </summary>
public sealed class RandomArrayIndex
{
    /// <summary>The stored form.</summary>
    [Serializable]
    public sealed class Json
    {
        public int current;
        public int[]? indices;
    }

    public enum ResizeExtrasMode
    {
        Used = 1,
        Unused = 2,
        Random = 3,
    }

    private List<int> _indices;

    public RandomArrayIndex(int count) : this(Ordered(count), 0) => Shuffle();

    /// <summary>
    /// The indices in their order, not yet shuffled: made ahead (as a component is made) by an owner that shuffles it
    /// when first used, so that the random draws fall where they would and the first use makes nothing.
    /// </summary>
    public static RandomArrayIndex InOrder(int count) => new(Ordered(count), 0);

    private static List<int> Ordered(int count)
    {
        var indices = new List<int>(Math.Max(0, count));
        for (int i = 0; i < count; i++) indices.Add(i);
        return indices;
    }

    private RandomArrayIndex(List<int> indices, int current)
    {
        _indices = indices;
        CurrentIndex = current;
    }

    /// <summary>Raised at the end of every shuffle, with the sequence.</summary>
    public event Action<RandomArrayIndex>? DidShuffle;

    /// <summary>The current order.</summary>
    public List<int> Indices
    {
        get => _indices;
        set => _indices = value ?? [];
    }

    /// <summary>The position in <see cref="Indices"/> of the current index.</summary>
    public int CurrentIndex { get; set; }

    public int Count => _indices.Count;

    /// <summary>The current index; -1 for an empty sequence.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><see cref="CurrentIndex"/> lies outside a non-empty list.</exception>
    public int Current
    {
        get
        {
            if (_indices.Count == 0) return -1;
            if ((uint)CurrentIndex >= (uint)_indices.Count)
                throw new ArgumentOutOfRangeException(nameof(CurrentIndex), CurrentIndex, $"The position lies outside the {_indices.Count} indices.");
            return _indices[CurrentIndex];
        }
    }

    public static implicit operator int(RandomArrayIndex sequence) => sequence.Current;

    /// <summary>Moves on, then gives the index that is current.</summary>
    public int Next()
    {
        Increment();
        return Current;
    }

    /// <summary>Gives the index that is current, then moves on.</summary>
    public int Advance()
    {
        int value = Current;
        Increment();
        return value;
    }

    /// <summary>Moves to the next position, reshuffling at the end so that the index just handed out does not come first.</summary>
    public void Increment()
    {
        if (_indices.Count == 0) return;
        int last = Current;
        CurrentIndex++;
        if (CurrentIndex < _indices.Count) return;
        CurrentIndex = 0;
        Shuffle();
        if (_indices[0] == last && _indices.Count > 1)
            (_indices[0], _indices[^1]) = (_indices[^1], _indices[0]);
    }

    /// <summary>Every position swaps with one drawn from the whole list; the position is kept.</summary>
    public void Shuffle()
    {
        int n = _indices.Count;
        for (int i = 0; i < n; i++)
        {
            int j = Engine.Random.Range(0, n);
            if (j != i) (_indices[i], _indices[j]) = (_indices[j], _indices[i]);
        }
        DidShuffle?.Invoke(this);
    }

    public Json ToJson() => new() { current = CurrentIndex, indices = _indices.ToArray() };

    public string ToJsonString(bool prettyPrint = false) => JsonUtility.ToJson(ToJson(), prettyPrint);

    public static RandomArrayIndex FromJson(string text) => FromJson(JsonUtility.FromJson<Json>(text) ?? new Json());

    public static RandomArrayIndex FromJson(Json json)
    {
        if (json.indices is null) return new RandomArrayIndex([], 0);
        var sequence = new RandomArrayIndex(new List<int>(json.indices), json.current);
        sequence.Validate();
        return sequence;
    }

    /// <summary>Repairs the order into a permutation (duplicates and strays take the free values) and clamps the position.</summary>
    public void Validate()
    {
        int n = _indices.Count;
        var seen = new bool[n];
        for (int i = 0; i < n; i++)
        {
            int v = _indices[i];
            if (v < 0 || v >= n) continue;
            if (seen[v]) _indices[i] = -1;
            else seen[v] = true;
        }
        int j = 0;
        for (int i = 0; i < n; i++)
        {
            int v = _indices[i];
            if (v >= 0 && v < n) continue;
            while (seen[j]) j++;
            _indices[i] = j;
            seen[j] = true;
        }
        if (CurrentIndex < 0) CurrentIndex = 0;
        else if (CurrentIndex > n - 1) CurrentIndex = n - 1;
    }

    /// <summary>Grows or shrinks the sequence, keeping the order of what stays.</summary>
    public void Resize(int newCount, ResizeExtrasMode extrasHandling = ResizeExtrasMode.Random)
    {
        if (newCount < 0) newCount = 0;
        int count = _indices.Count;
        if (newCount == count) return;
        if (newCount < count) Shrink(newCount);
        else Grow(newCount, extrasHandling);
    }

    private void Shrink(int newCount)
    {
        var kept = new List<int>(newCount);
        int current = CurrentIndex;
        bool inside = current >= 0 && current < _indices.Count;
        int newCurrent = 0;
        for (int i = 0; i < _indices.Count; i++)
        {
            int v = _indices[i];
            bool keep = v < newCount;
            if (i == current && newCount > 0)
                newCurrent = keep ? Math.Clamp(kept.Count, 0, newCount - 1) : kept.Count % newCount;
            if (keep) kept.Add(v);
        }
        _indices = kept;
        CurrentIndex = newCount == 0 || !inside ? 0 : newCurrent;
    }

    private void Grow(int newCount, ResizeExtrasMode extrasHandling)
    {
        int count = _indices.Count;
        float x = count == 0 ? 0.5f : (2f * CurrentIndex + 1f) / (2f * count);
        for (int k = count; k < newCount; k++)
        {
            var mode = extrasHandling;
            if (mode == ResizeExtrasMode.Random) mode = x < Engine.Random.value ? ResizeExtrasMode.Unused : ResizeExtrasMode.Used;
            if (mode == ResizeExtrasMode.Used)
            {
                _indices.Insert(0, k);
                CurrentIndex++;
            }
            else
            {
                int at = CurrentIndex + 1 < _indices.Count ? Engine.Random.Range(CurrentIndex + 1, _indices.Count) : _indices.Count;
                _indices.Insert(at, k);
            }
        }
    }
}
