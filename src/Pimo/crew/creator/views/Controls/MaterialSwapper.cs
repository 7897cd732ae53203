using Engine;
using Engine.Rendering;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>Gives the renderers of an item the swap material of their shared material's name, so a list can use its own materials.</summary>
public sealed class MaterialSwapper : ScriptComponent
{
    [Serializable]
    public sealed class SwappableMaterial
    {
        public Material? m_ReferenceMaterial;
        public Material? m_SwapMaterial;
    }

    [SerializeField] private List<SwappableMaterial> m_SwappableMaterials = [];

    private Dictionary<string, Material?>? m_MaterialLookup;

    public List<SwappableMaterial> SwappableMaterials
    {
        get => m_SwappableMaterials;
        set
        {
            m_SwappableMaterials = value ?? [];
            m_MaterialLookup = null;
        }
    }

    /// <summary>Reference material name to swap material, built from the list in order (the first entry of a name wins).</summary>
    public Dictionary<string, Material?> MaterialLookup
    {
        get
        {
            if (m_MaterialLookup != null) return m_MaterialLookup;
            m_MaterialLookup = [];
            foreach (var entry in m_SwappableMaterials)
                if (entry?.m_ReferenceMaterial != null) m_MaterialLookup.TryAdd(entry.m_ReferenceMaterial.name, entry.m_SwapMaterial);
            return m_MaterialLookup;
        }
    }

    public void SwapMaterials(SceneObject? item)
    {
        if (item == null) return;
        var lookup = MaterialLookup;
        foreach (var renderer in item.GetComponentsInChildren<Renderer>(true))
            if (renderer.sharedMaterial is { } shared && lookup.TryGetValue(shared.name, out var swap)) renderer.sharedMaterial = swap;
    }

    protected override void Awake() => _ = MaterialLookup;
}
