using System.Collections.Concurrent;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Engine.Rendering;

/// <summary>How a shader's output is combined with what is already in the target.</summary>
public enum BlendMode
{
    /// <summary>Replaces the target (opaque).</summary>
    Off,
    /// <summary>Source-over alpha blending.</summary>
    Alpha,
    /// <summary>Adds the source, weighted by its alpha.</summary>
    Additive,
}

/// <summary>
/// One of our GLSL shader programs, found by name. Shader files carry a small header
/// (<c>#name</c>, <c>#queue</c>, <c>#blend</c>, <c>#zwrite</c>, <c>#tint</c>) followed by <c>#vertex</c> and
/// <c>#fragment</c> sections in GLSL 330. Vertex inputs are <c>vertexPosition</c>, <c>vertexTexCoord</c>,
/// <c>vertexTexCoord2</c> and <c>vertexColor</c>; <c>mvp</c> is set by the backend, and every other
/// uniform is a material property of the same name. A file without a <c>#vertex</c> section uses the shared
/// <see cref="StandardVertexStage"/>.
/// </summary>
public sealed partial class Shader : EngineObject
{
    private static readonly ConcurrentDictionary<string, Shader> ByName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, int> PropertyIds = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> PropertyNames = new();
    private static int s_nextPropertyId;
    private static int s_builtInsLoaded;

    private readonly HashSet<int> _declared;

    private Shader(string name, string vertexSource, string fragmentSource, int queue, BlendMode blend, bool zWrite,
        bool tintsVertexColor, IReadOnlyList<ShaderProperty> properties)
    {
        this.tintsVertexColor = tintsVertexColor;
        this.name = name;
        this.vertexSource = vertexSource;
        this.fragmentSource = fragmentSource;
        renderQueue = queue;
        blendMode = blend;
        this.zWrite = zWrite;
        this.properties = properties;
        _declared = properties.Select(p => p.id).ToHashSet();
    }

    public string vertexSource { get; }
    public string fragmentSource { get; }

    /// <summary>
    /// The vertex stage of every program that brings none of its own: the position through <c>mvp</c>, and the
    /// first texture coordinate and the colour handed on unchanged as <c>fragTexCoord</c> and <c>fragColor</c>.
    /// </summary>
    public const string StandardVertexStage = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }

        """;

    /// <summary>A source with <c>#define</c> lines for the keywords, placed after its <c>#version</c> line.</summary>
    public static string WithKeywords(string source, IEnumerable<string> keywords)
    {
        var defines = string.Concat(keywords.Select(k => $"#define {k}\n"));
        if (defines.Length == 0) return source;
        int version = source.IndexOf("#version", StringComparison.Ordinal);
        if (version < 0) return defines + source;
        int lineEnd = source.IndexOf('\n', version);
        return lineEnd < 0 ? source + "\n" + defines : source.Insert(lineEnd + 1, defines);
    }

    /// <summary>The queue a material with this shader draws in unless the material overrides it.</summary>
    public int renderQueue { get; }
    public BlendMode blendMode { get; }
    public bool zWrite { get; }

    /// <summary>
    /// Declared by <c>#tint vertex</c>: the program multiplies "_Color" into the vertex colour, so a backend may
    /// fold each draw's colour into its vertices and draw renderers of different colours in one call. A blended
    /// one's output alpha carries the vertex colour's alpha as a factor, so at alpha 0 it draws nothing
    /// (<see cref="Engine.Backend.DrawBatching.DrawsNothing"/>).
    /// </summary>
    public bool tintsVertexColor { get; }

    /// <summary>The uniforms the program declares, other than the ones the backend sets itself.</summary>
    public IReadOnlyList<ShaderProperty> properties { get; }

    /// <summary>True when the program is a transparent one (drawn back to front without writing depth).</summary>
    public bool isTransparent => blendMode != BlendMode.Off;

    public bool HasProperty(int id) => _declared.Contains(id);

    /// <summary>The shader registered under <paramref name="name"/>, or null when there is none.</summary>
    public static Shader? Find(string name)
    {
        EnsureBuiltIns();
        if (ByName.TryGetValue(name, out var shader)) return shader;
        Debug.LogWarning($"Shader \"{name}\" was not found.");
        return null;
    }

    /// <summary>The shader registered under <paramref name="name"/>, or null, without a warning.</summary>
    internal static Shader? TryFind(string name)
    {
        EnsureBuiltIns();
        return ByName.GetValueOrDefault(name);
    }

    /// <summary>The shader registered under <paramref name="name"/>; throws when there is none.</summary>
    internal static Shader Get(string name)
    {
        EnsureBuiltIns();
        return ByName.TryGetValue(name, out var shader) ? shader : throw new InvalidOperationException($"Built-in shader \"{name}\" is missing.");
    }

    /// <summary>A process-wide number for a property name, stable for the run.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return PropertyIds.GetOrAdd(name, n =>
        {
            int id = Interlocked.Increment(ref s_nextPropertyId);
            PropertyNames[id] = n;
            return id;
        });
    }

    /// <summary>The name a property id was made from, or null for an id no name produced.</summary>
    public static string? PropertyName(int id) => PropertyNames.TryGetValue(id, out var n) ? n : null;

    /// <summary>Every registered shader.</summary>
    public static IReadOnlyCollection<Shader> all
    {
        get
        {
            EnsureBuiltIns();
            return ByName.Values.ToArray();
        }
    }

    /// <summary>
    /// Parses a shader file and adds it to the registry. A second file with the same name is an error:
    /// two programs answering to one name would make <see cref="Find"/> depend on load order.
    /// </summary>
    /// <exception cref="FormatException">The file lacks a name or one of its sections, or a header line is malformed.</exception>
    public static Shader Register(string shaderFile, string origin = "shader")
    {
        EnsureBuiltIns();
        return RegisterParsed(Parse(shaderFile, origin), origin);
    }

    /// <summary>Registers every <c>*.glsl</c> embedded resource of an assembly.</summary>
    public static void RegisterEmbedded(Assembly assembly)
    {
        EnsureBuiltIns();
        RegisterResources(assembly);
    }

    private static void RegisterResources(Assembly assembly)
    {
        foreach (var resource in assembly.GetManifestResourceNames().Where(n => n.EndsWith(".glsl", StringComparison.Ordinal)).Order())
        {
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(stream);
            RegisterParsed(Parse(reader.ReadToEnd(), resource), resource);
        }
    }

    private static Shader RegisterParsed(Shader shader, string origin)
    {
        if (!ByName.TryAdd(shader.name, shader))
            throw new InvalidOperationException($"{origin}: a shader named \"{shader.name}\" is already registered.");
        return shader;
    }

    private static void EnsureBuiltIns()
    {
        if (Volatile.Read(ref s_builtInsLoaded) == 1) return;
        lock (ByName)
        {
            if (s_builtInsLoaded == 1) return;
            RegisterResources(typeof(Shader).Assembly);
            Volatile.Write(ref s_builtInsLoaded, 1);
        }
    }

    private static readonly HashSet<string> BackendUniforms = new(StringComparer.Ordinal) { "mvp" };

    [GeneratedRegex(@"^\s*uniform\s+(\w+)\s+(\w+)\s*(\[\s*(\d+)\s*\])?\s*;", RegexOptions.Multiline)]
    private static partial Regex UniformPattern();

    internal static Shader Parse(string text, string origin)
    {
        string? name = null;
        int queue = 2000;
        var blend = BlendMode.Off;
        bool zWrite = true;
        bool tint = false;
        var vertex = new System.Text.StringBuilder();
        var fragment = new System.Text.StringBuilder();
        System.Text.StringBuilder? section = null;
        int lineNumber = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            var line = rawLine.TrimEnd('\r');
            var trimmed = line.Trim();
            if (section == null || trimmed is "#vertex" or "#fragment")
            {
                if (trimmed.Length == 0 || trimmed.StartsWith("//", StringComparison.Ordinal)) continue;
                var (key, value) = SplitHeader(trimmed);
                switch (key)
                {
                    case "#vertex": section = vertex; continue;
                    case "#fragment": section = fragment; continue;
                    case "#name": name = value; continue;
                    case "#queue" when int.TryParse(value, out var q): queue = q; continue;
                    case "#blend" when value is "off" or "alpha" or "additive":
                        blend = value switch { "alpha" => BlendMode.Alpha, "additive" => BlendMode.Additive, _ => BlendMode.Off };
                        continue;
                    case "#zwrite" when value is "on" or "off": zWrite = value == "on"; continue;
                    case "#tint" when value == "vertex": tint = true; continue;
                    default: throw new FormatException($"{origin}:{lineNumber}: unexpected header line \"{trimmed}\".");
                }
            }
            section.Append(line).Append('\n');
        }
        if (string.IsNullOrWhiteSpace(name)) throw new FormatException($"{origin}: the shader has no #name line.");
        if (fragment.Length == 0) throw new FormatException($"{origin}: the shader needs a #fragment section.");
        if (vertex.Length == 0) vertex.Append(StandardVertexStage);

        var props = new List<ShaderProperty>();
        foreach (var source in new[] { vertex.ToString(), fragment.ToString() })
        {
            foreach (Match m in UniformPattern().Matches(source))
            {
                var uniformName = m.Groups[2].Value;
                if (BackendUniforms.Contains(uniformName) || props.Any(p => p.name == uniformName)) continue;
                var type = m.Groups[1].Value switch
                {
                    "float" => ShaderPropertyType.Float,
                    "int" => ShaderPropertyType.Int,
                    "vec2" or "vec3" or "vec4" => ShaderPropertyType.Vector,
                    "sampler2D" => ShaderPropertyType.Texture,
                    "mat4" => ShaderPropertyType.Matrix,
                    var other => throw new FormatException($"{origin}: uniform type {other} of {uniformName} is not supported."),
                };
                int arrayLength = m.Groups[4].Success ? int.Parse(m.Groups[4].Value, System.Globalization.CultureInfo.InvariantCulture) : 0;
                props.Add(new ShaderProperty(uniformName, PropertyToID(uniformName), type, m.Groups[1].Value, arrayLength));
            }
        }
        return new Shader(name.Trim(), vertex.ToString(), fragment.ToString(), queue, blend, zWrite, tint, props);
    }

    private static (string key, string value) SplitHeader(string line)
    {
        int space = line.IndexOf(' ');
        return space < 0 ? (line, "") : (line[..space], line[(space + 1)..].Trim());
    }

    /// <summary>Names of the built-in programs.</summary>
    public static class Names
    {
        public const string VertexColorOpaque = "Pimo Pimo/Core/Vertex Color Opaque";
        public const string VertexColorTransparent = "Pimo/Core/Vertex Color Transparent";
        public const string UnlitTexture = "Pimo/Unlit/Texture";
        public const string Sprite = "Pimo/Sprite";
        public const string TransparentColor = "Pimo/Transparent Color";
        public const string Blit = "Pimo/Hidden/Blit";
    }
}

public enum ShaderPropertyType { Float, Int, Vector, Texture, Matrix }

/// <summary>A uniform a shader program declares. <paramref name="glslType"/> is its GLSL type name.</summary>
public readonly record struct ShaderProperty(string name, int id, ShaderPropertyType type, string glslType, int arrayLength);
