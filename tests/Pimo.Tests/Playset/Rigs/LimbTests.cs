/*
 * Checks the soft-limb and bendy-part code on small hand-placed scenes whose results can be worked
 * out on paper. The limb tests build a curve with Limb and hang a dock and an anchor on it with
 * Anchored. They then call UpdateDock, or update a whole rig, and compare where the anchor ended
 * up. The bendy tests start from Bendy, set a bend amount and read it back through the renderer, a
 * dock, an anchor or a driver. The helpers fill in most objects while they are inactive, so
 * components wake with their settings in place.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoPlayset.Bezier;
using PimoPlayset.Core;
using PimoPlayset.Effects.Bendy;
using PimoPlayset.Rigs;

namespace Pimo.Tests.Playset.Rigs;

/// <summary>Soft limbs: the curve renderer's meshes and tangents, the limb's driver, dock and anchors, and bendy parts.</summary>
[Collection(EngineCollection.Name)]
public sealed class LimbTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own engine
    /// scope, and Dispose ends it afterwards.
    /// </summary>
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Compares by distance rather than equality, because the points come out of float curve and
    /// rotation arithmetic.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).magnitude < tolerance, $"expected {expected}, got {actual}");

    /// <summary>A renderer whose control points (its own default children) lie on a straight line along +x, or mirrored along -x.</summary>
    private static T Limb<T>(bool mirrored = false, Transform? parent = null) where T : BezierRenderer
    {
        var o = new SceneObject("Limb");
        // Inactive until the end, so the renderer is first enabled with its four points placed and
        // its redraw mode set.
        o.SetActive(false);
        if (parent != null) o.transform.SetParent(parent, false);
        var r = o.AddComponent<T>();
        // Creates the four child points; the null-forgiving accesses below rely on it having run.
        r.MenuAddControlPoints();
        r.Redraw = BezierRenderer.UpdateMode.Manual;
        // Flips x only. The ends stay at y 0 and the controls at y 1, so both forms arch upwards,
        // and a mirrored limb starts at x 2 and ends at x -2.
        float s = mirrored ? -1f : 1f;
        r.StartPoint!.localPosition = new Vector3(-2f * s, 0f, 0f);
        r.StartControl!.localPosition = new Vector3(-1f * s, 1f, 0f);
        r.EndControl!.localPosition = new Vector3(1f * s, 1f, 0f);
        r.EndPoint!.localPosition = new Vector3(2f * s, 0f, 0f);
        o.SetActive(true);
        return r;
    }

    /// <summary>
    /// A plain ribbon has 2 vertices a sample and 6 indices a gap: 24 samples give 48 and 23 * 6 =
    /// 138. The knob rows fit 13 vertices and 36 indices a sample, plus 4 vertices and 6 indices a
    /// gap: 2 samples give 26 + 4 = 30 and 72 + 6 = 78, and 24 give 312 + 92 = 404 and 864 + 138 =
    /// 1002.
    /// </summary>
    [Theory]
    [InlineData(false, 24, 48, 138)]
    [InlineData(true, 24, 404, 1002)]
    [InlineData(true, 2, 30, 78)]
    public void A_limb_has_two_vertices_a_sample_or_a_knob_and_a_quad_with_their_triangles(bool knobs, int samples, int vertices, int indices)
    {
        BezierRenderer r = knobs ? Limb<KnobAndTubeBezierRenderer>() : Limb<BezierRenderer>();
        r.SampleCount = samples;
        r.RebuildMesh();
        Assert.Equal(vertices, r.VertexCount);
        Assert.Equal(vertices, r.Mesh!.vertices.Length);
        Assert.Equal(indices, r.Mesh.triangles.Length);
    }

    [Fact]
    public void The_tangent_is_the_curves_derivative_in_the_renderers_space()
    {
        var r = Limb<BezierRenderer>();
        // Moves the renderer away from the origin so that a world-space result would show: the
        // middle point must still read (0, 0.75), not (5, 5.75).
        r.transform.position = new Vector3(5f, 5f, 0f);
        // Start (-2, 0), controls (-1, 1) and (1, 1), end (2, 0): the derivative at 0 is 3 (p1 - p0), at 1/2 it runs along +x.
        Assert.Equal(new Vector3(3f, 3f, 0f), r.TangentAt(0f));
        var middle = r.TangentAt(0.5f);
        Assert.True(middle.x > 0f && MathF.Abs(middle.y) < 1e-5f, $"{middle}");
        Assert.Equal(new Vector3(0f, 0.75f, 0f), r.PointAt(0.5f));
    }

    /// <summary>A limb with its dock on the renderer's object and an anchor body at the given parameter.</summary>
    private static (BezierDock dock, BezierAnchor anchor) Anchored(BezierRenderer curve, float progress, bool turns, float amount = 1f, bool inverted = false)
    {
        var dock = curve.sceneObject.AddComponent<BezierDock>();
        dock.BezierRenderer = curve;
        var body = new SceneObject("Hand");
        // The body wakes only after the dock and the curve settings are assigned, so the anchor is
        // never enabled half configured.
        body.SetActive(false);
        body.AddComponent<Moveable>();
        // Without a Rotatable the anchor can only be placed, not turned; tests pass false to check
        // position alone.
        if (turns) body.AddComponent<Rotatable>();
        var anchor = body.AddComponent<BezierAnchor>();
        anchor.Dock = dock;
        anchor.CurveProgress = progress;
        anchor.RotationAmount = amount;
        anchor.InvertedRotation = inverted;
        body.SetActive(true);
        return (dock, anchor);
    }

    /// <summary>
    /// The tangent at the start is (3, 3), or 45 degrees, and the amount scales it: 0.5 gives 22.5
    /// and -1 gives -45. On the mirrored limb the tangent is (-3, 3), which points at 135 degrees,
    /// yet the expected turn is still 45. Inverting the unmirrored case gives 135.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, false, 45f)]
    [InlineData(true, 1f, false, 45f)]
    [InlineData(false, 0.5f, false, 22.5f)]
    [InlineData(false, -1f, false, -45f)]
    [InlineData(false, 0f, false, 0f)]
    [InlineData(false, 1f, true, 135f)]
    public void An_anchor_sits_on_the_curve_turned_by_its_share_of_the_tangents_angle(bool mirrored, float amount, bool inverted, float degrees)
    {
        var curve = Limb<BezierRenderer>(mirrored);
        curve.transform.position = new Vector3(10f, 0f, 0f);
        var (dock, anchor) = Anchored(curve, 0f, true, amount, inverted);
        dock.UpdateDock();
        // The start lies 2 units from the limb's centre at x 10: 10 - 2 = 8, or 10 + 2 = 12 when
        // mirrored.
        Near(new Vector2(mirrored ? 12f : 8f, 0f), anchor.Moveable!.Position);
        Assert.Equal(degrees, anchor.GetComponent<Rotatable>()!.GlobalDegrees, 3);
    }

    [Fact]
    public void An_anchor_follows_only_while_enabled_once_per_update_and_without_a_dock_only_tells()
    {
        var curve = Limb<BezierRenderer>();
        var (dock, anchor) = Anchored(curve, 1f, false);
        int applied = 0;
        anchor.OnDidApplyAnchor += _ => applied++;
        // Repeats each value on purpose. If the second enable added the anchor to the dock again,
        // one UpdateDock would apply it twice and the count below would be 2.
        anchor.enabled = false;
        anchor.enabled = false;
        anchor.enabled = true;
        anchor.enabled = true;
        dock.UpdateDock();
        Assert.Equal(1, applied);
        Near(new Vector2(2f, 0f), anchor.Moveable!.Position);
        // The curve falls at 45 degrees at its end, but this body has no Rotatable, so its
        // rotation must stay untouched.
        Assert.Equal(Quaternion.identity, anchor.transform.rotation);

        // With the anchor disabled, moving the curve's end to x 3 and updating the dock must
        // neither raise the event nor move the body from x 2.
        anchor.enabled = false;
        curve.EndPoint!.localPosition = new Vector3(3f, 0f, 0f);
        dock.UpdateDock();
        Assert.Equal(1, applied);
        Near(new Vector2(2f, 0f), anchor.Moveable.Position);

        // A direct call works even on a disabled anchor: with no dock the event is still raised,
        // taking the count to 2, but there is no curve to place the body on.
        anchor.Dock = null;
        anchor.ApplyAnchor();
        Assert.Equal(2, applied);
        Near(new Vector2(2f, 0f), anchor.Moveable.Position);
    }

    [Fact]
    public void A_limb_driver_in_a_rig_refreshes_the_curve_and_moves_its_anchors_and_one_outside_a_rig_never_runs()
    {
        var rigObject = new SceneObject("Rig");
        // Keeps the whole rig asleep while the limb and its driver are added below it, so they
        // wake together and the driver can register with the rig.
        rigObject.SetActive(false);
        var rig = rigObject.AddComponent<RigDriver>();
        var curve = Limb<BezierRenderer>(parent: rigObject.transform);
        // Builds the mesh with the end still at (2, 0), so the vertex check further down passes
        // only if the rig update rebuilt it.
        curve.RebuildMesh();
        var preview = new SceneObject("Preview");
        var driver = curve.sceneObject.AddComponent<BezierDriver>();
        driver.BezierRenderer = curve;
        driver.EditorMeshObject = preview;
        var (dock, anchor) = Anchored(curve, 1f, false);
        driver.BezierDock = dock;
        rigObject.SetActive(true);
        Assert.False(preview.activeSelf);
        Assert.True(driver.IsRegistered);

        // The renderer redraws manually, so only the driver, reached through the rig, can bring
        // this move into the mesh and the anchor.
        curve.EndPoint!.localPosition = new Vector3(3f, 1f, 0f);
        rig.UpdateRig();
        Near(new Vector2(3f, 1f), anchor.Moveable!.Position);
        // The last pair of ribbon vertices lies either side of the moved end.
        var end = (curve.MeshVertices![^1] + curve.MeshVertices[^2]) / 2f;
        Near(new Vector2(3f, 1f), new Vector2(end.x, end.y));

        // This limb has no rig above it, so its driver finds nothing to register with.
        var loose = Limb<BezierRenderer>().sceneObject.AddComponent<BezierDriver>();
        Assert.False(loose.IsRegistered);
    }

    // ---------------------------------------------------------------- bendy parts

    private static (BendyMesh mesh, MeshRenderer renderer) Bendy(bool bendable)
    {
        var so = new SceneObject("Stalk");
        var renderer = so.AddComponent<MeshRenderer>();
        var material = new Material(Shader.Find(Shader.Names.VertexColorTransparent)!);
        // Giving the material the bend property is the only difference between the two kinds of
        // part; it decides whether the mesh passes its bend on to the renderer.
        if (bendable) material.SetFloat(BendyMesh.BendProperty, 0f);
        renderer.sharedMaterial = material;
        var mesh = so.AddComponent<BendyMesh>();
        mesh.Renderer = renderer;
        return (mesh, renderer);
    }

    private static float RendererBend(MeshRenderer renderer)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.GetFloat(BendyMesh.BendProperty);
    }

    /// <summary>
    /// A material without the property gets no block, though the mesh still remembers its amount.
    /// For the bending one, a 5 is planted in the block by hand: setting 30 again must leave it
    /// there, which shows that an unchanged amount is not written twice.
    /// </summary>
    [Fact]
    public void A_bend_reaches_a_renderer_whose_material_bends_once_per_new_amount()
    {
        var (plain, plainRenderer) = Bendy(false);
        plain.BendAmount = 30f;
        Assert.Equal(30f, plain.BendAmount);
        Assert.False(plainRenderer.HasPropertyBlock());

        var (mesh, renderer) = Bendy(true);
        mesh.BendAmount = 30f;
        Assert.Equal(30f, RendererBend(renderer));
        var other = new MaterialPropertyBlock();
        other.SetFloat(BendyMesh.BendProperty, 5f);
        renderer.SetPropertyBlock(other);
        mesh.BendAmount = 30f;
        Assert.Equal(5f, RendererBend(renderer));
    }

    /// <summary>
    /// The bend is in degrees per unit of height. At 90, the local point (0, 1) turns a quarter to
    /// (-1, 0), which is (9, 0) in the world with the dock at x 10, while (2, 0) has no height and
    /// stays put. The dock needs only the mesh's amount, so a material that cannot bend will do.
    /// </summary>
    [Fact]
    public void A_bent_dock_turns_points_by_their_height_and_leaves_its_base_line_alone()
    {
        var (mesh, _) = Bendy(false);
        var dock = mesh.sceneObject.AddComponent<BendyDock>();
        dock.transform.position = new Vector3(10f, 0f, 0f);
        mesh.BendAmount = 90f;
        Near(new Vector2(12f, 0f), dock.TransformPoint(new Vector2(2f, 0f)));
        Near(new Vector2(9f, 0f), dock.TransformPoint(new Vector2(0f, 1f)));
        Near(new Vector2(2f, 0f), dock.InverseTransformPoint(new Vector2(12f, 0f)));
        // Undoing the bend takes the angle from the bent height: a point bent down to the base line is not turned back.
        Near(new Vector2(-1f, 0f), dock.InverseTransformPoint(new Vector2(9f, 0f)));
        Assert.Equal(Quaternion.identity, dock.GetDockRotationAt(Vector2.zero));
    }

    [Fact]
    public void A_bendy_anchor_keeps_its_first_capture_and_with_no_tracking_only_follows_the_place()
    {
        var (mesh, _) = Bendy(false);
        var dock = mesh.sceneObject.AddComponent<BendyDock>();
        var eye = new SceneObject("Eye");
        // The eye must be in place and know its dock before it wakes, since enabling captures its
        // anchor point from where it stands.
        eye.SetActive(false);
        eye.transform.position = new Vector3(0f, 1f, 0f);
        eye.AddComponent<Moveable>();
        var anchor = eye.AddComponent<BendyAnchor>();
        anchor.SetDock(dock);
        eye.SetActive(true);
        Near(new Vector2(0f, 1f), anchor.AnchorPoint);

        mesh.BendAmount = 90f;
        dock.UpdateDock();
        Near(new Vector2(-1f, 0f), anchor.Position);
        Assert.Equal(Quaternion.identity, eye.transform.rotation);
        Assert.Equal(Vector3.one, eye.transform.localScale);

        // Enabling again must not capture anew: the eye now stands at (-1, 0), but the anchor
        // point stays (0, 1). Only the forced refresh takes the present place, which at height 0
        // is not bent back.
        anchor.enabled = false;
        anchor.enabled = true;
        Near(new Vector2(0f, 1f), anchor.AnchorPoint);
        anchor.RefreshAnchorPoint(true);
        Near(new Vector2(-1f, 0f), anchor.AnchorPoint);
    }

    /// <summary>
    /// Worked through, the diagonal at (1, 1) turns by about 19.9 degrees under a bend of 10, hence
    /// the tolerance of 0.3. A tracking of 0.5 halves that.
    /// </summary>
    [Theory]
    [InlineData(1f, 20f)]
    [InlineData(0.5f, 10f)]
    public void A_bendy_anchor_turns_with_the_bend_at_its_point_by_its_tracking(float tracking, float degrees)
    {
        var (mesh, _) = Bendy(false);
        var dock = mesh.sceneObject.AddComponent<BendyDock>();
        var eye = new SceneObject("Eye");
        eye.SetActive(false);
        eye.transform.position = new Vector3(1f, 1f, 0f);
        eye.AddComponent<Moveable>();
        var anchor = eye.AddComponent<BendyAnchor>();
        anchor.SetDock(dock);
        anchor.RotationTracking = tracking;
        eye.SetActive(true);
        mesh.BendAmount = 10f;
        dock.UpdateDock();
        // At height 1 the part is turned by 10 degrees, and a step outward along the diagonal climbs into more bend:
        // about 10 degrees more.
        float turned = eye.transform.rotation.eulerAngles.z;
        Assert.True(MathF.Abs(turned - degrees) < 0.3f, $"turned {turned}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bendy_driver_bends_by_the_spring_angle_per_unit_of_length_whether_or_not_it_steps_the_springs(bool disabled)
    {
        var so = new SceneObject("Neck");
        so.SetActive(false);
        so.AddComponent<RigDriver>();
        var rotatable = so.AddComponent<Rotatable>();
        // An arm 2 units long, so 30 degrees become a bend of 15 per unit.
        rotatable.LocalEndPoint = new Vector2(0f, 2f);
        var spring = so.AddComponent<RotationSpring>();
        spring.RestAngle = 0f;
        var (mesh, _) = Bendy(false);
        mesh.transform.SetParent(so.transform, false);
        var driver = so.AddComponent<BendyPartDriver>();
        driver.BendyMesh = mesh;
        driver.IsSpringUpdateDisabled = disabled;
        so.SetActive(true);
        rotatable.Degrees = 30f;
        driver.UpdateDriver();
        // Read after the update, because with the springs running the driver may already have
        // moved the angle away from 30. The bend is checked against the angle as it is now.
        float degrees = rotatable.Degrees;
        if (disabled) Assert.Equal(30f, degrees);
        Assert.Equal(degrees / 2f, mesh.BendAmount, 4);
    }

    [Fact]
    public void A_bendy_driver_of_an_arm_of_no_length_bends_nothing_and_says_so_once()
    {
        var so = new SceneObject("Stub");
        var rotatable = so.AddComponent<Rotatable>();
        rotatable.LocalEndPoint = Vector2.zero;
        so.AddComponent<RotationSpring>();
        var (mesh, _) = Bendy(false);
        var driver = so.AddComponent<BendyPartDriver>();
        driver.BendyMesh = mesh;
        driver.IsSpringUpdateDisabled = true;
        // A non-zero angle matters here: 30 divided by a length of 0 would be infinite, whereas
        // the bend must stay 0. The springs are off so that the angle holds.
        rotatable.Degrees = 30f;
        // Announced before the updates that cause it. The driver then runs twice against this
        // single expected warning.
        _scope.log.Expect(LogType.Warning, "has no length");
        driver.UpdateDriver();
        driver.UpdateDriver();
        Assert.Equal(0f, mesh.BendAmount);
    }
}
