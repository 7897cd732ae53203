using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Rigs;

/// <summary>
/// Steps the rotation, scale and stretch springs of one part and then updates the part's dock, so the parts anchored
/// to it follow in the same update. Parents get higher priorities than their children, so a rig settles in one update.
/// </summary>
public class PartDriver : RigPartDriver
{
    [SerializeField, OlderKey("m_PartDock")] private ScriptComponent? m_Dock;
    [SerializeField] private RotationSpring? m_RotationSpring;
    [SerializeField] private ScaleSpring? m_ScaleSpring;
    [SerializeField] private StretchSpring? m_StretchSpring;
    [SerializeField] private int m_DriverPriority;

    private bool _rotationSpringLooked;
    private bool _scaleSpringLooked;
    private bool _stretchSpringLooked;

    /// <summary>The dock this driver updates; only a component is kept, anything else counts as none.</summary>
    public IDock? Dock
    {
        get => m_Dock as IDock;
        set => m_Dock = value as ScriptComponent;
    }

    public RotationSpring? RotationSpring
    {
        get
        {
            if (m_RotationSpring == null && !_rotationSpringLooked)
            {
                _rotationSpringLooked = true;
                m_RotationSpring = GetComponent<RotationSpring>();
            }
            return m_RotationSpring;
        }
        set => m_RotationSpring = value;
    }

    public ScaleSpring? ScaleSpring
    {
        get
        {
            if (m_ScaleSpring == null && !_scaleSpringLooked)
            {
                _scaleSpringLooked = true;
                m_ScaleSpring = GetComponent<ScaleSpring>();
            }
            return m_ScaleSpring;
        }
        set => m_ScaleSpring = value;
    }

    public StretchSpring? StretchSpring
    {
        get
        {
            if (m_StretchSpring == null && !_stretchSpringLooked)
            {
                _stretchSpringLooked = true;
                m_StretchSpring = GetComponent<StretchSpring>();
            }
            return m_StretchSpring;
        }
        set => m_StretchSpring = value;
    }

    /// <summary>Higher first. A new value re-places the driver in its rig (only while enabled and active); the same value changes nothing.</summary>
    public int DriverPriority
    {
        get => m_DriverPriority;
        set
        {
            if (value == m_DriverPriority) return;
            Rejoin(() => m_DriverPriority = value);
        }
    }

    protected override int Priority => m_DriverPriority;

    public override void UpdateDriver()
    {
        if (RotationSpring is { } rotation) rotation.ApplySpring();
        if (ScaleSpring is { } scale) scale.ApplySpring();
        if (StretchSpring is { } stretch) stretch.ApplySpring();
        if (Dock is { } dock && (dock is not EngineObject o || o != null)) dock.UpdateDock();
    }
}
