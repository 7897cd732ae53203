using Engine.Rendering;

namespace Engine.WindowTests;

/// <summary>
/// A screenshot read back from its PNG, for counting the pixels of a colour in a box. Boxes are in screen pixels from
/// the top left (PNG rows run top to bottom), right and bottom excluded; every second pixel of a box is looked at.
/// </summary>
internal sealed class Picture
{
    private readonly byte[] _rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Red, green, blue and alpha of each pixel, row by row from the top.</summary>
    public byte[] Rgba => _rgba;

    public void Deconstruct(out int width, out int height, out byte[] rgba) => (width, height, rgba) = (Width, Height, _rgba);

    public static Picture Load(string path)
    {
        var (width, height, rgba) = PngCodec.Decode(File.ReadAllBytes(path));
        return new Picture(width, height, rgba);
    }

    /// <summary>Whether a pixel is within <paramref name="tolerance"/> of the wanted colour on each channel.</summary>
    public static bool Near(byte r, byte g, byte b, int wantR, int wantG, int wantB, int tolerance) =>
        Math.Abs(r - wantR) <= tolerance && Math.Abs(g - wantG) <= tolerance && Math.Abs(b - wantB) <= tolerance;

    /// <summary>The looked-at pixels of the whole picture that match.</summary>
    public int Count(Func<byte, byte, byte, bool> match) => Count(match, 0, 0, Width, Height);

    /// <summary>The looked-at pixels of the box that match.</summary>
    public int Count(Func<byte, byte, byte, bool> match, int left, int top, int right, int bottom) =>
        Find(match, left, top, right, bottom).count;

    /// <summary>Every pixel of the box that matches, not only the looked-at ones.</summary>
    public int CountEvery(Func<byte, byte, byte, bool> match, int left, int top, int right, int bottom) =>
        Find(match, left, top, right, bottom, 1).count;

    /// <summary>
    /// The looked-at pixels above row <paramref name="maxY"/> that match, with the first and last rows holding one
    /// (the picture's height and -1 when none does).
    /// </summary>
    public (int count, int top, int bottom) Find(Func<byte, byte, byte, bool> match, int maxY = int.MaxValue) =>
        Find(match, 0, 0, Width, Math.Min(Height, maxY));

    /// <summary>The box (right and bottom excluded) round the looked-at pixels of the box that match; null when none does.</summary>
    public (int left, int top, int right, int bottom)? Bounds(Func<byte, byte, byte, bool> match, int left, int top, int right, int bottom)
    {
        int l = Width, t = Height, r = -1, b = -1;
        for (int y = top; y < bottom; y += 2)
            for (int x = left; x < right; x += 2)
            {
                int o = (y * Width + x) * 4;
                if (!match(_rgba[o], _rgba[o + 1], _rgba[o + 2])) continue;
                (l, t, r, b) = (Math.Min(l, x), Math.Min(t, y), Math.Max(r, x), Math.Max(b, y));
            }
        return r < 0 ? null : (l, t, r + 1, b + 1);
    }

    private (int count, int top, int bottom) Find(Func<byte, byte, byte, bool> match, int left, int top, int right, int bottom, int step = 2)
    {
        int n = 0, first = Height, last = -1;
        for (int y = top; y < bottom; y += step)
            for (int x = left; x < right; x += step)
            {
                int o = (y * Width + x) * 4;
                if (!match(_rgba[o], _rgba[o + 1], _rgba[o + 2])) continue;
                n++;
                first = Math.Min(first, y);
                last = Math.Max(last, y);
            }
        return (n, first, last);
    }
}
