using System.Globalization;

namespace Engine;

/// <summary>
/// A 128-bit content hash. Its text form is 32 lower-case hexadecimal digits (the first eight bytes, then the last
/// eight, each written most significant digit first); the all-zero hash stands for "no hash".
/// </summary>
public readonly struct Hash128 : IEquatable<Hash128>, IComparable<Hash128>
{
    private readonly ulong _high;
    private readonly ulong _low;

    public Hash128(ulong high, ulong low)
    {
        _high = high;
        _low = low;
    }

    /// <summary>False for the all-zero hash.</summary>
    public bool isValid => _high != 0 || _low != 0;

    /// <summary>The hash of 32 hexadecimal digits (either case); any other text gives the all-zero hash.</summary>
    public static Hash128 Parse(string? text)
    {
        TryParse(text, out Hash128 hash);
        return hash;
    }

    public static bool TryParse(string? text, out Hash128 hash)
    {
        hash = default;
        if (text is not { Length: 32 }
            || !ulong.TryParse(text.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong high)
            || !ulong.TryParse(text.AsSpan(16, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong low))
        {
            return false;
        }
        hash = new Hash128(high, low);
        return true;
    }

    /// <summary>The hash made of the first 16 bytes (the first eight form the high half, big-endian).</summary>
    public static Hash128 FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 16)
        {
            throw new ArgumentException("A 128-bit hash needs 16 bytes.", nameof(bytes));
        }
        return new Hash128(System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(bytes),
            System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(bytes[8..]));
    }

    public override string ToString() =>
        _high.ToString("x16", CultureInfo.InvariantCulture) + _low.ToString("x16", CultureInfo.InvariantCulture);

    public bool Equals(Hash128 other) => _high == other._high && _low == other._low;

    public override bool Equals(object? obj) => obj is Hash128 other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_high, _low);

    public int CompareTo(Hash128 other) => _high != other._high ? _high.CompareTo(other._high) : _low.CompareTo(other._low);

    public static bool operator ==(Hash128 a, Hash128 b) => a.Equals(b);

    public static bool operator !=(Hash128 a, Hash128 b) => !a.Equals(b);
}

/// <summary>A bundle as the download cache keeps it: its name and the hash of the version.</summary>
public readonly record struct CachedAssetBundle(string name, Hash128 hash);
