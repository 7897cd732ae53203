using Engine;
using Engine.Rendering;
using PimoPlayset.Core;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>The scroll view's record of one element: its cell, the content object in it and the cell's moveable.</summary>
public sealed class Selectable : ScriptComponent, IObjectElement
{
    private SceneObject? _cell;
    private SceneObject? _element;
    private MeshRenderer[]? _meshes;
    private IToggleControl? _toggle;

    public Moveable? ContainerMoveable { get; set; }

    public SceneObject Cell { get => _cell ??= sceneObject; set => _cell = value; }

    public SceneObject Element { get => _element ??= sceneObject; set => _element = value; }

    public MeshRenderer[] Meshes => _meshes ??= GetComponentsInChildren<MeshRenderer>(false);

    /// <summary>The first on/off look on the record's object or below (inactive ones too), looked up until found.</summary>
    public IToggleControl? MeshToggle => _toggle is Component c && c.IsAlive() ? _toggle : _toggle = GetComponentInChildren<IToggleControl>(true);

    public void SetMaterial(Material? material)
    {
        foreach (var mesh in Meshes) mesh.sharedMaterial = material;
    }
}
