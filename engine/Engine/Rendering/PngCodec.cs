using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Rendering;

/// <summary>
/// Our PNG encoder, and the checks a PNG file passes before <see cref="ImageCodec"/> decodes it. Pixels are 8-bit
/// RGBA, rows from the top of the image down (the order PNG stores them in).
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The widest and highest image decoded, in pixels.</summary>
    public const int MaxSide = 16384;

    /// <summary>The most pixels an image decoded may have (8192 × 4096; 128 MB of RGBA).</summary>
    public const long MaxPixels = 1L << 25;

    /// <summary>Encodes RGBA pixels (4 bytes each, top row first) as a PNG file.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A PNG needs at least one pixel.");
        if (rgba.Length < width * height * 4) throw new ArgumentException("Fewer pixel bytes than width x height x 4.", nameof(rgba));

        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;   // bit depth
        header[9] = 6;   // colour type: RGBA
        header[10] = 0;  // deflate
        header[11] = 0;  // adaptive filtering
        header[12] = 0;  // not interlaced
        WriteChunk(output, "IHDR", header);

        int stride = width * 4;
        using (var compressed = new MemoryStream())
        {
            using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            {
                var line = new byte[stride + 1];
                var previous = new byte[stride];
                var candidate = new byte[stride + 1];
                for (int y = 0; y < height; y++)
                {
                    var row = rgba.Slice(y * stride, stride);
                    ChooseFilter(row, previous, line, candidate);
                    z.Write(line);
                    row.CopyTo(previous);
                }
            }
            WriteChunk(output, "IDAT", compressed.ToArray());
        }
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    // Sub and Up filters keep flat-coloured art small; pick whichever has the smaller sum of magnitudes.
    private static void ChooseFilter(ReadOnlySpan<byte> row, ReadOnlySpan<byte> previous, byte[] best, byte[] candidate)
    {
        long bestScore = long.MaxValue;
        for (byte filter = 0; filter <= 2; filter++)
        {
            candidate[0] = filter;
            long score = 0;
            for (int i = 0; i < row.Length; i++)
            {
                byte v = filter switch
                {
                    1 => (byte)(row[i] - (i >= 4 ? row[i - 4] : 0)),
                    2 => (byte)(row[i] - previous[i]),
                    _ => row[i],
                };
                candidate[i + 1] = v;
                score += v < 128 ? v : 256 - v;
            }
            if (score < bestScore)
            {
                bestScore = score;
                candidate.AsSpan().CopyTo(best);
            }
        }
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        output.Write(typeBytes);
        output.Write(data);
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    /// <summary>Whether the data starts as a PNG file does.</summary>
    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= Signature.Length && data[..Signature.Length].SequenceEqual(Signature);

    /// <summary>
    /// Decodes a PNG file into RGBA pixels (top row first), through <see cref="ImageCodec"/>: every PNG form
    /// (grey, grey and alpha, RGB, RGBA, palette with transparency; bit depths 1 to 16; interlaced or not).
    /// </summary>
    /// <remarks>
    /// Images are at most <see cref="MaxSide"/> pixels wide and high and <see cref="MaxPixels"/> pixels in all; larger
    /// ones are refused before any pixel memory is taken. The image data is first inflated into a small buffer and
    /// counted, so a small file that claims a large image is refused for what it holds before the picture's memory
    /// is taken.
    /// </remarks>
    /// <exception cref="InvalidDataException">The data is not a PNG that can be read.</exception>
    public static (int width, int height, byte[] rgba) Decode(ReadOnlySpan<byte> png)
    {
        Check(png);
        return ImageCodec.DecodeChecked(png);
    }

    /// <summary>
    /// Reads a PNG file's chunks (each with its checksum) and its header, and inflates its image data far enough
    /// to know it holds the whole picture, keeping none of it.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a PNG, is damaged, too large, or shorter than the image.</exception>
    internal static void Check(ReadOnlySpan<byte> png)
    {
        if (!IsPng(png)) throw new InvalidDataException("Not a PNG file (bad signature).");

        int pos = Signature.Length;
        int width = 0, height = 0, bitDepth = 0, colourType = -1, interlace = 0;
        using var idat = new MemoryStream();
        bool sawEnd = false;
        while (pos + 8 <= png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png[pos..]);
            if (length < 0 || pos + 12L + length > png.Length) throw new InvalidDataException("PNG chunk runs past the end of the file.");
            var typeBytes = png.Slice(pos + 4, 4);
            var data = png.Slice(pos + 8, length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + length)..]);
            uint actual = Crc32.Update(Crc32.Update(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
            string type = System.Text.Encoding.ASCII.GetString(typeBytes);
            if (stored != actual) throw new InvalidDataException($"PNG chunk {type} fails its checksum.");
            pos += 12 + length;
            switch (type)
            {
                case "IHDR":
                    if (length != 13) throw new InvalidDataException("PNG header has the wrong length.");
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    bitDepth = data[8];
                    colourType = data[9];
                    interlace = data[12];
                    break;
                case "IDAT": idat.Write(data); break;
                case "IEND": sawEnd = true; break;
            }
            if (sawEnd) break;
        }
        if (colourType < 0) throw new InvalidDataException("PNG has no header chunk.");
        if (width <= 0 || height <= 0) throw new InvalidDataException($"PNG size {width}x{height} is not usable.");
        if (width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
            throw new InvalidDataException($"PNG size {width}x{height} is larger than this decoder reads (at most {MaxSide} pixels a side, {MaxPixels} in all).");
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {colourType} is unknown.") };
        if (bitDepth is not (1 or 2 or 4 or 8 or 16)) throw new InvalidDataException($"PNG bit depth {bitDepth} is unknown.");
        if (interlace > 1) throw new InvalidDataException($"PNG interlace method {interlace} is unknown.");

        long expected = RawLength(width, height, channels * bitDepth, interlace == 1);
        idat.Position = 0;
        long inflated = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var scratch = new byte[1 << 16];
            int read;
            while (inflated < expected && (read = z.Read(scratch)) > 0) inflated += read;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException)
        {
            throw new InvalidDataException("PNG image data is not valid compressed data.", e);
        }
        if (inflated < expected)
            throw new InvalidDataException($"PNG image data ({inflated} bytes inflated) is shorter than the image it promises ({expected} bytes).");
    }

    // The filtered rows the image data inflates to: one filter byte a row, for each of the seven passes of an
    // interlaced image.
    private static long RawLength(int width, int height, int bitsPerPixel, bool interlaced)
    {
        static long Rows(long w, long h, int bits) => w <= 0 || h <= 0 ? 0 : ((w * bits + 7) / 8 + 1) * h;
        if (!interlaced) return Rows(width, height, bitsPerPixel);
        long w = width, h = height;
        return Rows((w + 7) / 8, (h + 7) / 8, bitsPerPixel) + Rows((w + 3) / 8, (h + 7) / 8, bitsPerPixel)
             + Rows((w + 3) / 4, (h + 3) / 8, bitsPerPixel) + Rows((w + 1) / 4, (h + 3) / 4, bitsPerPixel)
             + Rows((w + 1) / 2, (h + 1) / 4, bitsPerPixel) + Rows(w / 2, (h + 1) / 2, bitsPerPixel)
             + Rows(w, h / 2, bitsPerPixel);
    }

    private static class Crc32
    {
        private static readonly uint[] Table = BuildTable();

        private static uint[] BuildTable()
        {
            var table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                table[n] = c;
            }
            return table;
        }

        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (byte b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}
