using Engine;
using Quorvik.Driving;
using Quorvik.Machines;
using Quorvik.Machines.Drill;
using Quorvik.Machines.Excavator2;

namespace Pimo.Sandbox;

/// <summary>
/// A child's finger for each machine that stands on the road: where it is in the world a number of seconds after it
/// first went down (null while it is lifted), laid out against the truck at the machine's loading dock. Each plays in
/// rounds, as the machine sandbox's scripted finger does, until dirt lands in the bed.
/// </summary>
public static class MachineFingers
{
    public static Func<float, Vector3?> For(MachineController machine, VehicleController truck)
    {
        var dock = machine.LoadingDock!.position;
        var road = truck.GetPositionAtX(dock.x).y - 1.05f;
        return machine switch
        {
            DrillController => Drill(dock.x - DrillTemplate.DockOffset + DrillTemplate.BitX, road),
            global::Quorvik.Machines.Excavator2.ExcavatorController => SecondExcavator(dock.x - SecondExcavatorTemplate.DockOffset, dock.x, road),
            global::Quorvik.Machines.Excavator.ExcavatorController => RoadFingers.Excavator(machine.Transform.position),
            global::Quorvik.Machines.Grinder.GrinderController grinder => RoadFingers.Grinder(grinder),
            global::Quorvik.Machines.Spinner.SpinnerController => RoadFingers.Spinner(machine.Transform.position),
            global::Quorvik.Machines.Spinner2.SpinnerController spinner => RoadFingers.SecondSpinner(spinner),
            _ => throw new InvalidOperationException($"no finger plays the {machine.GetType().Name} yet"),
        };
    }

    /// <summary>The second excavator's round of 6 s: down into the dirt, a bite, up and over the bed, and a pause there.</summary>
    private static Func<float, Vector3?> SecondExcavator(float x0, float dockX, float road)
    {
        var dig = new Vector3(x0 + 6.4f, road + 0.7f, 0f);
        var dump = new Vector3(dockX - 0.65f, road + 2.6f, 0f);
        var high = new Vector3((dig.x + dump.x) / 2f, dump.y + 0.8f, 0f);
        return clock =>
        {
            var t = clock % 6f;
            return t switch
            {
                < 1.5f => Vector3.Lerp(high, dig, t / 1.5f),
                < 2.2f => dig + new Vector3(0.8f * (t - 1.5f), -0.3f, 0f),
                < 3.6f => Vector3.Lerp(dig, high, (t - 2.2f) / 1.4f),
                < 4.6f => Vector3.Lerp(high, dump, t - 3.6f),
                _ => dump,
            };
        };
    }

    /// <summary>The drill's round of 9 s: the bit pushed down into its mound for 6 s, then lifted out for 3.</summary>
    private static Func<float, Vector3?> Drill(float bitX, float road) =>
        clock => new Vector3(bitX, clock % 9f < 6f ? road - 0.5f : road + 5f, 0f);
}
