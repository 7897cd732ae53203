using System.Buffers.Binary;

namespace Engine.Testing;

/// <summary>What a hostile server does to a bundle file: a zip comment of four bytes that gives the file any CRC-32.</summary>
public static class ForgedBundles
{
    private static readonly uint[] Table = MakeTable();

    /// <summary>
    /// The zip archive with a four-byte comment chosen so that the whole file has the CRC-32 <paramref name="crc"/>;
    /// the archive reads as before. The archive must end in its directory's end record with no comment.
    /// </summary>
    public static byte[] WithCrc(byte[] zip, uint crc)
    {
        int end = zip.Length - 22;
        if (end < 0 || BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(end)) != 0x06054b50)
        {
            throw new ArgumentException("The archive does not end in an end record without a comment.", nameof(zip));
        }
        byte[] forged = new byte[zip.Length + 4];
        zip.CopyTo(forged, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(forged.AsSpan(end + 20), 4);
        // Walk the register back from the wanted value over four unknown bytes, then match it to the one before them.
        uint before = ~Crc32.Compute(forged.AsSpan(0, zip.Length));
        uint register = ~crc;
        for (int i = 0; i < 4; i++)
        {
            uint j = (uint)Array.FindIndex(Table, t => t >> 24 == register >> 24);
            register = ((register ^ Table[j]) << 8) | j;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(forged.AsSpan(zip.Length), register ^ before);
        if (Crc32.Compute(forged) != crc)
        {
            throw new InvalidOperationException("The CRC could not be forged.");
        }
        return forged;
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? (c >> 1) ^ 0xEDB88320u : c >> 1;
            }
            table[i] = c;
        }
        return table;
    }
}
