using Engine;

namespace Quorvik.Machines;

/// <summary>
/// One machine the title can put on the road: its type and variant (what the story and the tile ask for), the name the
/// developer options give it, the controller it is worked by, how far left of the loading dock its origin stands and
/// its road builder (parent, dock x, road height, winter look).
/// </summary>
public sealed record MachineKind(
    MachineType Type,
    MachineVariant Variant,
    string Name,
    Type Controller,
    float DockOffset,
    Func<Transform, float, float, bool, MachineController> Build);

/// <summary>
/// Every machine of the title, in one table: the road's stand builds from it, the machine sandbox and the scripted
/// fingers list their entries by its names. Adding a machine starts here (docs/quorvik-machines.md).
/// </summary>
public static class MachineKinds
{
    public static readonly IReadOnlyList<MachineKind> All =
    [
        new(MachineType.Bulldozer, MachineVariant.First, "bulldozer", typeof(Bulldozer.BulldozerController),
            Bulldozer.BulldozerTemplate.DockOffset, Bulldozer.BulldozerTemplate.Build),
        new(MachineType.Crane, MachineVariant.First, "crane", typeof(Crane.CraneController),
            Crane.CraneTemplate.DockOffset, Crane.CraneTemplate.Build),
        new(MachineType.Drill, MachineVariant.First, "drill", typeof(Drill.DrillController),
            Drill.DrillTemplate.DockOffset, Drill.DrillTemplate.Build),
        new(MachineType.Excavator, MachineVariant.First, "excavator", typeof(Excavator.ExcavatorController),
            Excavator.ExcavatorTemplate.DockOffset, Excavator.ExcavatorTemplate.Build),
        new(MachineType.Excavator, MachineVariant.Second, "excavator2", typeof(Excavator2.ExcavatorController),
            Excavator2.SecondExcavatorTemplate.DockOffset, Excavator2.SecondExcavatorTemplate.Build),
        new(MachineType.Explosions, MachineVariant.First, "explosions", typeof(Explosions.ExplosionController),
            Explosions.ExplosionsTemplate.DockOffset, Explosions.ExplosionsTemplate.Build),
        new(MachineType.Grinder, MachineVariant.First, "grinder", typeof(Grinder.GrinderController),
            Grinder.GrinderTemplate.DockOffset, Grinder.GrinderTemplate.Build),
        new(MachineType.Spinner, MachineVariant.First, "spinner", typeof(Spinner.SpinnerController),
            Spinner.SpinnerTemplate.DockOffset, Spinner.SpinnerTemplate.Build),
        new(MachineType.Spinner, MachineVariant.Second, "spinner2", typeof(Spinner2.SpinnerController),
            Spinner2.SecondSpinnerTemplate.DockOffset, Spinner2.SecondSpinnerTemplate.Build),
    ];

    /// <summary>The machine that stands in for a type no entry has (logged by the stand).</summary>
    public static MachineKind StandIn => Named("excavator2")!;

    /// <summary>The entry of a type and variant; a variant the type does not have gets the type's first entry; none for an unknown type.</summary>
    public static MachineKind? Find(MachineType type, MachineVariant variant)
    {
        MachineKind? first = null;
        foreach (var kind in All)
        {
            if (kind.Type != type) continue;
            if (kind.Variant == variant) return kind;
            first ??= kind;
        }
        return first;
    }

    public static MachineKind? Named(string name)
    {
        foreach (var kind in All)
            if (kind.Name == name) return kind;
        return null;
    }

    /// <summary>The entry whose controller a built machine is.</summary>
    public static MachineKind? Of(MachineController machine)
    {
        foreach (var kind in All)
            if (kind.Controller == machine.GetType()) return kind;
        return null;
    }
}
