/*
 * Copies a depth layer's rank into a touch area's priority, once on enabling and again whenever
 * the layer reports a depth change. Both are looked up on this object or its parents when not
 * assigned, and the subscription lasts only while the component is enabled.
 */
using Engine;
using Engine.Canvas;
using PimoCore.Depth;

namespace PimoTouch.Depth;

/// <summary>Keeps a touch area's priority equal to its depth layer's rank, so what is drawn in front is touched first.</summary>
public class LayerRankedTouchPriority : ScriptComponent
{
    [SerializeField] private Layer? m_Layer;
    [SerializeField] private TouchArea? m_TouchArea;
    /// <summary>
    /// The layer actually subscribed to, kept apart from m_Layer so that the handler is removed
    /// from the same one it was added to.
    /// </summary>
    private Layer? m_Listening;

    public Layer? Layer => m_Layer != null ? m_Layer : m_Layer = GetComponentInParent<Layer>(true);

    public TouchArea? TouchArea => m_TouchArea != null ? m_TouchArea : m_TouchArea = GetComponentInParent<TouchArea>(true);

    public void SetTouchPriority(int value)
    {
        if (TouchArea is { } area && area.Priority != value) area.Priority = value;
    }

    protected override void OnEnable()
    {
        // Dropping any earlier subscription first keeps the handler from being added twice.
        StopListening();
        if (Layer is not { } layer) return;
        SetTouchPriority(layer.Rank);
        layer.OnDepthDidChange += OnDepthDidChange;
        m_Listening = layer;
    }

    protected override void OnDisable() => StopListening();

    private void StopListening()
    {
        if (m_Listening is { } layer) layer.OnDepthDidChange -= OnDepthDidChange;
        m_Listening = null;
    }

    private void OnDepthDidChange(Layer layer) => SetTouchPriority(layer.Rank);
}
