using Engine;
using Quorvik.Driving;
using Quorvik.Machines;
using Quorvik.Machines.Bulldozer;
using Quorvik.Machines.Crane;
using Quorvik.Machines.Drill;
using Quorvik.Machines.Excavator2;
using Quorvik.Machines.Explosions;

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
        var kind = MachineKinds.Of(machine) ?? throw new InvalidOperationException($"{machine.GetType().Name} is no machine of the title's");
        var entry = MachineSandbox.EntryNamed(kind.Name) ?? throw new InvalidOperationException($"no finger plays the {kind.Name} yet");
        return entry.RoadFinger(machine, truck);
    }

    private static float Road(MachineController machine, VehicleController truck) =>
        truck.GetPositionAtX(machine.LoadingDock!.position.x).y - 1.05f;

    internal static Func<float, Vector3?> Bulldozer(MachineController machine, VehicleController truck) =>
        Bulldozer(machine.LoadingDock!.position.x - BulldozerTemplate.DockOffset, Road(machine, truck));

    internal static Func<float, Vector3?> Crane(MachineController machine, VehicleController truck) =>
        Crane(machine.LoadingDock!.position.x, Road(machine, truck));

    internal static Func<float, Vector3?> Drill(MachineController machine, VehicleController truck) =>
        Drill(machine.LoadingDock!.position.x - DrillTemplate.DockOffset + DrillTemplate.BitX, Road(machine, truck));

    internal static Func<float, Vector3?> SecondExcavator(MachineController machine, VehicleController truck) =>
        SecondExcavator(machine.LoadingDock!.position.x - SecondExcavatorTemplate.DockOffset, machine.LoadingDock.position.x, Road(machine, truck));

    internal static Func<float, Vector3?> Explosions(MachineController machine, VehicleController truck) =>
        Explosions((ExplosionController)machine, machine.LoadingDock!.position.x, Road(machine, truck));

    /// <summary>
    /// A second finger the child puts down beside the first for a gesture of two, or null where one finger plays. The
    /// crane's: in the second round it goes down at the first finger as the claw dips into the pit and goes along with it
    /// until the round ends, so the claw pulls out the monster (two fingers on the screen below the heap's lowest line).
    /// </summary>
    public static Func<float, Vector3?>? Second(MachineController machine, VehicleController truck)
    {
        if (machine is not global::Quorvik.Machines.Crane.CraneController) return null;
        var first = For(machine, truck);
        return clock => clock >= CraneRound && clock < 2f * CraneRound && clock % CraneRound >= CraneSecondDown ? first(clock) : null;
    }

    /// <summary>
    /// How long the child plays at least, once dirt is in the bed: the crane's child plays on until the monster pulled
    /// out in the second round has been let go at the end of the third (the second finger's lift and the third round's
    /// end are the two touches that make the claw let go).
    /// </summary>
    public static float PlaysAtLeast(MachineController machine) =>
        machine is global::Quorvik.Machines.Crane.CraneController ? 3f * CraneRound + 0.5f : 0f;

    /// <summary>The crane's round, and when in it the second finger goes down (the claw on its way into the pit).</summary>
    public const float CraneRound = 7f, CraneSecondDown = 1f;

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

    /// <summary>
    /// The bulldozer's round of 12 s: the finger held ahead of it drives it down the row of piles, which spew into the
    /// bed at the row's end, then held behind it backs it up.
    /// </summary>
    private static Func<float, Vector3?> Bulldozer(float x0, float road) => clock =>
        clock % 12f < 8.5f ? new Vector3(x0 + BulldozerTemplate.TrackLength + 1.5f, road + 1f, 0f) : new Vector3(x0 - 1.5f, road + 1f, 0f);

    /// <summary>
    /// The crane's round of 7 s: the claw down into its pit, a moment there, up, over the bed and a pause while it
    /// empties; the finger is lifted for the round's last tenth of a second, so that each round is a touch of its own.
    /// </summary>
    private static Func<float, Vector3?> Crane(float dockX, float road)
    {
        var origin = new Vector3(dockX - CraneTemplate.DockOffset, road + CraneTemplate.OriginHeight, 0f);
        var dig = origin + new Vector3(-3.2f, -1.2f, 0f);
        var dump = new Vector3(dockX - 0.65f, road + MachinePieces.TruckRim + 2.55f, 0f);
        var high = new Vector3(dig.x + 0.4f, origin.y + 2.2f, 0f);
        return clock =>
        {
            var t = clock % CraneRound;
            return t switch
            {
                < 1.2f => Vector3.Lerp(high, dig, t / 1.2f),
                < 2.4f => dig,
                < 3.4f => Vector3.Lerp(dig, high, t - 2.4f),
                < 4.8f => Vector3.Lerp(high, dump, (t - 3.4f) / 1.4f),
                < CraneRound - 0.1f => dump,
                _ => null,
            };
        };
    }

    /// <summary>
    /// The explosions' round of 11 s: a bomb held on the field until it blasts (half its dirt flies into the bed), the
    /// hose's nozzle taken where it hangs and dragged into the field to suck, let go, taken again and held over the bed
    /// to spray, and a second bomb further along the field.
    /// </summary>
    private static Func<float, Vector3?> Explosions(ExplosionController machine, float dockX, float road)
    {
        var x0 = dockX - ExplosionsTemplate.DockOffset;
        var first = new Vector3(x0 + 6.1f, road + 1f, 0f);
        var second = new Vector3(x0 + 7.8f, road + 0.9f, 0f);
        var suck = new Vector3(x0 + 5.1f, road + 1f, 0f);
        var spray = new Vector3(dockX - 0.75f, road + MachinePieces.TruckRim + 1.95f, 0f);
        var hose = machine.GetComponentInChildren<DirtHose>();
        var grabbed = Vector3.zero;
        Vector3 Nozzle()
        {
            var at = hose != null ? hose.NozzlePosition : new Vector2(x0 + ExplosionsTemplate.HoseRest.x, road + ExplosionsTemplate.HoseRest.y);
            return grabbed = new Vector3(at.x, at.y - 0.3f, 0f);
        }
        return clock =>
        {
            var t = clock % 11f;
            return t switch
            {
                < 0.3f => null,
                < 2.4f => first,
                < 2.7f => null,
                < 2.8f => Nozzle(),
                < 3.6f => Vector3.Lerp(grabbed, suck, (t - 2.8f) / 0.8f),
                < 4.6f => suck,
                < 4.9f => null,
                < 5.0f => Nozzle(),
                < 6.2f => Vector3.Lerp(grabbed, spray, (t - 5f) / 1.2f),
                < 8.4f => spray,
                < 8.7f => null,
                < 10.7f => second,
                _ => null,
            };
        };
    }
}
