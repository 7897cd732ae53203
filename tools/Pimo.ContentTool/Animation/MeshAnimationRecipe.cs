using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Scenes;
using PimoMesh;
using PimoVectorGraphics;

namespace Pimo.ContentTool.Animation;

/// <summary>A mesh animation recipe that cannot be built; the field path says where ("frames[3].layers[0].at").</summary>
public sealed class AnimationRecipeException(string field, string message) : Exception(field.Length > 0 ? $"{field}: {message}" : message)
{
    public string Field { get; } = field;
}

/// <summary>
/// Builds a mesh animation from its recipe (<c>Name.meshanim.json</c>): frames of layers, each layer a piece of
/// compiled SVG art placed on the page with its position, pivot, scale, rotation and colour; "tween" entries make the
/// frames between two key poses.
/// </summary>
public static class MeshAnimationRecipe
{
    public const string RecipeExtension = ".meshanim.json";

    /// <summary>Changes whenever the baked output for the same recipe and art would change.</summary>
    public const string Version = "meshanim-1";

    public static bool IsRecipe(string path) => path.EndsWith(RecipeExtension, StringComparison.OrdinalIgnoreCase);

    /// <summary>"Animations/Intro.meshanim" becomes "Animations/Intro".</summary>
    public static string AnimationResourcePath(string recipeResourcePath) =>
        recipeResourcePath.EndsWith(".meshanim", StringComparison.OrdinalIgnoreCase) ? recipeResourcePath[..^".meshanim".Length] : recipeResourcePath;

    /// <summary>Whether the recipe asks to be packaged as a single-mesh animation (<c>"singleMesh": true</c>).</summary>
    public static bool IsSingleMesh(string recipeText, string origin)
    {
        try
        {
            return DataJson.Parse(recipeText, origin) is DataObject top && top.Get("singleMesh") is DataBool { Value: true };
        }
        catch (SceneDataException)
        {
            return false; // the build reports the malformed recipe
        }
    }

    private sealed record Pose(string Art, Vector2 At, Vector2 Pivot, Vector2 Scale, float Rotate, Color32 Color);

    private sealed record Entry(Pose?[]? Layers, string[] Sounds, int Hold, int Tween, Func<float, float>? Ease);

    /// <summary>The art a recipe names, by its path relative to the recipe's folder ("Parts/Badge.svg").</summary>
    public delegate VectorImage? ArtSource(string relativePath);

    /// <exception cref="AnimationRecipeException">The recipe is malformed, names missing art or sounds, or uses art with gradients.</exception>
    public static MeshAnimationData Build(string recipeText, string origin, ArtSource art, Func<string, bool> soundExists)
    {
        DataObject top;
        try
        {
            top = DataJson.Parse(recipeText, origin) as DataObject ?? throw new AnimationRecipeException("", "the recipe must be a JSON object");
        }
        catch (SceneDataException e)
        {
            throw new AnimationRecipeException("", e.Message);
        }
        Known(top, "", "framesPerSecond", "pixelsPerMeter", "size", "anchor", "layers", "art", "frames", "singleMesh");
        if (top.Get("singleMesh") is { } single && single is not DataBool)
            throw new AnimationRecipeException("singleMesh", "must be true or false");
        int fps = Int(top, "framesPerSecond", "", 1, 240, null);
        int ppm = Int(top, "pixelsPerMeter", "", 1, 100_000, 100);
        Vector2 size = Vec(top.Get("size") ?? throw new AnimationRecipeException("size", "the page size [width, height] is required"), "size");
        if (!(size.x > 0 && size.y > 0)) throw new AnimationRecipeException("size", "the page must have a positive width and height");
        Vector2 anchor = top.Get("anchor") is { } a ? Vec(a, "anchor") : size / 2f;
        int layerCount = Int(top, "layers", "", 1, 64, null);

        var images = new Dictionary<string, VectorImage>(StringComparer.Ordinal);
        if (top.Get("art") is not DataObject artTable) throw new AnimationRecipeException("art", "name the art pieces: { \"badge\": \"Parts/Badge.svg\" }");
        foreach (var (key, node) in artTable.Members)
        {
            string field = "art." + key;
            if (node is not DataString path) throw new AnimationRecipeException(field, "must be the art's path relative to the recipe");
            var image = art(path.Value) ?? throw new AnimationRecipeException(field, $"no compiled art at \"{path.Value}\"");
            if (image.atlas != null) throw new AnimationRecipeException(field, "art with gradients cannot be drawn as an animation layer; use solid colours");
            images[key] = image;
        }

        if (top.Get("frames") is not DataArray frameList || frameList.Count == 0)
            throw new AnimationRecipeException("frames", "must be a non-empty list of frames");
        var entries = new List<Entry>();
        for (int i = 0; i < frameList.Count; i++) entries.Add(ReadEntry(frameList[i], $"frames[{i}]", layerCount, size, images, soundExists));

        // Key poses in order, each repeated for its hold, with tweens filled in between neighbours.
        var poses = new List<(Pose?[] Layers, string[] Sounds)>();
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry.Layers != null)
            {
                for (int h = 0; h < entry.Hold; h++) poses.Add((entry.Layers, h == 0 ? entry.Sounds : []));
                continue;
            }
            // A tween at the end leads back to the first key frame, so a loop runs on without showing a pose twice.
            var next = i == entries.Count - 1 ? entries[0] : entries[i + 1];
            if (i == 0 || entries[i - 1].Layers == null || next.Layers == null)
                throw new AnimationRecipeException($"frames[{i}]", "a tween must stand between two key frames");
            var from = entries[i - 1].Layers!;
            var to = next.Layers!;
            for (int step = 1; step <= entry.Tween; step++)
            {
                float t = entry.Ease!((float)step / (entry.Tween + 1));
                var layers = new Pose?[layerCount];
                for (int l = 0; l < layerCount; l++)
                    layers[l] = from[l] is { } p && to[l] is { } q && p.Art == q.Art ? Lerp(p, q, t) : from[l];
                poses.Add((layers, []));
            }
        }

        var meshes = new List<MeshAnimationMeshData>();
        var meshIndex = new Dictionary<Pose, int>();
        var frames = new MeshAnimationFrameData[poses.Count];
        for (int f = 0; f < poses.Count; f++)
        {
            var indices = new int[layerCount];
            for (int l = 0; l < layerCount; l++)
            {
                var pose = poses[f].Layers[l];
                if (pose == null)
                {
                    indices[l] = -1;
                    continue;
                }
                if (!meshIndex.TryGetValue(pose, out int index))
                {
                    index = meshes.Count;
                    meshes.Add(Bake(images[pose.Art], pose, anchor, ppm));
                    meshIndex.Add(pose, index);
                }
                indices[l] = index;
            }
            frames[f] = new MeshAnimationFrameData(indices, poses[f].Sounds);
        }
        string version = Hash(recipeText, meshes);
        return new MeshAnimationData(fps, ppm, anchor, size, version, layerCount, meshes.ToArray(), frames);
    }

    private static Entry ReadEntry(DataNode node, string field, int layerCount, Vector2 size, Dictionary<string, VectorImage> images,
        Func<string, bool> soundExists)
    {
        if (node is not DataObject frame) throw new AnimationRecipeException(field, "a frame must be an object");
        if (frame.Get("tween") != null)
        {
            Known(frame, field, "tween", "ease");
            int count = Int(frame, "tween", field, 1, 1000, null);
            string ease = frame.Get("ease") is { } e ? (e as DataString)?.Value ?? throw new AnimationRecipeException(field + ".ease", "must be a text") : "inOut";
            return new Entry(null, [], 0, count, Ease(ease, field + ".ease"));
        }
        Known(frame, field, "layers", "sounds", "hold");
        if (frame.Get("layers") is not DataArray list) throw new AnimationRecipeException(field + ".layers", "a key frame lists its layers");
        if (list.Count > layerCount) throw new AnimationRecipeException(field + ".layers", $"{list.Count} layers, but the animation has {layerCount}");
        var layers = new Pose?[layerCount];
        for (int l = 0; l < list.Count; l++) layers[l] = ReadPose(list[l], $"{field}.layers[{l}]", size, images);
        var sounds = new List<string>();
        if (frame.Get("sounds") is { } s)
        {
            if (s is not DataArray soundList) throw new AnimationRecipeException(field + ".sounds", "must be a list of sound resource paths");
            for (int i = 0; i < soundList.Count; i++)
            {
                string soundField = $"{field}.sounds[{i}]";
                string path = (soundList[i] as DataString)?.Value ?? throw new AnimationRecipeException(soundField, "must be a text");
                if (!soundExists(path)) throw new AnimationRecipeException(soundField, $"no sound is packaged as \"{path}\"");
                sounds.Add(path);
            }
        }
        return new Entry(layers, sounds.ToArray(), Int(frame, "hold", field, 1, 10_000, 1), 0, null);
    }

    private static Pose? ReadPose(DataNode node, string field, Vector2 size, Dictionary<string, VectorImage> images)
    {
        if (node is DataNull) return null;
        if (node is not DataObject layer) throw new AnimationRecipeException(field, "a layer is an object, or null for nothing");
        Known(layer, field, "art", "at", "pivot", "scale", "rotate", "color");
        string art = (layer.Get("art") as DataString)?.Value ?? throw new AnimationRecipeException(field + ".art", "names a piece of the \"art\" table");
        if (!images.ContainsKey(art)) throw new AnimationRecipeException(field + ".art", $"\"{art}\" is not in the \"art\" table");
        Vector2 scale = layer.Get("scale") switch
        {
            null => Vector2.one,
            DataNumber n => Vector2.one * Finite((float)n.Double, field + ".scale"),
            { } v => Vec(v, field + ".scale"),
        };
        float rotate = layer.Get("rotate") switch
        {
            null => 0f,
            DataNumber n => Finite((float)n.Double, field + ".rotate"),
            _ => throw new AnimationRecipeException(field + ".rotate", "must be a number of degrees"),
        };
        return new Pose(art,
            layer.Get("at") is { } at ? Vec(at, field + ".at") : size / 2f,
            layer.Get("pivot") is { } pivot ? Vec(pivot, field + ".pivot") : new Vector2(0.5f, 0.5f),
            scale, rotate,
            layer.Get("color") is { } c ? Colour(c, field + ".color") : new Color32(255, 255, 255, 255));
    }

    private static Pose Lerp(Pose p, Pose q, float t) => p with
    {
        At = Vector2.LerpUnclamped(p.At, q.At, t),
        Pivot = Vector2.LerpUnclamped(p.Pivot, q.Pivot, t),
        Scale = Vector2.LerpUnclamped(p.Scale, q.Scale, t),
        Rotate = p.Rotate + (q.Rotate - p.Rotate) * t,
        Color = new Color32(Mix(p.Color.r, q.Color.r, t), Mix(p.Color.g, q.Color.g, t), Mix(p.Color.b, q.Color.b, t), Mix(p.Color.a, q.Color.a, t)),
    };

    private static byte Mix(byte a, byte b, float t) => (byte)Math.Clamp(MathF.Round(a + (b - a) * t), 0, 255);

    /// <summary>Places the art's triangles on the page and turns them into metres from the anchor, y up.</summary>
    private static MeshAnimationMeshData Bake(VectorImage image, Pose pose, Vector2 anchor, int ppm)
    {
        float radians = pose.Rotate * MathF.PI / 180f;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        var pivot = new Vector2(pose.Pivot.x * image.size.x, pose.Pivot.y * image.size.y);
        var positions = new Vector2[image.vertices.Length];
        var colors = new Color32[image.vertices.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var v = image.vertices[i];
            float x = (v.position.x - pivot.x) * pose.Scale.x, y = (v.position.y - pivot.y) * pose.Scale.y;
            float px = pose.At.x + x * cos - y * sin, py = pose.At.y + x * sin + y * cos;
            positions[i] = new Vector2((px - anchor.x) / ppm, (anchor.y - py) / ppm);
            var tint = v.tint;
            colors[i] = new Color32((byte)(tint.r * pose.Color.r / 255), (byte)(tint.g * pose.Color.g / 255),
                (byte)(tint.b * pose.Color.b / 255), (byte)(tint.a * pose.Color.a / 255));
        }
        // Turning the page upright flips the triangles' winding, and a mirrored scale flips it back.
        bool flip = pose.Scale.x * pose.Scale.y > 0;
        var triangles = new int[image.indices.Length];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            triangles[t] = image.indices[t];
            triangles[t + 1] = image.indices[flip ? t + 2 : t + 1];
            triangles[t + 2] = image.indices[flip ? t + 1 : t + 2];
        }
        return new MeshAnimationMeshData(positions, colors, triangles);
    }

    private static Func<float, float> Ease(string name, string field) => name switch
    {
        "linear" => t => t,
        "in" => t => t * t,
        "out" => t => 1f - (1f - t) * (1f - t),
        "inOut" => t => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
        // Overshoots a little and settles: a pop.
        "outBack" => t => 1f + 2.70158f * MathF.Pow(t - 1f, 3) + 1.70158f * MathF.Pow(t - 1f, 2),
        _ => throw new AnimationRecipeException(field, $"unknown ease \"{name}\" (linear, in, out, inOut, outBack)"),
    };

    private static void Known(DataObject o, string field, params string[] names)
    {
        foreach (var (name, _) in o.Members)
        {
            if (Array.IndexOf(names, name) < 0)
                throw new AnimationRecipeException(field.Length > 0 ? $"{field}.{name}" : name, "unknown member");
        }
    }

    private static int Int(DataObject o, string name, string field, int min, int max, int? fallback)
    {
        string path = field.Length > 0 ? $"{field}.{name}" : name;
        switch (o.Get(name))
        {
            case null when fallback is { } f:
                return f;
            case DataNumber n when n.Double >= min && n.Double <= max && n.Double == Math.Floor(n.Double):
                return (int)n.Double;
            default:
                throw new AnimationRecipeException(path, $"must be a whole number from {min} to {max}");
        }
    }

    private static Vector2 Vec(DataNode node, string field)
    {
        if (node is DataArray { Count: 2 } pair && pair[0] is DataNumber x && pair[1] is DataNumber y)
            return new Vector2(Finite((float)x.Double, field), Finite((float)y.Double, field));
        throw new AnimationRecipeException(field, "must be a pair of numbers [x, y]");
    }

    private static float Finite(float value, string field) =>
        float.IsFinite(value) ? value : throw new AnimationRecipeException(field, "must be a finite number");

    private static Color32 Colour(DataNode node, string field)
    {
        string text = (node as DataString)?.Value ?? "";
        if (text.Length is 7 or 9 && text[0] == '#' && uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            if (text.Length == 7) v = (v << 8) | 0xff;
            return new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }
        throw new AnimationRecipeException(field, "must be a colour \"#rrggbb\" or \"#rrggbbaa\"");
    }

    /// <summary>The content revision: the recipe and every baked mesh, so changed art gives a new version too.</summary>
    private static string Hash(string recipeText, List<MeshAnimationMeshData> meshes)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(Version + "\n" + recipeText));
        foreach (var mesh in meshes)
        {
            hash.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(mesh.Positions.AsSpan()));
            hash.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(mesh.Colors.AsSpan()));
            hash.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(mesh.Triangles.AsSpan()));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }
}
