/*
 * Resolves a transform afresh on each read, its own reference first, and serves it as a transform
 * or a position.
 */
#pragma warning disable CS0649 // wiring and settings are written by scene data
using Engine;

namespace PimoSignalFlow;

/// <summary>A transform (or the fallback provider's); as a vector, its world position.</summary>
public sealed class TransformProvider : ScriptComponent, ITransformProvider, IVectorProvider
{
    [SerializeField] private Transform? m_Transform;
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(ITransformProvider))] private ScriptComponent? m_FallbackProvider;

    /// <summary>
    /// A chain of fallbacks must not lead back here, since each read recurses through it.
    /// </summary>
    public Transform? Transform => m_Transform != null ? m_Transform : FallbackProvider?.Value;

    public ITransformProvider? FallbackProvider => m_FallbackProvider as ITransformProvider;

    [DataProvider] Transform? ITransformProvider.Value => Transform;

    /// <summary>
    /// With no transform this gives the origin, which readers cannot tell from a real position
    /// there.
    /// </summary>
    [DataProvider] Vector3 IVectorProvider.Value => Transform is { } t && t != null ? t.position : Vector3.zero;
}
