/*
 * Passes a stretch spring between components by reference, so that a signal can change its rest
 * offset. The offsetter asks its two providers anew on each signal, so a spring or offset swapped
 * between signals takes effect at the next one.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoSignalFlow;

namespace PimoPlayset.Core;

public interface IStretchSpringProvider
{
    StretchSpring? Value { get; }
}

public class StretchSpringProvider : ScriptComponent, IStretchSpringProvider
{
    [SerializeField] private StretchSpring? m_StretchSpring;

    public StretchSpring? Value
    {
        get => m_StretchSpring;
        set => m_StretchSpring = value;
    }
}

/// <summary>On each signal, sets a stretch spring's rest offset from a float provider (0 without one), then signals on.</summary>
public class StretchSpringRestOffsetter : SignalReceiver, ISignalProvider
{
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IStretchSpringProvider))] private ScriptComponent? m_StretchSpringProvider;
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IFloatProvider))] private ScriptComponent? m_RestOffsetProvider;

    [Signal] public event Action? Signal;

    public IStretchSpringProvider? StretchSpringProvider
    {
        get => m_StretchSpringProvider as IStretchSpringProvider;
        // A provider that is not a ScriptComponent is stored as null, so the getter then returns
        // none.
        set => m_StretchSpringProvider = value as ScriptComponent;
    }

    public IFloatProvider? RestOffsetProvider
    {
        get => m_RestOffsetProvider as IFloatProvider;
        set => m_RestOffsetProvider = value as ScriptComponent;
    }

    public float RestOffset => RestOffsetProvider?.Value ?? 0f;

    public override void OnSignal()
    {
        // With no spring only the write is skipped, and listeners are still signalled; with one,
        // they run after the new offset is set.
        if (StretchSpringProvider?.Value is { } spring) spring.RestOffset = RestOffset;
        Signal?.Invoke();
    }
}
