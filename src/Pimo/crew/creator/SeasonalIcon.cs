using Engine;
using Engine.Rendering;

namespace PimoCrew.Creator;

/// <summary>Shows the mesh of its creator scene's season when enabled (the last mesh for seasons past the end of the list).</summary>
public sealed class SeasonalIcon : ScriptComponent
{
    [SerializeField] private MeshFilter? m_MeshFilter;
    [SerializeField] private Mesh?[]? m_SeasonalMeshes = [];

    public MeshFilter? MeshFilter => m_MeshFilter != null ? m_MeshFilter : m_MeshFilter = GetComponent<MeshFilter>();

    public Mesh?[]? SeasonalMeshes
    {
        get => m_SeasonalMeshes;
        set => m_SeasonalMeshes = value;
    }

    protected override void OnEnable()
    {
        if (SeasonManager.Of(this) is not { } manager || m_SeasonalMeshes is not { Length: > 0 } meshes) return;
        int index = Math.Clamp((int)manager.CurrentSeason, 0, meshes.Length - 1);
        if (MeshFilter is { } filter) filter.sharedMesh = meshes[index];
    }
}
