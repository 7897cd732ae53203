/*
 * Switches a cell between two meshes without storing a flag: the state is read back from the on
 * mesh in the hierarchy, so a hidden parent reads as off, and nothing switches unless both meshes
 * are set.
 */
using Engine;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>The on and off look of a cell.</summary>
public sealed class MeshToggle : ScriptComponent, IToggleControl
{
    [SerializeField] private SceneObject? m_OnMesh;
    [SerializeField] private SceneObject? m_OffMesh;

    public SceneObject? OnMesh { get => m_OnMesh; set => m_OnMesh = value; }

    public SceneObject? OffMesh { get => m_OffMesh; set => m_OffMesh = value; }

    public bool IsToggleable => m_OnMesh != null && m_OffMesh != null;

    public bool IsSelected => IsToggleable && m_OnMesh!.activeInHierarchy;

    public void Toggle()
    {
        if (!IsToggleable) return;
        bool on = !IsSelected;
        m_OnMesh!.SetActive(on);
        m_OffMesh!.SetActive(!on);
    }
}
