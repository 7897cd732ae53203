namespace Engine.Rendering;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp, Mirror }
public enum TextureFormat { RGBA32, RGB24, ARGB32, Alpha8 }
public enum RenderTextureFormat { ARGB32, Default, RGBA32 }

/// <summary>Base of textures: size, sampling and a version the backend uploads by.</summary>
public abstract class Texture : EngineObject
{
    private FilterMode _filter = FilterMode.Bilinear;
    private TextureWrapMode _wrap = TextureWrapMode.Clamp;

    public abstract int width { get; }
    public abstract int height { get; }

    public FilterMode filterMode
    {
        get => _filter;
        set
        {
            _filter = value;
            samplerVersion++;
        }
    }

    public TextureWrapMode wrapMode
    {
        get => _wrap;
        set
        {
            _wrap = value;
            samplerVersion++;
        }
    }

    internal int samplerVersion { get; private set; }

    /// <summary>Bumped whenever the pixels the GPU should show change.</summary>
    internal int contentVersion { get; set; }
}

/// <summary>
/// A texture whose pixels live on the CPU. Pixel (0, 0) is the bottom-left; rows go upwards.
/// Edits reach the GPU on <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture, IDestroyable
{
    void IDestroyable.OnDestroyed() => Graphics.device.Forget(this);

    private int _width;
    private int _height;
    private Color32[] _pixels;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, false) { }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be positive.");
        _width = width;
        _height = height;
        this.format = format;
        mipmapCount = 1;
        _ = mipChain; // one level only: our targets draw 2D art at screen scale
        _pixels = new Color32[width * height];
        Array.Fill(_pixels, new Color32(205, 205, 205, 255));
        contentVersion = 1;
    }

    public override int width => _width;
    public override int height => _height;
    public TextureFormat format { get; }
    public int mipmapCount { get; }

    /// <summary>The pixel store, bottom row first. Internal: the backends read it when uploading.</summary>
    internal Color32[] pixelData => _pixels;

    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = Store(color);

    public Color[] GetPixels() => _pixels.Select(p => (Color)p).ToArray();

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels(Color[] colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException($"Expected {_pixels.Length} colours, got {colors.Length}.", nameof(colors));
        for (int i = 0; i < colors.Length; i++) _pixels[i] = Store(colors[i]);
    }

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException($"Expected {_pixels.Length} colours, got {colors.Length}.", nameof(colors));
        for (int i = 0; i < colors.Length; i++) _pixels[i] = Store(colors[i]);
    }

    /// <summary>Sets a block of pixels; the block must lie inside the texture.</summary>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        CheckBlock(x, y, blockWidth, blockHeight, colors.Length);
        for (int row = 0; row < blockHeight; row++)
            for (int col = 0; col < blockWidth; col++)
                _pixels[(y + row) * _width + x + col] = Store(colors[row * blockWidth + col]);
    }

    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        CheckBlock(x, y, blockWidth, blockHeight, blockWidth * blockHeight);
        var result = new Color[blockWidth * blockHeight];
        for (int row = 0; row < blockHeight; row++)
            for (int col = 0; col < blockWidth; col++)
                result[row * blockWidth + col] = _pixels[(y + row) * _width + x + col];
        return result;
    }

    /// <summary>Bilinear sample at normalised coordinates, clamped or wrapped as <see cref="Texture.wrapMode"/> says.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * _width - 0.5f, fy = v * _height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color c00 = Sample(x0, y0), c10 = Sample(x0 + 1, y0), c01 = Sample(x0, y0 + 1), c11 = Sample(x0 + 1, y0 + 1);
        return Color.LerpUnclamped(Color.LerpUnclamped(c00, c10, tx), Color.LerpUnclamped(c01, c11, tx), ty);
    }

    private Color Sample(int x, int y)
    {
        (x, y) = wrapMode == TextureWrapMode.Clamp
            ? (Math.Clamp(x, 0, _width - 1), Math.Clamp(y, 0, _height - 1))
            : (((x % _width) + _width) % _width, ((y % _height) + _height) % _height);
        return _pixels[y * _width + x];
    }

    /// <summary>Marks the pixels changed so the next draw uploads them.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false) => contentVersion++;

    /// <summary>Changes the size; the pixels are reset.</summary>
    public bool Reinitialize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) return false;
        _width = newWidth;
        _height = newHeight;
        _pixels = new Color32[newWidth * newHeight];
        contentVersion++;
        return true;
    }

    /// <summary>
    /// Replaces size and pixels with a PNG or JPEG image. On bad data the texture is left as it was, the error is
    /// logged and false is returned.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        try
        {
            LoadEncoded(data);
            return true;
        }
        catch (InvalidDataException e)
        {
            Debug.LogError($"Texture '{name}': the image could not be decoded: {e.Message}");
            return false;
        }
        catch (OutOfMemoryException)
        {
            Debug.LogError($"Texture '{name}': there is not enough memory to decode the image.");
            return false;
        }
    }

    /// <summary>As <see cref="LoadImage"/>, but bad data throws (and leaves the texture as it was).</summary>
    internal void LoadEncoded(byte[] data)
    {
        var (w, h, rgba) = ImageCodec.Decode(data);
        var pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            int src = (h - 1 - y) * w * 4;
            for (int x = 0; x < w; x++, src += 4)
                pixels[y * w + x] = Store(new Color32(rgba[src], rgba[src + 1], rgba[src + 2], rgba[src + 3]));
        }
        _width = w;
        _height = h;
        _pixels = pixels;
        contentVersion++;
    }

    /// <summary>The pixels as a PNG file (right way up).</summary>
    public byte[] EncodeToPNG() => PngCodec.Encode(ToTopDownRgba(_pixels, _width, _height), _width, _height);

    /// <summary>
    /// Copies a rectangle of the active render target (the screen when none is active) into this texture
    /// at (destX, destY). Both use bottom-left origins, so what was at the bottom stays at the bottom.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        int sx = (int)source.x, sy = (int)source.y, sw = (int)source.width, sh = (int)source.height;
        sw = Math.Min(sw, _width - destX);
        sh = Math.Min(sh, _height - destY);
        if (sw <= 0 || sh <= 0 || destX < 0 || destY < 0)
        {
            Debug.LogError($"ReadPixels: rectangle {source.x},{source.y} {source.width}x{source.height} does not fit texture '{name}' at {destX},{destY}.");
            return;
        }
        var block = new Color32[sw * sh];
        Graphics.device.ReadPixels(RenderTexture.active, sx, sy, sw, sh, block);
        for (int row = 0; row < sh; row++)
            for (int col = 0; col < sw; col++)
                _pixels[(destY + row) * _width + destX + col] = Store(block[row * sw + col]);
    }

    private Color32 Store(Color32 c) => format switch
    {
        TextureFormat.RGB24 => new Color32(c.r, c.g, c.b, 255),
        TextureFormat.Alpha8 => new Color32(255, 255, 255, c.a),
        _ => c,
    };

    internal static byte[] ToTopDownRgba(Color32[] pixels, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int dst = (height - 1 - y) * width * 4;
            for (int x = 0; x < width; x++, dst += 4)
            {
                var p = pixels[y * width + x];
                rgba[dst] = p.r; rgba[dst + 1] = p.g; rgba[dst + 2] = p.b; rgba[dst + 3] = p.a;
            }
        }
        return rgba;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel {x},{y} is outside the {_width}x{_height} texture.");
        return y * _width + x;
    }

    private void CheckBlock(int x, int y, int w, int h, int count)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > _width || y + h > _height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Block {x},{y} {w}x{h} is outside the {_width}x{_height} texture.");
        if (count != w * h) throw new ArgumentException($"Expected {w * h} colours, got {count}.");
    }
}
