using Engine;
using Quorvik.Machines;
using Quorvik.Machines.MachineOperators;
using Quorvik.UI;

namespace Pimo.Sandbox;

/// <summary>
/// Plays the driving scene's part at a machine in the machine sandbox: the truck has stopped, so the machine is made
/// active; once the child has held it and dirt has landed in the bed, the continue button shows, and its taps send the
/// truck on (the machine is left and the operator waves goodbye).
/// </summary>
public sealed class MachineStop : ScriptComponent
{
    public MachineController? Machine;
    public StandInBed? Bed;

    public bool WasGrabbed { get; private set; }

    public bool CanLeave { get; private set; }

    public bool HasLeft { get; private set; }

    protected override void Start()
    {
        Machine?.BeginActivation();
        if (Bed != null) Bed.DirtAdded += OnDirtAdded;
        if (ContinueButton.Current is { } button) button.HideImmediate();
    }

    protected override void OnDestroy()
    {
        if (Bed != null) Bed.DirtAdded -= OnDirtAdded;
    }

    protected override void Update()
    {
        if (!WasGrabbed && Machine != null && Machine.IsGrabbed) WasGrabbed = true;
    }

    private void OnDirtAdded(float area)
    {
        MachineOperator.PositiveReaction(false);
        if (!WasGrabbed || CanLeave) return;
        CanLeave = true;
        if (ContinueButton.Current is not { } button) return;
        button.Action = Leave;
        button.Show();
    }

    public void Leave()
    {
        if (HasLeft || Machine == null) return;
        HasLeft = true;
        Machine.Deactivate();
        MachineOperator.Goodbye();
    }
}
