/*
 * Computes CRC-32 checksums incrementally. Both Compute overloads feed a new instance through
 * Append, which carries the register from call to call, so the same bytes give the same checksum
 * however they are split. The lookup table is built once and only read afterwards.
 */
namespace Engine;

/// <summary>The CRC-32 of zip and PNG files (reflected polynomial 0xEDB88320), computed in slices of eight bytes.</summary>
public sealed class Crc32
{
    private static readonly uint[] Table = BuildTable();
    private uint _state = 0xFFFFFFFFu;

    /// <summary>The checksum of everything appended so far.</summary>
    public uint value => ~_state;

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        var crc = new Crc32();
        crc.Append(data);
        return crc.value;
    }

    /// <summary>The checksum of the rest of a stream, read in blocks; reports the share of the stream read so far.</summary>
    public static uint Compute(Stream stream, Action<float>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var crc = new Crc32();
        // Counted from the current position; -1 marks a stream that cannot seek, for which
        // progress reports 0 throughout.
        long length = stream.CanSeek ? stream.Length - stream.Position : -1;
        long done = 0;
        byte[] block = new byte[1 << 16];
        int read;
        while ((read = stream.Read(block, 0, block.Length)) > 0)
        {
            crc.Append(block.AsSpan(0, read));
            done += read;
            progress?.Invoke(length > 0 ? Math.Min(1f, (float)done / length) : 0f);
        }
        return crc.value;
    }

    public void Append(ReadOnlySpan<byte> data)
    {
        uint crc = _state;
        uint[] t = Table;
        while (data.Length >= 8)
        {
            // The register is folded into the first four bytes only. Each byte then uses the table
            // row numbered by how many bytes follow it in the slice: seven for the first, none for
            // the last.
            uint one = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data) ^ crc;
            uint two = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data[4..]);
            crc = t[7 * 256 + (one & 0xFF)] ^ t[6 * 256 + ((one >> 8) & 0xFF)] ^ t[5 * 256 + ((one >> 16) & 0xFF)] ^ t[4 * 256 + (one >> 24)]
                ^ t[3 * 256 + (two & 0xFF)] ^ t[2 * 256 + ((two >> 8) & 0xFF)] ^ t[256 + ((two >> 16) & 0xFF)] ^ t[two >> 24];
            data = data[8..];
        }
        // At most seven bytes remain: 20 bytes make two slices and four steps here.
        foreach (byte b in data)
        {
            crc = t[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        _state = crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[8 * 256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[i] = c;
        }
        for (int i = 0; i < 256; i++)
        {
            for (int s = 1; s < 8; s++)
            {
                // Row s carries row s - 1 through one more zero byte, so row 0 must be complete
                // first.
                uint prev = table[(s - 1) * 256 + i];
                table[s * 256 + i] = table[prev & 0xFF] ^ (prev >> 8);
            }
        }
        return table;
    }
}
