using Engine;
using Engine.Rendering;
using Quorvik.Driving;
using Quorvik.Machines;

namespace Pimo.Sandbox;

public static partial class MachineSandbox
{
    /// <summary>
    /// What the sandbox and the play tests make of one of the title's machines (<see cref="MachineKinds"/>): where the
    /// bin's lower-left corner stands, the stop (camera, bin, winter look), the scripted finger that <c>--play</c> puts
    /// on the stop, and the child's finger at the machine on the road (<see cref="MachineFingers.For"/>).
    /// </summary>
    public sealed record Entry(
        MachineKind Kind,
        float BinX,
        Func<Camera, StandInBed, bool, Stop> Stop,
        Action<SceneObject, Stop> Play,
        Func<MachineController, VehicleController, Func<float, Vector3?>> RoadFinger);

    private static void Scripted(SceneObject on, Stop stop) => on.AddComponent<ScriptedFinger>().Stop = stop;

    private static Entry Of(string name, float binX, Func<Camera, StandInBed, bool, Stop> stop,
        Func<MachineController, VehicleController, Func<float, Vector3?>> road, Action<SceneObject, Stop>? play = null) =>
        new(MachineKinds.Named(name) ?? throw new InvalidOperationException($"the title has no machine {name}"), binX, stop, play ?? Scripted, road);

    /// <summary>One entry for each of the title's machines, in the order of <see cref="MachineKinds.All"/>.</summary>
    public static readonly IReadOnlyList<Entry> Entries =
    [
        Of("bulldozer", 2.2f, Bulldozer, MachineFingers.Bulldozer),
        Of("crane", 0.4f, Crane, MachineFingers.Crane, (on, stop) => on.AddComponent<CraneFingers>().Stop = stop),
        Of("drill", -0.4f, (c, b, w) => Drill(c, b, Look(w)), MachineFingers.Drill),
        Of("excavator", 0.9f, (c, b, w) => Excavator(c, b, Look(w)), (m, _) => RoadFingers.Excavator(m.Transform.position)),
        Of("excavator2", 0.9f, (c, b, w) => SecondExcavator(c, b, Look(w)), MachineFingers.SecondExcavator),
        Of("explosions", 0.9f, Explosives, MachineFingers.Explosions, (on, stop) => on.AddComponent<ExplosivesFinger>().Stop = stop),
        Of("grinder", 0.9f, (c, b, w) => Grinder(c, b, Look(w)), (m, _) => RoadFingers.Grinder((Quorvik.Machines.Grinder.GrinderController)m),
            (on, stop) => on.AddComponent<GrinderFinger>().Stop = stop),
        Of("spinner", 1.6f, (c, b, w) => Spinner(c, b, Look(w)), (m, _) => RoadFingers.Spinner(m.Transform.position)),
        Of("spinner2", 1.6f, (c, b, w) => SecondSpinner(c, b, Look(w)),
            (m, _) => RoadFingers.SecondSpinner((Quorvik.Machines.Spinner2.SpinnerController)m)),
    ];

    /// <summary>The kinds the sandbox can show, as the option names them.</summary>
    public static readonly IReadOnlyList<string> Kinds = [.. Entries.Select(e => e.Kind.Name)];

    public static Entry? EntryNamed(string name) => Entries.FirstOrDefault(e => e.Kind.Name == name);

    private static Palette Look(bool winter) => winter ? Winter : Summer;
}
