/*
 * Checks when an animal poops, what comes out and where it ends up. The constructor builds one
 * scene for every test: a pig attached to a pen, a floor below it, and a driver that turns pears
 * into plums and other food into cups. Tests feed the pig through Bite, which calls the eating
 * observer directly, and the observer reports to the driver. They then look at the driver's flying
 * poops, its bite count for the pig, the inventory and the pen.
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.Playset.Sockets;
using PimoCore.Depth;
using PimoPlayset.Core;
using PimoPlayset.Eating;
using PimoPlayset.Flooring;
using PimoPlayset.Pieces;
using PimoPlayset.Pooping;
using PimoPlayset.Rigs.Behaviours;
using PimoPlayset.Sockets;
using static Pimo.Tests.Playset.Sockets.PieceFixture;

namespace Pimo.Tests.Playset.Rigs;

/// <summary>
/// Adds nothing of its own; the type only gives the pig a SKU that the driver's list of pooping
/// pieces can name.
/// </summary>
public sealed class PigSKU : PieceSKU;

/// <summary>A mouth that only is where it is: the bites are handed to the observers by hand.</summary>
public sealed class BareMouth : ScriptComponent, IEater
{
    public Vector2 Position => new(transform.position.x, transform.position.y);

    public Layer? MouthLayer => null;

    public Layer? SplatLayer => null;

    /// <summary>
    /// Does nothing, since Bite tells the observer about the food itself.
    /// </summary>
    public void Eat(IEdible edible) { }
}

[Collection(EngineCollection.Name)]
public sealed class PoopingTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly PieceManager _manager;
    private readonly Socket _pen;
    private readonly Socket _yard;
    private readonly PoopDriver _driver;
    private readonly Piece _pig;
    private readonly BareMouth _mouth;

    public PoopingTests()
    {
        _manager = MakeInventory(("Apple", Sku<AppleSKU>(), 10), ("Pear", Sku<PearSKU>(), 10), ("Cup", Sku<CupSKU>(), 10), ("Plum", Sku<PlumSKU>(), 10));
        _pen = MakeSocket("Pen");
        _yard = MakeSocket("Yard");
        _pig = MakePiece("Pig", Sku<PigSKU>(), position: new Vector2(0f, 1f));
        var butt = new SceneObject("Pig Butt");
        butt.transform.SetParent(_pig.transform, false);
        // With the pig at (0, 1) this puts the butt at (-0.5, 1.2) in the world, the launch point
        // the tests expect.
        butt.transform.localPosition = new Vector3(-0.5f, 0.2f, 0f);
        butt.AddComponent<ButtAnchor>();
        _pig.sceneObject.SetActive(false);
        _pig.sceneObject.SetActive(true); // the alignable sees its new anchor
        _mouth = new SceneObject("Pig Mouth").AddComponent<BareMouth>();
        _mouth.transform.SetParent(_pig.transform, false);

        var floorObject = new SceneObject("Floor");
        var floor = floorObject.AddComponent<FloorSegment>();
        // The floor's two ends are child objects at x -4 and 4 on y 0, so the pig at x 0 has floor
        // beneath it.
        foreach (var x in new[] { -4f, 4f })
        {
            var end = new SceneObject(x < 0 ? "L" : "R");
            end.transform.SetParent(floorObject.transform, false);
            end.transform.position = new Vector3(x, 0f, 0f);
            end.AddComponent<Moveable>();
        }

        var so = new SceneObject("Poop Driver");
        // Inactive until everything is wired, so the map, the spawner and the driver wake with
        // their settings in place.
        so.SetActive(false);
        var mapping = so.AddComponent<PieceSKUMapping>();
        // Pears are the only mapped food. Apples have no mapping and fall back to the driver's
        // PoopSKU, the cup, which comes only at every third bite.
        mapping.InputSKU = Sku<PearSKU>();
        mapping.OutputSKU = Sku<PlumSKU>();
        so.AddComponent<PieceSKUMap>();
        so.AddComponent<MapPieceSpawner>();
        _driver = so.AddComponent<PoopDriver>();
        _driver.Socket = _pen;
        _driver.PoopingPieceList = MakeList("Poopers", Sku<PigSKU>());
        _driver.PoopSKU = Sku<CupSKU>();
        _driver.Rarity = 3;
        _driver.Force = 0.1f;
        _driver.Dropper = so.AddComponent<Dropper>();
        _driver.Dropper.GravityAmount = 0.05f;
        _driver.Floorer = so.AddComponent<Floorer>();
        _driver.Floorer.Floor = floor;
        so.SetActive(true);
        _pig.sceneObject.AddComponent<PoopingEatObserver>().PoopDriver = _driver;
        // The pig starts inside the driver's own socket, which it must be in to poop; tests move
        // it to the yard to break that condition.
        _pen.Attach(_pig);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Takes a real piece from the inventory, which was stocked with 10 of each, so the few bites
    /// in a test never run it dry.
    /// </summary>
    private IPiece Bite(string sku)
    {
        var food = _manager.GetPiece(sku)!;
        _pig.GetComponent<PoopingEatObserver>()!.OnDidEat(_mouth, food);
        return food;
    }

    private string[] Flying() => [.. _driver.Poops.Select(p => p.SKU)];

    /// <summary>
    /// The count goes 1, 2, then the third bite reaches the rarity of 3, releases a cup and sets it
    /// to 0; the fourth bite makes it 1 without a second poop.
    /// </summary>
    [Fact]
    public void Food_without_a_mapping_gives_a_default_poop_every_rarity_bites_and_the_count_starts_again()
    {
        Bite(Sku<AppleSKU>());
        Bite(Sku<AppleSKU>());
        Assert.Empty(_driver.Poops);
        Assert.Equal(2, _driver.PooperEatCounts[_pig]);
        Bite(Sku<AppleSKU>());
        Assert.Equal([Sku<CupSKU>()], Flying());
        Assert.Equal(0, _driver.PooperEatCounts[_pig]);
        Bite(Sku<AppleSKU>());
        Assert.Equal(1, _driver.PooperEatCounts[_pig]);
        Assert.Single(_driver.Poops);
    }

    /// <summary>
    /// The apple brings the count to 1, then each pear poops at once and leaves the count at 0, so
    /// mapped food clears it too.
    /// </summary>
    [Fact]
    public void Mapped_food_poops_its_own_poop_at_every_bite_from_the_back_end()
    {
        Bite(Sku<AppleSKU>());
        Bite(Sku<PearSKU>());
        Bite(Sku<PearSKU>());
        Assert.Equal([Sku<PlumSKU>(), Sku<PlumSKU>()], Flying());
        Assert.Equal(0, _driver.PooperEatCounts[_pig]);
        var poop = _driver.Poops.First();
        // Launched straight down (both angles 0) from the butt, 0.1 per update.
        Assert.True((poop.Moveable!.Position - new Vector2(-0.5f, 1.2f)).magnitude < 1e-4f, $"at {poop.Moveable.Position}");
        Assert.True((poop.Moveable.Velocity - new Vector2(0f, -0.1f)).magnitude < 1e-5f, $"velocity {poop.Moveable.Velocity}");
    }

    /// <summary>
    /// Outside the pen even the mapped pear gives nothing, but the count runs past the rarity to 4.
    /// Back inside, the fifth bite poops although 5 is no multiple of 3: the rarity is a threshold
    /// to reach or pass.
    /// </summary>
    [Fact]
    public void Bites_outside_the_pen_count_but_never_poop_until_the_animal_is_back_inside()
    {
        _yard.Attach(_pig);
        for (int i = 0; i < 4; i++) Bite(i == 3 ? Sku<PearSKU>() : Sku<AppleSKU>());
        Assert.Empty(_driver.Poops);
        Assert.Equal(4, _driver.PooperEatCounts[_pig]);
        _pen.Attach(_pig);
        Bite(Sku<AppleSKU>());
        Assert.Equal([Sku<CupSKU>()], Flying());
    }

    [Fact]
    public void A_poop_due_after_the_animal_left_the_pen_goes_back_to_the_inventory_and_the_count_is_kept()
    {
        // The delay opens a gap between the bite and the launch, in which the pig can leave the
        // pen.
        _driver.Delay = 0.5f;
        int supply = _manager.GetInventorySupply(Sku<PlumSKU>());
        Bite(Sku<PearSKU>());
        // The plum leaves the inventory at the bite, not at the launch, so a launch that falls
        // through has to give it back.
        Assert.Equal(supply - 1, _manager.GetInventorySupply(Sku<PlumSKU>()));
        _yard.Attach(_pig);
        // 0.6 seconds runs past the 0.5 delay, so the launch has come due and been dropped. The
        // count stays 1 because only a poop that really came clears it.
        _scope.host.RunSeconds(0.6f);
        Assert.Empty(_driver.Poops);
        Assert.Equal(supply, _manager.GetInventorySupply(Sku<PlumSKU>()));
        Assert.Equal(1, _driver.PooperEatCounts[_pig]);
    }

    [Fact]
    public void A_landed_poop_joins_the_pen_in_the_depth_place_it_flew_in()
    {
        var calf = MakePiece("Calf", "Calf");
        _pen.Attach(calf);
        Bite(Sku<PearSKU>());
        // Held now, because the poop leaves the driver's list on landing and could not be found
        // there afterwards.
        var poop = _driver.Poops.Single();
        var pen = LayerOf(_pen);
        // The flying plum already sits just before the pig in the pen's layer; landing must keep
        // that order rather than move it to the end.
        Assert.Equal(["Plum", "Pig", "Calf"], pen.GetChildren().Select(l => l.name).ToArray());
        // The run gives up after 200 steps, so the check for an empty list that follows tells a
        // landing from a timeout.
        _scope.host.RunUntil(() => _driver.Poops.Count == 0, 200);
        Assert.Empty(_driver.Poops);
        Assert.Same(_pen, poop.Socketable!.Socket);
        Assert.Equal(["Plum", "Pig", "Calf"], pen.GetChildren().Select(l => l.name).ToArray());
    }

    /// <summary>
    /// Equal limits fix the angle, leaving only the side to chance: 0 gives (0, -0.1) and 90 gives
    /// (0.1, 0) or (-0.1, 0). The speed stays at the driver's force of 0.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    public void The_launch_angle_runs_from_straight_down_to_either_side(float min, float max)
    {
        _driver.MinAngle = min;
        _driver.MaxAngle = max;
        var sides = new HashSet<int>();
        // Draws many times so that both sides have ample chance to turn up in the 90 degree case.
        for (int i = 0; i < 64; i++)
        {
            var v = _driver.RandomPoopVelocity();
            Assert.True(MathF.Abs(v.magnitude - 0.1f) < 1e-5f);
            if (max == 0f) Assert.True((v - new Vector2(0f, -0.1f)).magnitude < 1e-5f, $"{v}");
            else
            {
                Assert.True(MathF.Abs(v.y) < 1e-5f && MathF.Abs(MathF.Abs(v.x) - 0.1f) < 1e-5f, $"{v}");
                sides.Add(MathF.Sign(v.x));
            }
        }
        // Straight down has no side, so the set stays empty in that case and is not checked.
        if (max > 0f) Assert.Equal(2, sides.Count);
    }
}
