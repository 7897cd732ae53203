/*
 * Moves the object's own Layer under a target layer and back, or copies only the target's z.
 * AddToTargetLayer records the parent that AddToPreviousLayer returns to, so it has to run first.
 * UpdateDepth leaves the parent alone and can repeat every LateUpdate.
 */
using Engine;
using PimoCore.Depth;

namespace PimoCrew.Utils;

/// <summary>Lifts its depth layer into another layer (drawn at that layer's depth) and back.</summary>
public sealed class LayerDepthUpdater : ScriptComponent
{
    [SerializeField] private Layer? m_TargetLayerDepth;
    [SerializeField] private bool m_UpdateAutomatically;

    private Layer? _layer;

    public Layer? TargetLayerDepth => m_TargetLayerDepth;

    public Layer? PreviousLayerParent { get; private set; }

    public bool UpdateAutomatically { get => m_UpdateAutomatically; set => m_UpdateAutomatically = value; }

    /// <summary>
    /// Looked up again while the cached layer is missing or destroyed.
    /// </summary>
    private Layer? OwnLayer => _layer != null ? _layer : _layer = GetComponent<Layer>();

    public void SetDepthTarget(Layer? target) => m_TargetLayerDepth = target;

    public void AddToTargetLayer()
    {
        if (m_TargetLayerDepth == null || OwnLayer is not { } own) return;
        PreviousLayerParent = own.Parent;
        m_TargetLayerDepth.Add(own);
    }

    public void AddToPreviousLayer()
    {
        if (PreviousLayerParent == null || OwnLayer is not { } own) return;
        PreviousLayerParent.Add(own);
    }

    public void UpdateDepth()
    {
        if (m_TargetLayerDepth == null || OwnLayer is not { } own) return;
        float z = m_TargetLayerDepth.transform.position.z;
        Vector3 p = own.transform.position;
        // Own (2, 3, 0) with a target z of 5 becomes (2, 3, 5); an equal z skips the write.
        if (p.z != z) own.transform.position = new Vector3(p.x, p.y, z);
    }

    protected override void LateUpdate()
    {
        if (m_UpdateAutomatically) UpdateDepth();
    }
}
