/*
 * Checks the spray of droplets that a bite throws: direction, colour, depth, shrinking and return
 * to the pool. The constructor builds a splat layer, a character with its driver and droplet pool,
 * and a mouth that splats into that layer. A test usually lets the mouth eat a piece from Food,
 * which leads to a burst by the driver, and then reads the flying droplets through Droplets. Later
 * steps happen only when a test calls UpdateSplats, so frame counts and sizes can be given
 * exactly.
 */
using Engine;
using Engine.Testing;
using PimoCore.Depth;
using PimoPlayset.Core;
using PimoPlayset.Eating;
using PimoPlayset.Effects.Color;
using PimoPlayset.Effects.Rain;
using PimoPlayset.Pieces;
using PimoPlayset.Rigs.Behaviours;
using static Pimo.Tests.Playset.Sockets.PieceFixture;

namespace Pimo.Tests.Playset.Rigs;

/// <summary>
/// A character with a mouth at (0, 2) splatting into a layer at depth 5; its splat driver draws droplets from a pool
/// of bare drops (a body and a colourer, no size spread). The food is a piece below the mouth.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class FoodSplatTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly Layer _splats;
    private readonly EatingMouth _mouth;
    private readonly FoodSplatDriver _driver;
    private readonly RaindropPool _pool;

    /// <summary>
    /// Runs before each test case. The deviations, the directionality and gravity are set to 0, so
    /// a droplet's launch is exact and its velocity stays as launched; tests that need a direction
    /// turn it on again.
    /// </summary>
    public FoodSplatTests()
    {
        var world = new SceneObject("World");
        var splatObject = new SceneObject("Splats");
        splatObject.transform.SetParent(world.transform, false);
        // The layer's depth differs from the mouth's depth of 0, so a droplet at 5 shows that it
        // took the depth from the layer.
        splatObject.transform.position = new Vector3(0f, 0f, 5f);
        _splats = splatObject.AddComponent<Layer>();

        var character = new SceneObject("Critter");
        character.transform.SetParent(world.transform, false);
        character.AddComponent<SplattingEatObserver>();
        _driver = character.AddComponent<FoodSplatDriver>();
        _driver.Impact = 0.4f;
        _driver.ImpactDeviation = 0f;
        _driver.AngleDeviation = 0f;
        _driver.Directionality = 0f;
        _driver.GravityStrength = 0f;
        var poolObject = new SceneObject("Droplets");
        poolObject.transform.SetParent(character.transform, false);
        var template = new SceneObject("Droplet");
        // The template is placed below the pool's object before the pool component is added, and
        // carries the parts the tests read: a body and a colourer.
        template.transform.SetParent(poolObject.transform, false);
        template.AddComponent<Moveable>();
        template.AddComponent<MaterialColorer>();
        template.AddComponent<Raindrop>();
        _pool = poolObject.AddComponent<RaindropPool>();

        var mouthObject = new SceneObject("Mouth");
        mouthObject.transform.SetParent(character.transform, false);
        mouthObject.transform.position = new Vector3(0f, 2f, 0f);
        _mouth = mouthObject.AddComponent<EatingMouth>();
        _mouth.SplatLayer = _splats;
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The driver has no entry for a layer without droplets, so a missing key means none. The
    /// result is a copy and stays valid while the driver removes droplets.
    /// </summary>
    private Raindrop[] Droplets() => _driver.SplatsByLayer.TryGetValue(_splats, out var drops) ? [.. drops] : [];

    /// <summary>
    /// Called without colours it makes food whose colour list is empty, which is the case for white
    /// droplets.
    /// </summary>
    private static Piece Food(Vector2 at, params Color[] colors)
    {
        var piece = MakePiece("Apple", position: at);
        piece.IsEdible = true;
        piece.SetEdibleColors(colors);
        return piece;
    }

    /// <summary>
    /// Reads the current velocity, which equals the launch velocity only because the constructor
    /// turns gravity off.
    /// </summary>
    private static Vector2 Launch(Raindrop drop) => drop.Moveable!.Velocity;

    /// <summary>The angle of a vector from +x, in [0, 2π) (a hair below 0 counts as 0).</summary>
    private static float Angle(Vector2 v) => MathF.Atan2(v.y, v.x) is var a && a < -1e-4f ? a + 2f * MathF.PI : MathF.Max(0f, a);

    [Theory]
    // density, directionality: the droplets fan out evenly from +x, plus their share of the way from the food (0, 1) below to the mouth (0, 2).
    [InlineData(4, 0f, new[] { 0.4f, 0f, 0f, 0.4f, -0.4f, 0f, 0f, -0.4f })]
    [InlineData(4, 0.5f, new[] { 0.4f, 0.5f, 0f, 0.9f, -0.4f, 0.5f, 0f, 0.1f })]
    [InlineData(1, 0f, new[] { 0.4f, 0f })]
    public void A_bite_sprays_droplets_evenly_round_the_mouth_plus_the_share_of_the_eating_direction(int density, float directionality, float[] velocities)
    {
        _driver.Density = density;
        _driver.Directionality = directionality;
        _mouth.Eat(Food(new Vector2(0f, 1f), Color.red));
        // The eating direction is taken off before sorting, so the droplets line up by their place
        // in the fan whatever order the driver keeps them in. With 0.5, the share is (0, 0.5), and
        // the second droplet goes from (0, 0.4) to (0, 0.9).
        var drops = Droplets().Select(Launch).OrderBy(v => Angle(v - new Vector2(0f, directionality))).ToArray();
        Assert.Equal(density, drops.Length);
        for (int i = 0; i < density; i++)
        {
            Assert.Equal(velocities[2 * i], drops[i].x, 4);
            Assert.Equal(velocities[2 * i + 1], drops[i].y, 4);
        }
        // Each took its first step from the mouth, at the splat layer's depth.
        foreach (var drop in Droplets())
        {
            Assert.Equal(1, drop.FrameCount);
            var p = drop.Moveable!.transform.position;
            Assert.Equal(5f, p.z, 4);
            // A step adds the whole velocity, not a fraction for the frame's time: a droplet
            // launched with (0.4, 0) is at (0.4, 2) after its one step.
            Assert.Equal(Launch(drop).x, p.x, 4);
            Assert.Equal(Launch(drop).y, p.y - 2f, 4);
        }
    }

    /// <summary>
    /// Three droplets from two colours need the list to start over: red, blue, red. Sorting by
    /// angle gives the order in which the burst fans out.
    /// </summary>
    [Fact]
    public void The_droplets_take_the_foods_colours_in_turn_white_without_any_and_none_come_without_a_splat_layer()
    {
        _driver.Density = 3;
        _mouth.Eat(Food(Vector2.zero, Color.red, Color.blue));
        Assert.Equal([Color.red, Color.blue, Color.red], Droplets().OrderBy(d => Angle(Launch(d))).Select(d => d.Colorer!.Color));

        var plain = new FoodSplatTests.PlainEater { Position = Vector2.zero, SplatLayer = _splats };
        // The driver is called directly here, since this eater has no character. Its three
        // droplets join the earlier three in the same layer, which makes six.
        _driver.CreateBurst(plain, Food(Vector2.zero));
        Assert.Equal(6, Droplets().Length);
        Assert.Equal(3, Droplets().Count(d => d.Colorer!.Color == Color.white));

        // Three bursts that must add nothing follow: a mouth without a splat layer, no eater, and
        // no food. The count stays at six.
        _mouth.SplatLayer = null;
        _mouth.Eat(Food(Vector2.zero, Color.red));
        _driver.CreateBurst(null, Food(Vector2.zero));
        _driver.CreateBurst(plain, null);
        Assert.Equal(6, Droplets().Length);
    }

    /// <summary>
    /// An eater with no scene object and no mouth layer, which shows that a burst needs only a
    /// position and a splat layer. Its Eat does nothing, so it causes no burst by itself.
    /// </summary>
    private sealed class PlainEater : IEater
    {
        public Vector2 Position { get; set; }

        public Layer? MouthLayer => null;

        public Layer? SplatLayer { get; set; }

        public void Eat(IEdible edible) { }
    }

    /// <summary>
    /// The bite itself takes the first step, so update n is step n + 1. With a hold of 10, nine
    /// updates leave the size at 1.
    /// </summary>
    [Fact]
    public void A_droplet_keeps_its_size_through_the_hold_then_shrinks_each_frame_and_goes_back_to_the_pool()
    {
        _driver.Density = 1;
        _driver.Hold = 10;
        _driver.Decay = 0.5f;
        _mouth.Eat(Food(Vector2.zero, Color.red));
        var drop = Assert.Single(Droplets());
        for (int update = 1; update <= 9; update++)
        {
            _driver.UpdateSplats();
            Assert.Equal(1f, drop.Scale, 5);
        }
        // The tenth update (its eleventh step) halves it, and so does each one after, until it is below 0.01.
        float[] scales = [0.5f, 0.25f, 0.125f, 0.0625f, 0.03125f, 0.015625f];
        foreach (float scale in scales)
        {
            _driver.UpdateSplats();
            Assert.Equal(scale, drop.Scale, 5);
            Assert.Same(drop, Assert.Single(Droplets()));
        }
        // The size goes from 0.015625 to 0.0078125, which is below 0.01, so the droplet is
        // released. The layer's entry goes with its last droplet, and the droplet is a child of
        // the pool again.
        _driver.UpdateSplats();
        Assert.Empty(_driver.SplatsByLayer);
        Assert.Same(_pool.transform, drop.transform.parent);

        // The driver no longer listens to the layer: a depth change moves nothing it has let go.
        var front = new SceneObject("Front").AddComponent<Layer>();
        var p = drop.transform.position;
        var parent = new SceneObject("Stack").AddComponent<Layer>();
        parent.Add(_splats);
        parent.Insert(0, front);
        Assert.Equal(p, drop.transform.position);
    }

    /// <summary>
    /// No update of the splats runs between the two snapshots, so the droplets must follow the
    /// layer's move itself and not wait for the next step.
    /// </summary>
    [Fact]
    public void A_layer_moved_in_depth_takes_its_flying_droplets_to_its_new_depth_at_once()
    {
        var parent = new SceneObject("Stack").AddComponent<Layer>();
        parent.Add(_splats);
        _driver.Density = 3;
        _mouth.Eat(Food(Vector2.zero, Color.red));
        var before = Droplets().Select(d => d.transform.position).ToArray();
        float z = _splats.transform.position.z;
        parent.Insert(0, new SceneObject("Front").AddComponent<Layer>());
        // The insertion must really have shifted the layer, or the comparison of depths below
        // would hold without anything having moved.
        Assert.NotEqual(z, _splats.transform.position.z);
        var after = Droplets().Select(d => d.transform.position).ToArray();
        for (int i = 0; i < after.Length; i++)
        {
            // The x and y values are compared exactly: a change of depth may not disturb the
            // flight.
            Assert.Equal((before[i].x, before[i].y), (after[i].x, after[i].y));
            Assert.Equal(_splats.transform.position.z, after[i].z, 4);
        }
    }

    /// <summary>
    /// Five droplets are asked for and two come, without an error. Once those two are released, a
    /// second burst gets two again, so the pool hands out returned droplets.
    /// </summary>
    [Fact]
    public void A_pool_that_runs_out_gives_fewer_droplets_and_the_rest_of_the_burst_is_still_tried()
    {
        _pool.Maximum = 1; // the template and two copies
        _driver.Density = 5;
        _mouth.Eat(Food(Vector2.zero, Color.red));
        Assert.Equal(2, Droplets().Length);
        _driver.Density = 2;
        // With no hold and a full decay, one update removes the whole size and sends both droplets
        // back.
        _driver.Decay = 1f;
        _driver.Hold = 0;
        _driver.UpdateSplats();
        Assert.Empty(Droplets());
        _mouth.Eat(Food(Vector2.zero, Color.red));
        Assert.Equal(2, Droplets().Length);
    }
}
