using Engine;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>A list of element objects that the child scrolls through and picks from (the scroll view, the wheel).</summary>
public interface IControlView
{
    event Action<SceneObject?>? SelectionDidChange;

    SceneObject? SelectedSceneObject { get; }

    int SelectedIndex { get; set; }

    void SetSelectedObject(SceneObject? selectedObject, bool isAnimated);

    void UpdateControlView();

    void SetLock(bool isLocked);
}
