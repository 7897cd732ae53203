namespace Engine.Rendering;

public enum PrimitiveType { Quad }

/// <summary>Built-in shapes: the unit quad (1 x 1, centred, facing the camera) as a mesh or a ready object.</summary>
public static class Primitive
{
    private static Mesh? s_quad;
    private static Material? s_default;

    /// <summary>The shared quad mesh, vertices at ±0.5 with uvs 0..1 and white colours.</summary>
    public static Mesh quadMesh
    {
        get
        {
            if (s_quad is { isDestroyed: false }) return s_quad;
            var m = new Mesh { name = "Quad" };
            m.vertices = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)];
            m.uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
            m.colors32 = [new(255, 255, 255, 255), new(255, 255, 255, 255), new(255, 255, 255, 255), new(255, 255, 255, 255)];
            m.triangles = [0, 1, 2, 0, 2, 3];
            m.RecalculateNormals();
            return s_quad = m;
        }
    }

    /// <summary>The material new primitives draw with: an untextured white unlit one.</summary>
    public static Material defaultMaterial => s_default is { isDestroyed: false } ? s_default
        : s_default = new Material(Shader.Get(Shader.Names.UnlitTexture)) { name = "Default-Material" };

    /// <summary>A new object with a mesh filter holding the shape and a mesh renderer.</summary>
    public static SceneObject Create(PrimitiveType type)
    {
        var go = new SceneObject(type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = type switch
        {
            PrimitiveType.Quad => quadMesh,
            _ => throw new ArgumentOutOfRangeException(nameof(type)),
        };
        go.AddComponent<MeshRenderer>().sharedMaterial = defaultMaterial;
        return go;
    }
}

/// <summary>One mesh (one of its sub-meshes) and where it goes, for <see cref="Mesh.CombineMeshes"/>.</summary>
public struct CombineInstance
{
    public Mesh mesh;
    public int subMeshIndex;
    public Matrix4x4 transform;
}
