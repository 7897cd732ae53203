/*
 * Re-parents one layer under another when a signal arrives, looking both up through their
 * providers at that moment, so a provider whose value changes is followed. If either layer is
 * missing, nothing moves and no signal goes out.
 */
#pragma warning disable CS0649 // wiring is written by scene data
using Engine;
using PimoCore.Depth;

namespace PimoSignalFlow;

/// <summary>On a signal, moves the child layer to the end of the parent layer (re-parenting its object), then signals.</summary>
public sealed class LayerParentSetter : SignalReceiver, ISignalProvider
{
    [SerializeField, Implements(typeof(ScriptComponent), typeof(ILayerProvider))] private ScriptComponent? m_ChildLayerProvider;
    [SerializeField, Implements(typeof(ScriptComponent), typeof(ILayerProvider))] private ScriptComponent? m_ParentLayerProvider;

    [Signal] public event Action? Signal;

    public ILayerProvider? ChildLayerProvider => m_ChildLayerProvider as ILayerProvider;

    public ILayerProvider? ParentLayerProvider => m_ParentLayerProvider as ILayerProvider;

    public Layer? ChildLayer => ChildLayerProvider?.Value;

    public Layer? ParentLayer => ParentLayerProvider?.Value;

    public override void OnSignal()
    {
        var child = ChildLayer;
        var parent = ParentLayer;
        if (child == null || parent == null) return;
        // Inserting at ChildCount appends: a parent with 3 children gets the new one at index 3.
        // Signalling afterwards lets listeners see the new hierarchy.
        parent.Insert(parent.ChildCount, child);
        Signal?.Invoke();
    }
}
