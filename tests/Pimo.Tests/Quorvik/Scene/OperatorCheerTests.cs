using Engine;
using Engine.Testing;
using Quorvik;
using Quorvik.Machines;
using Quorvik.Machines.MachineOperators;

namespace Pimo.Tests.Quorvik.Scene;

/// <summary>Dirt landing in the truck's bed makes the operator of whichever machine poured it cheer.</summary>
[Collection(EngineCollection.Name)]
public sealed class OperatorCheerTests
{
    public static TheoryData<MachineType> Kinds() =>
        new(Enum.GetValues<MachineType>().Where(k => k != MachineType.Unknown));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Dirt_from_elsewhere_merging_into_the_bed_makes_the_machines_operator_react(MachineType kind)
    {
        using var world = new DrivingWorld(ThemeType.Summer, generate: false);
        StoryManager.Instance!.Machine = kind;
        world.Generate(3);
        world.RunUntilAtMachine();
        world.host.RunFrames(200); // the operator's welcome wave is over
        var op = MachineOperator.Current;
        Assert.NotNull(op);
        Assert.Same(world.Machine, op.GetComponentInParent<MachineController>());
        // A machine that pours by itself (the spinner's wheel turns on) may have made it cheer already: start it afresh.
        op.State = MachineOperatorState.Idle;
        op.NextPositiveReactionAllowed = 0f;

        var bed = world.Truck.Bed!.DeformableGround!;
        var dirt = bed.SpawnDirt(bed.Transform.position + new Vector3(0f, 0.5f, 0f), 0.05f, 1f, false)!;
        dirt.SourceDeformableGround = null; // poured by the machine, not tipped out of the bed itself
        bed.ProcessDirtContact(dirt);
        Assert.Contains(op.State, Reactions);

        // A second load soon after is no new cheer: the operator waits its 8 s.
        world.host.RunFrames(120);
        Assert.True(op.NextPositiveReactionAllowed > Time.time);
        var settled = op.State;
        var again = bed.SpawnDirt(bed.Transform.position + new Vector3(0f, 0.5f, 0f), 0.05f, 1f, false)!;
        again.SourceDeformableGround = null;
        bed.ProcessDirtContact(again);
        Assert.Equal(settled, op.State);
    }

    private static readonly MachineOperatorState[] Reactions =
        [MachineOperatorState.Giggle, MachineOperatorState.Vocalize, MachineOperatorState.VocalizeAlt];
}
