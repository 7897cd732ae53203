/*
 * Checks that WavDecoder.Decode turns RIFF/WAVE bytes into interleaved floats, and that it refuses
 * with a stated reason what it cannot play. Files are put together in memory from Riff, Chunk and
 * the Fmt helpers, so a test controls the order, size and content of the chunks. One table pairs
 * files with expected samples and another pairs broken files with the exact exception message.
 */
using System.Buffers.Binary;
using Engine.Audio;
using static Engine.Tests.Audio.AudioFixtures;

namespace Engine.Tests.Audio;

public class WavDecoderTests
{
    public static TheoryData<string, byte[], float[]> SampleFormats()
    {
        // Wraps raw little-endian sample bytes as a mono 8000 Hz PCM file, so that a table row
        // differs only in its bit depth and data.
        static byte[] Pcm(ushort bits, params byte[] data) => Riff(Chunk("fmt ", Fmt(1, 1, 8000, bits)), Chunk("data", data));
        var floats = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(floats, 0.25f);
        BinaryPrimitives.WriteSingleLittleEndian(floats.AsSpan(4), -1.5f);
        // Integers are scaled by 2^31: int.MinValue gives -1, and 1 << 30 gives 0.5.
        var int32 = new byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(int32, int.MinValue);
        BinaryPrimitives.WriteInt32LittleEndian(int32.AsSpan(4), 1 << 30);
        // Signed samples are divided by half their range. In 24 bits the bytes 00 00 80 are
        // -8388608, giving -1, and FF FF FF is -1, giving -1/8388608. In 8 bits 128 is taken off
        // first, so 255 gives 127/128.
        return new()
        {
            { "8-bit is unsigned around 128", Pcm(8, 0, 128, 255), [-1f, 0f, 127 / 128f] },
            { "16-bit signed", Pcm(16, 0x00, 0x80, 0x00, 0x00, 0x00, 0x40), [-1f, 0f, 0.5f] },
            { "24-bit sign-extends", Pcm(24, 0x00, 0x00, 0x80, 0x00, 0x00, 0x40, 0xFF, 0xFF, 0xFF), [-1f, 0.5f, -1f / 8388608] },
            { "32-bit integer", Pcm(32, int32), [-1f, 0.5f] },
            { "32-bit float passes through", Riff(Chunk("fmt ", Fmt(3, 1, 8000, 32)), Chunk("data", floats)), [0.25f, -1.5f] },
            { "extensible float", Riff(Chunk("fmt ", FmtExtensible(3, 1, 8000, 32)), Chunk("data", floats)), [0.25f, -1.5f] },
            { "extensible PCM", Riff(Chunk("fmt ", FmtExtensible(1, 1, 8000, 16)), Chunk("data", [0x00, 0x40])), [0.5f] },
        };
    }

    [Theory]
    [MemberData(nameof(SampleFormats))]
    public void Converts_each_sample_format_to_floats(string because, byte[] file, float[] expected)
    {
        var audio = WavDecoder.Decode(file);
        // The comparison is exact, without a tolerance. That works because the divisors are powers
        // of two, so these expected values have exact float forms.
        Assert.True(expected.SequenceEqual(audio.Data!), because + ": got " + string.Join(", ", audio.Data!));
        Assert.Equal(expected.Length, audio.Frames);
    }

    [Fact]
    public void Stereo_frames_are_counted_per_channel_and_a_torn_last_frame_is_dropped()
    {
        // 3 whole stereo frames of 16 bits plus 2 stray bytes.
        var file = Riff(Chunk("fmt ", Fmt(1, 2, 22050, 16)), Chunk("data", new byte[3 * 4 + 2]));
        // A stereo frame of 16 bits takes 4 bytes, so 14 bytes hold 3 frames, or 6 floats, and the
        // last 2 bytes are left over.
        var audio = WavDecoder.Decode(file);
        Assert.Equal((2, 22050, 3, 6), (audio.Channels, audio.Frequency, audio.Frames, audio.Data!.Length));
    }

    [Fact]
    public void Skips_unknown_chunks_including_the_pad_byte_after_an_odd_sized_one()
    {
        // RIFF pads a chunk of odd size to an even length without counting the pad in its size.
        // The 3-byte and 1-byte chunks here would put the reader one byte off at the next chunk if
        // the pad were not skipped.
        var file = Riff(Chunk("LIST", [1, 2, 3]), Chunk("fmt ", Fmt(1, 1, 8000, 16)), Chunk("junk", [9]), Chunk("data", [0x00, 0x40]));
        Assert.Equal([0.5f], WavDecoder.Decode(file).Data!);
    }

    [Theory]
    [InlineData(0xFFFFFFFFu)]
    [InlineData(0u)]
    [InlineData(1000u)]
    public void An_unfinished_data_size_takes_the_bytes_that_are_there(uint declared)
    {
        var file = Riff(Chunk("fmt ", Fmt(1, 1, 8000, 16)), Chunk("data", [0x00, 0x40, 0x00, 0xC0]));
        // The data chunk comes last with 4 bytes of samples, so its 4-byte size field starts 8
        // bytes before the end. Sizes that are too large and a size of 0 must both give the two
        // samples present.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(file.Length - 8), declared);
        Assert.Equal([0.5f, -0.5f], WavDecoder.Decode(file).Data!);
    }

    /// <summary>
    /// Each row expects one particular reason, so a file with more than one fault also fixes which
    /// check comes first: a file with data but no format chunk reports the order, not the missing
    /// chunk.
    /// </summary>
    public static TheoryData<byte[], string> BadFiles() => new()
    {
        { "RIFF....AVI "u8.ToArray(), "not a RIFF/WAVE file" },
        { new byte[3], "not a RIFF/WAVE file" },
        { Riff(Chunk("fmt ", Fmt(1, 1, 8000, 16))), "no data chunk" },
        { Riff(Chunk("data", new byte[4])), "data chunk comes before the format chunk" },
        { Riff(Chunk("LIST", new byte[4])), "no format chunk" },
        { Riff(Chunk("fmt ", Fmt(1, 1, 8000, 12)), Chunk("data", new byte[4])), "unsupported PCM sample size 12 bits" },
        { Riff(Chunk("fmt ", Fmt(3, 1, 8000, 64)), Chunk("data", new byte[8])), "unsupported float sample size 64 bits" },
        { Riff(Chunk("fmt ", Fmt(2, 1, 8000, 4, 256)), Chunk("data", new byte[4])), "unsupported sample format 0x0002" },
        { Riff(Chunk("fmt ", Fmt(1, 0, 8000, 16, 2)), Chunk("data", new byte[4])), "zero channels" },
        { Riff(Chunk("fmt ", Fmt(1, 1, 0, 16)), Chunk("data", new byte[4])), "bad sample rate 0" },
        { Riff(Chunk("fmt ", Fmt(1, 2, 8000, 16, 2)), Chunk("data", new byte[4])), "block size 2 does not match 2 channels of 16 bits" },
        { Riff(Chunk("fmt ", new byte[10]), Chunk("data", new byte[4])), "format chunk is too short" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Rejects_files_it_cannot_play_with_the_reason(byte[] file, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavDecoder.Decode(file));
        Assert.Equal(reason, e.Message);
    }
}
