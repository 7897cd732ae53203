using Engine;
using PimoPlayset.Rigs;
using PimoPlayset.Rigs.Behaviours;
using PimoPlayset.Rigs.Bird;

namespace Pimo.Sandbox;

/// <summary>The bird flaps while it looks at something or is poked, and folds its wing otherwise.</summary>
public sealed class GardenFlapOnLook : RigPartDriver
{
    public BirdWingFlapper? Flapper { get; set; }

    public RigBehaviourDriver? Behaviours { get; set; }

    public IRigBehaviour? LookState { get; set; }

    protected override int Priority => 4;

    public override void UpdateDriver()
    {
        if (Flapper == null || Behaviours == null) return;
        var current = Behaviours.Behaviour;
        bool excited = current != null && (ReferenceEquals(current, LookState) || current is CompoundBehaviour { name: "Poked" });
        Flapper.TargetAmount = excited ? 1f : 0f;
    }
}
