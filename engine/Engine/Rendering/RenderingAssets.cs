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
/// They are read by the same reader as scenes (comments allowed), and a bad file fails with its
/// <see cref="SceneDataException"/> naming the file and the field.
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
        Resources.RegisterLoader(new ResourceLoader([".png"], typeof(Texture2D), LoadTexture) { LoadsOnAnyThread = true });
        Resources.RegisterLoader(new ResourceLoader([".png"], typeof(Sprite), LoadSprite));
        Resources.RegisterLoader(new ResourceLoader([".material"], typeof(Material), file => ParseMaterial(file.ReadAllText(), file.ResourcePath, file.Name)));
        Resources.RegisterLoader(new ResourceLoader([".mesh"], typeof(Mesh), file => ParseMesh(file.ReadAllText(), file.ResourcePath, file.Name)) { LoadsOnAnyThread = true });
    }

    private static EngineObject LoadTexture(ResourceFile file)
    {
        var texture = new Texture2D(1, 1) { name = file.Name };
        // A decode error surfaces as the loader's exception, which the resource system logs with the path.
        texture.LoadEncoded(file.ReadAllBytes());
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
    internal readonly record struct ImportSettings(FilterMode filterMode, TextureWrapMode wrapMode, float pixelsPerUnit, Vector2 pivot)
    {
        public static ImportSettings Read(ResourceFile file)
        {
            string? metaText = file.ReadSidecarText();
            if (metaText == null) return Defaults;
            return ReadImportSettings(metaText, file.ResourcePath + ".meta");
        }

        public static readonly ImportSettings Defaults = new(FilterMode.Bilinear, TextureWrapMode.Clamp, DefaultPixelsPerUnit, new Vector2(0.5f, 0.5f));
    }

    /// <summary>The picture import settings of a sidecar's text; <paramref name="origin"/> names the file in errors.</summary>
    /// <exception cref="SceneDataException">The text is not a sidecar object, or a setting is malformed.</exception>
    internal static ImportSettings ReadImportSettings(string json, string origin)
    {
        var root = ReadObject(json, origin, "sidecar");
        var result = ImportSettings.Defaults;
        if (root.Get("filterMode") is { } f)
            result = result with { filterMode = f is DataString { Value: var fm } && Enum.TryParse<FilterMode>(fm, out var mode) && Enum.IsDefined(mode) ? mode : throw Error(origin, "filterMode", $"{Describe(f)} is not a filter mode (Point, Bilinear, Trilinear)") };
        if (root.Get("wrapMode") is { } w)
            result = result with { wrapMode = w is DataString { Value: var wm } && Enum.TryParse<TextureWrapMode>(wm, out var wrap) && Enum.IsDefined(wrap) ? wrap : throw Error(origin, "wrapMode", $"{Describe(w)} is not a wrap mode (Clamp, Repeat, Mirror)") };
        if (root.Get("pixelsPerUnit") is { } ppu)
            result = result with { pixelsPerUnit = ppu is DataNumber && Number(ppu, origin, "pixelsPerUnit") is var v && v > 0 ? v : throw Error(origin, "pixelsPerUnit", "must be a positive number") };
        if (root.Get("pivot") is { } pivot)
        {
            var n = Numbers(pivot, 2, 2, origin, "pivot");
            result = result with { pivot = new Vector2(n[0], n[1]) };
        }
        return result;
    }

    private static SceneDataException Error(string origin, string? field, string detail) => new(origin, null, field, detail);

    private static string Describe(DataNode node) => node switch
    {
        DataString s => $"\"{s.Value}\"",
        DataNumber n => n.ToString(),
        _ => node.KindName,
    };

    /// <summary>A file read through the engine's data reader that must hold one object.</summary>
    private static DataObject ReadObject(string json, string origin, string what) =>
        DataJson.Parse(json, origin) as DataObject ?? throw Error(origin, null, $"a {what} file holds one object");

    /// <summary>Builds a material from its file text; <paramref name="origin"/> names the file in errors.</summary>
    /// <exception cref="SceneDataException">The text is not a valid material file.</exception>
    public static Material ParseMaterial(string json, string origin, string name)
    {
        var root = ReadObject(json, origin, "material");
        if (root.Get("shader") is not DataString { Value: var shaderName })
            throw Error(origin, "shader", "\"shader\" (a shader name) is missing");
        var shader = Shader.TryFind(shaderName) ?? throw Error(origin, "shader", $"shader \"{shaderName}\" is not registered");
        var material = new Material(shader) { name = name };
        try
        {
            foreach (var (key, value) in root.Members)
            {
                switch (key)
                {
                    case "shader":
                        break;
                    case "renderQueue" when Integer(value) is { } queue:
                        material.renderQueue = queue;
                        break;
                    case "keywords" when value is DataArray keywords:
                        foreach (var k in keywords.Items)
                            material.EnableKeyword(k is DataString { Value: var keyword } ? keyword : throw Error(origin, "keywords", "keywords are texts"));
                        break;
                    case "properties" when value is DataObject properties:
                        foreach (var (property, propertyValue) in properties.Members) SetProperty(material, property, propertyValue, origin);
                        break;
                    default:
                        throw Error(origin, key, "unknown or malformed key");
                }
            }
        }
        catch
        {
            EngineObject.DestroyImmediate(material);
            throw;
        }
        return material;
    }

    /// <summary>Builds a mesh from its file text; <paramref name="origin"/> names the file in errors.</summary>
    /// <exception cref="SceneDataException">The text is not a valid mesh file.</exception>
    public static Mesh ParseMesh(string json, string origin, string name)
    {
        var root = ReadObject(json, origin, "mesh");
        Vector3[]? vertices = null;
        Color[]? colours = null;
        Vector2[]? uv = null, uv2 = null;
        int[][]? subMeshes = null;
        foreach (var (key, value) in root.Members)
        {
            switch (key)
            {
                case "vertices":
                    vertices = Items(value, origin, key).Select(v => Numbers(v, 2, 3, origin, key) is var n ? new Vector3(n[0], n[1], n.Length > 2 ? n[2] : 0) : default).ToArray();
                    break;
                case "colors":
                    colours = Items(value, origin, key).Select(v => ColourOf(v, origin, key)).ToArray();
                    break;
                case "uv":
                    uv = Items(value, origin, key).Select(v => Numbers(v, 2, 2, origin, key) is var n ? new Vector2(n[0], n[1]) : default).ToArray();
                    break;
                case "uv2":
                    uv2 = Items(value, origin, key).Select(v => Numbers(v, 2, 2, origin, key) is var n ? new Vector2(n[0], n[1]) : default).ToArray();
                    break;
                case "triangles":
                    subMeshes = [Indices(value, origin, key)];
                    break;
                case "subMeshes":
                    subMeshes = Items(value, origin, key).Select(t => Indices(t, origin, key)).ToArray();
                    break;
                default:
                    throw Error(origin, key, "unknown key");
            }
        }
        if (vertices is null || subMeshes is null) throw Error(origin, null, "a mesh needs \"vertices\" and \"triangles\" (or \"subMeshes\")");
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
            EngineObject.DestroyImmediate(mesh);
            throw Error(origin, null, e.Message);
        }
        return mesh;
    }

    private static List<DataNode> Items(DataNode array, string origin, string field) =>
        array is DataArray a ? a.Items : throw Error(origin, field, $"a list is expected, not {array.KindName}");

    /// <summary>A number that fits a 32-bit float.</summary>
    private static float Number(DataNode node, string origin, string field)
    {
        if (node is not DataNumber n) throw Error(origin, field, $"{Describe(node)} is not a number");
        float value = (float)n.Double;
        return float.IsFinite(value) ? value : throw Error(origin, field, $"the number {n} is out of range");
    }

    private static float[] Numbers(DataNode v, int min, int max, string origin, string field)
    {
        var n = Items(v, origin, field).Select(e => Number(e, origin, field)).ToArray();
        if (n.Length < min || n.Length > max) throw Error(origin, field, $"{n.Length} numbers where {min} to {max} are needed");
        return n;
    }

    private static int? Integer(DataNode node) =>
        node is DataNumber { IsInteger: true, Integer: >= int.MinValue and <= int.MaxValue } n ? (int)n.Integer : null;

    private static int[] Indices(DataNode v, string origin, string field) =>
        Items(v, origin, field).Select(e => Integer(e) ?? throw Error(origin, field, $"{Describe(e)} is not an index")).ToArray();

    private static Color ColourOf(DataNode v, string origin, string field)
    {
        if (v is DataString { Value: var text })
            return ColorUtility.TryParseHtmlString(text, out var c) ? c : throw Error(origin, field, $"\"{text}\" is not a colour");
        var n = Numbers(v, 3, 4, origin, field);
        return new Color(n[0], n[1], n[2], n.Length > 3 ? n[3] : 1f);
    }

    private static void SetProperty(Material material, string name, DataNode v, string origin)
    {
        var declared = material.shader.properties.FirstOrDefault(x => x.name == name);
        string field = "properties." + name;
        if (declared.name is null)
            throw Error(origin, field, $"shader \"{material.shader.name}\" has no property {name}");
        switch (declared.type)
        {
            case ShaderPropertyType.Float when v is DataNumber:
                material.SetFloat(declared.id, Number(v, origin, field));
                break;
            case ShaderPropertyType.Int when Integer(v) is { } i:
                material.SetInt(declared.id, i);
                break;
            case ShaderPropertyType.Vector when v is DataString { Value: var text }:
                if (!ColorUtility.TryParseHtmlString(text, out var c)) throw Error(origin, field, $"\"{text}\" is not a colour");
                material.SetColor(declared.id, c);
                break;
            case ShaderPropertyType.Vector when v is DataArray:
                {
                    var n = Numbers(v, 2, 4, origin, field);
                    // A 3-part colour is opaque.
                    material.SetVector(declared.id, new Vector4(n[0], n[1], n.Length > 2 ? n[2] : 0, n.Length > 3 ? n[3] : n.Length == 3 ? 1 : 0));
                    break;
                }
            case ShaderPropertyType.Texture when v is DataNull:
                material.SetTexture(declared.id, null);
                break;
            case ShaderPropertyType.Texture when v is DataObject reference && reference.Get("asset") is DataString { Value: var path }:
                {
                    if (AssetGuids.IsGuid(path)) path = AssetGuids.Resolver?.Invoke(path) ?? throw Error(origin, field, $"asset GUID {path} is not known");
                    var texture = Resources.Load<Texture2D>(path) ?? throw Error(origin, field, $"texture \"{path}\" was not found");
                    material.SetTexture(declared.id, texture);
                    break;
                }
            default:
                throw Error(origin, field, $"a {declared.glslType} property cannot take {Describe(v)}");
        }
    }
}
