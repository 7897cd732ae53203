/*
 * Checks that the machine, blueprint and vehicle multiplexers switch on the variants below them
 * whose type matches the wanted one and switch the others off. The tests build a small hierarchy
 * in code, give the variants their types, then trigger the multiplexer by enabling its host, by
 * calling Activate or by reading a property, and compare the activeSelf flags. The story is
 * reached through StoryManager.Instance, so the tests that depend on it set its value before the
 * host is enabled.
 */
using Engine;
using Engine.Testing;
using Quorvik;

namespace Pimo.Tests.Quorvik.Story;

[Collection(EngineCollection.Name)]
public sealed class StoryMultiplexerTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Smallest vehicle the multiplexer can find: the type is a plain field, so a test can set it
    /// after the component has been added.
    /// </summary>
    private sealed class Truck : ScriptComponent, IVehicle
    {
        public VehicleType Type;
        public VehicleType VehicleType => Type;
    }

    /// <summary>
    /// Parents the object before adding the component, so a variant built below an inactive host is
    /// already inactive in the hierarchy when its component arrives.
    /// </summary>
    private static T Variant<T>(Transform parent, string name) where T : Component
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent, false);
        return so.AddComponent<T>();
    }

    /// <summary>
    /// The host is switched off before the multiplexer is added, so enabling it later meets
    /// variants that already have their types. The array follows the hierarchy: excavator, the
    /// crane on the inactive shelf, the second crane.
    /// </summary>
    private static (MachineMultiplexer mux, MachineTypeSelector[] machines) Machines()
    {
        var host = new SceneObject("Machines");
        host.SetActive(false);
        var mux = host.AddComponent<MachineMultiplexer>();
        var a = Variant<MachineTypeSelector>(host.transform, "Excavator");
        a.MachineType = MachineType.Excavator;
        var shelf = new SceneObject("Shelf");
        shelf.transform.SetParent(host.transform, false);
        shelf.SetActive(false);
        var b = Variant<MachineTypeSelector>(shelf.transform, "Crane");
        b.MachineType = MachineType.Crane;
        var c = Variant<MachineTypeSelector>(host.transform, "Crane again");
        c.MachineType = MachineType.Crane;
        return (mux, [a, b, c]);
    }

    [Fact]
    public void Enabling_shows_the_storys_machine_even_below_inactive_objects_and_reports_the_last()
    {
        StoryManager.Instance!.Machine = MachineType.Crane;
        var (mux, m) = Machines();
        mux.sceneObject.SetActive(true);
        // Compares activeSelf because the first crane sits on a shelf that stays inactive: its own
        // flag is switched on although it isn't active in the hierarchy.
        Assert.Equal([false, true, true], m.Select(x => x.sceneObject.activeSelf));
        Assert.Same(m[2], mux.ActiveMachine);
        // With two cranes the two lookups differ: Find returns the first match, ActiveMachine the
        // last one switched on.
        Assert.Same(m[1], mux.Find(MachineType.Crane));
        Assert.Null(mux.Find(MachineType.Drill));

        mux.Activate(MachineType.Unknown);
        Assert.Equal([false, false, false], m.Select(x => x.sceneObject.activeSelf));
        Assert.Null(mux.ActiveMachine);
    }

    /// <summary>
    /// The host stays inactive here, so only the explicit Activate call stores a type. Drill has no
    /// variant, so asking for it again still needs an activation, whereas Unknown with nothing
    /// shown counts as settled.
    /// </summary>
    [Theory]
    [InlineData(MachineType.Excavator, MachineType.Excavator, false)]
    [InlineData(MachineType.Excavator, MachineType.Crane, true)]
    [InlineData(MachineType.Drill, MachineType.Drill, true)]       // stored but nothing of it is shown
    [InlineData(MachineType.Unknown, MachineType.Unknown, false)]
    public void Activation_is_needed_only_when_the_type_or_the_shown_variant_differs(MachineType activated, MachineType asked, bool needed)
    {
        var (mux, _) = Machines();
        mux.Activate(activated);
        Assert.Equal(needed, mux.ActivateIsNeeded(asked));
    }

    /// <summary>
    /// Goes through three states in order, each building on the last: shown by the story, hidden
    /// from outside, and retyped while shown.
    /// </summary>
    [Fact]
    public void The_blueprint_multiplexer_shows_the_storys_buildings_and_follows_a_selector_whose_type_changed()
    {
        StoryManager.Instance!.Blueprint = BlueprintType.House;
        var host = new SceneObject("Decorations");
        host.SetActive(false);
        var mux = host.AddComponent<BlueprintMultiplexer>();
        var shelf = new SceneObject("Shelf");
        shelf.transform.SetParent(host.transform, false);
        shelf.SetActive(false);
        var house = Variant<BlueprintTypeSelector>(shelf.transform, "House");
        house.BlueprintType = BlueprintType.House;
        var castle = Variant<BlueprintTypeSelector>(host.transform, "Castle");
        castle.BlueprintType = BlueprintType.Castle;
        var houseAgain = Variant<BlueprintTypeSelector>(host.transform, "House again");
        houseAgain.BlueprintType = BlueprintType.House;
        BlueprintTypeSelector[] all = [house, castle, houseAgain];

        host.SetActive(true);
        Assert.Equal([true, false, true], all.Select(x => x.sceneObject.activeSelf));
        Assert.Same(houseAgain, mux.ActiveBlueprint);
        Assert.Same(house, mux.Find(BlueprintType.House));
        Assert.Null(mux.Find(BlueprintType.Barn));

        // Hidden by another part while it still matches: reading the type switches nothing.
        mux.Activate(BlueprintType.Castle);
        // Switches the object off behind the multiplexer's back; its type still matches, so the
        // read below must leave it off.
        castle.sceneObject.SetActive(false);
        Assert.Equal(BlueprintType.Castle, mux.BlueprintType);
        Assert.False(castle.sceneObject.activeSelf);
        Assert.Same(castle, mux.ActiveBlueprint);

        // The shown variant now reports another type: the read switches again, and no castle is left to show.
        castle.BlueprintType = BlueprintType.Cupcake;
        // The stored type stays Castle although no variant carries it any more, which is why the
        // read returns Castle while ActiveBlueprint is null.
        Assert.Equal(BlueprintType.Castle, mux.BlueprintType);
        Assert.Null(mux.ActiveBlueprint);
        Assert.Equal([false, false, false], all.Select(x => x.sceneObject.activeSelf));
    }

    /// <summary>
    /// The host is active from the start, so the multiplexer is enabled before the trucks exist and
    /// picks them up only when Activate is called.
    /// </summary>
    [Fact]
    public void Reading_the_vehicle_switches_nothing_while_the_shown_truck_matches_even_if_hidden_elsewhere()
    {
        var host = new SceneObject("Trucks");
        var mux = host.AddComponent<VehicleMultiplexer>();
        var summer = Variant<Truck>(host.transform, "Summer");
        summer.Type = VehicleType.DumpTruck;
        var winter = Variant<Truck>(host.transform, "Winter");
        winter.Type = VehicleType.DumpTruckWinter;
        Assert.Null(mux.Vehicle); // Unknown stored, nothing of it: nothing needed

        mux.Activate(VehicleType.DumpTruckWinter);
        winter.sceneObject.SetActive(false);
        Assert.Same(winter, mux.Vehicle);
        Assert.False(winter.sceneObject.activeSelf);
        Assert.False(summer.sceneObject.activeSelf);
    }
}
