using Engine;
using Engine.Rendering;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>The record of one element of a control: the cell the control moves and the content object it carries.</summary>
public interface IControlElement
{
    SceneObject Cell { get; set; }

    SceneObject Element { get; set; }

    MeshRenderer[] Meshes { get; }

    void SetMaterial(Material? material);
}
