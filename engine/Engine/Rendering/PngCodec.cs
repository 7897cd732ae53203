using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Rendering;

/// <summary>
/// A managed PNG encoder and decoder, so that textures can be saved and loaded without native code.
/// Pixels are 8-bit RGBA, rows from the top of the image down (the order PNG stores them in).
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

    /// <summary>
    /// Decodes a PNG file into RGBA pixels (top row first). Supports non-interlaced images of bit depth 8
    /// in grey, grey+alpha, RGB, RGBA and palette (with transparency) form, and bit depths 1, 2 and 4 for
    /// grey and palette images.
    /// </summary>
    /// <remarks>
    /// Images are at most <see cref="MaxSide"/> pixels wide and high and <see cref="MaxPixels"/> pixels in all; larger
    /// ones are refused before any pixel memory is taken. The image data is inflated into memory that grows with what
    /// the data really holds, so a small file that claims a large image costs no more than it contains.
    /// </remarks>
    /// <exception cref="InvalidDataException">The data is not a PNG this decoder can read.</exception>
    public static (int width, int height, byte[] rgba) Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException("Not a PNG file (bad signature).");

        int pos = Signature.Length;
        int width = 0, height = 0, bitDepth = 0, colourType = -1, interlace = 0;
        byte[]? palette = null;
        byte[]? transparency = null;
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
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": transparency = data.ToArray(); break;
                case "IDAT": idat.Write(data); break;
                case "IEND": sawEnd = true; break;
            }
            if (sawEnd) break;
        }
        if (colourType < 0) throw new InvalidDataException("PNG has no header chunk.");
        if (width <= 0 || height <= 0) throw new InvalidDataException($"PNG size {width}x{height} is not usable.");
        if (width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
            throw new InvalidDataException($"PNG size {width}x{height} is larger than this decoder reads (at most {MaxSide} pixels a side, {MaxPixels} in all).");
        if (interlace != 0) throw new InvalidDataException("Interlaced PNG images are not supported.");
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {colourType} is unknown.") };
        bool depthOk = colourType switch { 0 or 3 => bitDepth is 1 or 2 or 4 or 8, _ => bitDepth == 8 };
        if (!depthOk) throw new InvalidDataException($"PNG bit depth {bitDepth} with colour type {colourType} is not supported.");
        if (colourType == 3 && palette == null) throw new InvalidDataException("Palette PNG has no palette.");

        int bitsPerPixel = channels * bitDepth;
        // Within the size limits every product below fits an int; the sums are still done in 64 bits.
        int stride = checked((int)(((long)width * bitsPerPixel + 7) / 8));
        int bpp = Math.Max(1, bitsPerPixel / 8);
        int rawLength = checked((int)((stride + 1L) * height));
        byte[] raw;
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            raw = Inflate(z, rawLength);
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            throw new InvalidDataException("PNG image data is not valid compressed data.", e);
        }

        var rgba = new byte[width * height * 4];
        var previous = new byte[stride];
        var current = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int lineStart = y * (stride + 1);
            byte filter = raw[lineStart];
            Array.Copy(raw, lineStart + 1, current, 0, stride);
            Unfilter(filter, current, previous, bpp);
            ExpandRow(current, rgba.AsSpan(y * width * 4, width * 4), width, colourType, bitDepth, palette, transparency);
            (previous, current) = (current, previous);
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Reads exactly <paramref name="length"/> bytes, growing the buffer as data arrives: the length comes from the
    /// header, which may promise far more than the compressed data holds.
    /// </summary>
    private static byte[] Inflate(Stream z, int length)
    {
        var buffer = new byte[Math.Min(length, 1 << 16)];
        int read = 0;
        while (read < length)
        {
            if (read == buffer.Length)
                Array.Resize(ref buffer, (int)Math.Min(length, buffer.Length * 2L));
            int n = z.Read(buffer, read, buffer.Length - read);
            if (n == 0) throw new InvalidDataException("PNG image data is shorter than the image.");
            read += n;
        }
        return buffer;
    }

    private static void Unfilter(byte filter, byte[] line, byte[] previous, int bpp)
    {
        switch (filter)
        {
            case 0: break;
            case 1: for (int i = bpp; i < line.Length; i++) line[i] += line[i - bpp]; break;
            case 2: for (int i = 0; i < line.Length; i++) line[i] += previous[i]; break;
            case 3:
                for (int i = 0; i < line.Length; i++)
                    line[i] += (byte)(((i >= bpp ? line[i - bpp] : 0) + previous[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < line.Length; i++)
                {
                    int a = i >= bpp ? line[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw new InvalidDataException($"PNG row filter {filter} is unknown.");
        }
    }

    private static void ExpandRow(byte[] line, Span<byte> dst, int width, int colourType, int bitDepth, byte[]? palette, byte[]? trns)
    {
        for (int x = 0; x < width; x++)
        {
            int o = x * 4;
            switch (colourType)
            {
                case 6:
                    dst[o] = line[x * 4]; dst[o + 1] = line[x * 4 + 1]; dst[o + 2] = line[x * 4 + 2]; dst[o + 3] = line[x * 4 + 3];
                    break;
                case 2:
                {
                    byte r = line[x * 3], g = line[x * 3 + 1], b = line[x * 3 + 2];
                    dst[o] = r; dst[o + 1] = g; dst[o + 2] = b;
                    dst[o + 3] = trns is { Length: >= 6 } && trns[1] == r && trns[3] == g && trns[5] == b ? (byte)0 : (byte)255;
                    break;
                }
                case 4:
                    dst[o] = dst[o + 1] = dst[o + 2] = line[x * 2]; dst[o + 3] = line[x * 2 + 1];
                    break;
                case 0:
                {
                    int sample = Sample(line, x, bitDepth);
                    byte grey = (byte)(sample * 255 / ((1 << bitDepth) - 1));
                    dst[o] = dst[o + 1] = dst[o + 2] = grey;
                    int key = trns is { Length: >= 2 } ? (trns[0] << 8) | trns[1] : -1;
                    dst[o + 3] = sample == key ? (byte)0 : (byte)255;
                    break;
                }
                case 3:
                {
                    int index = Sample(line, x, bitDepth);
                    if (index * 3 + 2 >= palette!.Length) throw new InvalidDataException($"PNG palette index {index} is outside the palette.");
                    dst[o] = palette[index * 3]; dst[o + 1] = palette[index * 3 + 1]; dst[o + 2] = palette[index * 3 + 2];
                    dst[o + 3] = trns != null && index < trns.Length ? trns[index] : (byte)255;
                    break;
                }
            }
        }
    }

    private static int Sample(byte[] line, int x, int bitDepth)
    {
        if (bitDepth == 8) return line[x];
        int perByte = 8 / bitDepth;
        int shift = 8 - bitDepth * (x % perByte + 1);
        return (line[x / perByte] >> shift) & ((1 << bitDepth) - 1);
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
