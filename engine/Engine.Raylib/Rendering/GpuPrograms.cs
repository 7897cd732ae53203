using Engine.Backend;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Rendering;

/// <summary>Our shader programs compiled for the window's GL context, with their uniform locations.</summary>
internal sealed unsafe class GpuPrograms : IDisposable
{
    private readonly Dictionary<(Shader shader, string keywords), Program?> _programs = new();
    private static readonly int ColorId = Shader.PropertyToID("_Color");

    private readonly GpuTextures _textures;

    /// <summary>The array uniforms' padding, kept and grown to the longest array a program has.</summary>
    private Vector4[] _padded = [];

    public GpuPrograms(GpuTextures textures)
    {
        _textures = textures;
    }

    internal sealed class Program
    {
        public required Raylib_cs.Shader shader;
        public int mvp;
        public (ShaderProperty property, int location)[] uniforms = [];
        /// <summary>How many of the uniforms are textures (the texture units a bind uses).</summary>
        public int textureSlots;
    }

    /// <summary>
    /// The program of a material's shader and keywords, compiled on first use; null (logged once) when it
    /// does not compile here.
    /// </summary>
    public Program? Get(Material material)
    {
        var shader = material.shader;
        var key = (shader, keywordKey: material.KeywordKey());
        if (_programs.TryGetValue(key, out var program)) return program;
        // Compiling lives apart: its lambdas capture locals, which would cost an allocation on every call.
        return _programs[key] = Compile(shader, material, key.keywordKey);
    }

    private static Program? Compile(Shader shader, Material material, string keywordKey)
    {
        var keywords = material.shaderKeywords;
        var compiled = RL.LoadShaderFromMemory(Shader.WithKeywords(shader.vertexSource, keywords), Shader.WithKeywords(shader.fragmentSource, keywords));
        if (compiled.Id == 0 || compiled.Id == Rlgl.GetShaderIdDefault())
        {
            Debug.LogError($"Shader \"{shader.name}\" ({(keywordKey.Length == 0 ? "no keywords" : keywordKey)}) did not compile for this GPU; its draws are skipped.");
            return null;
        }
        var program = new Program { shader = compiled, mvp = RL.GetShaderLocation(compiled, "mvp") };
        // Plain arrays and loops: LINQ or a list over these tuples (generic code over the engine's own value types) is
        // not in the ahead-of-time images and was compiled at the first program's compile, which falls on a frame.
        var properties = shader.properties;
        var locations = new int[properties.Count];
        int found = 0;
        for (int i = 0; i < locations.Length; i++)
        {
            locations[i] = RL.GetShaderLocation(compiled, properties[i].name);
            if (locations[i] >= 0) found++;
        }
        program.uniforms = new (ShaderProperty property, int location)[found];
        for (int i = 0, k = 0; i < locations.Length; i++)
        {
            if (locations[i] < 0) continue;
            program.uniforms[k++] = (properties[i], locations[i]);
            if (properties[i].type == ShaderPropertyType.Texture) program.textureSlots++;
        }
        return program;
    }

    /// <summary>
    /// Makes the program current and sets its uniforms: each from the block when it has the value, else from
    /// the material, else the property's default. <paramref name="colorOverride"/> replaces "_Color".
    /// </summary>
    public void Bind(Program program, Material material, MaterialPropertyBlock? block, Matrix4x4 mvp, Color? colorOverride)
    {
        Rlgl.EnableShader(program.shader.Id);
        Rlgl.SetUniformMatrix(program.mvp, ToNumerics(mvp));
        int slot = 0;
        foreach (var (property, location) in program.uniforms)
        {
            int id = property.id;
            switch (property.type)
            {
                case ShaderPropertyType.Texture:
                    {
                        var texture = block?.GetTexture(id) ?? material.GetTexture(id);
                        uint texId = _textures.Resolve(texture);
                        Rlgl.ActiveTextureSlot(slot);
                        Rlgl.EnableTexture(texId);
                        int unit = slot;
                        Rlgl.SetUniform(location, &unit, (int)Raylib_cs.ShaderUniformDataType.Int, 1);
                        slot++;
                        break;
                    }
                case ShaderPropertyType.Float:
                    {
                        float f = block != null && block.HasValue(id) ? block.GetFloat(id) : material.GetFloat(id);
                        Rlgl.SetUniform(location, &f, (int)Raylib_cs.ShaderUniformDataType.Float, 1);
                        break;
                    }
                case ShaderPropertyType.Int:
                    {
                        int i = block != null && block.HasValue(id) ? block.GetInt(id) : material.GetInt(id);
                        Rlgl.SetUniform(location, &i, (int)Raylib_cs.ShaderUniformDataType.Int, 1);
                        break;
                    }
                case ShaderPropertyType.Vector when property.arrayLength > 0:
                    {
                        ReadOnlySpan<Vector4> values = block?.StoredVectorArray(id) ?? material.StoredVectorArray(id);
                        // The uniform takes its whole length: what was stored, then zeros. The buffer is kept, so a
                        // draw with an array property allocates nothing.
                        if (_padded.Length < property.arrayLength) _padded = new Vector4[property.arrayLength];
                        var padded = _padded.AsSpan(0, property.arrayLength);
                        int stored = Math.Min(values.Length, padded.Length);
                        values[..stored].CopyTo(padded);
                        padded[stored..].Clear();
                        fixed (Vector4* p = padded)
                        {
                            Rlgl.SetUniform(location, p, (int)Raylib_cs.ShaderUniformDataType.Vec4, padded.Length);
                        }
                        break;
                    }
                case ShaderPropertyType.Vector:
                    {
                        Vector4 v = id == ColorId && colorOverride is { } c
                            ? new Vector4(c.r, c.g, c.b, c.a)
                            : block != null && block.HasValue(id) ? block.GetVector(id) : material.GetVector(id);
                        int type = property.glslType switch
                        {
                            "vec2" => (int)Raylib_cs.ShaderUniformDataType.Vec2,
                            "vec3" => (int)Raylib_cs.ShaderUniformDataType.Vec3,
                            _ => (int)Raylib_cs.ShaderUniformDataType.Vec4,
                        };
                        Rlgl.SetUniform(location, &v, type, 1);
                        break;
                    }
                case ShaderPropertyType.Matrix:
                    Rlgl.SetUniformMatrix(location, ToNumerics(block != null && block.HasValue(id) ? block.GetMatrix(id) : material.MatrixValue(id)));
                    break;
            }
        }
    }

    /// <summary>Unbinds the texture units a bind used.</summary>
    public static void Unbind(Program program)
    {
        for (int s = program.textureSlots - 1; s >= 0; s--)
        {
            Rlgl.ActiveTextureSlot(s);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
    }

    /// <summary>Our matrix as the row-by-row numerics matrix that Raylib's binding takes.</summary>
    public static System.Numerics.Matrix4x4 ToNumerics(Matrix4x4 m) => new(
        m.m00, m.m01, m.m02, m.m03,
        m.m10, m.m11, m.m12, m.m13,
        m.m20, m.m21, m.m22, m.m23,
        m.m30, m.m31, m.m32, m.m33);

    public void Dispose()
    {
        foreach (var p in _programs.Values)
            if (p != null) RL.UnloadShader(p.shader);
        _programs.Clear();
    }
}
