using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Rigs.Bird;

/// <summary>A wing's part driver: flaps the wing, then steps its rotation spring.</summary>
public class BirdWingDriver : RigPartDriver
{
    [SerializeField] private BirdWingFlapper? m_Flapper;
    [SerializeField] private RotationSpring? m_Spring;
    [SerializeField] private int m_DriverPriority;

    private bool _flapperLooked;
    private bool _springLooked;
    private bool _warned;

    public int DriverPriority
    {
        get => m_DriverPriority;
        set => ChangePriority(ref m_DriverPriority, value);
    }

    protected override int Priority => m_DriverPriority;

    public BirdWingFlapper? Flapper
    {
        get => LookUpOnce(ref m_Flapper, ref _flapperLooked);
        set => m_Flapper = value;
    }

    public RotationSpring? Spring
    {
        get => LookUpOnce(ref m_Spring, ref _springLooked);
        set => m_Spring = value;
    }

    public override void UpdateDriver()
    {
        if (Flapper is not { } flapper)
        {
            // The flap is the wing's whole motion: without a flapper the wing stands still, said once.
            if (!_warned) Debug.LogWarning($"[BirdWingDriver] {name} has no flapper; the wing does not flap.", this);
            _warned = true;
            return;
        }
        flapper.UpdateFlapper();
        Spring?.ApplySpring();
    }
}
