using Engine;
using Engine.Rendering;

namespace Quorvik.Utils;

/// <summary>Gives the layers an animator makes the vertex-colour material they are drawn with (one for all, made on first use).</summary>
public sealed class VertexColourLayers : ScriptComponent
{
    private static Material? s_material;

    static VertexColourLayers() => Engine.Hosting.EngineRuntime.RegisterReset(static () => s_material = null);

    protected override void Start()
    {
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(true))
        {
            if (renderer.sharedMaterial != null) continue;
            if (s_material == null) s_material = new Material(Shader.Find(Shader.Names.VertexColorTransparent)!) { name = "Operator" };
            renderer.sharedMaterial = s_material;
        }
    }
}
