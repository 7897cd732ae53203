using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Decoded sound: <paramref name="Frames"/> sample frames of <paramref name="Channels"/> interleaved channels at
/// <paramref name="Frequency"/> frames per second, as floats in [-1, 1]. <paramref name="Data"/> is null when only
/// the format and length are known (an Ogg Vorbis file read without a decoder).
/// </summary>
public sealed record DecodedAudio(int Channels, int Frequency, int Frames, float[]? Data);

/// <summary>
/// Reads RIFF/WAVE files: integer PCM of 8 (unsigned), 16, 24 and 32 bits and 32-bit IEEE float, also when
/// the format chunk is the extensible form. Sounds are synthesised by our content tool into these files,
/// so this is the one format every platform path decodes itself.
/// </summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static bool LooksLikeWav(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <exception cref="InvalidDataException">The bytes are not a WAV file we can play; the message says why.</exception>
    public static DecodedAudio Decode(ReadOnlySpan<byte> data)
    {
        if (!LooksLikeWav(data))
            throw new InvalidDataException("not a RIFF/WAVE file");

        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        uint rate = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            long available = data.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || available < 16)
                    throw new InvalidDataException("format chunk is too short");
                var fmt = data.Slice(body, (int)Math.Min(size, available));
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == FormatExtensible)
                {
                    // cbSize, valid bits, channel mask, then the sub-format GUID whose first two bytes are the format tag.
                    if (fmt.Length < 40)
                        throw new InvalidDataException("extensible format chunk is too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                    throw new InvalidDataException("data chunk comes before the format chunk");
                // Writers that stream often leave the size unfinished (0 or 0xFFFFFFFF): take what is there.
                long length = size == 0 || size > available ? available : size;
                return Convert(data.Slice(body, (int)length), format, channels, rate, bits, blockAlign);
            }
            long next = body + size + (size & 1);
            if (next > data.Length)
                break;
            pos = (int)next;
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    private static DecodedAudio Convert(ReadOnlySpan<byte> pcm, ushort format, ushort channels, uint rate, ushort bits, ushort blockAlign)
    {
        if (channels == 0)
            throw new InvalidDataException("zero channels");
        if (rate == 0 || rate > int.MaxValue)
            throw new InvalidDataException($"bad sample rate {rate}");
        int bytesPerSample = format switch
        {
            FormatPcm when bits is 8 or 16 or 24 or 32 => bits / 8,
            FormatFloat when bits == 32 => 4,
            FormatPcm => throw new InvalidDataException($"unsupported PCM sample size {bits} bits"),
            FormatFloat => throw new InvalidDataException($"unsupported float sample size {bits} bits"),
            _ => throw new InvalidDataException($"unsupported sample format 0x{format:X4}"),
        };
        int frameBytes = bytesPerSample * channels;
        if (blockAlign != 0 && blockAlign != frameBytes)
            throw new InvalidDataException($"block size {blockAlign} does not match {channels} channels of {bits} bits");

        int frames = pcm.Length / frameBytes; // a torn last frame is dropped
        var output = new float[frames * channels];
        for (int i = 0; i < output.Length; i++)
        {
            var s = pcm.Slice(i * bytesPerSample, bytesPerSample);
            output[i] = format == FormatFloat
                ? BinaryPrimitives.ReadSingleLittleEndian(s)
                : bytesPerSample switch
                {
                    1 => (s[0] - 128) / 128f,
                    2 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    3 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                    _ => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
                };
        }
        return new DecodedAudio(channels, (int)rate, frames, output);
    }
}
