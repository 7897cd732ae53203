/*
 * Checks the geometry of TileCurve: points, normals, sampling and bounds, and how its static
 * RegenerateMeshes puts generated meshes on objects. A curve runs between AnchorA and AnchorB,
 * with an AnimationCurve as its height profile: x goes evenly from one anchor to the other, while
 * the profile's value says how much of the height difference is reached. The expected numbers
 * follow from that by hand, and ThreeMeshes stands in as a generator for the mesh tests.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Quorvik.Terrain;

namespace Pimo.Tests.Quorvik;

[Collection(EngineCollection.Name)]
public sealed class TileCurveTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static TileCurve Curve(string name = "curve") => new SceneObject(name).AddComponent<TileCurve>();

    /// <summary>
    /// Compares x and y separately, so a failure shows which coordinate is off.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        Assert.Equal(expected.x, actual.x, tolerance);
        Assert.Equal(expected.y, actual.y, tolerance);
    }

    [Fact]
    public void The_default_curve_runs_from_its_first_anchor_to_its_second_and_clamps_outside()
    {
        var c = Curve();
        Near(new Vector2(-25f, 0f), c.PointAt(0f));
        Near(new Vector2(25f, 1f), c.PointAt(1f));
        Near(new Vector2(0f, 0.5f), c.PointAt(0.5f));
        Near(c.PointAt(0f), c.PointAt(-1f));
        Near(c.PointAt(1f), c.PointAt(3f));
        // The anchors lie 50 apart in x and 1 in y, so the length is the root of 2501, about
        // 50.01.
        Assert.Equal(MathF.Sqrt(50f * 50f + 1f), c.Distance, 1e-3f);
    }

    [Fact]
    public void The_profiles_key_times_are_stretched_over_the_anchors()
    {
        var c = Curve();
        c.AnchorA = new Vector2(0f, 2f);
        c.AnchorB = new Vector2(10f, 6f);
        // The keys run from time 2 to 4, so t = 0.5 reads the profile at time 3 and gets 0.5: the
        // height is 2 + 0.5 × 4 = 4. At t = 0.25 it reads time 2.5 and gets 3.
        c.Curve = AnimationCurve.Linear(2f, 0f, 4f, 1f);
        Near(new Vector2(5f, 4f), c.PointAt(0.5f));
        Near(new Vector2(2.5f, 3f), c.PointAt(0.25f));
    }

    [Fact]
    public void A_curve_with_a_master_keeps_its_bumps_but_takes_the_masters_rise()
    {
        var master = Curve("master");
        master.AnchorA = new Vector2(0f, 3f);
        master.AnchorB = new Vector2(10f, 7f);
        var c = Curve();
        c.AnchorA = new Vector2(0f, 1f);
        c.AnchorB = new Vector2(10f, 11f);
        // The profile peaks at 1 in the middle and ends at 0.5, so the curve's own heights are 1,
        // 11 and 6.
        c.Curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.5f));
        Assert.Equal(11f, c.PointAt(0.5f).y, 1e-4f);
        c.MasterTileCurve = master;

        // Own rise 1 → 6 is taken out and the master's 3 → 7 put in; the bump stays.
        Assert.Equal(1f + 3f, c.PointAt(0f).y, 1e-4f);
        Assert.Equal(1f + 7f, c.PointAt(1f).y, 1e-4f);
        // Only the rise since the start is removed, half of 5 at the middle, so the curve's
        // starting height of 1 stays in the sum. The master's height there is 5, halfway from 3 to
        // 7: 11 − 2.5 + 5 = 13.5.
        Assert.Equal(11f - 2.5f + 5f, c.PointAt(0.5f).y, 1e-4f);
        Assert.Equal(5f, c.PointAt(0.5f).x, 1e-4f);
    }

    [Fact]
    public void Normals_point_up_and_left_of_the_direction_of_travel_also_at_the_ends()
    {
        var c = Curve();
        c.AnchorA = Vector2.zero;
        c.AnchorB = new Vector2(10f, 10f);
        c.Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var expected = new Vector2(-1f, 1f).normalized;
        foreach (var t in new[] { 0f, 0.5f, 1f })
        {
            Near(expected, c.NormalAt(t));
            Near(expected, c.BaselineNormalAt(t));
        }
        // Both anchors now lie at height 0 and the curve runs to the left, so the left side of
        // travel points down.
        c.AnchorB = new Vector2(-10f, 0f);
        Near(Vector2.down, c.NormalAt(0.5f));
    }

    /// <summary>
    /// The count is length × points per unit × share of the range: 50 × 3 × 1 = 150 and 50 × 3 ×
    /// 0.6 = 90. A reversed range is swapped, one reaching outside is cut to 0..1, and an empty one
    /// yields no points.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 150, 0f, 1f)]
    [InlineData(0.8f, 0.2f, 90, 0.2f, 0.8f)]
    [InlineData(-1f, 2f, 150, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 0, 0.5f, 0.5f)]
    public void Points_cover_the_clamped_and_ordered_range_end_to_end(float from, float to, int count, float start, float end)
    {
        var c = Curve();
        c.AnchorA = new Vector2(0f, 0f);
        c.AnchorB = new Vector2(50f, 0f);
        var points = c.GetPointsEnumerator(3f, new Vector2(from, to));
        Assert.Equal(new Vector2(start, end), points.Range);
        Assert.Equal(count, points.Count);
        var seen = new List<Vector2>();
        while (points.MoveNext()) seen.Add(points.CurrentPoint);
        Assert.Equal(count, seen.Count);
        if (count == 0) return;
        Near(c.PointAt(start), seen[0]);
        Near(c.PointAt(end), seen[^1]);
        // Reset goes back to before the first point, so MoveNext has to be called again before a
        // point is read.
        points.Reset();
        Assert.Equal(-1, points.Index);
    }

    [Fact]
    public void Bounds_hold_the_world_points_at_the_transforms_depth()
    {
        var c = Curve();
        // The default anchors (−25, 0) and (25, 1) move with the transform to (−20, 2) and (30,
        // 3); the depth is the transform's own 3.
        c.transform.position = new Vector3(5f, 2f, 3f);
        var b = c.CalculateBounds(1f);
        Assert.True((b.min - new Vector3(-20f, 2f, 3f)).magnitude < 1e-4f, b.min.ToString());
        Assert.True((b.max - new Vector3(30f, 3f, 3f)).magnitude < 1e-4f, b.max.ToString());

        // With equal anchors there's no length to sample: the result is an empty box at the
        // transform's position, not at the anchors.
        c.AnchorB = c.AnchorA;
        Assert.Equal(new Bounds(c.transform.position, Vector3.zero), c.CalculateBounds(1f));
    }

    [Fact]
    public void Regenerating_installs_the_first_mesh_on_the_owner_and_replaces_generated_children()
    {
        var owner = new SceneObject("owner");
        owner.AddComponent<MeshFilter>();
        owner.AddComponent<MeshRenderer>().receiveShadows = true;
        var keep = new SceneObject("Other");
        keep.transform.SetParent(owner.transform, false);
        var generator = owner.AddComponent<ThreeMeshes>();

        // Generates twice on purpose: the second run must replace the children of the first, not
        // add to them. No frame runs before the count, so the old ones must be gone from the
        // hierarchy at once.
        TileCurve.RegenerateMeshes(generator, 100);
        var meshes = TileCurve.RegenerateMeshes(generator, 100)!;

        Assert.Same(meshes[0], owner.GetComponent<MeshFilter>()!.sharedMesh);
        var names = Enumerable.Range(0, owner.transform.childCount).Select(i => owner.transform.GetChild(i).name).ToList();
        // Mesh a goes to the owner itself, so only b and c get children. "Other" wasn't generated
        // and survives.
        Assert.Equal(["Other", "Generated-b", "Generated-c"], names);
        var child = owner.transform.GetChild(2);
        Assert.Same(meshes[2], child.GetComponent<MeshFilter>()!.sharedMesh);
        // The flag was set on the owner's renderer only, so finding it here shows that the child's
        // renderer took over its settings.
        Assert.True(child.GetComponent<MeshRenderer>()!.receiveShadows);
        Assert.Equal(Vector3.zero, child.localPosition);
    }

    [Fact]
    public void A_generator_that_ignores_generation_is_left_alone()
    {
        var generator = new SceneObject("owner").AddComponent<ThreeMeshes>();
        generator.Ignore = true;
        Assert.Null(TileCurve.RegenerateMeshes(generator, 100));
        Assert.True(_scope.log.Logged(LogType.Log, "owner is ignoring mesh generation.  If you want to change that, uncheck Ignore Generation"));
        // The ignore flag must be looked at before the generator is asked, so the call counter
        // stays at zero.
        Assert.Equal(0, generator.Calls);
    }

    /// <summary>
    /// Yields three meshes of one triangle each, named a, b and c, and counts how often it's asked.
    /// </summary>
    private sealed class ThreeMeshes : ScriptComponent, IGeneratedMesh
    {
        public bool Ignore;
        public int Calls;

        public ScriptComponent Owner => this;

        public bool MakeReadableMeshes => true;

        public bool IgnoreMeshGeneration => Ignore;

        public Mesh[]? GenerateMeshes(int maxVertexCount)
        {
            Calls++;
            return new[] { "a", "b", "c" }.Select(n => TileCurve.MakeMesh([Vector3.zero, Vector3.right, Vector3.up], [0, 1, 2], n)).ToArray();
        }

        public Mesh[]? RegenerateMeshes(int maxVertexCount) => TileCurve.RegenerateMeshes(this, maxVertexCount);
    }
}
