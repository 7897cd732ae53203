/*
 * Builds PNG files by hand, so that a header can claim a size its data does not back up. Png joins
 * the signature with IHDR, IDAT and IEND from Chunk, while Header and Deflate supply the contents.
 * BadFiles feeds two theories: PngCodec must throw a given error without allocating for the
 * claimed size, and Texture2D.LoadImage must log an error, return false and keep its size. A last
 * test decodes an image exactly at the width limit.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.Rendering;

/// <summary>Hand-made PNG files whose header promises more than they hold, or more than fits in memory.</summary>
[Collection(EngineCollection.Name)]
public class PngDecoderTests
{
    /// <summary>
    /// A chunk is a big-endian data length, four type letters, the data and a CRC, which makes 12
    /// bytes plus the data. The CRC covers type and data but not the length.
    /// </summary>
    private static byte[] Chunk(string type, byte[] data)
    {
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        for (int i = 0; i < 4; i++) chunk[4 + i] = (byte)type[i];
        data.CopyTo(chunk, 8);
        // This is the bitwise form of CRC-32: start from all ones, fold in each byte low bit
        // first, invert at the end. With correct checksums, the files are refused for their sizes
        // and not for damage.
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in chunk.AsSpan(4, 4 + data.Length))
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), crc ^ 0xFFFFFFFFu);
        return chunk;
    }

    /// <summary>
    /// Depth is 8 bits per channel; colour type 6 is RGBA and 2 is RGB. The last three bytes stay
    /// 0: standard compression and filtering, no interlacing.
    /// </summary>
    private static byte[] Header(int width, int height, byte colourType = 6)
    {
        var h = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(h, width);
        BinaryPrimitives.WriteInt32BigEndian(h.AsSpan(4), height);
        h[8] = 8;
        h[9] = colourType;
        return h;
    }

    private static byte[] Deflate(byte[] raw)
    {
        using var output = new MemoryStream();
        // The compressor must be disposed before the bytes are read, as that is when it flushes
        // its last block.
        using (var z = new ZLibStream(output, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        return output.ToArray();
    }

    private static byte[] Png(int width, int height, byte[] imageData, byte colourType = 6) =>
    [
        137, 80, 78, 71, 13, 10, 26, 10,
        .. Chunk("IHDR", Header(width, height, colourType)), .. Chunk("IDAT", imageData), .. Chunk("IEND", []),
    ];

    /// <summary>
    /// A row is one filter byte plus its pixels, so 100 rows of 8192 RGBA pixels are 32769 × 100,
    /// about 3 MB. At the widest int, three bytes per pixel no longer fit in an int.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        // A header for 128 MB of pixels and no image data at all.
        { "promises a large image, holds none", Png(8192, 4096, Deflate([])), "shorter than the image" },
        // Its data inflates to 100 of the 4096 rows it promises.
        { "promises more rows than it holds", Png(8192, 4096, Deflate(new byte[(8192 * 4 + 1) * 100])), "shorter than the image" },
        { "too many pixels", Png(16384, 16384, Deflate([])), "larger than this decoder reads" },
        { "too wide", Png(1 << 28, 1, Deflate([])), "larger than this decoder reads" },
        { "widest int", Png(int.MaxValue, 1, Deflate([]), colourType: 2), "larger than this decoder reads" },
        { "negative size", Png(-5, 1, Deflate([])), "is not usable" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_sizes_fail_with_the_decoders_error_and_take_little_memory(string what, byte[] png, string message)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => PngCodec.Decode(png));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains(message, e.Message);
        // What the data holds (at most 3 MB here), not the 128 MB the header claims.
        Assert.True(allocated < 16L << 20, $"{what}: {allocated >> 20} MB allocated");
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_texture_reports_a_bad_file_and_keeps_its_pixels(string what, byte[] png, string message)
    {
        // The theory shares BadFiles, whose rows carry three values, so the parameter must exist
        // even though it is not needed here.
        _ = message;
        using var log = new LogWatcher().Expect(LogType.Error, "could not be decoded");
        var texture = new Texture2D(2, 1);

        Assert.False(texture.LoadImage(png), what);
        Assert.Equal((2, 1), (texture.width, texture.height));
    }

    [Fact]
    public void An_image_at_the_width_limit_still_decodes()
    {
        // One row of RGB: three bytes per pixel and a leading filter byte of 0, meaning no filter.
        // Decoded, it has four bytes per pixel.
        var raw = new byte[PngCodec.MaxSide * 3 + 1];
        var (width, height, rgba) = PngCodec.Decode(Png(PngCodec.MaxSide, 1, Deflate(raw), colourType: 2));
        Assert.Equal((PngCodec.MaxSide, 1, PngCodec.MaxSide * 4), (width, height, rgba.Length));
    }
}
