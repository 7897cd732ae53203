using Engine;
using Engine.Canvas;
using Engine.Hosting;
using Engine.Rendering;

namespace PimoDebug;

/// <summary>
/// Text drawn into the scene: one cached textured quad per character, from a system font (by name, else
/// "Courier", else a monospaced face, else the engine's default face), drawn with a shared property block that
/// carries each message's colour. When the font's glyph texture is rebuilt the cached quads are rewritten and the
/// messages drawn in this frame are drawn again with their fresh places.
/// </summary>
public sealed class TextRenderer
{
    public const string DefaultFontName = "Courier";

    private static readonly string[] FontFolders = ["/usr/share/fonts", "/usr/local/share/fonts"];
    private static readonly string[] MonospacedFaces = ["DejaVuSansMono", "LiberationMono-Regular", "NotoSansMono-Regular", "FreeMono"];
    private static string[]? s_fontFiles;

    static TextRenderer() => EngineRuntime.RegisterReset(static () => s_fontFiles = null);

    /// <summary>One character's glyph, and its quad (none for a character the font lacks).</summary>
    public sealed class CharMesh
    {
        public GlyphInfo CharInfo { get; set; }
        public Mesh? Mesh { get; set; }
    }

    /// <summary>A message drawn in the current frame, kept to be drawn again if the glyph texture is rebuilt.</summary>
    public readonly record struct Message(string Text, Matrix4x4 Transform, Color Color);

    private readonly int m_Size;
    private readonly List<StyledChar> m_Request = new();
    private Material? m_Material;
    private int m_WaitingFrame = -1;

    public TextRenderer(int fontSize) : this(DefaultFontName, fontSize) { }

    public TextRenderer(string fontName, int fontSize)
    {
        m_Size = Font.PixelSize(fontSize);
        Font = FindFont(fontName) ?? FindFont(DefaultFontName) ?? MonospacedFont() ?? Font.defaultFont;
        // The glyph texture holds this size from the start, so drawing seldom rebuilds it.
        _ = Font.LineHeight(m_Size);
        _ = Font.texture;
        Font.textureRebuilt += OnTextureRebuilt;
    }

    public Font Font { get; }

    /// <summary>The pixel size the glyphs are taken at.</summary>
    public int FontSize => m_Size;

    public Dictionary<char, CharMesh> CharMeshMap { get; } = new();

    public List<Message> WaitingToDraw { get; } = new();

    public MaterialPropertyBlock FontMaterialPropertyBlock { get; } = new();

    public static int ColorPropertyId => Shader.PropertyToID("_Color");

    private Material FontMaterial => m_Material ??= new Material(Shader.Find(Shader.Names.Sprite)!) { name = "Debug Text", mainTexture = Font.texture, hideFlags = HideFlags.HideAndDontSave };

    // One line of text is one unit high before the message's transform.
    private float UnitScale => 1f / Font.LineHeight(m_Size);

    /// <summary>Draws a text at a world position, scaled uniformly by <paramref name="size"/>.</summary>
    public void Draw(string text, Vector3 position, Color color, float size) =>
        Draw(text, Matrix4x4.TRS(position, Quaternion.identity, new Vector3(size, size, size)), color);

    /// <summary>Draws a text with a transform, on one line from the origin to the right.</summary>
    public void Draw(string text, Matrix4x4 transform, Color color)
    {
        // Only this frame's messages wait: the rebuild that redraws them happens while the frame is being made.
        if (m_WaitingFrame != Time.frameCount)
        {
            WaitingToDraw.Clear();
            m_WaitingFrame = Time.frameCount;
        }
        var message = new Message(text, transform, color);
        WaitingToDraw.Add(message);
        AddCharacters(text);
        DrawMessage(message);
    }

    /// <summary>The quads a text draws as: each character's mesh and its matrix (characters the font lacks leave no gap).</summary>
    public void Layout(string text, Matrix4x4 transform, List<(Mesh mesh, Matrix4x4 matrix)> into)
    {
        float s = UnitScale;
        var pen = Vector3.zero;
        foreach (char c in text)
        {
            if (!CharMeshMap.TryGetValue(c, out var entry) || entry.Mesh == null) continue;
            into.Add((entry.Mesh, transform * Matrix4x4.Translate(pen)));
            pen.x += entry.CharInfo.advance * s;
        }
    }

    private readonly List<(Mesh mesh, Matrix4x4 matrix)> m_Quads = new();

    private void DrawMessage(in Message message)
    {
        m_Quads.Clear();
        Layout(message.Text, message.Transform, m_Quads);
        FontMaterialPropertyBlock.SetColor(ColorPropertyId, message.Color);
        var material = FontMaterial;
        foreach (var (mesh, matrix) in m_Quads) Graphics.DrawMesh(mesh, matrix, material, 0, null, 0, FontMaterialPropertyBlock);
    }

    /// <summary>Puts the text's characters in the font's glyph texture and caches a quad for each new one.</summary>
    public void AddCharacters(string text)
    {
        m_Request.Clear();
        foreach (char c in text) m_Request.Add(new StyledChar(c, false, new Color32(255, 255, 255, 255)));
        Font.RequestCharacters(m_Request);
        foreach (char c in text)
        {
            if (CharMeshMap.ContainsKey(c)) continue;
            var entry = new CharMesh();
            if (Font.HasGlyph(c, m_Size))
            {
                entry.CharInfo = Font.Glyph(c, m_Size, false);
                entry.Mesh = BuildMesh(entry.CharInfo, null);
            }
            CharMeshMap[c] = entry;
        }
    }

    // The glyph's box (whole pixels, y up from the baseline) as a quad one line high per unit.
    private Mesh BuildMesh(GlyphInfo g, Mesh? into)
    {
        float s = UnitScale, ascent = Font.Ascent(m_Size);
        float minX = MathF.Floor(g.x0), maxX = MathF.Ceiling(g.x1);
        float maxY = MathF.Round(ascent - g.y0), minY = MathF.Round(ascent - g.y1);
        var mesh = into ?? new Mesh { name = "Debug Text Glyph" };
        mesh.vertices = [new Vector3(minX * s, maxY * s, 0), new Vector3(maxX * s, maxY * s, 0), new Vector3(maxX * s, minY * s, 0), new Vector3(minX * s, minY * s, 0)];
        mesh.uv = [new Vector2(g.uvMin.x, g.uvMax.y), new Vector2(g.uvMax.x, g.uvMax.y), new Vector2(g.uvMax.x, g.uvMin.y), new Vector2(g.uvMin.x, g.uvMin.y)];
        if (into == null) mesh.triangles = [0, 1, 2, 0, 2, 3];
        mesh.RecalculateBounds();
        return mesh;
    }

    private readonly List<char> m_Gone = new();

    /// <summary>Stops listening for rebuilds of the glyph texture (a renderer of a world that is gone).</summary>
    internal void Detach() => Font.textureRebuilt -= OnTextureRebuilt;

    private bool m_Rebuilding, m_RebuiltAgain;

    private void OnTextureRebuilt(Font font)
    {
        if (!ReferenceEquals(font, Font)) return;
        // Reading the font may rebuild its texture once more: that rebuild is taken into this one.
        if (m_Rebuilding)
        {
            m_RebuiltAgain = true;
            return;
        }
        m_Rebuilding = true;
        try
        {
            do
            {
                m_RebuiltAgain = false;
                RefreshCache();
            }
            while (m_RebuiltAgain);
            if (m_Material != null) m_Material.mainTexture = Font.texture;
            var again = WaitingToDraw.ToArray();
            WaitingToDraw.Clear();
            foreach (var message in again) DrawMessage(message);
        }
        finally
        {
            m_Rebuilding = false;
        }
    }

    private void RefreshCache()
    {
        foreach (var (c, entry) in CharMeshMap)
        {
            if (!Font.HasGlyph(c, m_Size))
            {
                m_Gone.Add(c);
                continue;
            }
            entry.CharInfo = Font.Glyph(c, m_Size, false);
            entry.Mesh = BuildMesh(entry.CharInfo, entry.Mesh);
        }
        foreach (char c in m_Gone) CharMeshMap.Remove(c);
        m_Gone.Clear();
    }

    private static Font? FindFont(string name)
    {
        string? file = FontFile(name);
        return file == null ? null : new Font(file);
    }

    private static Font? MonospacedFont()
    {
        foreach (string face in MonospacedFaces)
            if (FontFile(face) is { } file) return new Font(file);
        return null;
    }

    // A system font file whose name (without extension, case and blanks aside) is the one asked for.
    private static string? FontFile(string name)
    {
        string wanted = name.Replace(" ", "", StringComparison.Ordinal);
        foreach (string file in FontFiles())
            if (string.Equals(Path.GetFileNameWithoutExtension(file), wanted, StringComparison.OrdinalIgnoreCase)) return file;
        return null;
    }

    private static string[] FontFiles()
    {
        if (s_fontFiles != null) return s_fontFiles;
        var files = new List<string>();
        foreach (string folder in FontFolders)
        {
            try
            {
                if (Directory.Exists(folder)) files.AddRange(Directory.EnumerateFiles(folder, "*.ttf", SearchOption.AllDirectories));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that cannot be read holds no font for us.
            }
        }
        return s_fontFiles = files.ToArray();
    }
}
