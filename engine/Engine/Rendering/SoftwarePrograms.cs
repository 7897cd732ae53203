using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine.Rendering;

/// <summary>
/// What a software program sees of one fragment of the headless device: the interpolated vertex inputs and the
/// draw's material and property block, with texture reads that behave as the GPU's (filter and wrap modes,
/// bottom row first). The headless device may paint a draw on several threads, each with a fragment of its own,
/// so a program reads only its fragment and shared state that no one changes during the draw.
/// </summary>
public sealed class SoftwareFragment
{
    private static readonly Color32[] White = [new Color32(255, 255, 255, 255)];

    private readonly Func<Texture, (Color32[] pixels, int width, int height)> _pixels;

    internal SoftwareFragment(Func<Texture, (Color32[] pixels, int width, int height)> pixels)
    {
        _pixels = pixels;
    }

    /// <summary>The vertex colour, interpolated.</summary>
    public Color color
    {
        get
        {
            if ((_worked & ColorWorked) == 0)
            {
                _color = _c0 * _p0 + _c1 * _p1 + _c2 * _p2;
                _worked |= ColorWorked;
            }
            return _color;
        }
        internal set
        {
            _color = value;
            _worked |= ColorWorked;
        }
    }

    public Vector2 uv
    {
        get => Worked(UvWorked, ref _uv, _uv0, _uv1, _uv2);
        internal set => Keep(UvWorked, ref _uv, value);
    }

    public Vector2 uv2
    {
        get => Worked(SecondWorked, ref _second, _second0, _second1, _second2);
        internal set => Keep(SecondWorked, ref _second, value);
    }

    // A uv input: interpolated on its first read at this pixel, then kept.
    private Vector2 Worked(int bit, ref Vector2 value, Vector2 at0, Vector2 at1, Vector2 at2)
    {
        if ((_worked & bit) == 0)
        {
            value = at0 * _p0 + at1 * _p1 + at2 * _p2;
            _worked |= bit;
        }
        return value;
    }

    private void Keep(int bit, ref Vector2 field, Vector2 value)
    {
        field = value;
        _worked |= bit;
    }

    // The inputs are interpolated when the program first reads them (a program that reads only the colour pays for
    // nothing else): the triangle's corner values, set once per triangle, and the pixel's weights.
    private const int ColorWorked = 1, UvWorked = 2, SecondWorked = 4;
    private int _worked = ColorWorked | UvWorked | SecondWorked;
    private float _p0, _p1, _p2;
    private Color _color, _c0, _c1, _c2;
    private Vector2 _uv, _uv0, _uv1, _uv2, _second, _second0, _second1, _second2;

    /// <summary>Sets the corner values of the triangle whose pixels follow.</summary>
    internal void Corners(in Color c0, in Color c1, in Color c2, Vector2 uv0, Vector2 uv1, Vector2 uv2,
        Vector2 second0, Vector2 second1, Vector2 second2)
    {
        (_c0, _c1, _c2) = (c0, c1, c2);
        (_uv0, _uv1, _uv2) = (uv0, uv1, uv2);
        (_second0, _second1, _second2) = (second0, second1, second2);
    }

    /// <summary>Moves to a pixel with these (perspective-correct) weights of the corners.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void At(float p0, float p1, float p2)
    {
        _p0 = p0;
        _p1 = p1;
        _p2 = p2;
        _worked = 0;
    }

    /// <summary>The second uv of the triangle's last vertex (what a <c>flat</c> input receives).</summary>
    public Vector2 flatUv2 { get; internal set; }

    public Material material
    {
        get => _material;
        internal set
        {
            _material = value;
            Forget();
        }
    }

    public MaterialPropertyBlock? block
    {
        get => _block;
        internal set
        {
            _block = value;
            Forget();
        }
    }

    private Material _material = null!;
    private MaterialPropertyBlock? _block;

    // What a draw's fragments all ask for, looked up once per draw: the tint, the main texture and the pixels of
    // the last textures read (which no one changes during a draw).
    private bool _known;
    private Color _tint;
    private Texture? _mainTexture;
    private Texture? _texture0, _texture1;
    private (Color32[] pixels, int width, int height) _pixels0, _pixels1;

    /// <summary>The rasteriser's draw this fragment was last set up for.</summary>
    internal int drawStamp;

    /// <summary>Sets the fragment up for a new draw.</summary>
    internal void BeginDraw(Material material, MaterialPropertyBlock? block)
    {
        _material = material;
        _block = block;
        Forget();
    }

    /// <summary>Sets the fragment up for a new draw whose main texture's pixels were read beforehand.</summary>
    internal void BeginDraw(Material material, MaterialPropertyBlock? block, Texture? texture, (Color32[] pixels, int width, int height) pixels)
    {
        BeginDraw(material, block);
        if (texture != null) (_texture0, _pixels0) = (texture, pixels);
    }

    // The draw's property values and keywords as its fragments asked for them, found once per draw (a program asks
    // the same few every fragment): ids and values side by side, searched from the start.
    private const int Remembered = 4;
    private readonly int[] _floatIds = new int[Remembered], _colorIds = new int[Remembered];
    private readonly float[] _floats = new float[Remembered];
    private readonly Color[] _colors = new Color[Remembered];
    private readonly string?[] _keywords = new string?[Remembered];
    private readonly bool[] _keywordOn = new bool[Remembered];
    private int _floatCount, _colorCount, _keywordCount;

    private void Forget()
    {
        _floatCount = _colorCount = _keywordCount = 0;
        _known = false;
        _texture0 = _texture1 = null;
        _pixels0 = _pixels1 = default;
    }

    private void Learn()
    {
        _tint = material.shader.HasProperty(Material.ColorId) ? GetColor(Material.ColorId) : Color.white;
        _mainTexture = material.shader.HasProperty(Material.MainTexId) ? GetTexture(Material.MainTexId) : null;
        _known = true;
    }

    public Color GetColor(int id) => Recall(_colorIds, _colors, ref _colorCount, id,
        static (f, id) => f.block != null && f.block.HasValue(id) ? f.block.GetColor(id) : f.material.GetColor(id));

    public float GetFloat(int id) => Recall(_floatIds, _floats, ref _floatCount, id,
        static (f, id) => f.block != null && f.block.HasValue(id) ? f.block.GetFloat(id) : f.material.GetFloat(id));

    // A value the draw already asked for, or the one looked up now (and kept while there is room).
    private T Recall<T>(int[] ids, T[] values, ref int count, int id, Func<SoftwareFragment, int, T> lookUp)
    {
        for (int i = 0; i < count; i++)
            if (ids[i] == id) return values[i];
        var value = lookUp(this, id);
        if (count < Remembered)
        {
            ids[count] = id;
            values[count++] = value;
        }
        return value;
    }

    public Texture? GetTexture(int id) => block?.GetTexture(id) ?? material.GetTexture(id);

    public bool IsKeywordEnabled(string keyword)
    {
        for (int i = 0; i < _keywordCount; i++)
            if (ReferenceEquals(_keywords[i], keyword)) return _keywordOn[i];
        bool on = material.IsKeywordEnabled(keyword);
        if (_keywordCount < Remembered)
        {
            _keywords[_keywordCount] = keyword;
            _keywordOn[_keywordCount++] = on;
        }
        return on;
    }

    /// <summary>"_Color" when the program declares it, else white.</summary>
    public Color tint
    {
        get
        {
            if (!_known) Learn();
            return _tint;
        }
    }

    /// <summary>"_MainTex" (null when the program declares none or none is set: it then reads as white).</summary>
    public Texture? mainTexture
    {
        get
        {
            if (!_known) Learn();
            return _mainTexture;
        }
    }

    /// <summary>The size of a texture in texels (1 × 1 for none, as the white texture bound in its place).</summary>
    public (int width, int height) TextureSize(Texture? texture)
    {
        var (_, w, h) = Pixels(texture);
        return (w, h);
    }

    /// <summary>One texel, by integer coordinates, clamped to the texture.</summary>
    public Color Fetch(Texture? texture, int x, int y)
    {
        var (p, w, h) = Pixels(texture);
        return p[Math.Clamp(y, 0, h - 1) * w + Math.Clamp(x, 0, w - 1)];
    }

    /// <summary>A filtered read at normalised coordinates, as the GPU samples the texture.</summary>
    public Color Sample(Texture? texture, Vector2 at) => Sampler(texture).Sample(at);

    /// <summary>The texture's reader, for a stage that reads it many times (the same reads as <see cref="Sample"/>).</summary>
    public SoftwareSampler Sampler(Texture? texture)
    {
        var (p, w, h) = Pixels(texture);
        return new SoftwareSampler(p, w, h, texture?.wrapMode ?? TextureWrapMode.Clamp, texture == null || texture.filterMode == FilterMode.Point);
    }

    private (Color32[] pixels, int width, int height) Pixels(Texture? texture)
    {
        if (texture is null or { isDestroyed: true }) return (White, 1, 1);
        if (ReferenceEquals(texture, _texture0)) return _pixels0;
        if (ReferenceEquals(texture, _texture1)) return _pixels1;
        var pixels = _pixels(texture);
        (_texture1, _pixels1) = (_texture0, _pixels0);
        (_texture0, _pixels0) = (texture, pixels);
        return pixels;
    }
}

/// <summary>A texture's pixels as the headless device reads them: filtered and wrapped as the texture's settings say.</summary>
public readonly struct SoftwareSampler
{
    private readonly Color32[] _pixels;
    private readonly TextureWrapMode _wrap;
    private readonly bool _point;

    internal SoftwareSampler(Color32[] pixels, int width, int height, TextureWrapMode wrap, bool point)
    {
        _pixels = pixels;
        this.width = width;
        this.height = height;
        _wrap = wrap;
        _point = point;
    }

    /// <summary>The size in texels (1 × 1 for no texture, as the white one bound in its place).</summary>
    public int width { get; }

    public int height { get; }

    /// <summary>A filtered read at normalised coordinates, as the GPU samples the texture.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Color Sample(Vector2 at)
    {
        var p = _pixels;
        if (_point) return p[Nearest(at)];
        var (i00, i10, i01, i11, tx, ty) = Corners(at);
        Color c00 = p[i00], c10 = p[i10], c01 = p[i01], c11 = p[i11];
        return Color.LerpUnclamped(Color.LerpUnclamped(c00, c10, tx), Color.LerpUnclamped(c01, c11, tx), ty);
    }

    /// <summary>The red channel of <see cref="Sample"/>, bit for bit, worked out alone.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float SampleRed(Vector2 at)
    {
        var p = _pixels;
        if (_point) return Color32.ChannelValue(p[Nearest(at)].r);
        var (i00, i10, i01, i11, tx, ty) = Corners(at);
        float c00 = Color32.ChannelValue(p[i00].r), c10 = Color32.ChannelValue(p[i10].r), c01 = Color32.ChannelValue(p[i01].r), c11 = Color32.ChannelValue(p[i11].r);
        // Each channel of Color.LerpUnclamped: a + (b − a) × t.
        float lo = c00 + (c10 - c00) * tx, hi = c01 + (c11 - c01) * tx;
        return lo + (hi - lo) * ty;
    }

    /// <summary>
    /// Whether every texel that a read anywhere in the box from <paramref name="min"/> to <paramref name="max"/> blends
    /// has a red of 0, so that <see cref="SampleRed"/> gives 0 at every point of the box: the texels a read at its
    /// corners reaches and all between (the texel a read starts from never falls as the point rises). False when it
    /// cannot tell: a box that is empty, not finite, or reaches past the edge of a repeated or mirrored texture.
    /// </summary>
    public bool ReadsRedZero(Vector2 min, Vector2 max)
    {
        if (!Texels(min.x, max.x, width, out int x0, out int x1) || !Texels(min.y, max.y, height, out int y0, out int y1)) return false;
        var red = new Color32(255, 0, 0, 0);
        uint mask = Unsafe.As<Color32, uint>(ref red);
        var texels = MemoryMarshal.Cast<Color32, uint>(_pixels.AsSpan());
        for (int y = y0; y <= y1; y++)
        {
            var row = texels.Slice(y * width + x0, x1 - x0 + 1);
            if (System.Numerics.Vector.IsHardwareAccelerated && row.Length >= System.Numerics.Vector<uint>.Count)
            {
                // As many texels at a time as the machine's vectors hold, the last ones overlapping those before where
                // the row is not a multiple.
                var lanes = new System.Numerics.Vector<uint>(mask);
                ref uint start = ref MemoryMarshal.GetReference(row);
                nuint width = (nuint)System.Numerics.Vector<uint>.Count, last = (nuint)row.Length - width;
                for (nuint i = 0; ; i += width)
                {
                    if (i > last) i = last;
                    if ((System.Numerics.Vector.LoadUnsafe(ref start, i) & lanes) != System.Numerics.Vector<uint>.Zero) return false;
                    if (i == last) break;
                }
                continue;
            }
            foreach (uint texel in row)
                if ((texel & mask) != 0) return false;
        }
        return true;
    }

    // The first and last texel along one axis that reads from lo to hi blend (as Nearest and Corners find them).
    private bool Texels(float lo, float hi, int size, out int first, out int last)
    {
        first = last = 0;
        if (!(lo <= hi)) return false;
        float a = _point ? lo * size : lo * size - 0.5f, b = _point ? hi * size : hi * size - 0.5f;
        if (!float.IsFinite(a) || !float.IsFinite(b)) return false;
        // Held a little past the texture's ends, where a clamped read already reads the end texel.
        first = (int)MathF.Floor(Math.Clamp(a, -2f, size + 1f));
        last = (int)MathF.Floor(Math.Clamp(b, -2f, size + 1f)) + (_point ? 0 : 1);
        if (_wrap is TextureWrapMode.Repeat or TextureWrapMode.Mirror) return first >= 0 && last < size;
        (first, last) = (Math.Clamp(first, 0, size - 1), Math.Clamp(last, 0, size - 1));
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Nearest(Vector2 at)
    {
        int w = width, h = height;
        int x = Wrap((int)MathF.Floor(at.x * w), w, _wrap), y = Wrap((int)MathF.Floor(at.y * h), h, _wrap);
        return y * w + x;
    }

    // The four texels a filtered read blends, and its weights across and up.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private (int i00, int i10, int i01, int i11, float tx, float ty) Corners(Vector2 at)
    {
        int w = width, h = height;
        var wrap = _wrap;
        float fx = at.x * w - 0.5f, fy = at.y * h - 0.5f;
        float x0f = MathF.Floor(fx), y0f = MathF.Floor(fy);
        float tx = fx - x0f, ty = fy - y0f;
        int x0 = (int)x0f, y0 = (int)y0f;
        int xa = Wrap(x0, w, wrap), xb = Wrap(x0 + 1, w, wrap), ya = Wrap(y0, h, wrap), yb = Wrap(y0 + 1, h, wrap);
        return (ya * w + xa, ya * w + xb, yb * w + xa, yb * w + xb, tx, ty);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Wrap(int i, int size, TextureWrapMode mode)
    {
        switch (mode)
        {
            case TextureWrapMode.Repeat:
                return ((i % size) + size) % size;
            case TextureWrapMode.Mirror:
                {
                    int m = ((i % (2 * size)) + 2 * size) % (2 * size);
                    return m < size ? m : 2 * size - 1 - m;
                }
            default:
                return Math.Clamp(i, 0, size - 1);
        }
    }
}

/// <summary>
/// A fragment stage that can also colour a run of a draw's pixels at once, for a stage whose colour depends on the
/// draw's values and textures and the pixel's uv alone (no vertex colour, no second uv). On a single-sample target
/// without a stencil test the rasteriser hands it the uvs of the pixels of a block that pass their tests, with no
/// call per pixel; elsewhere it runs <see cref="Fragment"/>, which is the reference: <see cref="Span"/> gives, bit for
/// bit, what <see cref="Fragment"/> gives for each pixel.
/// </summary>
public interface ISoftwareSpanStage
{
    /// <summary>The colour one fragment writes before blending.</summary>
    Color Fragment(SoftwareFragment fragment);

    /// <summary>
    /// The colours of a run of pixels of one draw, the i-th at <paramref name="uvs"/>[i]: <paramref name="draw"/>
    /// holds the draw's values and textures but stands at no pixel (its interpolated inputs mean nothing).
    /// </summary>
    void Span(SoftwareFragment draw, ReadOnlySpan<Vector2> uvs, Span<Color> colours);
}

/// <summary>A built-in stage the rasteriser paints inline: what it writes before blending.</summary>
internal enum SimpleStage
{
    /// <summary>Not one: the stage is run for each fragment.</summary>
    None,
    /// <summary>"_Color".</summary>
    Tint,
    /// <summary>The vertex colour × "_Color".</summary>
    ColourTint,
    /// <summary>The vertex colour × "_Color", alpha 1.</summary>
    OpaqueColourTint,
    /// <summary>A registered stage that colours runs of pixels (<see cref="ISoftwareSpanStage"/>).</summary>
    Span,
}

/// <summary>A program's fragment stage for the headless device: the colour it writes before blending.</summary>
public delegate Color SoftwareProgram(SoftwareFragment fragment);

/// <summary>
/// The fragment stages the headless device runs, one per shader name, so its pictures are the window's. The
/// built-in programs are here; an assembly that registers shaders of its own registers their stages too. A shader
/// without one is drawn as texture × vertex colour × "_Color".
/// </summary>
public static class SoftwarePrograms
{
    // The built-in stages, one delegate each, so the rasteriser can tell them (by identity) from a stage registered
    // in their place.
    private static readonly SoftwareProgram TexturedStage = Textured, TintStage = TintOnly, OpaqueTexturedStage = OpaqueTextured,
        OpaqueColourStage = OpaqueColour, ColourStage = Colour;

    private static readonly Dictionary<string, SoftwareProgram> Programs = new(StringComparer.Ordinal)
    {
        [Shader.Names.Sprite] = TexturedStage,
        [Shader.Names.TransparentColor] = TintStage,
        [Shader.Names.UnlitTexture] = OpaqueTexturedStage,
        [Shader.Names.VertexColorOpaque] = OpaqueColourStage,
        [Shader.Names.VertexColorTransparent] = ColourStage,
        [Shader.Names.Blit] = f => f.Sample(f.mainTexture, f.uv),
    };

    // A shader without a stage of its own is drawn by the textured one.
    private static readonly SoftwareProgram Default = TexturedStage;

    private static Color Textured(SoftwareFragment f) => f.Sample(f.mainTexture, f.uv) * f.color * f.tint;
    private static Color TintOnly(SoftwareFragment f) => f.tint;
    private static Color OpaqueTextured(SoftwareFragment f) => Opaque(f.Sample(f.mainTexture, f.uv) * f.tint * f.color);
    private static Color OpaqueColour(SoftwareFragment f) => Opaque(f.color * f.tint);
    private static Color Colour(SoftwareFragment f) => f.color * f.tint;

    /// <summary>
    /// What a stage writes when it is one of the built-in ones that read no texture (or read the white one, when
    /// the draw has no main texture): the rasteriser then paints it inline, to the same bits.
    /// </summary>
    internal static SimpleStage Simple(SoftwareProgram program, bool hasTexture)
    {
        if (ReferenceEquals(program, ColourStage)) return SimpleStage.ColourTint;
        if (ReferenceEquals(program, TintStage)) return SimpleStage.Tint;
        if (ReferenceEquals(program, OpaqueColourStage)) return SimpleStage.OpaqueColourTint;
        if (hasTexture) return SimpleStage.None;
        // White × colour × tint is colour × tint, bit for bit (and white × tint × colour the same, products commute).
        if (ReferenceEquals(program, TexturedStage)) return SimpleStage.ColourTint;
        if (ReferenceEquals(program, OpaqueTexturedStage)) return SimpleStage.OpaqueColourTint;
        return SimpleStage.None;
    }

    /// <summary>Sets the fragment stage of the shader of this name (replacing any before it).</summary>
    public static void Register(string shaderName, SoftwareProgram program)
    {
        ArgumentNullException.ThrowIfNull(program);
        lock (Programs)
        {
            Programs[shaderName] = program;
            Spans.Remove(shaderName);
        }
    }

    /// <summary>Sets the stage of the shader of this name, run per fragment or a run of pixels at a time (replacing any before it).</summary>
    public static void Register(string shaderName, ISoftwareSpanStage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        lock (Programs)
        {
            Programs[shaderName] = stage.Fragment;
            Spans[shaderName] = stage;
        }
    }

    // The registered stages that also colour runs of pixels.
    private static readonly Dictionary<string, ISoftwareSpanStage> Spans = new(StringComparer.Ordinal);

    internal static SoftwareProgram For(Shader shader) => For(shader, out _);

    internal static SoftwareProgram For(Shader shader, out ISoftwareSpanStage? span)
    {
        lock (Programs)
        {
            span = Spans.GetValueOrDefault(shader.name);
            return Programs.TryGetValue(shader.name, out var p) ? p : Default;
        }
    }

    private static Color Opaque(Color c) => new(c.r, c.g, c.b, 1f);
}
