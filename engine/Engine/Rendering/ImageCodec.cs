using StbImageSharp;

namespace Engine.Rendering;

/// <summary>
/// Decodes PNG and JPEG files into 8-bit RGBA pixels (top row first) through StbImageSharp. Our own checks stand in
/// front of it: only those two formats are handed on; a PNG's chunks, header and image data are checked first
/// (<see cref="PngCodec"/>); a JPEG's frame header is read first, and one that claims more pixels than its data
/// could hold (a JPEG spends at least a bit on every 8 × 8 block) is refused; both keep to
/// <see cref="PngCodec.MaxSide"/> pixels a side and <see cref="PngCodec.MaxPixels"/> in all, before any pixel
/// memory is taken. Whatever the library itself refuses comes back as the same error.
/// </summary>
public static class ImageCodec
{
    // Pixels a JPEG can hold per byte of file at most: one bit per 8 × 8 block, with room to spare.
    private const long JpegPixelsPerByte = 1024;

    /// <summary>Whether the data starts as a JPEG file does (a start-of-image marker, then another marker).</summary>
    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>Decodes a PNG or JPEG file.</summary>
    /// <exception cref="InvalidDataException">The data is neither, is damaged, or is too large.</exception>
    public static (int width, int height, byte[] rgba) Decode(ReadOnlySpan<byte> data)
    {
        if (PngCodec.IsPng(data)) return PngCodec.Decode(data);
        if (!IsJpeg(data)) throw new InvalidDataException("Not a PNG or JPEG file.");
        CheckJpeg(data);
        return DecodeChecked(data);
    }

    /// <summary>Hands data that passed our checks to the library.</summary>
    internal static (int width, int height, byte[] rgba) DecodeChecked(ReadOnlySpan<byte> data)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data.ToArray(), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"The image data is damaged ({e.Message}).", e);
        }
        if (image?.Data is not { } rgba || image.Width <= 0 || image.Height <= 0 || rgba.Length < (long)image.Width * image.Height * 4)
            throw new InvalidDataException("The image data is damaged.");
        return (image.Width, image.Height, rgba);
    }

    // Walks the markers to the frame header (SOFn): its size, against the limits and against the file's length.
    private static void CheckJpeg(ReadOnlySpan<byte> jpeg)
    {
        int pos = 2;
        while (pos + 4 <= jpeg.Length)
        {
            if (jpeg[pos] != 0xFF) throw new InvalidDataException("JPEG marker expected.");
            byte marker = jpeg[pos + 1];
            if (marker == 0xFF)
            {
                pos++;
                continue;
            }
            // Markers without a length: restarts, start and end of image, the temporary marker.
            if (marker is >= 0xD0 and <= 0xD9 or 0x01)
            {
                pos += 2;
                continue;
            }
            int length = jpeg[pos + 2] << 8 | jpeg[pos + 3];
            if (length < 2) throw new InvalidDataException("JPEG segment has a bad length.");
            bool frame = marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
            if (frame)
            {
                if (pos + 9 > jpeg.Length || length < 7) throw new InvalidDataException("JPEG frame header is cut short.");
                int height = jpeg[pos + 5] << 8 | jpeg[pos + 6], width = jpeg[pos + 7] << 8 | jpeg[pos + 8];
                if (width <= 0 || height <= 0) throw new InvalidDataException($"JPEG size {width}x{height} is not usable.");
                long pixels = (long)width * height;
                if (width > PngCodec.MaxSide || height > PngCodec.MaxSide || pixels > PngCodec.MaxPixels)
                    throw new InvalidDataException($"JPEG size {width}x{height} is larger than this decoder reads (at most {PngCodec.MaxSide} pixels a side, {PngCodec.MaxPixels} in all).");
                if (pixels > JpegPixelsPerByte * jpeg.Length)
                    throw new InvalidDataException($"JPEG data ({jpeg.Length} bytes) is shorter than the image it promises ({width}x{height}).");
                return;
            }
            pos += 2 + length;
        }
        throw new InvalidDataException("JPEG has no frame header.");
    }
}
