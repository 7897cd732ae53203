using Engine;
using Engine.Rendering;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>The wheel's record of one element: its cell, its item and, for a filler, the actual item it repeats.</summary>
public sealed class WheelElement : ScriptComponent, IControlElement
{
    private SceneObject? _cell;
    private SceneObject? _element;
    private MeshRenderer[]? _meshes;

    public SceneObject Cell { get => _cell ??= sceneObject; set => _cell = value; }

    public SceneObject Element { get => _element ??= sceneObject; set => _element = value; }

    public SceneObject? MappedElement { get; set; }

    /// <summary>What the wheel reports as selected: the repeated item of a filler, else its own item.</summary>
    public SceneObject SelectedElement => MappedElement != null ? MappedElement : Element;

    public MeshRenderer[] Meshes => _meshes ??= GetComponentsInChildren<MeshRenderer>(true);

    public void SetMaterial(Material? material) { }

    /// <summary>Switches the cell off.</summary>
    public void Disable() => Cell.SetActive(false);
}
