namespace Engine;

/// <summary>Hears about changes to one scene object that a system keeps a copy of (its pose and its layer).</summary>
internal interface ITransformWatcher
{
    /// <summary>The world pose changed; called once until the watcher reads the transform's world pose again.</summary>
    void PoseChanged();

    /// <summary>The object's layer changed.</summary>
    void LayerChanged();
}
