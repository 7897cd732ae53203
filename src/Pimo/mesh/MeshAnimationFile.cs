using System.Text;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scenes;

namespace PimoMesh;

/// <summary>One baked layer mesh: positions in metres from the animation's anchor (y up), colours, triangles.</summary>
public sealed record MeshAnimationMeshData(Vector2[] Positions, Color32[] Colors, int[] Triangles);

/// <summary>One frame: a mesh index per layer (−1 for none) and the resource paths of the sounds it starts.</summary>
public sealed record MeshAnimationFrameData(int[] Meshes, string[] Sounds);

/// <summary>A packaged mesh animation before it becomes an asset: what the content tool writes and the loader reads.</summary>
public sealed record MeshAnimationData(int FramesPerSecond, int PixelsPerMeter, Vector2 AnchorPoint, Vector2 ContentSize,
    string Version, int LayerCount, MeshAnimationMeshData[] Meshes, MeshAnimationFrameData[] Frames);

/// <summary>
/// The stored form of a mesh animation (<c>.meshanimation</c>): its settings, every distinct layer mesh once, and per
/// frame the mesh of each layer and its sounds. Frames that hold a pose share its meshes.
/// </summary>
public static class MeshAnimationFile
{
    public const string Extension = ".meshanimation";

    private static readonly byte[] Magic = "PMANI"u8.ToArray();
    private const byte FormatVersion = 1;

    public static void Write(MeshAnimationData data, Stream stream)
    {
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        writer.Write(Magic);
        writer.Write(FormatVersion);
        writer.Write(data.FramesPerSecond);
        writer.Write(data.PixelsPerMeter);
        writer.Write(data.AnchorPoint.x);
        writer.Write(data.AnchorPoint.y);
        writer.Write(data.ContentSize.x);
        writer.Write(data.ContentSize.y);
        writer.Write(data.Version);
        writer.Write(data.LayerCount);
        writer.Write(data.Meshes.Length);
        foreach (var mesh in data.Meshes) WriteMesh(writer, mesh);
        writer.Write(data.Frames.Length);
        foreach (var frame in data.Frames)
        {
            for (int layer = 0; layer < data.LayerCount; layer++) writer.Write(layer < frame.Meshes.Length ? frame.Meshes[layer] : -1);
            writer.Write(frame.Sounds.Length);
            foreach (string sound in frame.Sounds) writer.Write(sound);
        }
    }

    /// <exception cref="InvalidDataException">The file is not a mesh animation, or is cut short or inconsistent.</exception>
    public static MeshAnimationData Read(Stream stream, string origin)
    {
        try
        {
            using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
            if (!reader.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic) || reader.ReadByte() != FormatVersion)
                throw new InvalidDataException($"{origin}: not a mesh animation of format {FormatVersion}.");
            int fps = reader.ReadInt32();
            int ppm = reader.ReadInt32();
            var anchor = new Vector2(reader.ReadSingle(), reader.ReadSingle());
            var size = new Vector2(reader.ReadSingle(), reader.ReadSingle());
            string version = ReadText(reader, origin, "version");
            int layers = Count(reader, origin, "layers");
            var meshes = new MeshAnimationMeshData[Count(reader, origin, "meshes")];
            for (int m = 0; m < meshes.Length; m++) meshes[m] = ReadMesh(reader, origin, m);
            var frames = new MeshAnimationFrameData[Count(reader, origin, "frames")];
            for (int f = 0; f < frames.Length; f++)
            {
                var layerMeshes = new int[layers];
                for (int l = 0; l < layers; l++)
                {
                    layerMeshes[l] = reader.ReadInt32();
                    if (layerMeshes[l] < -1 || layerMeshes[l] >= meshes.Length)
                        throw new InvalidDataException($"{origin}: frame {f} names mesh {layerMeshes[l]} of {meshes.Length}.");
                }
                var sounds = new string[Count(reader, origin, "sounds")];
                for (int s = 0; s < sounds.Length; s++) sounds[s] = ReadText(reader, origin, "sound path");
                frames[f] = new MeshAnimationFrameData(layerMeshes, sounds);
            }
            return new MeshAnimationData(fps, ppm, anchor, size, version, layers, meshes, frames);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"{origin}: the mesh animation is cut short.");
        }
    }

    internal static void WriteMesh(BinaryWriter writer, MeshAnimationMeshData mesh)
    {
        writer.Write(mesh.Positions.Length);
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            writer.Write(mesh.Positions[i].x);
            writer.Write(mesh.Positions[i].y);
            var c = mesh.Colors[i];
            writer.Write(c.r); writer.Write(c.g); writer.Write(c.b); writer.Write(c.a);
        }
        writer.Write(mesh.Triangles.Length);
        foreach (int index in mesh.Triangles) writer.Write(index);
    }

    internal static MeshAnimationMeshData ReadMesh(BinaryReader reader, string origin, int m)
    {
        int vertices = Count(reader, origin, "vertices");
        var positions = new Vector2[vertices];
        var colors = new Color32[vertices];
        for (int i = 0; i < vertices; i++)
        {
            positions[i] = new Vector2(reader.ReadSingle(), reader.ReadSingle());
            colors[i] = new Color32(reader.ReadByte(), reader.ReadByte(), reader.ReadByte(), reader.ReadByte());
        }
        var triangles = new int[Count(reader, origin, "indices")];
        if (triangles.Length % 3 != 0) throw new InvalidDataException($"{origin}: mesh {m} has {triangles.Length} indices, not whole triangles.");
        for (int i = 0; i < triangles.Length; i++)
        {
            triangles[i] = reader.ReadInt32();
            if ((uint)triangles[i] >= (uint)vertices) throw new InvalidDataException($"{origin}: mesh {m} names vertex {triangles[i]} of {vertices}.");
        }
        return new MeshAnimationMeshData(positions, colors, triangles);
    }

    internal static Mesh ToMesh(MeshAnimationMeshData stored, string name)
    {
        var mesh = new Mesh { name = name };
        mesh.vertices = Array.ConvertAll(stored.Positions, p => new Vector3(p.x, p.y, 0f));
        mesh.colors32 = stored.Colors;
        mesh.triangles = stored.Triangles;
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Loads each sound path once; a sound that is not packaged is warned about and stays null.</summary>
    internal static Func<string, AudioClip?> ClipLoader(string name)
    {
        var clips = new Dictionary<string, AudioClip?>(StringComparer.Ordinal);
        return path =>
        {
            if (clips.TryGetValue(path, out var clip)) return clip;
            clip = Resources.Load<AudioClip>(path);
            if (clip == null) Debug.LogWarning($"{name}: the sound \"{path}\" of the mesh animation is not packaged.");
            return clips[path] = clip;
        };
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// A text as <see cref="BinaryWriter.Write(string)"/> stores it (a 7-bit encoded byte length, then UTF-8), with a
    /// damaged length or bad UTF-8 reported as <see cref="InvalidDataException"/> like every other fault of the file.
    /// </summary>
    internal static string ReadText(BinaryReader reader, string origin, string what)
    {
        int length;
        try
        {
            length = reader.Read7BitEncodedInt();
        }
        catch (FormatException)
        {
            throw new InvalidDataException($"{origin}: the length of a {what} is damaged.");
        }
        long left = reader.BaseStream.CanSeek ? reader.BaseStream.Length - reader.BaseStream.Position : long.MaxValue;
        if (length < 0 || length > left) throw new InvalidDataException($"{origin}: a {what} of {length} bytes does not fit the file.");
        byte[] bytes = reader.ReadBytes(length);
        if (bytes.Length < length) throw new EndOfStreamException();
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException($"{origin}: a {what} is not UTF-8 text.");
        }
    }

    internal static int Count(BinaryReader reader, string origin, string what)
    {
        int count = reader.ReadInt32();
        long left = reader.BaseStream.CanSeek ? reader.BaseStream.Length - reader.BaseStream.Position : long.MaxValue;
        if (count < 0 || count > left) throw new InvalidDataException($"{origin}: {count} {what} do not fit the file.");
        return count;
    }

    /// <summary>The asset: one engine mesh per stored mesh, shared by every frame that shows it; sounds loaded by path.</summary>
    public static MeshAnimation ToAsset(MeshAnimationData data, string name)
    {
        var meshes = new Mesh[data.Meshes.Length];
        for (int m = 0; m < meshes.Length; m++) meshes[m] = ToMesh(data.Meshes[m], $"{name}_{m}");
        var clip = ClipLoader(name);
        var asset = ScriptableAsset.CreateInstance<MeshAnimation>();
        asset.name = name;
        asset.FramesPerSecond = data.FramesPerSecond;
        asset.PixelsPerMeter = data.PixelsPerMeter;
        asset.AnchorPoint = data.AnchorPoint;
        asset.ContentSize = data.ContentSize;
        asset.Frames = Array.ConvertAll(data.Frames, f => new MeshAnimationFrame
        {
            Meshes = Array.ConvertAll(f.Meshes, i => i < 0 ? null : meshes[i]),
            AudioClips = Array.ConvertAll(f.Sounds, s => clip(s)),
        });
        asset.Layers = Enumerable.Range(0, data.LayerCount).Select(l => new MeshAnimationLayer
        {
            Meshes = Array.ConvertAll(data.Frames, f => f.Meshes[l] < 0 ? null : meshes[f.Meshes[l]]),
        }).ToArray();
        asset.Version = data.Version;
        return asset;
    }

    private static int s_registered;

    /// <summary>Lets <see cref="Resources"/> load packaged mesh animations.</summary>
    [StartupHook(StartupGroup.AfterCodeLoad)]
    public static void Register()
    {
        if (Interlocked.Exchange(ref s_registered, 1) == 1) return;
        // Decoding makes only the asset and its meshes, and loads its sounds: a worker may do it.
        Resources.RegisterLoader(new ResourceLoader([Extension], typeof(MeshAnimation), file =>
        {
            using var stream = file.OpenRead();
            return ToAsset(Read(stream, file.ResourcePath), file.Name);
        })
        { LoadsOnAnyThread = true });
    }
}
