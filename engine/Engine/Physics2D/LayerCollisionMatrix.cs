namespace Engine.Physics2D;

/// <summary>
/// Which of the 32 layers collide with which. Symmetric: one flag serves both orders of a pair.
/// Every pair collides until told otherwise.
/// </summary>
public sealed class LayerCollisionMatrix
{
    public const int LayerCount = 32;

    // Row a holds, in bit b, whether layers a and b collide. Both rows of a pair are kept in step so a
    // fixture's "collides with" mask is one read.
    private readonly uint[] _rows = new uint[LayerCount];

    /// <summary>Bumped on every change that altered a flag, so the world can refilter lazily.</summary>
    internal int Version { get; private set; }

    public LayerCollisionMatrix() => Reset();

    /// <summary>Every pair collides again.</summary>
    public void Reset()
    {
        for (var i = 0; i < LayerCount; i++) _rows[i] = uint.MaxValue;
        Version++;
    }

    /// <summary>Sets whether collisions between layers <paramref name="a"/> and <paramref name="b"/> are ignored.</summary>
    public void SetIgnore(int a, int b, bool ignore)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        var rowA = ignore ? _rows[a] & ~(1u << b) : _rows[a] | (1u << b);
        var rowB = ignore ? _rows[b] & ~(1u << a) : _rows[b] | (1u << a);
        if (rowA == _rows[a] && rowB == _rows[b]) return;
        _rows[a] = rowA;
        _rows[b] = rowB;
        Version++;
    }

    /// <summary>True when collisions between the two layers are ignored.</summary>
    public bool GetIgnore(int a, int b)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        return (_rows[a] & (1u << b)) == 0;
    }

    /// <summary>The bit set of layers that collide with <paramref name="layer"/>.</summary>
    public int GetCollisionMask(int layer)
    {
        Check(layer, nameof(layer));
        return unchecked((int)_rows[layer]);
    }

    /// <summary>Makes <paramref name="layer"/> collide with exactly the layers in <paramref name="mask"/>.</summary>
    public void SetCollisionMask(int layer, int mask)
    {
        Check(layer, nameof(layer));
        for (var other = 0; other < LayerCount; other++)
            SetIgnore(layer, other, (mask & (1 << other)) == 0);
    }

    /// <summary>Copies every flag from <paramref name="source"/>.</summary>
    public void CopyFrom(LayerCollisionMatrix source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (_rows.AsSpan().SequenceEqual(source._rows)) return;
        source._rows.CopyTo(_rows, 0);
        Version++;
    }

    private static void Check(int layer, string name)
    {
        if ((uint)layer >= LayerCount)
            throw new ArgumentOutOfRangeException(name, layer, "Layer numbers run from 0 to 31.");
    }
}
