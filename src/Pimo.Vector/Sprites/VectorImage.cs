using System.Text;
using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

/// <summary>One vertex of a vector image: position in art units from its lower-left corner, tint, fill coordinates, settings row.</summary>
public struct VectorImageVertex
{
    public Vector3 position;
    public Color32 tint;
    public Vector2 uv;
    public uint settingIndex;
}

/// <summary>How one atlas fill is painted: its kind, addressing, radial focus and rectangle in atlas texels.</summary>
public struct GradientSettings
{
    public GradientFillType gradientType;
    public AddressMode addressMode;
    public Vector2 radialFocus;
    public RectInt location;
}

/// <summary>
/// Tessellated art stored as an asset: a flat list of coloured, textured vertices with 16-bit indices, an optional
/// atlas of its gradients (without settings columns: one <see cref="GradientSettings"/> per fill in their place)
/// and the art's size. It draws as a mesh with <see cref="material"/>.
/// </summary>
public sealed class VectorImage : EngineObject
{
    /// <summary>The file extension of stored vector images.</summary>
    public const string Extension = ".vectorimage";

    private static readonly byte[] Magic = "PVIMG"u8.ToArray();
    private const byte FormatVersion = 1;

    private Mesh? _mesh;
    private Material? _material;
    private Texture2D? _encodedAtlas;

    private VectorImage(VectorImageVertex[] vertices, ushort[] indices, Texture2D? atlas, GradientSettings[] settings, Vector2 size)
    {
        this.vertices = vertices;
        this.indices = indices;
        this.atlas = atlas;
        this.settings = settings;
        this.size = size;
    }

    public VectorImageVertex[] vertices { get; }
    public ushort[] indices { get; }
    public Texture2D? atlas { get; }
    public GradientSettings[] settings { get; }
    public Vector2 size { get; }

    /// <summary>Makes an asset from its parts; every index must name a vertex.</summary>
    public static VectorImage Make(IEnumerable<VectorImageVertex> vertices, IEnumerable<ushort> indices, Texture2D? atlas,
        IEnumerable<GradientSettings> settings, Vector2 size)
    {
        var vertexArray = vertices.ToArray();
        var indexArray = indices.ToArray();
        if (indexArray.Length % 3 != 0) throw new ArgumentException($"{indexArray.Length} indices do not make whole triangles.", nameof(indices));
        foreach (var index in indexArray)
        {
            if (index >= vertexArray.Length)
                throw new ArgumentException($"Index {index} is outside the {vertexArray.Length} vertices.", nameof(indices));
        }
        return new VectorImage(vertexArray, indexArray, atlas, settings.ToArray(), size);
    }

    /// <summary>Reads an asset back: false when <paramref name="o"/> is not a (live) vector image.</summary>
    public static bool TryRead(EngineObject? o, out Vector2[] positions, out ushort[] indices, out Vector2[] uvs, out Color[] colors,
        out Vector2[] settingIndices, out GradientSettings[] settings, out Texture2D? atlas, out Vector2 size)
    {
        if (o is not VectorImage image || !image.IsAlive())
        {
            positions = []; indices = []; uvs = []; colors = []; settingIndices = []; settings = []; atlas = null; size = Vector2.zero;
            return false;
        }
        positions = image.vertices.Select(v => new Vector2(v.position.x, v.position.y)).ToArray();
        indices = (ushort[])image.indices.Clone();
        uvs = image.vertices.Select(v => v.uv).ToArray();
        colors = image.vertices.Select(v => (Color)v.tint).ToArray();
        settingIndices = image.vertices.Select(v => new Vector2(v.settingIndex, 0)).ToArray();
        settings = (GradientSettings[])image.settings.Clone();
        atlas = image.atlas;
        size = image.size;
        return true;
    }

    /// <summary>
    /// The art as a mesh in art units with its origin at the lower-left corner: colours, fill coordinates (uv) and
    /// settings rows (uv2). The image's positions count y down as on the page; the mesh turns them upright (y up, as
    /// the engine draws) and keeps its triangles counter-clockwise.
    /// </summary>
    public Mesh mesh
    {
        get
        {
            if (_mesh != null) return _mesh;
            _mesh = new Mesh { name = name, indexFormat = IndexFormat.UInt16 };
            float height = size.y;
            _mesh.vertices = vertices.Select(v => new Vector3(v.position.x, height - v.position.y, v.position.z)).ToArray();
            _mesh.colors32 = vertices.Select(v => v.tint).ToArray();
            _mesh.uv = vertices.Select(v => v.uv).ToArray();
            _mesh.uv2 = vertices.Select(v => new Vector2(v.settingIndex, 0)).ToArray();
            var triangles = new int[indices.Length];
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                triangles[t] = indices[t];
                triangles[t + 1] = indices[t + 2];
                triangles[t + 2] = indices[t + 1];
            }
            _mesh.triangles = triangles;
            return _mesh;
        }
    }

    /// <summary>
    /// A material that paints the mesh on screen: the atlas shader over the atlas with its settings columns
    /// rebuilt, or plain vertex colours when the art has no atlas.
    /// </summary>
    public Material material
    {
        get
        {
            if (_material != null) return _material;
            VectorGraphicsAssets.Register();
            if (atlas == null)
            {
                _material = new Material(FindShader(Shader.Names.VertexColorTransparent)) { name = name };
            }
            else
            {
                _encodedAtlas = VectorImageUtils.BuildAtlasWithEncodedSettings(settings, atlas);
                _material = new Material(FindShader(VectorSprites.AtlasSpriteShaderName)) { name = name, mainTexture = _encodedAtlas };
                _material.EnableKeyword(VectorSprites.SkipAlphaPremultiplyKeyword);
            }
            return _material;
        }
    }

    private static Shader FindShader(string name) =>
        Shader.Find(name) ?? throw new InvalidOperationException($"The shader \"{name}\" is not registered.");

    /// <summary>Writes the asset in its stored form.</summary>
    public void Write(Stream stream)
    {
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        writer.Write(Magic);
        writer.Write(FormatVersion);
        writer.Write(size.x);
        writer.Write(size.y);
        writer.Write(vertices.Length);
        foreach (var v in vertices)
        {
            writer.Write(v.position.x); writer.Write(v.position.y); writer.Write(v.position.z);
            writer.Write(v.tint.r); writer.Write(v.tint.g); writer.Write(v.tint.b); writer.Write(v.tint.a);
            writer.Write(v.uv.x); writer.Write(v.uv.y);
            writer.Write(v.settingIndex);
        }
        writer.Write(indices.Length);
        foreach (var i in indices) writer.Write(i);
        writer.Write(settings.Length);
        foreach (var s in settings)
        {
            writer.Write((byte)s.gradientType); writer.Write((byte)s.addressMode);
            writer.Write(s.radialFocus.x); writer.Write(s.radialFocus.y);
            writer.Write(s.location.x); writer.Write(s.location.y); writer.Write(s.location.width); writer.Write(s.location.height);
        }
        writer.Write(atlas?.width ?? 0);
        writer.Write(atlas?.height ?? 0);
        if (atlas != null)
        {
            foreach (var p in atlas.GetPixels32())
            {
                writer.Write(p.r); writer.Write(p.g); writer.Write(p.b); writer.Write(p.a);
            }
        }
    }

    /// <summary>Reads a stored asset.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a vector image of this format, or are cut short.</exception>
    public static VectorImage Read(Stream stream, string origin)
    {
        try
        {
            using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
            if (!reader.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic))
                throw new InvalidDataException($"{origin}: not a vector image.");
            byte version = reader.ReadByte();
            if (version != FormatVersion) throw new InvalidDataException($"{origin}: vector image format {version} is not known.");
            var size = new Vector2(reader.ReadSingle(), reader.ReadSingle());
            var vertices = new VectorImageVertex[Count(reader, stream, 28, origin)];
            for (int k = 0; k < vertices.Length; k++)
            {
                vertices[k] = new VectorImageVertex
                {
                    position = new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()),
                    tint = new Color32(reader.ReadByte(), reader.ReadByte(), reader.ReadByte(), reader.ReadByte()),
                    uv = new Vector2(reader.ReadSingle(), reader.ReadSingle()),
                    settingIndex = reader.ReadUInt32(),
                };
            }
            var indices = new ushort[Count(reader, stream, 2, origin)];
            for (int k = 0; k < indices.Length; k++) indices[k] = reader.ReadUInt16();
            var settings = new GradientSettings[Count(reader, stream, 26, origin)];
            for (int k = 0; k < settings.Length; k++)
            {
                settings[k] = new GradientSettings
                {
                    gradientType = (GradientFillType)reader.ReadByte(),
                    addressMode = (AddressMode)reader.ReadByte(),
                    radialFocus = new Vector2(reader.ReadSingle(), reader.ReadSingle()),
                    location = new RectInt(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32()),
                };
            }
            int width = reader.ReadInt32(), height = reader.ReadInt32();
            Texture2D? atlas = null;
            if (width != 0 || height != 0)
            {
                if (width < 1 || height < 1 || (long)width * height * 4 > stream.Length - stream.Position)
                    throw new InvalidDataException($"{origin}: the atlas size {width}x{height} does not match the file.");
                var bytes = reader.ReadBytes(width * height * 4);
                var pixels = new Color32[width * height];
                for (int k = 0; k < pixels.Length; k++) pixels[k] = new Color32(bytes[4 * k], bytes[4 * k + 1], bytes[4 * k + 2], bytes[4 * k + 3]);
                atlas = new Texture2D(width, height, TextureFormat.RGBA32, false) { wrapMode = TextureWrapMode.Clamp, name = origin };
                atlas.SetPixels32(pixels);
                atlas.Apply(false, true);
            }
            return Make(vertices, indices, atlas, settings, size);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"{origin}: the vector image is cut short.");
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"{origin}: {e.Message}");
        }
    }

    private static int Count(BinaryReader reader, Stream stream, int recordBytes, string origin)
    {
        int count = reader.ReadInt32();
        if (count < 0 || (long)count * recordBytes > stream.Length - stream.Position)
            throw new InvalidDataException($"{origin}: a count of {count} does not match the file.");
        return count;
    }
}
