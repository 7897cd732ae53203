using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Reads what a clip needs to know about an Ogg Vorbis file without decoding it: the channel count and
/// rate from the identification header and the length from the granule position of the stream's last
/// page. The headless engine plays clips silently, so their lengths must still be right for "the sound
/// ended" logic; the windowed backend decodes the audio itself.
/// </summary>
internal static class OggVorbisInfo
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static bool LooksLikeOgg(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8);

    /// <exception cref="InvalidDataException">The bytes are not an Ogg Vorbis stream; the message says why.</exception>
    public static DecodedAudio Read(ReadOnlySpan<byte> data)
    {
        if (!LooksLikeOgg(data))
            throw new InvalidDataException("not an Ogg file");

        int pos = 0, page = 0;
        uint? serial = null;
        int channels = 0, rate = 0;
        long lastGranule = -1;
        while (pos < data.Length)
        {
            if (data.Length - pos < 27 || !data.Slice(pos, 4).SequenceEqual("OggS"u8))
                throw new InvalidDataException($"page {page} at byte {pos} is damaged or cut short");
            if (data[pos + 4] != 0)
                throw new InvalidDataException($"page {page} has unknown stream version {data[pos + 4]}");
            byte headerType = data[pos + 5];
            long granule = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(pos + 6, 8));
            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 14, 4));
            uint storedCrc = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 22, 4));
            int segments = data[pos + 26];
            if (data.Length - pos < 27 + segments)
                throw new InvalidDataException($"page {page} is cut short");
            int bodyLength = 0;
            for (int i = 0; i < segments; i++)
                bodyLength += data[pos + 27 + i];
            int pageLength = 27 + segments + bodyLength;
            if (data.Length - pos < pageLength)
                throw new InvalidDataException($"page {page} is cut short");
            var pageBytes = data.Slice(pos, pageLength);
            if (Crc(pageBytes) != storedCrc)
                throw new InvalidDataException($"page {page} fails its checksum");

            var body = pageBytes[(27 + segments)..];
            if (serial is null)
            {
                // The first page of a stream starts with its identification header.
                if ((headerType & 0x02) == 0)
                    throw new InvalidDataException("the first page does not begin a stream");
                if (body.Length < 30 || body[0] != 1 || !body.Slice(1, 6).SequenceEqual("vorbis"u8))
                    throw new InvalidDataException("the stream is not Vorbis audio");
                channels = body[11];
                uint r = BinaryPrimitives.ReadUInt32LittleEndian(body.Slice(12, 4));
                if (channels == 0 || r == 0 || r > int.MaxValue)
                    throw new InvalidDataException($"bad Vorbis header: {channels} channels at {r} Hz");
                rate = (int)r;
                serial = pageSerial;
            }
            else if (pageSerial == serial && granule > 0)
            {
                // Header pages carry position 0 and pages that end no packet carry -1.
                lastGranule = granule;
            }
            pos += pageLength;
            page++;
        }
        if (lastGranule < 0)
            throw new InvalidDataException("the stream holds no audio");
        if (lastGranule > int.MaxValue)
            throw new InvalidDataException($"the stream is too long ({lastGranule} samples)");
        return new DecodedAudio(channels, rate, (int)lastGranule, null);
    }

    internal static uint Crc(ReadOnlySpan<byte> page)
    {
        // The checksum field (bytes 22..25) counts as zero.
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            byte b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ CrcTable[(crc >> 24) ^ b];
        }
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int k = 0; k < 8; k++)
                r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }
}
