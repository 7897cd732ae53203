using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Rigs;

/// <summary>
/// What the part drivers that step a part's springs share: a place in the rig set by a priority, and the rotation and
/// stretch springs, each the one set or else the one on the driver's own object, looked up once.
/// </summary>
public abstract class SpringPartDriver : RigPartDriver
{
    [SerializeField] private RotationSpring? m_RotationSpring;
    [SerializeField] private StretchSpring? m_StretchSpring;
    [SerializeField] private int m_DriverPriority;

    private bool _rotationSpringLooked;
    private bool _stretchSpringLooked;

    public RotationSpring? RotationSpring
    {
        get => LookUpOnce(ref m_RotationSpring, ref _rotationSpringLooked);
        set => m_RotationSpring = value;
    }

    public StretchSpring? StretchSpring
    {
        get => LookUpOnce(ref m_StretchSpring, ref _stretchSpringLooked);
        set => m_StretchSpring = value;
    }

    /// <summary>Higher first. A new value re-places the driver in its rig (only while enabled and active); the same value changes nothing.</summary>
    public int DriverPriority
    {
        get => m_DriverPriority;
        set => ChangePriority(ref m_DriverPriority, value);
    }

    protected override int Priority => m_DriverPriority;
}
