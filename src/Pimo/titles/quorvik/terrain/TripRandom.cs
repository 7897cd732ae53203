namespace Quorvik.Terrain;

/// <summary>
/// The trip's seedable generator: the same seed gives the same sequence on every machine and every runtime. Each
/// seed is mixed before use, so neighbouring seeds give unrelated sequences from their first number on.
/// </summary>
public sealed class TripRandom
{
    private ulong _state;

    public TripRandom(int seed) => _state = unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ 0xD1B54A32D192ED03UL);

    private ulong NextBits()
    {
        unchecked
        {
            var z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    /// <summary>A number in [0, 1).</summary>
    public double NextDouble() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    /// <summary>An integer in [0, 2^31 − 1).</summary>
    public int Next() => (int)((NextBits() >> 33) % int.MaxValue);

    /// <summary>An integer in [lo, hi); lo itself when lo = hi.</summary>
    public int Next(int lo, int hi)
    {
        if (hi <= lo) return lo;
        var range = (ulong)((long)hi - lo);
        return (int)(lo + (long)(ulong)(((UInt128)NextBits() * range) >> 64));
    }
}
