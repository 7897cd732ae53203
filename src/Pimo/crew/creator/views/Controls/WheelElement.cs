using Engine;
using Engine.Rendering;
using PimoPlayset.Looking;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>The wheel's record of one element: its cell, its item and, for a filler, the actual item it repeats.</summary>
public sealed class WheelElement : ScriptComponent, IControlElement
{
    private SceneObject? _cell;
    private SceneObject? _element;
    private MeshRenderer[]? _meshes;
    private GrabbedLookTarget? _lookTarget;

    public SceneObject Cell { get => _cell ??= sceneObject; set => _cell = value; }

    public SceneObject Element { get => _element ??= sceneObject; set => _element = value; }

    public SceneObject? MappedElement { get; set; }

    /// <summary>What the wheel reports as selected: the repeated item of a filler, else its own item.</summary>
    public SceneObject SelectedElement => MappedElement != null ? MappedElement : Element;

    public MeshRenderer[] Meshes => _meshes ??= GetComponentsInChildren<MeshRenderer>(true);

    /// <summary>The first look target below the record, looked up until one is found.</summary>
    public GrabbedLookTarget? GrabbedLookTarget => _lookTarget != null ? _lookTarget : _lookTarget = GetComponentInChildren<GrabbedLookTarget>(true);

    public void SetMaterial(Material? material) { }

    /// <summary>Switches the cell off; the preview character stops looking at the element it hid.</summary>
    public void Disable()
    {
        if (GrabbedLookTarget is { } target && target.IsActive) target.Deactivate();
        Cell.SetActive(false);
    }
}
