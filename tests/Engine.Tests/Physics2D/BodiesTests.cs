/*
 * Runs 2D bodies through the stepped engine and checks where they end up and what they touch,
 * covering rest and sleep, layers, mass, materials, body types and parenting. Ground and Falling
 * build the usual scene, an edge line and a body with one kind of shape. A typical test lets the
 * host run until things settle, changes one thing, runs on and compares positions within a small
 * tolerance. Where an action or a reading belongs inside a physics step, a CallbackProbe reacts to
 * FixedUpdate. The scope is disposed after each case.
 */
using Engine.Physics2D;
using Engine.Testing;
using P = Engine.Physics2D.Physics2D;

namespace Engine.Tests.Physics2D;

[Collection(EngineCollection.Name)]
public class BodiesTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static SceneObject Ground(float y = 0f, int layer = 0)
    {
        var ground = new SceneObject("Ground") { layer = layer };
        ground.transform.position = new Vector3(0f, y, 0f);
        ground.AddComponent<EdgeCollider2D>().points = [new Vector2(-20f, 0f), new Vector2(20f, 0f)];
        return ground;
    }

    /// <summary>
    /// The kind serves as both the object's name and the choice of shape; a kind not listed gives a
    /// body with no shape. The body is added last, when the shapes are already in place, and scale
    /// applies to x and y only.
    /// </summary>
    private static Rigidbody2D Falling(string kind, Vector3 at, float scale = 1f, int layer = 0)
    {
        var o = new SceneObject(kind) { layer = layer };
        o.transform.position = at;
        o.transform.localScale = new Vector3(scale, scale, 1f);
        switch (kind)
        {
            case "box": o.AddComponent<BoxCollider2D>(); break;
            case "wide box": o.AddComponent<BoxCollider2D>().size = new Vector2(3f, 0.5f); break;
            case "circle": o.AddComponent<CircleCollider2D>(); break;
            case "polygon":
                // A concave outline, a cup with a floor 0.4 thick and walls 0.2 thick. Its
                // underside is at local y = 0, so the body's origin comes to rest at ground level.
                o.AddComponent<PolygonCollider2D>().points =
                    [new(-1f, 0f), new(1f, 0f), new(1f, 2f), new(0.8f, 2f), new(0.8f, 0.4f), new(-0.8f, 0.4f), new(-0.8f, 2f), new(-1f, 2f)];
                break;
            case "child box":
                var child = new SceneObject("shape");
                child.transform.SetParent(o.transform, false);
                // The shape hangs 1 below the body's origin and reaches another 0.5 down, which is
                // why this body rests at 1.5.
                child.transform.localPosition = new Vector3(0f, -1f, 0f);
                child.AddComponent<BoxCollider2D>();
                break;
        }
        return o.AddComponent<Rigidbody2D>();
    }

    // Where the body's origin comes to rest on ground at y = 0 (the solver keeps a hair's gap round polygons).
    [Theory]
    [InlineData("box", 1f, 0.5f)]
    [InlineData("box", 2f, 1f)]
    [InlineData("wide box", 1f, 0.25f)]
    [InlineData("circle", 1f, 0.5f)]
    [InlineData("circle", 3f, 1.5f)]
    [InlineData("polygon", 1f, 0f)]
    [InlineData("child box", 1f, 1.5f)]
    public void A_body_falls_and_rests_on_edge_ground(string kind, float scale, float restY)
    {
        Ground();
        var body = Falling(kind, new Vector3(0f, 4f, 0f), scale);

        _scope.host.RunSeconds(3f);

        // The rest height is the distance from the origin to the lowest point, times the scale: a
        // circle of radius 0.5 scaled by 3 rests at 1.5.
        Assert.Equal(restY, body.transform.position.y, 0.03f);
        Assert.Equal(0f, body.transform.position.x, 0.01f);
        // The body may have stopped without being asleep yet, so near stillness also counts.
        Assert.True(body.IsSleeping() || body.velocity.magnitude < 0.01f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_layer_matrix_decides_whether_two_layers_meet(bool ignore, bool rests)
    {
        P.IgnoreLayerCollision(8, 9, ignore);
        Ground(layer: 9);
        var body = Falling("box", new Vector3(0f, 2f, 0f), layer: 8);

        _scope.host.RunSeconds(2f);

        // A box that meets the ground rests at 0.5, while one that ignores it falls for two
        // seconds and ends far below zero, so the sign of y is enough.
        Assert.Equal(rests, body.transform.position.y > 0f);
    }

    [Fact]
    public void Changing_the_matrix_while_resting_lets_the_body_drop_through()
    {
        Ground(layer: 9);
        var body = Falling("box", new Vector3(0f, 2f, 0f), layer: 8);
        _scope.host.RunSeconds(2f);
        Assert.Equal(0.5f, body.transform.position.y, 0.03f);

        // The layers are named in the reverse order to the other matrix test; the pair means the
        // same either way round.
        P.IgnoreLayerCollision(9, 8);
        // The box may have fallen asleep by now, and a sleeping body would stay where it is.
        // Whether the matrix change alone wakes a body is tested by the "layer" case of the
        // sleeping ball.
        body.WakeUp();
        _scope.host.RunSeconds(1f);

        // One second of free fall from 0.5 covers about 4.9 units, so -1 is passed with plenty to
        // spare.
        Assert.True(body.transform.position.y < -1f);
    }

    [Fact]
    public void Moving_a_parent_transform_carries_the_child_bodies()
    {
        var root = new SceneObject("truck");
        var wheel = Falling("circle", new Vector3(1f, 1f, 0f));
        // The world position is kept, and with the root at the origin it becomes a local offset of
        // (1, 1). Moving the root to (10, 5) must then put the wheel at (11, 6).
        wheel.transform.SetParent(root.transform, true);
        // Without gravity only the parent can move the wheel, which allows the tight tolerance
        // below.
        wheel.gravityScale = 0f;
        _scope.host.RunFrame();

        root.transform.position = new Vector3(10f, 5f, 0f);
        _scope.host.RunFrame();

        Assert.Equal(11f, wheel.position.x, 1e-4f);
        Assert.Equal(6f, wheel.position.y, 1e-4f);
        Assert.Equal(new Vector3(11f, 6f, 0f), wheel.transform.position);
    }

    [Fact]
    public void A_body_rotation_is_its_object_z_rotation_in_degrees()
    {
        var body = Falling("box", new Vector3(0f, 0f, 0f));
        body.gravityScale = 0f;
        body.transform.rotation = Quaternion.Euler(0f, 0f, 30f);
        _scope.host.RunFrames(2);
        Assert.Equal(30f, body.rotation, 0.01f);

        // Drag would slow the spin; without it 90 degrees a second for half a second adds 45.
        body.angularDrag = 0f;
        body.angularVelocity = 90f;
        _scope.host.RunSeconds(0.5f);

        Assert.Equal(90f, body.angularVelocity, 0.5f);
        // One step of 0.02 s turns the body by 1.8 degrees, so the tolerance of 2 allows for a
        // step more or less.
        Assert.Equal(30f + 45f, body.transform.eulerAngles.z, 2f);
    }

    [Fact]
    public void Kinematic_and_at_once_dynamic_again_drops_the_contacts_in_place()
    {
        Ground();
        var body = Falling("box", new Vector3(0f, 2f, 0f));
        _scope.host.RunSeconds(2f);
        var collider = body.GetComponent<BoxCollider2D>()!;
        var ground = SceneObject.Find("Ground")!.GetComponent<EdgeCollider2D>()!;
        Assert.True(collider.IsTouching(ground));

        // No step runs between the two changes, so the contacts have to be dropped by the change
        // of type itself and not by the next step.
        body.bodyType = RigidbodyType2D.Kinematic;
        body.bodyType = RigidbodyType2D.Dynamic;

        Assert.False(collider.IsTouching(ground));
        Assert.False(body.IsTouching(ground));
        _scope.host.RunSeconds(0.5f);
        Assert.Equal(0.5f, body.position.y, 0.03f); // and it still rests on the ground afterwards
    }

    [Fact]
    public void Kinematic_then_dynamic_again_starts_without_old_contacts()
    {
        Ground();
        var body = Falling("box", new Vector3(0f, 2f, 0f));
        _scope.host.RunSeconds(2f);
        var collider = body.GetComponent<BoxCollider2D>()!;
        var ground = SceneObject.Find("Ground")!.GetComponent<EdgeCollider2D>()!;
        Assert.True(collider.IsTouching(ground));

        body.bodyType = RigidbodyType2D.Kinematic;
        // Lifted well clear while kinematic, so a contact still reported afterwards could only be
        // left over from before.
        body.transform.position = new Vector3(0f, 3f, 0f);
        _scope.host.RunFrames(3);
        body.bodyType = RigidbodyType2D.Dynamic;
        _scope.host.RunFrame();

        Assert.False(collider.IsTouching(ground));
        // Standing still or falling are both fine; an upward speed would mean that an old contact
        // still pushed the box.
        Assert.True(body.velocity.y <= 0f);
    }

    [Fact]
    public void Simulated_off_takes_the_body_out_of_the_world()
    {
        Ground();
        var body = Falling("box", new Vector3(0f, 2f, 0f));
        // Switched off before the first frame, so the height must stay exactly 2 and point queries
        // must not find the box either.
        body.simulated = false;

        _scope.host.RunSeconds(1f);
        Assert.Equal(2f, body.transform.position.y);
        Assert.Null(P.OverlapPoint(new Vector2(0f, 2f)));

        // Switching it on again has to put both the body and its shape back, or the box would not
        // land on the ground.
        body.simulated = true;
        _scope.host.RunSeconds(2f);
        Assert.Equal(0.5f, body.transform.position.y, 0.03f);
    }

    [Fact]
    public void Mass_is_spread_over_the_shapes_and_a_set_centre_of_mass_holds()
    {
        var body = Falling("box", Vector3.zero);
        body.mass = 4f;
        _scope.host.RunFrame();

        // A unit square of mass 4 has inertia 4 / 6 about its centre.
        Assert.Equal(4f / 6f, body.inertia, 1e-4f);

        // The value set replaces the centre worked out from the square, which is (0, 0), and must
        // leave the mass at 4.
        body.centerOfMass = new Vector2(0f, -0.28f);
        Assert.Equal(new Vector2(0f, -0.28f), body.centerOfMass);
        Assert.Equal(4f, body.mass);
        Assert.Equal(-0.28f, body.worldCenterOfMass.y, 1e-5f);
    }

    [Fact]
    public void A_body_with_no_shapes_moves_by_the_mass_set_before_it_joined_the_world()
    {
        var o = new SceneObject("Weight");
        // While the object is inactive, gravity scale and mass are written before the body joins
        // the world, and they have to survive the joining. There is no shape from which a mass
        // could be worked out.
        o.SetActive(false);
        var body = o.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        body.mass = 40f;
        o.SetActive(true);
        _scope.host.RunFrame();

        body.AddForce(new Vector2(8f, 0f), ForceMode2D.Impulse);
        // An impulse changes the velocity at once, with no step in between: 8 / 40 = 0.2.
        Assert.Equal(new Vector2(0.2f, 0f), body.velocity);
    }

    [Fact]
    public void Impulses_and_point_velocity_are_in_world_units_and_degrees()
    {
        var body = Falling("box", Vector3.zero);
        body.gravityScale = 0f;
        body.mass = 2f;
        _scope.host.RunFrame();

        body.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse);
        Assert.Equal(new Vector2(2f, 0f), body.velocity);

        // The push is cleared so that the point's velocity comes from the spin alone.
        body.velocity = Vector2.zero;
        body.angularVelocity = 180f; // half a turn per second
        var atTop = body.GetPointVelocity(new Vector2(0f, 1f));
        // 180 degrees a second is pi radians a second, and a point 1 above the centre of an
        // anticlockwise turn moves left at pi units a second.
        Assert.Equal(-MathF.PI, atTop.x, 1e-4f);
    }

    [Fact]
    public void Kinematic_move_position_arrives_in_one_step_and_pushes_dynamic_bodies()
    {
        Ground();
        var pusher = Falling("box", new Vector3(-3f, 0.5f, 0f));
        pusher.bodyType = RigidbodyType2D.Kinematic;
        var pushed = Falling("box", new Vector3(0f, 0.5f, 0f));
        _scope.host.RunSeconds(0.5f);

        var steps = 0;
        // One move per physics step, each starting from where the last step left the pusher. The
        // count stops at 100, so the end position is exact although 2.5 s holds about 125 steps.
        pusher.sceneObject.AddComponent<CallbackProbe>().onCallback = (_, callback) =>
        {
            if (callback != "FixedUpdate" || steps == 100) return;
            steps++;
            pusher.MovePosition(pusher.position + new Vector2(0.05f, 0f));
        };
        _scope.host.RunSeconds(2.5f);

        Assert.Equal(100, steps);
        Assert.Equal(-3f + 100 * 0.05f, pusher.position.x, 1e-3f);
        // The faces start 2 apart and the pusher travels 5, so it must meet the other box. Unit
        // boxes that touch have centres 1 apart; 0.9 leaves room for a slight overlap.
        Assert.True(pushed.position.x > pusher.position.x + 0.9f, $"pushed {pushed.position.x}, pusher {pusher.position.x}");
    }

    [Fact]
    public void Colliders_move_onto_a_body_added_later_and_back_into_the_world_when_it_goes()
    {
        Ground();
        var crate = new SceneObject("crate");
        crate.transform.position = new Vector3(0f, 3f, 0f);
        var box = crate.AddComponent<BoxCollider2D>();
        _scope.host.RunSeconds(0.5f);
        Assert.Equal(3f, crate.transform.position.y); // fixed in the world without a body
        Assert.Null(box.attachedRigidbody);

        var body = crate.AddComponent<Rigidbody2D>();
        // The collider belongs to the new body as soon as the component is added, before any frame
        // runs.
        Assert.Same(body, box.attachedRigidbody);
        _scope.host.RunSeconds(2f);
        Assert.Equal(0.5f, crate.transform.position.y, 0.03f);

        // Removed at once and not at the end of a frame, so the next line can see the collider
        // already without a body.
        EngineObject.DestroyImmediate(body);
        Assert.Null(box.attachedRigidbody);
        crate.transform.position = new Vector3(0f, 5f, 0f);
        _scope.host.RunSeconds(0.5f);
        Assert.Equal(5f, crate.transform.position.y);
        // The collider has followed the transform to its new place as a fixed part of the world.
        Assert.Same(box, P.OverlapPoint(new Vector2(0f, 5f)));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(-1f)]
    public void Gravity_scale_sets_how_fast_a_body_falls(float scale)
    {
        var body = Falling("box", new Vector3(0f, 0f, 0f));
        body.gravityScale = scale;
        // Any drag would make the speed fall short of the plain g times t used below.
        body.drag = 0f;
        _scope.host.RunSeconds(1f);

        // After 1 s of steps of 0.02 s, v = g·scale·t.
        var steps = Mathf.Round(Time.fixedTime / 0.02f);
        // The steps are counted from the fixed clock and not taken to be 50, so one more or less
        // does no harm. At 50 steps a scale of 2 gives -19.62, and -1 gives an upward 9.81.
        Assert.Equal(-9.81f * scale * steps * 0.02f, body.velocity.y, 0.01f);
    }

    [Fact]
    public void Freezing_an_axis_or_the_rotation_holds_it_against_contacts()
    {
        var ramp = new SceneObject("ramp");
        // The line drops 5 over a width of 10 and passes y = -0.25 under the box's left corner at
        // x = -0.5. An unturned box held at x = 0 therefore comes to rest with its centre near
        // 0.25.
        ramp.AddComponent<EdgeCollider2D>().points = [new(-5f, 2f), new(5f, -3f)];
        var body = Falling("box", new Vector3(0f, 2f, 0f));
        body.constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;

        _scope.host.RunSeconds(2f);

        Assert.Equal(0f, body.position.x, 1e-4f);
        Assert.Equal(0f, body.rotation, 1e-3f);
        Assert.True(body.position.y < 0.5f, "it slid down the slope's line only vertically");
    }

    [Theory]
    [InlineData(RigidbodyType2D.Kinematic)]
    [InlineData(RigidbodyType2D.Dynamic)]
    public void Move_rotation_turns_the_body_in_the_next_step_and_a_kinematic_body_keeps_its_own_speed(RigidbodyType2D type)
    {
        var body = Falling("box", Vector3.zero);
        body.bodyType = type;
        body.gravityScale = 0f;
        _scope.host.RunFrames(2);

        var turned = false;
        // The turn is asked for once, inside a step. The flag prevents repeats and later proves
        // that the callback ran.
        body.sceneObject.AddComponent<CallbackProbe>().onCallback = (_, callback) =>
        {
            if (callback != "FixedUpdate" || turned) return;
            turned = true;
            body.MoveRotation(90f);
        };
        _scope.host.RunFrames(3);

        Assert.True(turned);
        Assert.Equal(90f, body.rotation, 0.01f);
        Assert.Equal(90f, body.transform.eulerAngles.z, 0.01f);
        // The quarter turn in a single step must not stay behind as spin, for either type.
        Assert.Equal(0f, body.angularVelocity, 1e-3f);
    }

    // A small ball thrown at 150 units a second crosses 3 units per step: only a continuous body stops at thin ground.
    [Theory]
    [InlineData(CollisionDetectionMode2D.Continuous, true)]
    [InlineData(CollisionDetectionMode2D.Discrete, false)]
    public void Continuous_detection_stops_a_fast_body_at_thin_ground(CollisionDetectionMode2D mode, bool stopped)
    {
        Ground();
        var ball = Falling("circle", new Vector3(0f, 5f, 0f), scale: 0.2f);
        ball.collisionDetectionMode = mode;
        ball.gravityScale = 0f;
        // From y = 5 the ball would be at 2 and then at -1, stepping over the line at 0. A
        // discrete body flies on to about -25 in the 0.2 s, so the sign of y tells the two modes
        // apart.
        ball.velocity = new Vector2(0f, -150f);

        _scope.host.RunSeconds(0.2f);

        Assert.Equal(stopped, ball.position.y > 0f);
    }

    // Digging, moving and removing ground under loose dirt that has gone to sleep must not leave it hanging.
    [Theory]
    [InlineData("points")]
    [InlineData("disable")]
    [InlineData("move")]
    [InlineData("destroy")]
    [InlineData("layer")]
    [InlineData("kinematic")]
    [InlineData("parent")]
    [InlineData("object layer")]
    [InlineData("parent of parent")]
    [InlineData("added body")]
    public void A_body_asleep_on_ground_falls_when_the_ground_changes_or_goes(string how)
    {
        // Set before anything rests, for the "object layer" case, which later moves the ground to
        // layer 8; ball and ground both start on layer 0.
        P.IgnoreLayerCollision(0, 8, true);
        var top = new SceneObject("top");
        var root = new SceneObject("root");
        // Three levels, top, root and g, let the cases move the ground itself, its parent or its
        // grandparent.
        root.transform.SetParent(top.transform, false);
        var g = new SceneObject("g");
        g.transform.SetParent(root.transform, false);
        // Here the body is there before the edge is added; the "added body" case instead gives a
        // body to an edge that already carries the sleeping ball.
        if (how == "kinematic") g.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var edge = g.AddComponent<EdgeCollider2D>();
        edge.points = [new(-5f, 0f), new(5f, 0f)];
        var ball = new SceneObject("ball");
        ball.transform.position = new Vector3(0f, 1f, 0f);
        ball.AddComponent<CircleCollider2D>().radius = 0.25f;
        var body = ball.AddComponent<Rigidbody2D>();
        _scope.host.RunSeconds(3f);
        // A precondition of the test: a ball still awake would fall in any case and show nothing
        // about waking.
        Assert.True(body.IsSleeping());
        switch (how)
        {
            case "points": edge.points = [new(-5f, -3f), new(5f, -3f)]; break;
            case "disable": edge.enabled = false; break;
            case "move": g.transform.position = new Vector3(0f, -3f, 0f); break;
            case "destroy": EngineObject.Destroy(g); break;
            // Both objects are on layer 0, so the layer is made to ignore itself.
            case "layer": P.IgnoreLayerCollision(0, 0, true); break;
            case "kinematic": g.transform.position = new Vector3(0f, -3f, 0f); break;
            case "parent": root.transform.position = new Vector3(0f, -3f, 0f); break;
            case "object layer": g.layer = 8; break;
            case "parent of parent":
                // Twice before a step: the second move finds the tree below already marked moved.
                top.transform.position = new Vector3(0f, -1f, 0f);
                top.transform.position = new Vector3(0f, -3f, 0f);
                break;
            case "added body":
                // The ground becomes a kinematic body that is then carried down with its parent.
                g.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
                _scope.host.RunFrames(1);
                root.transform.position = new Vector3(0f, -3f, 0f);
                break;
        }
        _scope.host.RunSeconds(1f);
        // A ball left hanging stays near 0.25. Ground moved to -3 catches it at about -2.75, and
        // with no ground it falls further, so -1 separates the outcomes in each case.
        Assert.True(body.position.y < -1f, $"the ball still hangs at y = {body.position.y}");
    }

    // Whatever puts a sleeping body somewhere else, or sets it moving, wakes it: it must not hang where it was put.
    [Theory]
    [InlineData("position", true)]
    [InlineData("position and rotation", true)]
    [InlineData("transform", true)]
    [InlineData("MovePosition", true)]
    [InlineData("velocity", false)]
    [InlineData("impulse", false)]
    public void A_sleeping_body_that_is_moved_wakes(string how, bool putHigh)
    {
        Ground();
        var body = Falling("box", new Vector3(0f, 1f, 0f));
        _scope.host.RunSeconds(3f);
        // Only a body that is really asleep can show that the change below wakes it.
        Assert.True(body.IsSleeping());

        switch (how)
        {
            case "position": body.position = new Vector2(0f, 5f); break;
            case "position and rotation":
                body.position = new Vector2(0f, 5f);
                body.rotation = 45f;
                break;
            case "transform": body.transform.position = new Vector3(0f, 5f, 0f); break;
            // Unlike the position setter, this move is carried out by the next step, so the
            // request itself has to wake the body.
            case "MovePosition": body.MovePosition(new Vector2(0f, 5f)); break;
            case "velocity": body.velocity = new Vector2(0f, 5f); break;
            case "impulse": body.AddForce(new Vector2(0f, 5f), ForceMode2D.Impulse); break;
        }
        _scope.host.RunFrames(3);

        Assert.True(body.IsAwake());
        // The upper limit lies just under 5, so it isn't enough to be at the new height: the body
        // must already have begun to fall.
        if (putHigh) Assert.InRange(body.position.y, 3f, 4.99f); // falling from where it was put
    }

    // A crate pushed along the ground at 4 units a second: with grip it stops within a few units, without it
    // slides on. The ground's material is shared, and changed after the crate already rests on it.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void The_shared_materials_friction_decides_whether_a_pushed_crate_slides_on(float friction, bool slides)
    {
        var ice = new PhysicsMaterial2D("ground") { friction = 0.5f };
        Ground().GetComponent<EdgeCollider2D>()!.sharedMaterial = ice;
        var crate = Falling("box", new Vector3(0f, 0.5f, 0f));
        // The crate's own friction is 1 in both cases, so the sliding case also shows that zero on
        // one side is enough to remove the grip.
        crate.GetComponent<BoxCollider2D>()!.sharedMaterial = new PhysicsMaterial2D("crate") { friction = 1f };
        _scope.host.RunSeconds(0.5f);

        // The contact already exists, so the new value has to reach it and not only contacts made
        // later.
        ice.friction = friction;
        crate.velocity = new Vector2(4f, 0f);
        _scope.host.RunSeconds(1f);

        // Without grip 4 units a second for one second covers about 4 units. With a friction of 1
        // the crate stops after about 16 / (2 * 9.81) = 0.8.
        if (slides) Assert.True(crate.position.x > 3.8f, $"the crate stopped at {crate.position.x}");
        else Assert.InRange(crate.position.x, 0.1f, 2f);
    }

    // Dropped from 2 units above the ground: bounciness 0 keeps it down, 0.8 throws it most of the way back.
    [Theory]
    [InlineData(0f, 0f, 0.1f)]
    [InlineData(0.8f, 0.8f, 1.8f)]
    public void Bounciness_decides_how_high_a_dropped_ball_comes_back(float bounciness, float minRise, float maxRise)
    {
        Ground();
        var ball = Falling("circle", new Vector3(0f, 2.5f, 0f));
        ball.GetComponent<CircleCollider2D>()!.sharedMaterial = new PhysicsMaterial2D("ball") { bounciness = bounciness };
        var touched = false;
        var highest = 0f;
        ball.sceneObject.AddComponent<CallbackProbe>().onCallback = (_, callback) =>
        {
            if (callback != "FixedUpdate") return;
            // The centre rests at 0.5, so below 0.55 counts as touching. Heights are recorded only
            // after that, or the drop itself would pass for a bounce.
            if (ball.position.y < 0.55f) touched = true;
            else if (touched) highest = MathF.Max(highest, ball.position.y - 0.5f);
        };

        _scope.host.RunSeconds(2f);

        // Without this check a ball that never landed would leave the highest rise at 0 and pass
        // the case with no bounce.
        Assert.True(touched);
        // The rise goes with the square of the bounciness: 0.8 * 0.8 * 2 is about 1.28 units, well
        // inside the range of 0.8 to 1.8.
        Assert.InRange(highest, minRise, maxRise);
    }

    // A loose part fixed under a machine: its collider, with no body of its own, becomes part of the body it is
    // now under (it lands on the ground and holds the machine up), and a fixed part of the world again when
    // taken out.
    [Fact]
    public void A_collider_reparented_under_a_body_becomes_part_of_that_body_from_the_next_step()
    {
        Ground();
        var leg = new SceneObject("leg");
        leg.transform.position = new Vector3(0f, 3f, 0f);
        var box = leg.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.5f, 2f);
        // The leg spans y from 2 to 4 and the machine from 4 to 5, so the machine sits exactly on
        // top of it.
        var machine = Falling("box", new Vector3(0f, 4.5f, 0f));
        // Turning is locked so that the machine can't tip over on the narrow leg, and gravity
        // stays off until the leg is attached.
        machine.freezeRotation = true;
        machine.gravityScale = 0f;
        _scope.host.RunFrames(3);
        Assert.Null(box.attachedRigidbody);

        leg.transform.SetParent(machine.transform, true);
        machine.gravityScale = 1f;
        _scope.host.RunSeconds(2f);

        Assert.Same(machine, box.attachedRigidbody);
        Assert.Equal(1f, leg.transform.position.y, 0.05f); // the leg stands on the ground
        // The leg's centre stands at 1, half its height, and the machine keeps its offset of 1.5
        // above that.
        Assert.Equal(2.5f, machine.position.y, 0.05f);
        Assert.True(box.IsTouching(SceneObject.Find("Ground")!.GetComponent<EdgeCollider2D>()!));

        leg.transform.SetParent(null, true);
        // Moved sideways to x = 3, clear of the leg, so that it falls to the ground on its own box
        // and rests at 0.5.
        machine.position = new Vector2(3f, 2.5f); // the machine goes on without its leg
        _scope.host.RunSeconds(1.5f);
        Assert.Null(box.attachedRigidbody);
        Assert.Equal(0.5f, machine.position.y, 0.05f);
        Assert.Equal(1f, leg.transform.position.y, 0.05f); // left standing where it was
        Assert.Equal(0f, leg.transform.position.x, 0.05f);
    }

    // A body made a child of another body after both were made: the parent's pose is written back first, so the
    // child's object shows where the child body is, not dragged along by the parent's last move.
    [Fact]
    public void A_body_reparented_under_a_moving_body_shows_where_it_is()
    {
        var child = Falling("circle", new Vector3(6f, 0f, 0f));
        var parent = Falling("box", new Vector3(0f, 0f, 0f));
        child.gravityScale = 0f;
        parent.gravityScale = 0f;
        _scope.host.RunFrames(2);

        // The child was made before its new parent, so handling bodies in the order they were made
        // would place the child's object first and then drag it along with the parent.
        child.transform.SetParent(parent.transform, true);
        parent.velocity = new Vector2(5f, 0f);
        child.velocity = new Vector2(0f, 2f);
        _scope.host.RunSeconds(0.5f);

        Assert.Equal(parent.position.x, parent.transform.position.x, 1e-3f);
        Assert.Equal(child.position.x, child.transform.position.x, 1e-3f);
        Assert.Equal(child.position.y, child.transform.position.y, 1e-3f);
        // The parent travels about 2.5 units in the half second, so a child carried along would be
        // near 8.5 instead of 6.
        Assert.Equal(6f, child.position.x, 0.01f); // its own body, not carried by the parent's
        Assert.Equal(1f, child.position.y, 0.05f);
    }
}
