using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Rigs;

/// <summary>
/// Steps the rotation, scale and stretch springs of one part and then updates the part's dock, so the parts anchored
/// to it follow in the same update. Parents get higher priorities than their children, so a rig settles in one update.
/// </summary>
public class PartDriver : SpringPartDriver
{
    [SerializeField, OlderKey("m_PartDock")] private ScriptComponent? m_Dock;
    [SerializeField] private ScaleSpring? m_ScaleSpring;

    private bool _scaleSpringLooked;

    /// <summary>The dock this driver updates; only a component is kept, anything else counts as none.</summary>
    public IDock? Dock
    {
        get => m_Dock as IDock;
        set => m_Dock = value as ScriptComponent;
    }

    public ScaleSpring? ScaleSpring
    {
        get => LookUpOnce(ref m_ScaleSpring, ref _scaleSpringLooked);
        set => m_ScaleSpring = value;
    }

    public override void UpdateDriver()
    {
        if (RotationSpring is { } rotation) rotation.ApplySpring();
        if (ScaleSpring is { } scale) scale.ApplySpring();
        if (StretchSpring is { } stretch) stretch.ApplySpring();
        if (Dock is { } dock && (dock is not EngineObject o || o != null)) dock.UpdateDock();
    }
}
