/*
 * Assembles audio files in memory for the tests. For WAV, Fmt or FmtExtensible makes the format
 * body, Chunk puts an id and size before it, and Riff wraps the chunks. For Ogg, OggVorbis strings
 * together pages from OggPage, which OggCrc signs. Methods keep no state and return new arrays, so
 * a test may cut or alter a result freely.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests.Audio;

/// <summary>Builds small WAV and Ogg files byte by byte, so each test shows the layout it depends on.</summary>
internal static class AudioFixtures
{
    /// <summary>
    /// The id must be four ASCII characters. The size leaves out the pad byte that keeps the next
    /// chunk at an even offset: a 3-byte body is stored with size 3 but takes 4 + 4 + 3 + 1 = 12
    /// bytes.
    /// </summary>
    public static byte[] Chunk(string id, byte[] body)
    {
        var b = new List<byte>(Encoding.ASCII.GetBytes(id));
        b.AddRange(BitConverter.GetBytes((uint)body.Length));
        b.AddRange(body);
        if (body.Length % 2 == 1)
            b.Add(0);
        return b.ToArray();
    }

    public static byte[] Fmt(ushort format, ushort channels, uint rate, ushort bits, ushort? blockAlign = null)
    {
        // Stereo at 16 bits gives 2 * 16 / 8 = 4 bytes a frame, and so 32000 bytes a second at
        // 8000 Hz. Passing blockAlign makes a header that disagrees with its own channels and
        // bits.
        ushort align = blockAlign ?? (ushort)(channels * bits / 8);
        var b = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(b, format);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(2), channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), rate);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(8), rate * align);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(12), align);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(14), bits);
        return b;
    }

    /// <summary>The extensible form: the real format tag sits at the start of the sub-format GUID.</summary>
    public static byte[] FmtExtensible(ushort subFormat, ushort channels, uint rate, ushort bits)
    {
        // The 40 bytes are the 16 basic ones, a 2-byte extension size and the 22-byte extension.
        // The channel mask at offset 20 and the rest of the GUID stay zero.
        var b = new byte[40];
        Fmt(0xFFFE, channels, rate, bits).CopyTo(b, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(16), 22);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(18), bits);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(24), subFormat);
        return b;
    }

    public static byte[] Riff(params byte[][] chunks)
    {
        var body = new List<byte>(Encoding.ASCII.GetBytes("WAVE"));
        foreach (var c in chunks)
            body.AddRange(c);
        var b = new List<byte>(Encoding.ASCII.GetBytes("RIFF"));
        // Counts "WAVE" and the chunks, but not the eight bytes of "RIFF" and the size itself.
        b.AddRange(BitConverter.GetBytes((uint)body.Count));
        b.AddRange(body);
        return b.ToArray();
    }

    /// <summary>A mono or multi-channel 16-bit WAV of the given frames (all samples zero).</summary>
    public static byte[] SilentWav16(int frames, int rate = 44100, int channels = 1) =>
        Riff(Chunk("fmt ", Fmt(1, (ushort)channels, (uint)rate, 16)), Chunk("data", new byte[frames * channels * 2]));

    /// <summary>
    /// Samples are interleaved by channel, so their number should be a multiple of channels.
    /// </summary>
    public static byte[] Wav16(int rate, int channels, params short[] samples)
    {
        var data = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        return Riff(Chunk("fmt ", Fmt(1, (ushort)channels, (uint)rate, 16)), Chunk("data", data));
    }

    /// <summary>One Ogg page with a correct checksum.</summary>
    public static byte[] OggPage(byte headerType, long granule, uint serial, uint sequence, byte[] body)
    {
        // The segment table spells the body length in steps of 255 and ends with a smaller value:
        // 600 becomes 255, 255, 90 and 510 becomes 255, 255, 0. That last entry marks the packet
        // as complete. The count must fit one byte, so a body may have at most 65024 bytes.
        var segments = new List<byte>();
        int left = body.Length;
        while (left >= 255) { segments.Add(255); left -= 255; }
        segments.Add((byte)left);
        var page = new byte[27 + segments.Count + body.Length];
        "OggS"u8.CopyTo(page);
        page[4] = 0;
        page[5] = headerType;
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), serial);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(18), sequence);
        page[26] = (byte)segments.Count;
        segments.ToArray().CopyTo(page, 27);
        body.CopyTo(page, 27 + segments.Count);
        // Must come last, as the checksum covers the whole page, header included.
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(22), OggCrc(page));
        return page;
    }

    public static byte[] VorbisIdentification(byte channels, uint rate)
    {
        // Version, bitrates and block sizes stay zero; only the channels, the rate and the framing
        // bit are filled in.
        var b = new byte[30];
        b[0] = 1;
        "vorbis"u8.CopyTo(b.AsSpan(1));
        b[11] = channels;
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(12), rate);
        b[29] = 1; // framing bit
        return b;
    }

    /// <summary>An Ogg Vorbis file whose audio pages end at the given granule positions (headers only, no real packets).</summary>
    public static byte[] OggVorbis(byte channels, uint rate, params long[] audioGranules)
    {
        var pages = new List<byte>();
        pages.AddRange(OggPage(0x02, 0, 7, 0, VorbisIdentification(channels, rate)));
        // The \x escape takes up to four hex digits and stops here only because "v" isn't one;
        // text starting with a to f would be swallowed.
        pages.AddRange(OggPage(0x00, 0, 7, 1, Encoding.ASCII.GetBytes("\x03vorbis-comments")));
        // The last audio page carries the end-of-stream flag 0x04. With no granules there is no
        // audio page, and so no flag.
        for (int i = 0; i < audioGranules.Length; i++)
            pages.AddRange(OggPage((byte)(i == audioGranules.Length - 1 ? 0x04 : 0), audioGranules[i], 7, (uint)(2 + i), new byte[40]));
        return pages.ToArray();
    }

    // Written apart from the engine's table-driven form, bit by bit, so a shared mistake cannot hide.
    private static uint OggCrc(byte[] page)
    {
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            // The checksum's own four bytes count as zero, so the result is the same before and
            // after it is stored.
            uint b = i is >= 22 and < 26 ? 0u : page[i];
            crc ^= b << 24;
            for (int k = 0; k < 8; k++)
                crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
        }
        return crc;
    }
}
