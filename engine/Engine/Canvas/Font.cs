using System.Runtime.InteropServices;
using Engine.Rendering;
using ImGuiNET;

namespace Engine.Canvas;

/// <summary>The metrics and atlas place of one glyph at one pixel size. Positions are in pixels, y down from the line top.</summary>
public readonly record struct GlyphInfo(float advance, float x0, float y0, float x1, float y1, Vector2 uvMin, Vector2 uvMax, bool visible);

/// <summary>
/// A TrueType face (with its bold face when the system has one) and its glyph atlas. Glyphs are rasterised per
/// whole-pixel size into one texture shared by every size, so text of all sizes (and plain panels, which use the
/// atlas's white texel) draws in one batch. A new size rebuilds the atlas and raises <see cref="version"/>.
/// </summary>
public sealed class Font : EngineObject, IDestroyable
{
    private const int MaxSize = 256;

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
    ];

    // Faces the system may have for scripts DejaVu Sans lacks (Japanese kana and kanji, Chinese, Korean).
    private static readonly string[] FallbackCandidates =
    [
        "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf",
        "/usr/share/fonts/truetype/fonts-japanese-gothic.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
    ];

    private static Font? s_default;
    private static IntPtr s_ranges;

    private readonly HashSet<char> _extra = new();
    private readonly List<char> _pending = new();
    private IntPtr _extraRanges;
    private bool _extraDirty;

    private readonly Dictionary<int, (ImFontPtr regular, ImFontPtr bold)> _faces = new();
    private unsafe ImFontAtlas* _atlas;
    private Texture2D? _texture;
    private Vector2 _white;

    /// <summary>The file of the regular face, or null for the built-in bitmap face.</summary>
    public string? regularPath { get; }

    /// <summary>The file of the bold face, or null when bold text is drawn with the regular face, thickened.</summary>
    public string? boldPath { get; }

    /// <summary>
    /// The face merged in for characters the regular face lacks (the first of the system's CJK faces found), or null.
    /// Only the characters text has asked for (<see cref="RequestCharacters"/>) are rasterised from it.
    /// </summary>
    public string? fallbackPath { get; set; } = SystemFallbackFace;

    /// <summary>The first of the system's faces for scripts DejaVu Sans lacks (Japanese, Chinese, Korean), or null.</summary>
    public static string? SystemFallbackFace => FallbackCandidates.FirstOrDefault(File.Exists);

    /// <summary>Raised by every atlas rebuild; text that cached glyph places builds them again.</summary>
    public int version { get; private set; }

    /// <summary>Raised after the atlas was rebuilt (uv places of every glyph moved).</summary>
    public static event Action<Font>? textureRebuilt;

    public Font(string? regularPath, string? boldPath = null)
    {
        name = regularPath != null ? Path.GetFileNameWithoutExtension(regularPath) : "Built-in";
        this.regularPath = regularPath;
        this.boldPath = boldPath;
    }

    /// <summary>
    /// DejaVu Sans from the system when it is installed, else the GUI library's built-in bitmap face (with one
    /// warning).
    /// </summary>
    public static Font defaultFont
    {
        get
        {
            if (s_default is { isDestroyed: false }) return s_default;
            var regular = RegularCandidates.FirstOrDefault(File.Exists);
            if (regular == null)
            {
                Debug.LogWarning("DejaVu Sans is not installed; text uses the built-in bitmap face.");
                return s_default = new Font(null);
            }
            var bold = Path.Combine(Path.GetDirectoryName(regular)!, "DejaVuSans-Bold.ttf");
            return s_default = new Font(regular, File.Exists(bold) ? bold : null);
        }
    }

    /// <summary>The atlas texture (white, with the glyph coverage in alpha). Building it makes the sizes asked for so far.</summary>
    public Texture2D texture
    {
        get
        {
            EnsureSize(14);
            return _texture!;
        }
    }

    /// <summary>The uv of a fully covered texel, for plain shapes that batch with text.</summary>
    public Vector2 whiteUv
    {
        get
        {
            EnsureSize(14);
            return _white;
        }
    }

    /// <summary>The whole-pixel size that text of <paramref name="size"/> pixels is drawn with.</summary>
    public static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size), 1, MaxSize);

    /// <summary>The height of one line at <paramref name="size"/> pixels.</summary>
    public float LineHeight(int size)
    {
        var (regular, _) = Face(size);
        return regular.FontSize;
    }

    /// <summary>The distance from the line top to the baseline.</summary>
    public unsafe float Ascent(int size)
    {
        var (regular, _) = Face(size);
        return regular.Ascent;
    }

    /// <summary>
    /// Makes sure the atlas holds the characters of a text that lie outside the regular face's ranges, taken from
    /// the fallback face. New characters rebuild the atlas once; known ones cost a set lookup and allocate nothing.
    /// </summary>
    public void RequestCharacters(List<StyledChar> chars)
    {
        if (fallbackPath == null) return;
        for (int i = 0; i < chars.Count; i++)
        {
            char c = chars[i].c;
            if (c >= 0x2E80 && !_extra.Contains(c)) _pending.Add(c);
        }
        if (_pending.Count == 0) return;
        foreach (char c in _pending) _extra.Add(c);
        _pending.Clear();
        _extraDirty = true;
    }

    /// <summary>The glyph of a character (the face's fallback glyph when it has none).</summary>
    public unsafe GlyphInfo Glyph(char c, int size, bool bold)
    {
        var (regular, boldFace) = Face(size);
        var face = bold ? boldFace : regular;
        var g = (NativeGlyph*)face.FindGlyph(c).NativePtr;
        if (g == null) return default;
        // The atlas stores rows top first; textures here keep row 0 at the bottom, so v is mirrored.
        return new GlyphInfo(g->AdvanceX, g->X0, g->Y0, g->X1, g->Y1, new Vector2(g->U0, 1f - g->V1), new Vector2(g->U1, 1f - g->V0),
            (g->Bits & 2u) != 0);
    }

    /// <summary>Whether the face (or its fallback face) has a glyph of its own for the character, at a size.</summary>
    public unsafe bool HasGlyph(char c, int size)
    {
        var (regular, _) = Face(size);
        return regular.FindGlyphNoFallback(c).NativePtr != null;
    }

    /// <summary>The advance of a character at a size.</summary>
    public float Advance(char c, int size, bool bold) => Glyph(c, size, bold).advance;

    private (ImFontPtr regular, ImFontPtr bold) Face(int size)
    {
        size = Math.Clamp(size, 1, MaxSize);
        if (_extraDirty) RebuildWithFallback();
        if (!_faces.TryGetValue(size, out var face))
        {
            EnsureSize(size);
            face = _faces[size];
        }
        return face;
    }

    private unsafe void EnsureSize(int size)
    {
        if (_faces.ContainsKey(size) && _texture != null) return;
        if (_atlas == null)
        {
            _atlas = ImGuiNative.ImFontAtlas_ImFontAtlas();
            var a = new ImFontAtlasPtr(_atlas);
            a.TexGlyphPadding = 2;
        }
        var atlas = new ImFontAtlasPtr(_atlas);
        if (!_faces.ContainsKey(size)) _faces[size] = AddFaces(atlas, size);
        BuildTexture();
    }

    private unsafe void BuildTexture()
    {
        var atlas = new ImFontAtlasPtr(_atlas);
        atlas.ClearTexData();
        if (!atlas.Build()) throw new InvalidOperationException($"The glyph atlas of font '{name}' could not be built.");
        atlas.GetTexDataAsAlpha8(out IntPtr pixels, out int w, out int h);
        var data = new Color32[w * h];
        var src = (byte*)pixels;
        for (int y = 0; y < h; y++)
        {
            int row = (h - 1 - y) * w;
            for (int x = 0; x < w; x++) data[row + x] = new Color32(255, 255, 255, src[y * w + x]);
        }
        if (_texture == null || _texture.width != w || _texture.height != h)
        {
            if (_texture != null) Destroy(_texture);
            _texture = new Texture2D(w, h, TextureFormat.RGBA32, false) { name = $"{name} glyphs", filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        }
        _texture.SetPixels32(data);
        _texture.Apply(false);
        var white = atlas.TexUvWhitePixel;
        _white = new Vector2(white.X, 1f - white.Y);
        version++;
        textureRebuilt?.Invoke(this);
    }

    // The regular and bold faces of one size, each with the fallback face merged in for the extra characters.
    private (ImFontPtr regular, ImFontPtr bold) AddFaces(ImFontAtlasPtr atlas, int size)
    {
        var regular = AddFace(atlas, regularPath, size, GlyphRanges(), merge: false);
        MergeFallback(atlas, size);
        if (boldPath == null) return (regular, regular);
        var bold = AddFace(atlas, boldPath, size, GlyphRanges(), merge: false);
        MergeFallback(atlas, size);
        return (regular, bold);
    }

    private void MergeFallback(ImFontAtlasPtr atlas, int size)
    {
        if (fallbackPath == null || _extraRanges == IntPtr.Zero || regularPath == null) return;
        AddFace(atlas, fallbackPath, size, _extraRanges, merge: true);
    }

    // Every face again, now with the fallback face for all the characters asked for so far.
    private unsafe void RebuildWithFallback()
    {
        _extraDirty = false;
        var chars = _extra.Order().ToArray();
        var ranges = new short[chars.Length * 2 + 1];
        for (int i = 0; i < chars.Length; i++) ranges[2 * i] = ranges[2 * i + 1] = (short)chars[i];
        var old = _extraRanges;
        _extraRanges = Marshal.AllocHGlobal(ranges.Length * sizeof(ushort));
        Marshal.Copy(ranges, 0, _extraRanges, ranges.Length);
        if (_atlas != null)
        {
            var atlas = new ImFontAtlasPtr(_atlas);
            var sizes = _faces.Keys.ToArray();
            atlas.Clear();
            _faces.Clear();
            foreach (int size in sizes) _faces[size] = AddFaces(atlas, size);
            BuildTexture();
        }
        if (old != IntPtr.Zero) Marshal.FreeHGlobal(old);
    }

    private static unsafe ImFontPtr AddFace(ImFontAtlasPtr atlas, string? path, int size, IntPtr ranges, bool merge)
    {
        var config = ImGuiNative.ImFontConfig_ImFontConfig();
        config->OversampleH = 1;
        config->OversampleV = 1;
        config->PixelSnapH = 1;
        config->SizePixels = size;
        config->MergeMode = merge ? (byte)1 : (byte)0;
        try
        {
            if (path == null) return atlas.AddFontDefault(config);
            return atlas.AddFontFromFileTTF(path, size, config, ranges);
        }
        finally
        {
            ImGuiNative.ImFontConfig_destroy(config);
        }
    }

    /// <summary>Latin with its supplements and extensions, general punctuation, and the password dot.</summary>
    internal static IntPtr GlyphRanges()
    {
        if (s_ranges != IntPtr.Zero) return s_ranges;
        ushort[] ranges = [0x0020, 0x02FF, 0x2000, 0x206F, 0x20AC, 0x20AC, 0x2190, 0x21FF, 0x25A0, 0x25FF, 0x2600, 0x26FF, 0];
        var p = Marshal.AllocHGlobal(ranges.Length * sizeof(ushort));
        Marshal.Copy((short[])(object)ranges.Select(r => (short)r).ToArray(), 0, p, ranges.Length);
        return s_ranges = p;
    }

    void IDestroyable.OnDestroyed()
    {
        if (_texture != null) Destroy(_texture);
        unsafe
        {
            if (_atlas != null) ImGuiNative.ImFontAtlas_destroy(_atlas);
            _atlas = null;
        }
        _faces.Clear();
        if (_extraRanges != IntPtr.Zero) Marshal.FreeHGlobal(_extraRanges);
        _extraRanges = IntPtr.Zero;
    }

    // The glyph as the native library lays it out: one 32-bit word of flags (coloured, visible) and code point.
    [StructLayout(LayoutKind.Sequential)]
    private struct NativeGlyph
    {
        public uint Bits;
        public float AdvanceX;
        public float X0, Y0, X1, Y1;
        public float U0, V0, U1, V1;
    }
}
