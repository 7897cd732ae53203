using Engine;

namespace PimoPlayset.Rigs;

/// <summary>A frame that anchored parts follow: each update tells the anchors, which move their parts onto it.</summary>
public interface IDock
{
    void UpdateDock();

    Transform Transform { get; }

    event Action<IDock>? OnDidUpdate;
}
