/*
 * Decodes one embedded 8 by 8 JPEG, and copies of it with altered header bytes, through
 * ImageCodec. The intact picture is checked by colour within a tolerance and then loaded into a
 * texture. The altered ones, built by Claiming and listed in BadFiles, must each throw
 * InvalidDataException with a given phrase while the thread allocates less than 4 MB.
 */
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.Rendering;

/// <summary>JPEG files through the image codec: decoded with their pixels, refused cheaply when they claim too much.</summary>
[Collection(EngineCollection.Name)]
public class ImageCodecTests
{
    // An 8 × 8 JPEG: its left half red (230, 40, 30), its right half blue (30, 60, 220).
    private static readonly byte[] RedBlue = Convert.FromBase64String(
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wCEAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQERMUFRUVDA8XGBYUGBIUFRQBAwQEBQQFCQUFCRQNCw0UFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFP/AABEIAAgACAMBIgACEQEDEQH/xAGiAAABBQEBAQEBAQAAAAAAAAAAAQIDBAUGBwgJCgsQAAIBAwMCBAMFBQQEAAABfQECAwAEEQUSITFBBhNRYQcicRQygZGhCCNCscEVUtHwJDNicoIJChYXGBkaJSYnKCkqNDU2Nzg5OkNERUZHSElKU1RVVldYWVpjZGVmZ2hpanN0dXZ3eHl6g4SFhoeIiYqSk5SVlpeYmZqio6Slpqeoqaqys7S1tre4ubrCw8TFxsfIycrS09TV1tfY2drh4uPk5ebn6Onq8fLz9PX29/j5+gEAAwEBAQEBAQEBAQAAAAAAAAECAwQFBgcICQoLEQACAQIEBAMEBwUEBAABAncAAQIDEQQFITEGEkFRB2FxEyIygQgUQpGhscEJIzNS8BVictEKFiQ04SXxFxgZGiYnKCkqNTY3ODk6Q0RFRkdISUpTVFVWV1hZWmNkZWZnaGlqc3R1dnd4eXqCg4SFhoeIiYqSk5SVlpeYmZqio6Slpqeoqaqys7S1tre4ubrCw8TFxsfIycrS09TV1tfY2dri4+Tl5ufo6ery8/T19vf4+fr/2gAMAwEAAhEDEQA/APBvGH/Lp/wP/wBlrm66Txh/y6f8D/8AZa5uv6R8Mf8AkksH/wBxP/Tszo8T/wDkrsZ/3D/9NQP/2Q==");

    // The fixture with its frame header claiming another size (and number of colour components).
    private static byte[] Claiming(int width, int height, int components = 3)
    {
        // The fixture array is shared by the tests, so the header is changed in a copy.
        var jpeg = (byte[])RedBlue.Clone();
        // FF C0 opens the baseline frame header; the search starts after the two-byte start
        // marker. From the marker, height sits at offsets 5 and 6, width at 7 and 8, both high
        // byte first, and the component count at 9. A height of 4096 is stored as 16, 0.
        int sof = Enumerable.Range(2, jpeg.Length - 3).First(i => jpeg[i] == 0xFF && jpeg[i + 1] == 0xC0);
        jpeg[sof + 5] = (byte)(height >> 8);
        jpeg[sof + 6] = (byte)height;
        jpeg[sof + 7] = (byte)(width >> 8);
        jpeg[sof + 8] = (byte)width;
        jpeg[sof + 9] = (byte)components;
        return jpeg;
    }

    [Fact]
    public void A_jpeg_decodes_to_its_pixels_and_loads_into_a_texture()
    {
        var (width, height, rgba) = ImageCodec.Decode(RedBlue);
        Assert.Equal((8, 8), (width, height));
        // JPEG is lossy, so each colour may be off by up to 12; alpha must be exactly 255.
        static void Near(ReadOnlySpan<byte> p, int r, int g, int b) =>
            Assert.True(Math.Abs(p[0] - r) <= 12 && Math.Abs(p[1] - g) <= 12 && Math.Abs(p[2] - b) <= 12 && p[3] == 255, $"{p[0]},{p[1]},{p[2]},{p[3]}");
        // Row 3, column 1 starts at byte 100 and column 6 at byte 120, both clear of the colour
        // change between columns 3 and 4.
        Near(rgba.AsSpan((3 * 8 + 1) * 4, 4), 230, 40, 30);
        Near(rgba.AsSpan((3 * 8 + 6) * 4, 4), 30, 60, 220);

        var texture = new Texture2D(1, 1);
        // Loading replaces the 1 by 1 size with the picture's own.
        Assert.True(texture.LoadImage(RedBlue));
        Assert.Equal((8, 8), (texture.width, texture.height));
    }

    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        // 32 million pixels claimed by 664 bytes: refused before the pixels' memory is taken.
        { "promises a large image in a small file", Claiming(8192, 4096), "shorter than the image" },
        { "too wide", Claiming(PngCodec.MaxSide + 1, 1), "larger than this decoder reads" },
        { "no height", Claiming(8, 0), "is not usable" },
        { "cut before its frame", RedBlue[..20], "has no frame header" },
        // The library's own refusal, in the codec's error.
        { "seven colour components", Claiming(8, 8, components: 7), "damaged" },
        { "another format", "GIF89a"u8.ToArray(), "Not a PNG or JPEG" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_jpeg_fails_with_the_codecs_error_and_takes_little_memory(string what, byte[] data, string message)
    {
        // The counter covers this thread only, so tests running on other threads do not disturb
        // it. The 8192 by 4096 claim would need 128 MB as RGBA, far over the limit below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => ImageCodec.Decode(data));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains(message, e.Message);
        Assert.True(allocated < 4L << 20, $"{what}: {allocated >> 20} MB allocated");
    }
}
