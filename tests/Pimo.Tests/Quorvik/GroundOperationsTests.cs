/*
 * Checks that carving, blasting, refilling, piling and shaping a DeformableGround give heights and
 * areas that can be worked out on paper. xUnit builds a new instance for each test case, so each
 * one starts from its own untouched strip, made in the constructor and read back through two
 * views: Targets, the levels the dirt is heading for, and Surfaces, the heights in the mesh now.
 * Many operations change the targets alone and leave the surface behind, so the choice of view is
 * part of what a test says. Areas are sums over columns one unit wide, which makes a removed area
 * equal to the sum of the height losses.
 */
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Testing;
using Quorvik.Terrain;

namespace Pimo.Tests.Quorvik;

/// <summary>
/// Operations on a ground of six columns at x = 0…5 (spacing 1), each 2 high over a floor at y = 0; column 0
/// belongs to no carve. Expected heights are worked out by hand.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GroundOperationsTests : IDisposable
{
    /// <summary>
    /// A layer index, not a mask: the constructor shifts it into bit 8, and rows that pass layer 3
    /// therefore lie outside the mask.
    /// </summary>
    private const int ShovelLayer = 8;
    private readonly EngineTestScope _scope = new();
    private readonly DeformableGround _ground;
    private readonly DeformableGround.DeformableGroundMesh _strip;

    public GroundOperationsTests()
    {
        // The mesh filter gets its mesh before the ground is added, and one frame has to run
        // before GroundMeshes is read, because the ground sets up its meshes at start-up. Single
        // also asserts that one mesh filter yields exactly one strip.
        var o = new SceneObject("ground");
        o.AddComponent<MeshFilter>().sharedMesh = GroundFixtures.Columns("six", 6);
        o.AddComponent<MeshRenderer>();
        _ground = o.AddComponent<DeformableGround>();
        _ground.ShovelLayerMask = 1 << ShovelLayer;
        _scope.host.RunFrame();
        _strip = _ground.GroundMeshes!.Single();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Rounding to three places lets whole arrays be compared with hand-written values such as
    /// 1.134 without a tolerance.
    /// </summary>
    private float[] Targets => _strip.TargetSurfaceLevel.Select(t => MathF.Round(t, 3)).ToArray();

    /// <summary>
    /// Vertices alternate between surface and floor, so column i has its top at index 2i and its
    /// floor at 2i + 1.
    /// </summary>
    private float[] Surfaces => Enumerable.Range(0, 6).Select(i => MathF.Round(_strip.Vertices[2 * i].y, 3)).ToArray();

    /// <summary>
    /// Turns the wanted world bounds into a centre and a size: 1.5, 1, 3.5, 3 becomes a box of 2 by
    /// 2 centred on (2.5, 2).
    /// </summary>
    private static BoxCollider2D Shovel(float minX, float minY, float maxX, float maxY, int layer = ShovelLayer)
    {
        var o = new SceneObject("shovel") { layer = layer };
        o.transform.position = new Vector3((minX + maxX) / 2f, (minY + maxY) / 2f, 0f);
        var box = o.AddComponent<BoxCollider2D>();
        box.size = new Vector2(maxX - minX, maxY - minY);
        return box;
    }

    /// <summary>
    /// In the first row the box spans x = 1.5 to 3.5 with its underside at 1, so columns 2 and 3
    /// each drop from 2 to 1 and the area is 2. A box reaching below the floor takes its column to
    /// 0 and no further, which is why the third row removes 2 and not 3.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f, 3.5f, 3f, ShovelLayer, new[] { 2f, 2f, 1f, 1f, 2f, 2f }, 2f)]
    [InlineData(0.5f, 0.5f, 1.5f, 1.5f, ShovelLayer, new[] { 2f, 0.5f, 2f, 2f, 2f, 2f }, 1.5f)]     // buried in the dirt: its underside counts
    [InlineData(3.5f, -1f, 4.5f, 1f, ShovelLayer, new[] { 2f, 2f, 2f, 2f, 0f, 2f }, 2f)]        // the ray starts inside it
    [InlineData(-1f, 0.5f, 0.5f, 3f, ShovelLayer, new[] { 2f, 2f, 2f, 2f, 2f, 2f }, 0f)]        // column 0 only
    [InlineData(1.5f, 2.5f, 3.5f, 4f, ShovelLayer, new[] { 2f, 2f, 2f, 2f, 2f, 2f }, 0f)]       // above the dirt
    [InlineData(1.5f, 1f, 3.5f, 3f, 3, new[] { 2f, 2f, 2f, 2f, 2f, 2f }, 0f)]                   // not a shovel
    public void A_collider_carves_each_column_down_to_where_a_ray_up_the_column_meets_it(
        float minX, float minY, float maxX, float maxY, int layer, float[] targets, float area)
    {
        foreach (var instantly in new[] { false, true })
        {
            // Both passes share one ground, so the levels go back to 2 before each carve;
            // otherwise the instant pass would find the dirt already gone and report no area.
            _ground.ResetGroundLevel();
            var shovel = Shovel(minX, minY, maxX, maxY, layer);
            Assert.Equal(area, _ground.Carve(shovel, instantly), 3);
            Assert.Equal(targets, Targets);
            // A carve that is not instant leaves the mesh at 2 and moves only the targets.
            Assert.Equal(instantly ? targets : [2f, 2f, 2f, 2f, 2f, 2f], Surfaces);
            // The box must be gone before the next pass, or the rays of that pass could still meet
            // it.
            EngineObject.DestroyImmediate(shovel.sceneObject);
        }
    }

    [Fact]
    public void A_carve_reports_its_first_and_last_carved_columns_and_which_flag_it_raised()
    {
        // Both flags are cleared first so that a raised one can only come from the carve below.
        _ground.NeedsUpdateNextFrame = _ground.NeedsColliderUpdate = false;
        _ground.Carve(Shovel(1.5f, 1f, 3.5f, 3f), out var first, out var last, false);
        Assert.Equal((new Vector2(2f, 1f), new Vector2(3f, 1f)), (first, last));
        Assert.True(_ground.NeedsUpdateNextFrame);
        Assert.False(_ground.NeedsColliderUpdate);

        // The same cut again, now instant. It still reports columns 2 and 3 although their targets
        // are already at 1, because the report compares the shovel with the surface, which the
        // first carve left at 2.
        _ground.Carve(Shovel(1.5f, 1f, 3.5f, 3f), out first, out last, true);
        Assert.True(_ground.NeedsColliderUpdate);
        Assert.Equal((new Vector2(2f, 1f), new Vector2(3f, 1f)), (first, last)); // the surface was still at 2

        // The line ends at x = -1 and so misses every column. First and last then keep an inverted
        // range, plus infinity and minus infinity, which a caller can recognise as nothing carved.
        _ground.Carve([new Vector2(-3f, 1f), new Vector2(-1f, 1f)], out first, out last, false);
        Assert.Equal((new Vector2(float.PositiveInfinity, 0f), new Vector2(float.NegativeInfinity, 0f)), (first, last));
    }

    /// <summary>
    /// Each line comes with the targets and area it should give, and several are listed in both
    /// directions because the order of the points must not matter. For the V from (0.5, 2) to (2.5,
    /// 0.5) the slope is -0.75, so column 1 is cut to 2 - 0.5 × 0.75 = 1.625 and column 2 to 0.875;
    /// the losses 0.375 + 1.125 + 1.125 + 0.375 add up to 3.
    /// </summary>
    public static TheoryData<Vector2[], float[], float> Polylines => new()
    {
        { [new(0.5f, 1f), new(4.5f, 1f)], [2f, 1f, 1f, 1f, 1f, 2f], 4f },
        { [new(4.5f, 1f), new(0.5f, 1f)], [2f, 1f, 1f, 1f, 1f, 2f], 4f },
        { [new(0.5f, 2f), new(2.5f, 0.5f), new(4.5f, 2f)], [2f, 1.625f, 0.875f, 0.875f, 1.625f, 2f], 3f },
        { [new(4.5f, 2f), new(2.5f, 0.5f), new(0.5f, 2f)], [2f, 1.625f, 0.875f, 0.875f, 1.625f, 2f], 3f },
        { [new(1.5f, 1f), new(2.5f, 0f), new(3.5f, 1f)], [2f, 2f, 0.5f, 0.5f, 2f, 2f], 3f },
        { [new(0.5f, -1f), new(2.5f, -1f)], [2f, 0f, 0f, 2f, 2f, 2f], 4f },      // below the floor: only the dirt there counts
        { [new(-1f, 1f), new(0.5f, 1f)], [2f, 2f, 2f, 2f, 2f, 2f], 0f },         // column 0 only
        { [new(0.5f, 3f), new(4.5f, 3f)], [2f, 2f, 2f, 2f, 2f, 2f], 0f },
    };

    [Theory]
    [MemberData(nameof(Polylines))]
    public void A_polyline_carves_the_columns_under_it_to_its_lowest_segment(Vector2[] line, float[] targets, float area)
    {
        // The area is checked twice, as the value returned and as the fall in the total of the
        // targets, so the report cannot drift away from what was really taken.
        var before = _ground.CalculateTargetTotalArea();
        Assert.Equal(area, _ground.Carve(line, false), 3);
        Assert.Equal(targets, Targets);
        Assert.Equal(area, before - _ground.CalculateTargetTotalArea(), 3);
    }

    [Fact]
    public void An_edge_collider_carves_along_its_world_line()
    {
        // The object's position shifts the local points to (4.5, 1) and (0.5, 1), the same
        // right-to-left line as in the polyline cases, hence the same targets and an area of 4.
        // The slow-device flag is on to show that an edge is still carved along its line in that
        // mode.
        var o = new SceneObject("blade");
        o.transform.position = new Vector3(1f, 0.5f, 0f);
        var edge = o.AddComponent<EdgeCollider2D>();
        edge.points = [new Vector2(3.5f, 0.5f), new Vector2(-0.5f, 0.5f)];
        _ground.IsSlowDevice = true;
        Assert.Equal(4f, _ground.Carve(edge, false), 3);
        Assert.Equal([2f, 1f, 1f, 1f, 1f, 2f], Targets);
    }

    [Theory]
    [InlineData(1.5f, 1f, 3.5f, 3f, new[] { 2f, 2f, 1f, 1f, 2f, 2f }, 2f)]
    [InlineData(1.5f, 0f, 3.5f, 3f, new[] { 2f, 2f, 2f, 2f, 2f, 2f }, 0f)]     // bottom on the floor
    [InlineData(1.5f, 2f, 3.5f, 3f, new[] { 2f, 2f, 2f, 2f, 2f, 2f }, 0f)]     // bottom on the surface
    [InlineData(1.5f, 0.25f, 1.9f, 1f, new[] { 2f, 2f, 2f, 2f, 2f, 2f }, 0f)]  // between two columns
    public void On_a_slow_device_a_collider_carves_its_box_bottom_where_it_lies_inside_the_dirt(
        float minX, float minY, float maxX, float maxY, float[] targets, float area)
    {
        // In this mode the layer plays no part: the box sits on layer 3, outside the shovel mask,
        // and still carves. Only the height of its bottom matters, and it has to lie strictly
        // between floor and surface; a bottom at exactly 0 or 2 removes nothing.
        _ground.IsSlowDevice = true;
        Assert.Equal(area, _ground.Carve(Shovel(minX, minY, maxX, maxY, layer: 3), true), 3);
        Assert.Equal(targets, Targets);
        Assert.Equal(targets, Surfaces);
    }

    // s = the half chord of the blast circle at a column: √(R² − dx²); a column loses min(2s, T − (p.y − s)).
    [Theory]
    [InlineData(2.5f, 2f, 1f, new[] { 2f, 2f, 1.134f, 1.134f, 2f, 2f }, 1.732f, new[] { 0f, 0f, 1f, 1f, 0f, 0f })]
    [InlineData(2.5f, 10f, 1f, new[] { 2f, 2f, 2f, 2f, 2f, 2f }, 0f, new[] { 0f, 0f, 1f, 1f, 0f, 0f })]     // high above: a kick only
    [InlineData(2.5f, 0.2f, 1f, new[] { 2f, 2f, 0.268f, 0.268f, 2f, 2f }, 3.464f, new[] { 0f, 0f, 0.7665f, 0.7665f, 0f, 0f })]
    [InlineData(2.5f, 0.5f, 2f, new[] { 2f, 0f, 0f, 0f, 0f, 2f }, 8f, new[] { 0f, 0.9557f, 1f, 1f, 0.9557f, 0f })] // down to the floor: only the dirt there counts
    [InlineData(-0.4f, 2f, 1f, new[] { 2f, 2f, 2f, 2f, 2f, 2f }, 0f, new[] { 0f, 0f, 0f, 0f, 0f, 0f })]     // over column 0 only
    public void An_explosion_blasts_a_circle_out_of_the_targets_and_kicks_the_columns_up(
        float x, float y, float radius, float[] targets, float area, float[] kicks)
    {
        // For the first row dx is 0.5 and R is 1, so s = 0.866 and columns 2 and 3 lose min(1.732,
        // 2 - 1.134) = 0.866 each, 1.732 together. With the centre at 0.2 the whole chord of 1.732
        // lies below the surface and leaves 0.268. A negative result, as for the blast at height
        // 10, removes nothing, and a loss is capped at the 2 units of dirt a column holds.
        var before = _ground.CalculateTargetTotalArea();
        var removed = _ground.Explosion(new Vector3(x, y, 0f), radius, 1f);

        Assert.Equal(area, removed, 3);
        Assert.Equal(targets, Targets);
        for (var i = 0; i < 6; i++) Assert.Equal(kicks[i], _strip.SurfaceVelocity[i], 1e-3f);
        Assert.Equal(removed, before - _ground.CalculateTargetTotalArea(), 3); // interior columns: no dirt lost or made
    }

    [Theory]
    [InlineData(0.5f, 0.2f, false, false, new[] { 2.2f, 2.2f, 2.2f, 2.2f, 2.2f, 2.2f })]
    [InlineData(0.1f, 0.2f, false, false, new[] { 2.1f, 2.1f, 2.1f, 2.1f, 2.1f, 2.1f })]
    [InlineData(0.5f, 0.2f, true, false, new[] { 2f, 2.2f, 2.2f, 2.2f, 2.2f, 2.2f })]
    [InlineData(0.5f, 0.2f, true, true, new[] { 2f, 2.2f, 2.2f, 2.2f, 2.2f, 2f })]
    [InlineData(-3f, 0f, false, true, new[] { 0f, 0f, 0f, 0f, 0f, 2f })]
    public void Refilling_moves_every_target_between_the_floor_and_the_built_surface_plus_overshoot(
        float delta, float overshoot, bool pinLeft, bool pinRight, float[] targets)
    {
        // A pinned edge keeps its target at 2 whichever way the others move. The rest end up
        // between 0 and 2 + overshoot: 2 + 0.5 is cut to 2.2, 2 + 0.1 stays at 2.1, and 2 - 3
        // stops at 0.
        _ground.PinLeftEdge = pinLeft;
        _ground.PinRightEdge = pinRight;
        // Lowered here because start-up may have left it raised, which would make the last
        // assertion pass without the refill.
        _ground.NeedsUpdateNextFrame = false;
        _ground.Refill(delta, overshoot);
        Assert.Equal(targets, Targets);
        Assert.True(_ground.NeedsUpdateNextFrame);
    }

    [Fact]
    public void Refilling_a_carved_trench_puts_back_exactly_the_area_that_fits()
    {
        // Lowers columns 1 to 4 from 2 to 1, so 4 units of area are missing.
        var removed = _ground.Carve([new Vector2(0.5f, 1f), new Vector2(4.5f, 1f)], false);
        var before = _ground.CalculateTargetTotalArea();
        _ground.Refill(0.25f, 0f);
        Assert.Equal(4f * 0.25f, _ground.CalculateTargetTotalArea() - before, 3);   // the untouched edges are full already
        // Far more than the 0.75 still missing per column, but with no overshoot each target stops
        // at 2, so the total gained equals what the carve took.
        _ground.Refill(5f, 0f);
        Assert.Equal(removed, _ground.CalculateTargetTotalArea() - before, 3);
        Assert.Equal([2f, 2f, 2f, 2f, 2f, 2f], Targets);
    }

    [Fact]
    public void Objects_buried_in_a_column_hear_of_dirt_carved_and_added_there()
    {
        // The object at x = 2.1 belongs to column 2, and only changes to that column reach it.
        var find = new SceneObject("find").AddComponent<Find>();
        find.transform.position = new Vector3(2.1f, 1f, 0f);
        _ground.Bury(find);
        Assert.Same(_strip, find.GroundData.GroundMesh);
        Assert.Equal(2, find.GroundData.GroundMeshIndex);

        var affected = new List<IBuryable>();
        // The line cuts column 2 from 2 to 0.5, and the notice carries those two levels, lower one
        // first. The refill notice reads differently: it gives 0 and the amount added, 0.25. The
        // optional list collects the objects the carve touched.
        _ground.Carve([new Vector2(1.5f, 0.5f), new Vector2(3.5f, 0.5f)], out _, out _, false, affected);
        _ground.Refill(0.25f, 0f);
        Assert.Equal(["removed 0.5 2", "added 0 0.25"], find.Notices);
        Assert.Equal([find], affected);

        // Unburying clears the back reference and ends the notices, so the next refill leaves the
        // count at 2. A second unbury of the same object is harmless.
        _ground.Unbury(find);
        Assert.Null(find.GroundData.Ground);
        _ground.Refill(0.25f, 0f);
        _ground.Unbury(find);
        Assert.Equal(2, find.Notices.Count);
    }

    [Fact]
    public void Burying_moves_the_object_through_the_grounds_constraints_first()
    {
        // The constraint sits on the ground's own object and is asked before the column is chosen.
        // It pulls x from 4.2 down to 1, so the object is filed under column 1 and not 4.
        _ground.sceneObject.AddComponent<KeepLeft>();
        var find = new SceneObject("find").AddComponent<Find>();
        find.transform.position = new Vector3(4.2f, 1f, 0f);
        _ground.Bury(find);
        Assert.Equal(1f, find.transform.position.x, 5);
        Assert.Equal(1, find.GroundData.GroundMeshIndex);
        Assert.Same(find, _strip.GetBuriedObjects(1)!.Single());
    }

    [Fact]
    public void Level_setters_move_the_surface_at_once_and_queries_read_the_column_under_a_world_x()
    {
        // The line covers column 2 only, and being instant it moves the mesh too, which the depth
        // queries read. The delta depth is the present surface less the built one, 0.5 - 2 = -1.5.
        _ground.Carve([new Vector2(1.5f, 0.5f), new Vector2(2.5f, 0.5f)], true);
        Assert.Equal((2f, 0.5f), (_ground.CalcMaxDepth(), _ground.CalcMinDepth()));
        Assert.Equal((0.5f, 0f, 0.5f, -1.5f), (_ground.GetSurfaceLevel(2.1f), _ground.GetFloorLevel(2.1f),
            _ground.GetDepth(2.1f), _ground.GetDeltaDepth(2.1f)));

        // A minimum below the floor changes nothing, as no column is lower than that.
        _ground.SetMinDepth(-1f);
        Assert.Equal([2f, 2f, 0.5f, 2f, 2f, 2f], Surfaces);
        // Only the height of the point counts: x is 4, yet it is column 2, the one column lower
        // than 1, that is raised.
        _ground.SetMinLevel(new Vector3(4f, 1f, 0f));
        Assert.Equal([2f, 2f, 1f, 2f, 2f, 2f], Surfaces);
        Assert.Equal(Surfaces, Targets);
        _ground.RemoveAllDirt();
        Assert.Equal(0f, _ground.CalcMaxDepth());
    }

    [Fact]
    public void Depths_asked_before_start_up_warn_and_answer_the_limits()
    {
        // No frame runs after the component is added, so its meshes are not set up. The warnings
        // are announced before the calls that log them; the maximum falls back to 100, the minimum
        // to 0, and the setter does nothing but warn.
        var early = new SceneObject("early").AddComponent<DeformableGround>();
        _scope.log.Expect(LogType.Warning, "Ground Meshes not initialized in early when CalcMaxDepth called.");
        _scope.log.Expect(LogType.Warning, "Ground Meshes not initialized in early when CalcMinDepth called.");
        _scope.log.Expect(LogType.Warning, "Ground Meshes not initialized in early when SetMinDepth called.");
        Assert.Equal(100f, early.CalcMaxDepth());
        Assert.Equal(0f, early.CalcMinDepth());
        early.SetMinDepth(1f);
    }

    [Theory]
    [InlineData(false, 1f, 2f, 0.1f, new[] { 2f, 2f, 3.5f, 2f, 2f, 2f })]      // narrower than a column: one spacing wide
    [InlineData(false, 0f, 2f, 2f, new[] { 2f, 2f, 2f, 2f, 2f, 2f })]
    [InlineData(false, 2f, 2.5f, 3f, new[] { 2f, 2f, 2.889f, 2.889f, 2f, 2f })]   // the outer columns sit on the rim
    [InlineData(true, 1f, 2.5f, 2f, new[] { 2f, 2f, 2.5f, 2.5f, 2f, 2f })]
    [InlineData(true, -1f, 2.5f, 2f, new[] { 2f, 2f, 2f, 2f, 2f, 2f })]
    public void Dirt_piles_on_the_surface_in_a_parabola_or_flat(bool flat, float area, float x, float width, float[] targets)
    {
        // A parabola of area A and width w peaks at 1.5 A / w. With area 2 and width 3 the peak is
        // 1, and columns half a unit from the centre gain 1 - (0.5 / 1.5)² = 0.889. The flat pile
        // spreads an area of 1 over a width of 2, giving 0.5 to each of two columns. The height of
        // 5 in the point has no effect, since dirt goes on top of what each column has.
        var before = _ground.CalculateTargetTotalArea();
        if (flat) _ground.AddSurfaceDirtFlat(area, new Vector3(x, 5f, 0f), width);
        else _ground.AddSurfaceDirt(area, new Vector3(x, 5f, 0f), width);
        Assert.Equal(targets, Targets);
        // Only the flat shape is held to its area. A parabola read at a few columns need not add
        // up to it: the first row adds 1.5 for an area of 1. A negative area adds nothing, hence
        // the maximum with 0.
        if (flat) Assert.Equal(Math.Max(area, 0f), _ground.CalculateTargetTotalArea() - before, 4);
    }

    [Fact]
    public void Adjusting_and_testing_move_the_targets_and_respect_pins()
    {
        // With the right edge pinned, the shift of -1.5 takes columns 0 to 4 to 0.5 and leaves
        // column 5 at 2.
        _ground.PinRightEdge = true;
        _ground.AdjustSurfaceLevel(-1.5f);
        Assert.Equal([0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 2f], Targets);

        // The targets rise by 0.75, half of the 1.5 they lack, although only 0.1 was passed; the
        // larger call further down ends at the built level of 2.
        _ground.Test(0.1f);
        Assert.Equal([1.25f, 1.25f, 1.25f, 1.25f, 1.25f, 2f], Targets);
        // The 0.75 is the rise just made. The factor -3 keeps the value under the root positive
        // while gravity points down. The pinned column gets no kick.
        var kick = MathF.Sqrt(0.75f * Engine.Physics2D.Physics2D.gravity.y * -3f);
        Assert.Equal(kick, _strip.SurfaceVelocity[0], 4);
        Assert.Equal(0f, _strip.SurfaceVelocity[5]);
        _ground.Test(5f);
        Assert.Equal([2f, 2f, 2f, 2f, 2f, 2f], Targets);
    }

    [Fact]
    public void Mounds_and_peaks_rise_from_the_floor_at_the_ends_at_the_landslide_angle()
    {
        _ground.MakeMound();
        // The mound is a parabola over the strip's half width of 2.5. Column 1 lies 1.5 from the
        // middle, so it reaches 1 - (1.5 / 2.5)² = 0.64 of the crest height. Vertices 2 and 8 are
        // the tops of columns 1 and 4, which mirror each other.
        var hc = 2.5f * MathF.Tan(70f * Mathf.Deg2Rad);
        Assert.Equal(0f, Surfaces[0]);
        Assert.Equal(0f, Surfaces[5]);
        Assert.Equal(hc * 0.64f, _strip.Vertices[2].y, 3);
        Assert.Equal(_strip.Vertices[2].y, _strip.Vertices[8].y, 4);
        Assert.Equal(Surfaces, Targets);

        _ground.MakePeak();
        // The peak is two straight slopes, so a column's height is its distance to the nearer end
        // times the slope: 0, 1, 2, 2, 1, 0.
        var slope = MathF.Tan(69f * Mathf.Deg2Rad);
        Assert.Equal([0f, slope, 2f * slope, 2f * slope, slope, 0f], _strip.TargetSurfaceLevel.Select(t => t), new Near(1e-3f));
    }

    /// <summary>
    /// Compares floats within a tolerance, for values too steep to match a rounded constant.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;

        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }

    /// <summary>
    /// Caps x at 1 and leaves smaller values and the other axes alone.
    /// </summary>
    private sealed class KeepLeft : ScriptComponent, IBuryableLocationConstraint
    {
        public Vector3 ConstrainBuriedLocation(Vector3 p) => new(Math.Min(p.x, 1f), p.y, p.z);
    }

    /// <summary>
    /// Writes each notice down as text, so that one comparison checks the kind, the numbers and the
    /// order of the calls.
    /// </summary>
    private sealed class Find : ScriptComponent, IBuryable
    {
        public readonly List<string> Notices = [];

        public BuryableGroundData GroundData { get; set; } = new();

        public Rigidbody2D? Rigidbody => null;

        public Transform Transform => transform;

        public void OnSupportingDirtAdded(float minHeight, float maxHeight) => Notices.Add($"added {minHeight} {maxHeight}");

        public void OnSupportingDirtRemoved(float minHeight, float maxHeight) => Notices.Add($"removed {minHeight} {maxHeight}");

        public void OnSupportingDirtCollapsed(float minHeight, float maxHeight) => Notices.Add($"collapsed {minHeight} {maxHeight}");

        public void Bury(DeformableGround ground) => ground.Bury(this);
    }
}
