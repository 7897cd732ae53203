/*
 * Stores single-mesh animations as binary data and turns them back into engine assets, with plain
 * records as the step between. Loading runs from a resource file through Read, which checks the
 * stream and fills the records, to ToAsset, which creates the engine objects; Register connects
 * that path to Resources. The layout has no field tags, so Write and Read must handle the same
 * fields in the same order. Mesh data, counts and text go through helpers of MeshAnimationFile.
 */
using System.Text;
using Engine;
using PimoMesh;

namespace PimoEngine;

/// <summary>One frame of a packaged single-mesh animation: its mesh (−1 for none) and the rectangle it was drawn on.</summary>
public sealed record MeshAssetData(int Mesh, Vector2 AnchorPoint, Vector2 ContentSize, bool IsOpaque);

/// <summary>The sounds bound to one frame, by resource path.</summary>
public sealed record MeshAudioBindingData(int Frame, string[] Sounds);

/// <summary>A packaged single-mesh animation before it becomes an asset.</summary>
public sealed record MeshAnimationAssetData(float Duration, Vector2 AnchorPoint, Vector2 ContentSize,
    MeshAnimationMeshData[] Meshes, MeshAssetData[] Frames, MeshAudioBindingData[] Sounds);

/// <summary>
/// The stored form of a single-mesh animation (<c>.meshclip</c>): its duration and rectangle, every distinct mesh
/// once, per frame its mesh and rectangle, and the sounds bound to frames. Frames that repeat a pose share its mesh.
/// </summary>
public static class MeshAnimationAssetFile
{
    public const string Extension = ".meshclip";

    private static readonly byte[] Magic = "PMCLP"u8.ToArray();
    /// <summary>
    /// Read accepts this exact number only, so a change to the layout needs a new value here.
    /// </summary>
    private const byte FormatVersion = 1;

    public static void Write(MeshAnimationAssetData data, Stream stream)
    {
        // The stream stays open for the caller; disposing the writer flushes it.
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        writer.Write(Magic);
        writer.Write(FormatVersion);
        writer.Write(data.Duration);
        WriteVector(writer, data.AnchorPoint);
        WriteVector(writer, data.ContentSize);
        // Meshes go before frames because Read checks each frame's mesh number against the mesh
        // count it already has.
        writer.Write(data.Meshes.Length);
        foreach (var mesh in data.Meshes) MeshAnimationFile.WriteMesh(writer, mesh);
        writer.Write(data.Frames.Length);
        foreach (var frame in data.Frames)
        {
            writer.Write(frame.Mesh);
            WriteVector(writer, frame.AnchorPoint);
            WriteVector(writer, frame.ContentSize);
            writer.Write(frame.IsOpaque);
        }
        writer.Write(data.Sounds.Length);
        foreach (var binding in data.Sounds)
        {
            writer.Write(binding.Frame);
            writer.Write(binding.Sounds.Length);
            foreach (string sound in binding.Sounds) writer.Write(sound);
        }
    }

    /// <exception cref="InvalidDataException">The file is not a single-mesh animation, or is cut short or inconsistent.</exception>
    public static MeshAnimationAssetData Read(Stream stream, string origin)
    {
        try
        {
            using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
            // At the end of the stream ReadBytes returns fewer bytes instead of throwing, so a
            // file shorter than the magic fails the comparison and is reported as the wrong
            // format, not as cut short.
            if (!reader.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic) || reader.ReadByte() != FormatVersion)
                throw new InvalidDataException($"{origin}: not a single-mesh animation of format {FormatVersion}.");
            float duration = reader.ReadSingle();
            var anchor = ReadVector(reader);
            var size = ReadVector(reader);
            var meshes = new MeshAnimationMeshData[MeshAnimationFile.Count(reader, origin, "meshes")];
            for (int m = 0; m < meshes.Length; m++) meshes[m] = MeshAnimationFile.ReadMesh(reader, origin, m);
            var frames = new MeshAssetData[MeshAnimationFile.Count(reader, origin, "frames")];
            for (int f = 0; f < frames.Length; f++)
            {
                int mesh = reader.ReadInt32();
                // With 3 meshes, −1 to 2 pass and 3 is refused. ToAsset indexes its mesh array
                // with this number and relies on the check.
                if (mesh < -1 || mesh >= meshes.Length)
                    throw new InvalidDataException($"{origin}: frame {f} names mesh {mesh} of {meshes.Length}.");
                // Arguments are evaluated left to right, so anchor, size and opacity are read in
                // the order Write stored them.
                frames[f] = new MeshAssetData(mesh, ReadVector(reader), ReadVector(reader), reader.ReadBoolean());
            }
            var sounds = new MeshAudioBindingData[MeshAnimationFile.Count(reader, origin, "sound bindings")];
            for (int b = 0; b < sounds.Length; b++)
            {
                int frame = reader.ReadInt32();
                var paths = new string[MeshAnimationFile.Count(reader, origin, "sounds")];
                for (int s = 0; s < paths.Length; s++) paths[s] = MeshAnimationFile.ReadText(reader, origin, "sound path");
                sounds[b] = new MeshAudioBindingData(frame, paths);
            }
            return new MeshAnimationAssetData(duration, anchor, size, meshes, frames, sounds);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"{origin}: the single-mesh animation is cut short.");
        }
    }

    private static void WriteVector(BinaryWriter writer, Vector2 v)
    {
        writer.Write(v.x);
        writer.Write(v.y);
    }

    private static Vector2 ReadVector(BinaryReader reader) => new(reader.ReadSingle(), reader.ReadSingle());

    /// <summary>The asset: one engine mesh per stored mesh, shared by the frames that show it; boxes recalculated.</summary>
    public static MeshAnimationAsset ToAsset(MeshAnimationAssetData data, string name)
    {
        // Frames naming meshes 0, 1, 0 give two engine meshes but three MeshAssets, since each
        // frame keeps its own rectangle and opacity.
        var meshes = new Engine.Rendering.Mesh[data.Meshes.Length];
        for (int m = 0; m < meshes.Length; m++) meshes[m] = MeshAnimationFile.ToMesh(data.Meshes[m], $"{name}_{m}");
        var asset = ScriptableAsset.CreateInstance<MeshAnimationAsset>();
        asset.name = name;
        asset.Duration = data.Duration;
        asset.AnchorPoint = data.AnchorPoint;
        asset.ContentSize = data.ContentSize;
        asset.Meshes = Array.ConvertAll(data.Frames, f =>
        {
            var frame = ScriptableAsset.CreateInstance<MeshAsset>();
            frame.name = name;
            // A frame without a mesh still takes its place in the array and its share of the
            // duration: 4 frames over 2 seconds last 0.5 each, empty ones included.
            frame.Mesh = f.Mesh < 0 ? null : meshes[f.Mesh];
            frame.AnchorPoint = f.AnchorPoint;
            frame.ContentSize = f.ContentSize;
            frame.IsOpaque = f.IsOpaque;
            return (MeshAsset?)frame;
        });
        // Without bindings Audio stays null, which MeshAnimatorDelegate takes as nothing to play.
        if (data.Sounds.Length > 0)
        {
            var clip = MeshAnimationFile.ClipLoader(name);
            var audio = ScriptableAsset.CreateInstance<MeshAudioAsset>();
            audio.name = name;
            foreach (var binding in data.Sounds)
            {
                foreach (string sound in binding.Sounds)
                {
                    // A sound that yields no clip is left out, and the frame's other sounds are
                    // still added.
                    if (clip(sound) is { } found) audio.AddAudioClip(binding.Frame, found);
                }
            }
            asset.Audio = audio;
        }
        // Both boxes are computed from Meshes, so they come after its assignment; the stored form
        // does not hold them.
        asset.RecalculateBounds();
        asset.RecalculateCrop();
        return asset;
    }

    private static int s_registered;

    /// <summary>Lets <see cref="Resources"/> load packaged single-mesh animations.</summary>
    [Engine.Scenes.StartupHook(Engine.Scenes.StartupGroup.AfterCodeLoad)]
    public static void Register()
    {
        // Exchange sets the flag and returns its old value in one step, so even with simultaneous
        // calls just one sees 0 and registers the loader.
        if (Interlocked.Exchange(ref s_registered, 1) == 1) return;
        Resources.RegisterLoader(new ResourceLoader([Extension], typeof(MeshAnimationAsset), file =>
        {
            // Read leaves the stream open, so it is disposed here. The resource path serves error
            // messages, the file name becomes the asset's name.
            using var stream = file.OpenRead();
            return ToAsset(Read(stream, file.ResourcePath), file.Name);
        }));
    }
}
