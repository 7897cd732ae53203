/*
 * Checks that OggVorbisInfo.Read takes channels and sample rate from the identification header and
 * the length from page positions, leaving Data null. Streams are assembled in memory by the
 * fixture helpers OggVorbis and OggPage. BadFiles spoils such streams in different ways, and the
 * last theory compares the exception message exactly, so rewording a message breaks it.
 */
using Engine.Audio;
using static Engine.Tests.Audio.AudioFixtures;

namespace Engine.Tests.Audio;

public class OggVorbisInfoTests
{
    [Fact]
    public void Length_comes_from_the_last_audio_page_and_format_from_the_identification_header()
    {
        var info = OggVorbisInfo.Read(OggVorbis(2, 48000, 1024, 30000, 96000));
        Assert.Equal((2, 48000, 96000), (info.Channels, info.Frequency, info.Frames));
        Assert.Null(info.Data);
    }

    [Fact]
    public void Pages_of_another_stream_and_pages_without_a_position_do_not_count()
    {
        // One added page has position 999999 but serial 8, the other has serial 7 but position -1,
        // which in Ogg means that no packet ends on it. Neither may replace the 500.
        var file = OggVorbis(1, 22050, 500).Concat(OggPage(0, 999999, serial: 8, 0, new byte[10]))
            .Concat(OggPage(0, -1, serial: 7, 9, new byte[10])).ToArray();
        Assert.Equal(500, OggVorbisInfo.Read(file).Frames);
    }

    [Fact]
    public void A_body_longer_than_one_segment_is_read_whole()
    {
        // An Ogg segment holds at most 255 bytes, so 700 bytes take three: 255 + 255 + 190. The
        // stream before it has headers only, so 12345 can come from this page alone.
        var file = OggVorbis(1, 8000).Concat(OggPage(4, 12345, 7, 2, new byte[700])).ToArray();
        Assert.Equal(12345, OggVorbisInfo.Read(file).Frames);
    }

    public static TheoryData<string, byte[], string> BadFiles()
    {
        var good = OggVorbis(1, 44100, 4410);
        var flipped = (byte[])good.Clone();
        // The bit lies in the last page, which is page 2 because pages count from 0.
        flipped[^5] ^= 0x10;
        var notVorbis = OggPage(2, 0, 1, 0, "OpusHead\x01\x01\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0"u8.ToArray());
        var noStart = OggPage(0, 0, 1, 0, VorbisIdentification(1, 8000));
        return new()
        {
            { "a flipped bit", flipped, "page 2 fails its checksum" },
            { "a cut file", good[..^3], "page 2 is cut short" },
            { "garbage after a page", good.Concat(new byte[30]).ToArray(), "page 3 at byte " + good.Length + " is damaged or cut short" },
            { "Opus", notVorbis, "the stream is not Vorbis audio" },
            { "no start flag", noStart, "the first page does not begin a stream" },
            { "headers only", OggVorbis(1, 8000), "the stream holds no audio" },
            { "zero channels", OggVorbis(0, 8000, 10), "bad Vorbis header: 0 channels at 8000 Hz" },
            { "RIFF", SilentWav16(4), "not an Ogg file" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Rejects_damaged_or_foreign_streams_with_the_reason(string because, byte[] file, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => OggVorbisInfo.Read(file));
        Assert.True(reason == e.Message, because + ": " + e.Message);
    }
}
