#pragma warning disable CS0649 // wiring and settings are written by scene data
using Engine;

namespace PimoSignalFlow;

/// <summary>Whether a component is enabled (its own flag); false without one.</summary>
public sealed class IsEnabledProvider : ScriptComponent, IBoolProvider
{
    [SerializeField] private ScriptComponent? m_Component;

    public ScriptComponent? Component
    {
        get => m_Component;
        set => m_Component = value;
    }

    [DataProvider] public bool Value => m_Component != null && m_Component.enabled;
}
