/*
 * Checks PngCodec in three ways: pixels encoded and decoded again come back unchanged, small
 * embedded files of other colour types and filters decode to known RGBA bytes, and damaged input
 * throws InvalidDataException with a message. The fixtures do not depend on the encoder, so they
 * catch a mistake that encoder and decoder share.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class PngCodecTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 48)]
    public void Encode_then_decode_gives_the_same_pixels(int width, int height)
    {
        // Seeding from the size gives each case its own pixels, the same on every run.
        var rng = new System.Random(width * 31 + height);
        var pixels = new byte[width * height * 4];
        // The loop below overwrites the first two rows, so noise survives only from the third: 28
        // of 84 bytes at 7 by 3, none at 1 by 1.
        rng.NextBytes(pixels);
        // A flat band as well, so the Sub/Up filters get chosen on some rows.
        for (int i = 0; i < Math.Min(pixels.Length, width * 4 * 2); i++) pixels[i] = (byte)(i % 4 == 3 ? 255 : 40);

        var (w, h, decoded) = PngCodec.Decode(PngCodec.Encode(pixels, width, height));

        Assert.Equal((width, height), (w, h));
        Assert.Equal(pixels, decoded);
    }

    /// <summary>
    /// Expected pixels are RGBA whatever the file holds. Grey is repeated in three channels, a
    /// 1-bit sample becomes 0 or 255, and alpha is 255 where the file gives none; grey 30 with
    /// alpha 128 becomes 30, 30, 30, 128.
    /// </summary>
    public static TheoryData<string, string, int, int, byte[]> Fixtures => new()
    {
        // RGB rows filtered Average, Paeth and Sub.
        { "rgb, avg/paeth/sub filters", "iVBORw0KGgoAAAANSUhEUgAAAAMAAAADCAIAAADZSiLoAAAAI0lEQVR4nGPmOiGnfE732ZskFqZvzAu4GNn/NjNGBbg9AgMAsB0NtGAJOwgAAAAASUVORK5CYII=", 3, 3,
            [10,200,30,255, 40,50,60,255, 250,5,128,255, 12,190,33,255, 200,60,61,255, 1,2,3,255, 90,80,70,255, 60,50,40,255, 30,20,10,255] },
        // 2-bit palette with a transparency entry for index 1.
        { "palette 2-bit with tRNS", "iVBORw0KGgoAAAANSUhEUgAAAAQAAAACAgMAAAACxpXwAAAADFBMVEX/AAAA/wAAAP8JCQlccX6GAAAAAnRSTlP/QJNrcdoAAAAMSURBVHicY5BmeAIAATkBAEVkkZsAAAAASUVORK5CYII=", 4, 2,
            [255,0,0,255, 0,255,0,64, 0,0,255,255, 9,9,9,255, 9,9,9,255, 0,0,255,255, 0,255,0,64, 255,0,0,255] },
        { "grey 1-bit", "iVBORw0KGgoAAAANSUhEUgAAAAMAAAABAQAAAAAzmykZAAAACklEQVR4nGNYAAAAogCh3I2xzAAAAABJRU5ErkJggg==", 3, 1,
            [255,255,255,255, 0,0,0,255, 255,255,255,255] },
        { "grey+alpha, paeth", "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAQAAABeK7cBAAAADUlEQVR4nGNJ+b+rEQAGmwKjcS2NoAAAAABJRU5ErkJggg==", 2, 1,
            [100,100,100,255, 30,30,30,128] },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Decodes_other_colour_types_and_filters(string what, string base64, int width, int height, byte[] expected)
    {
        var (w, h, rgba) = PngCodec.Decode(Convert.FromBase64String(base64));
        Assert.True((width, height) == (w, h), what);
        Assert.Equal(expected, rgba);
    }

    public static TheoryData<string, byte[]> Corrupt()
    {
        var good = PngCodec.Encode(new byte[4 * 4 * 4], 4, 4);
        var badCrc = (byte[])good.Clone();
        // IHDR's data starts at byte 16, after the signature, length and type. Flipping a bit
        // there leaves the stored checksum out of step with the chunk.
        badCrc[20] ^= 0x40; // inside IHDR's width
        // The cut takes the 12-byte IEND chunk and the last 8 bytes of the chunk before it.
        var truncated = good[..(good.Length - 20)];
        return new TheoryData<string, byte[]>
        {
            { "not a png", "hello, world"u8.ToArray() },
            { "checksum", badCrc },
            { "truncated", truncated },
            { "empty", [] },
        };
    }

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void Corrupt_data_is_rejected_with_a_clear_error(string what, byte[] data)
    {
        // Assert.Throws wants this exact type, so an index or overflow exception escaping the
        // decoder fails the test.
        var e = Assert.Throws<InvalidDataException>(() => PngCodec.Decode(data));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }
}
