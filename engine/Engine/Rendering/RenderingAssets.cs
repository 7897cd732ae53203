using System.Globalization;
using System.Text.Json;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Resource loaders for rendering assets: PNG files as <see cref="Texture2D"/> and as whole-texture
/// <see cref="Sprite"/>s, and <c>.material</c> files (JSON) as <see cref="Material"/>s:
/// <code>
/// { "shader": "Pimo/Transparent Color", "renderQueue": 3000, "keywords": [ "SOME_VARIANT" ],
///   "properties": { "_Color": [1, 0.5, 0, 0.8], "_MainTex": { "asset": "Art/Checker" }, "_Progress": 0.25 } }
/// </code>
/// A property must be one the shader declares; colours and vectors are 2–4 numbers or "#rrggbb[aa]".
/// <c>.mesh</c> files (JSON) load as <see cref="Mesh"/>es:
/// <code>
/// { "vertices": [[0, 0], [1, 0], [0, 1, 0.5]], "colors": ["#ff0000", [0, 1, 0], [0, 0, 1, 0.5]],
///   "uv": [[0, 0], [1, 0], [0, 1]], "triangles": [0, 1, 2] }
/// </code>
/// (or <c>"subMeshes": [[…], […]]</c> in place of <c>"triangles"</c>; <c>"uv2"</c> likewise).
/// </summary>
public static class RenderingAssets
{
    private static int s_registered;

    /// <summary>Sprites made from a whole PNG use this many pixels per world unit.</summary>
    public const float DefaultPixelsPerUnit = 100f;

    /// <summary>Adds the loaders (once; later calls do nothing).</summary>
    [StartupHook(StartupGroup.AfterCodeLoad)]
    public static void RegisterLoaders()
    {
        if (Interlocked.Exchange(ref s_registered, 1) == 1) return;
        Resources.RegisterLoader(new ResourceLoader([".png"], typeof(Texture2D), LoadTexture));
        Resources.RegisterLoader(new ResourceLoader([".png"], typeof(Sprite), LoadSprite));
        Resources.RegisterLoader(new ResourceLoader([".material"], typeof(Material), file => ParseMaterial(file.ReadAllText(), file.ResourcePath, file.Name)));
        Resources.RegisterLoader(new ResourceLoader([".mesh"], typeof(Mesh), file => ParseMesh(file.ReadAllText(), file.ResourcePath, file.Name)));
    }

    private static EngineObject LoadTexture(ResourceFile file)
    {
        var texture = new Texture2D(1, 1) { name = file.Name };
        // A decode error surfaces as the loader's exception, which the resource system logs with the path.
        texture.LoadPng(file.ReadAllBytes());
        var settings = ImportSettings.Read(file);
        texture.filterMode = settings.filterMode;
        texture.wrapMode = settings.wrapMode;
        return texture;
    }

    private static EngineObject? LoadSprite(ResourceFile file)
    {
        var texture = Resources.Load<Texture2D>(file.ResourcePath);
        if (texture is null) return null;
        var settings = ImportSettings.Read(file);
        return Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), settings.pivot, settings.pixelsPerUnit);
    }

    /// <summary>
    /// How an image is imported, from the optional keys of its <c>.meta</c> sidecar:
    /// <c>"filterMode"</c> (Point, Bilinear, Trilinear), <c>"wrapMode"</c> (Clamp, Repeat, Mirror),
    /// <c>"pixelsPerUnit"</c> and <c>"pivot"</c> ([x, y], normalised) for sprites. Other keys (the GUID) are not ours.
    /// </summary>
    private readonly record struct ImportSettings(FilterMode filterMode, TextureWrapMode wrapMode, float pixelsPerUnit, Vector2 pivot)
    {
        public static ImportSettings Read(ResourceFile file)
        {
            var result = new ImportSettings(FilterMode.Bilinear, TextureWrapMode.Clamp, DefaultPixelsPerUnit, new Vector2(0.5f, 0.5f));
            string? metaText = file.ReadSidecarText();
            if (metaText == null) return result;
            string origin = file.ResourcePath + ".meta";
            try
            {
                using var doc = JsonDocument.Parse(metaText, JsonOptions);
                var root = doc.RootElement;
                if (root.TryGetProperty("filterMode", out var f))
                    result = result with { filterMode = Enum.TryParse<FilterMode>(f.GetString(), out var fm) ? fm : throw new InvalidDataException($"{origin}: filterMode {f.GetRawText()} is unknown.") };
                if (root.TryGetProperty("wrapMode", out var w))
                    result = result with { wrapMode = Enum.TryParse<TextureWrapMode>(w.GetString(), out var wm) ? wm : throw new InvalidDataException($"{origin}: wrapMode {w.GetRawText()} is unknown.") };
                if (root.TryGetProperty("pixelsPerUnit", out var ppu))
                    result = result with { pixelsPerUnit = ppu.ValueKind == JsonValueKind.Number && ppu.GetSingle() > 0 ? ppu.GetSingle() : throw new InvalidDataException($"{origin}: pixelsPerUnit must be a positive number.") };
                if (root.TryGetProperty("pivot", out var pivot))
                {
                    var n = Numbers(pivot, 2, 2, origin + ": pivot");
                    result = result with { pivot = new Vector2(n[0], n[1]) };
                }
                return result;
            }
            catch (JsonException e)
            {
                throw new InvalidDataException($"{origin}: not valid JSON: {e.Message}");
            }
        }
    }

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Builds a material from its file text; <paramref name="origin"/> names the file in errors.</summary>
    /// <exception cref="InvalidDataException">The text is not a valid material file.</exception>
    public static Material ParseMaterial(string json, string origin, string name)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{origin}: not valid JSON: {e.Message}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{origin}: a material file holds one object.");
            if (!root.TryGetProperty("shader", out var shaderName) || shaderName.ValueKind != JsonValueKind.String)
                throw new InvalidDataException($"{origin}: \"shader\" (a shader name) is missing.");
            var shader = Shader.TryFind(shaderName.GetString()!)
                         ?? throw new InvalidDataException($"{origin}: shader \"{shaderName.GetString()}\" is not registered.");
            var material = new Material(shader) { name = name };
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "shader":
                        break;
                    case "renderQueue" when p.Value.TryGetInt32(out var queue):
                        material.renderQueue = queue;
                        break;
                    case "keywords" when p.Value.ValueKind == JsonValueKind.Array:
                        foreach (var k in p.Value.EnumerateArray())
                            material.EnableKeyword(k.GetString() ?? throw new InvalidDataException($"{origin}: keywords are texts."));
                        break;
                    case "properties" when p.Value.ValueKind == JsonValueKind.Object:
                        foreach (var prop in p.Value.EnumerateObject()) SetProperty(material, prop, origin);
                        break;
                    default:
                        throw new InvalidDataException($"{origin}: unknown or malformed key \"{p.Name}\".");
                }
            }
            return material;
        }
    }

    /// <summary>Builds a mesh from its file text; <paramref name="origin"/> names the file in errors.</summary>
    /// <exception cref="InvalidDataException">The text is not a valid mesh file.</exception>
    public static Mesh ParseMesh(string json, string origin, string name)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{origin}: not valid JSON: {e.Message}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{origin}: a mesh file holds one object.");
            Vector3[]? vertices = null;
            Color[]? colours = null;
            Vector2[]? uv = null, uv2 = null;
            int[][]? subMeshes = null;
            foreach (var p in root.EnumerateObject())
            {
                string where = $"{origin}: {p.Name}";
                switch (p.Name)
                {
                    case "vertices":
                        vertices = Items(p.Value, where).Select(v => Numbers(v, 2, 3, where) is var n ? new Vector3(n[0], n[1], n.Length > 2 ? n[2] : 0) : default).ToArray();
                        break;
                    case "colors":
                        colours = Items(p.Value, where).Select(v => ColourOf(v, where)).ToArray();
                        break;
                    case "uv":
                        uv = Items(p.Value, where).Select(v => Numbers(v, 2, 2, where) is var n ? new Vector2(n[0], n[1]) : default).ToArray();
                        break;
                    case "uv2":
                        uv2 = Items(p.Value, where).Select(v => Numbers(v, 2, 2, where) is var n ? new Vector2(n[0], n[1]) : default).ToArray();
                        break;
                    case "triangles":
                        subMeshes = [Indices(p.Value, where)];
                        break;
                    case "subMeshes":
                        subMeshes = Items(p.Value, where).Select(t => Indices(t, where)).ToArray();
                        break;
                    default:
                        throw new InvalidDataException($"{where}: unknown key.");
                }
            }
            if (vertices is null || subMeshes is null) throw new InvalidDataException($"{origin}: a mesh needs \"vertices\" and \"triangles\" (or \"subMeshes\").");
            var mesh = new Mesh { name = name, indexFormat = vertices.Length > 65535 ? IndexFormat.UInt32 : IndexFormat.UInt16 };
            try
            {
                mesh.vertices = vertices;
                if (colours != null) mesh.colors = colours;
                if (uv != null) mesh.uv = uv;
                if (uv2 != null) mesh.uv2 = uv2;
                mesh.subMeshCount = subMeshes.Length;
                for (int i = 0; i < subMeshes.Length; i++) mesh.SetTriangles(subMeshes[i], i);
            }
            catch (ArgumentException e)
            {
                throw new InvalidDataException($"{origin}: {e.Message}");
            }
            return mesh;
        }
    }

    private static IEnumerable<JsonElement> Items(JsonElement array, string where) =>
        array.ValueKind == JsonValueKind.Array ? array.EnumerateArray() : throw new InvalidDataException($"{where}: a list is expected.");

    private static float[] Numbers(JsonElement v, int min, int max, string where)
    {
        var n = Items(v, where).Select(e => e.ValueKind == JsonValueKind.Number ? e.GetSingle()
            : throw new InvalidDataException($"{where}: {e.GetRawText()} is not a number.")).ToArray();
        if (n.Length < min || n.Length > max) throw new InvalidDataException($"{where}: {v.GetRawText()} needs {min} to {max} numbers.");
        return n;
    }

    private static int[] Indices(JsonElement v, string where) =>
        Items(v, where).Select(e => e.TryGetInt32(out var i) ? i : throw new InvalidDataException($"{where}: {e.GetRawText()} is not an index.")).ToArray();

    private static Color ColourOf(JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.String)
            return ColorUtility.TryParseHtmlString(v.GetString(), out var c) ? c : throw new InvalidDataException($"{where}: \"{v.GetString()}\" is not a colour.");
        var n = Numbers(v, 3, 4, where);
        return new Color(n[0], n[1], n[2], n.Length > 3 ? n[3] : 1f);
    }

    private static void SetProperty(Material material, JsonProperty prop, string origin)
    {
        var declared = material.shader.properties.FirstOrDefault(x => x.name == prop.Name);
        if (declared.name is null)
            throw new InvalidDataException($"{origin}: shader \"{material.shader.name}\" has no property {prop.Name}.");
        var v = prop.Value;
        string where = $"{origin}: {prop.Name}";
        switch (declared.type)
        {
            case ShaderPropertyType.Float when v.ValueKind == JsonValueKind.Number:
                material.SetFloat(declared.id, v.GetSingle());
                break;
            case ShaderPropertyType.Int when v.TryGetInt32(out var i):
                material.SetInt(declared.id, i);
                break;
            case ShaderPropertyType.Vector when v.ValueKind == JsonValueKind.String:
                if (!ColorUtility.TryParseHtmlString(v.GetString(), out var c)) throw new InvalidDataException($"{where}: \"{v.GetString()}\" is not a colour.");
                material.SetColor(declared.id, c);
                break;
            case ShaderPropertyType.Vector when v.ValueKind == JsonValueKind.Array:
            {
                var n = v.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Number ? e.GetSingle()
                    : throw new InvalidDataException($"{where}: vector parts are numbers.")).ToArray();
                if (n.Length is < 2 or > 4) throw new InvalidDataException($"{where}: a vector has 2 to 4 numbers, not {n.Length}.");
                // A 3-part colour is opaque.
                material.SetVector(declared.id, new Vector4(n[0], n[1], n.Length > 2 ? n[2] : 0, n.Length > 3 ? n[3] : n.Length == 3 ? 1 : 0));
                break;
            }
            case ShaderPropertyType.Texture when v.ValueKind == JsonValueKind.Null:
                material.SetTexture(declared.id, null);
                break;
            case ShaderPropertyType.Texture when v.ValueKind == JsonValueKind.Object && v.TryGetProperty("asset", out var asset) && asset.ValueKind == JsonValueKind.String:
            {
                var path = asset.GetString()!;
                if (AssetGuids.IsGuid(path)) path = AssetGuids.Resolver?.Invoke(path) ?? throw new InvalidDataException($"{where}: asset GUID {path} is not known.");
                var texture = Resources.Load<Texture2D>(path) ?? throw new InvalidDataException($"{where}: texture \"{path}\" was not found.");
                material.SetTexture(declared.id, texture);
                break;
            }
            default:
                throw new InvalidDataException($"{where}: a {declared.glslType} property cannot take {v.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture)} {v.GetRawText()}.");
        }
    }
}
