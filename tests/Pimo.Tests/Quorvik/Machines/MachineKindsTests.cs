/*
 * Checks that the machine table, MachineKinds, agrees with the enum it covers and with the code
 * that reads it. The first two tests compare the table with MachineType, with the sandbox's
 * entries and with the text of the sandbox's option. The theory then builds a road stand for each
 * row of Stands and compares the machine that comes out with the table entry of the expected name.
 */
using Engine;
using Engine.Testing;
using Pimo.Sandbox;
using Pimo.Tests.Quorvik.Story;
using Quorvik;
using Quorvik.Machines;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>The table of the title's machines and the places that use it: the road's stand, the sandbox and its fingers.</summary>
[Collection(EngineCollection.Name)]
public sealed class MachineKindsTests
{
    [Fact]
    public void Every_machine_type_has_a_machine_and_each_type_variant_and_name_is_listed_once()
    {
        foreach (var type in Enum.GetValues<MachineType>().Where(t => t != MachineType.Unknown))
            Assert.Contains(MachineKinds.All, k => k.Type == type);
        Assert.DoesNotContain(MachineKinds.All, k => k.Type == MachineType.Unknown);
        // A count that Distinct leaves unchanged means no duplicates. The key is the pair, so two
        // excavators may stand in the table as First and Second, but not both as First.
        Assert.Equal(MachineKinds.All.Count, MachineKinds.All.Select(k => (k.Type, k.Variant)).Distinct().Count());
        Assert.Equal(MachineKinds.All.Count, MachineKinds.All.Select(k => k.Name).Distinct().Count());
        Assert.Equal(MachineKinds.All.Count, MachineKinds.All.Select(k => k.Controller).Distinct().Count());
        Assert.All(MachineKinds.All, k => Assert.True(typeof(MachineController).IsAssignableFrom(k.Controller), k.Name));
    }

    [Fact]
    public void The_sandbox_and_its_option_list_every_machine_of_the_table_and_no_other()
    {
        // The comparison is by order too: the sandbox must list its entries as the table does.
        Assert.Equal(MachineKinds.All, MachineSandbox.Entries.Select(e => e.Kind));
        Assert.Equal(MachineKinds.All.Select(k => k.Name), MachineSandbox.Kinds);
        var option = Sandboxes.Find("--machine-sandbox")!;
        Assert.Contains("(KIND: " + string.Join(", ", MachineKinds.All.Select(k => k.Name)) + ")", option.Description);
    }

    public static TheoryData<MachineType, MachineVariant, string> Stands() => new()
    {
        { MachineType.Excavator, MachineVariant.First, "excavator" },
        { MachineType.Excavator, MachineVariant.Second, "excavator2" },
        { MachineType.Spinner, MachineVariant.Second, "spinner2" },
        { MachineType.Drill, MachineVariant.Second, "drill" }, // a kind of one machine shows it whatever the tile asks
        { MachineType.Unknown, MachineVariant.First, "excavator2" }, // the stand-in, logged
    };

    [Theory]
    [MemberData(nameof(Stands))]
    public void The_roads_stand_builds_the_tables_machine_of_its_type_and_variant_and_a_road_finger_plays_it(
        MachineType type, MachineVariant variant, string name)
    {
        using var world = new MachineWorld();
        using var title = new TitleResources(world.Scope);
        var tile = new SceneObject("Tile");
        var dock = new SceneObject("Loading Dock");
        dock.transform.SetParent(tile.transform, false);
        dock.transform.position = new Vector3(4f, -3f, 0f);
        var standObject = new SceneObject("Machine");
        // The stand stays inactive until its type and variants are set, so what runs on activation
        // already finds them.
        standObject.SetActive(false);
        standObject.transform.SetParent(tile.transform, false);
        standObject.transform.position = new Vector3(0f, -3f, 0f);
        var stand = standObject.AddComponent<MachineStand>();
        stand.MachineType = type;
        // Both entries hold the same variant, so the machine built does not depend on which entry
        // the stand takes.
        stand.Variants = [variant, variant];
        standObject.SetActive(true);
        var machine = stand.Build()!;
        var kind = MachineKinds.Named(name)!;
        Assert.IsType(kind.Controller, machine);
        Assert.Same(kind, MachineKinds.Of(machine));
        Assert.Same(dock.transform, machine.LoadingDock);
        Assert.NotNull(MachineSandbox.EntryNamed(name)!.RoadFinger);
    }
}
