/*
 * Checks which trigger and collision callbacks the 2D physics delivers, in which step and order,
 * and what touching tests and queries answer after a step or inside a callback. ContactRecorder
 * components write to one static log, stamped with a step count that only an object named "clock"
 * raises. A test builds a small scene, runs the host for some frames or seconds, and then reads
 * the log, mostly through Phases. The log and the count outlive a test, so both test classes clear
 * them and make a new clock in their constructors. QueryingGround and Grinder act from inside a
 * collision callback instead of recording it.
 */
using Engine.Physics2D;
using Engine.Testing;

namespace Engine.Tests.Physics2D;

/// <summary>Writes every contact callback it gets, with the physics step it came in, to a shared log.</summary>
public sealed class ContactRecorder : ScriptComponent
{
    /// <summary>
    /// Shared by all recorders, so entries of several receivers lie mixed in the order they were
    /// heard; readers filter by who.
    /// </summary>
    public static readonly List<(int step, string who, string what, string other)> log = new();
    /// <summary>
    /// Stays at 0 when the scene has no object named "clock", and then Phases fails on the second
    /// entry of any receiver.
    /// </summary>
    public static int step;
    // The record a callback gets is lent for the callback only, so what the tests read later is copied out.
    public static (Collider2D collider, Rigidbody2D? rigidbody, Rigidbody2D? otherRigidbody, Vector2 relativeVelocity, ContactPoint2D[] contacts)? lastCollision;

    /// <summary>
    /// Stores names instead of the components, so an entry can still be read and compared after its
    /// object is destroyed.
    /// </summary>
    private void Add(string what, Collider2D other) => log.Add((step, sceneObject.name, what, other.name));

    protected override void FixedUpdate()
    {
        // Every recorder gets this call, but only one may count. With three recorders counting,
        // the number would rise by 3 a step and the check for consecutive steps in Phases would
        // fail.
        if (sceneObject.name == "clock") step++;
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Add("TriggerEnter", other);
    protected override void OnTriggerStay2D(Collider2D other) => Add("TriggerStay", other);
    protected override void OnTriggerExit2D(Collider2D other) => Add("TriggerExit", other);

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        // Each enter on any recorder overwrites the last one, so a test that reads this needs a
        // scene where just one enter is recorded.
        lastCollision = (collision.collider, collision.rigidbody, collision.otherRigidbody, collision.relativeVelocity, collision.contacts.ToArray());
        Add("CollisionEnter", collision.collider);
    }

    protected override void OnCollisionStay2D(Collision2D collision) => Add("CollisionStay", collision.collider);
    protected override void OnCollisionExit2D(Collision2D collision) => Add("CollisionExit", collision.collider);
}

/// <summary>
/// Tests of one xunit collection do not run in parallel with each other. The static log depends on
/// that, since DestroyedInCallbackTests writes to it too and is in the same collection.
/// </summary>
[Collection(EngineCollection.Name)]
public class CallbacksTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public CallbacksTests()
    {
        // xunit makes a new instance of the class for each test, so this runs before every one,
        // and each theory row starts with an empty log as well.
        ContactRecorder.log.Clear();
        ContactRecorder.step = 0;
        ContactRecorder.lastCollision = null;
        // The field initializer has already made the scope by now, so the clock is created inside
        // it. The clock has no collider and adds nothing to the log itself.
        new SceneObject("clock").AddComponent<ContactRecorder>();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>The phases one receiver saw, with runs of "stay" squeezed to one entry and their steps checked.</summary>
    internal static List<string> Phases(string who, string kind)
    {
        // StartsWith picks one kind of callback, "Trigger" or "Collision". Entries of the other
        // kind are dropped before the steps are compared, so the order between the two kinds has
        // to be checked on the log itself.
        var mine = ContactRecorder.log.Where(e => e.who == who && e.what.StartsWith(kind)).ToList();
        var phases = new List<string>();
        for (var i = 0; i < mine.Count; i++)
        {
            // This also means a receiver may hear only one callback of the kind per step: two
            // partners touching it at once would give two entries with the same step and fail
            // here.
            if (i > 0) Assert.Equal(mine[i - 1].step + 1, mine[i].step); // one callback every step, none skipped
            var what = mine[i].what[kind.Length..] + ":" + mine[i].other;
            // Only a repeated stay of the same partner is dropped. TriggerEnter, TriggerStay,
            // TriggerStay, TriggerExit of "ball" become Enter:ball, Stay:ball, Exit:ball, while a
            // second Enter in a row would be kept and make the comparison fail.
            if (phases.Count == 0 || phases[^1] != what || !what.StartsWith("Stay")) phases.Add(what);
        }
        return phases;
    }

    [Fact]
    public void Trigger_enter_stay_and_exit_arrive_in_order_on_both_objects()
    {
        var zone = new SceneObject("zone");
        var box = zone.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        zone.AddComponent<ContactRecorder>();

        var ball = new SceneObject("ball");
        ball.transform.position = new Vector3(-3f, 0f, 0f);
        ball.AddComponent<CircleCollider2D>().radius = 0.25f;
        var body = ball.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        ball.AddComponent<ContactRecorder>();
        _scope.host.RunFrame();
        body.velocity = new Vector2(5f, 0f);

        // At 5 units per second the ball goes from x = -3 to about 7. It overlaps the zone from
        // about x = -0.75 to 0.75, so there is ample time for the exit to be heard.
        _scope.host.RunSeconds(2f);

        Assert.Equal(["Enter:ball", "Stay:ball", "Exit:ball"], Phases("zone", "Trigger"));
        Assert.Equal(["Enter:zone", "Stay:zone", "Exit:zone"], Phases("ball", "Trigger"));
        // Overlap lasts (1 + 0.5) / 5 s = 0.3 s, 15 steps of 0.02 s.
        Assert.InRange(ContactRecorder.log.Count(e => e.who == "zone" && e.what == "TriggerStay"), 13, 16);
        Assert.DoesNotContain(ContactRecorder.log, e => e.what.StartsWith("Collision"));
    }

    // Every pair with a trigger in it is found by the engine after the step, whatever its bodies are.
    [Theory]
    [InlineData("kinematic trigger", "fixed box")]
    [InlineData("kinematic trigger", "kinematic box")]
    [InlineData("kinematic trigger", "kinematic trigger")]
    [InlineData("kinematic trigger", "fixed edge")]
    [InlineData("kinematic box", "fixed trigger")]
    [InlineData("dynamic trigger", "fixed box")]
    [InlineData("dynamic box", "kinematic trigger")]
    [InlineData("dynamic trigger", "dynamic box")]
    [InlineData("kinematic trigger", "dynamic trigger")]
    public void A_trigger_meets_colliders_on_every_kind_of_body(string mover, string standing)
    {
        var zone = Collider("zone", standing, Vector3.zero);
        var car = Collider("car", mover, new Vector3(-3f, 0f, 0f));
        // Every mover in the rows starts with "kinematic" or "dynamic", so Collider has given it a
        // body; a "fixed" mover would be null here.
        var body = car.GetComponent<Rigidbody2D>()!;
        _scope.host.RunFrame();
        body.velocity = new Vector2(5f, 0f);

        _scope.host.RunSeconds(2f);

        Assert.Equal(["Enter:car", "Stay:car", "Exit:car"], Phases("zone", "Trigger"));
        Assert.Equal(["Enter:zone", "Stay:zone", "Exit:zone"], Phases("car", "Trigger"));
        // Overlap lasts (1 + 1) / 5 s = 0.4 s, 20 steps of 0.02 s.
        Assert.InRange(ContactRecorder.log.Count(e => e.who == "zone" && e.what == "TriggerStay"), 18, 21);
        Assert.Equal(5f, body.velocity.x, 0.001f); // a trigger pushes nothing
    }

    [Fact]
    public void A_kinematic_trigger_keeps_to_the_layer_matrix()
    {
        Engine.Physics2D.Physics2D.IgnoreLayerCollision(8, 9, true);
        var zone = Collider("zone", "fixed box", Vector3.zero);
        // Both layers are set before the first frame runs, so no step sees either object on the
        // layer it was created with.
        zone.layer = 9;
        var car = Collider("car", "kinematic trigger", new Vector3(-3f, 0f, 0f));
        car.layer = 8;
        _scope.host.RunFrame();
        car.GetComponent<Rigidbody2D>()!.velocity = new Vector2(5f, 0f);

        _scope.host.RunSeconds(2f);

        // The car takes the same path through the zone as in the theory above, where the overlap
        // is heard, so silence here comes from the ignored layer pair and not from a miss.
        Assert.DoesNotContain(ContactRecorder.log, e => e.what.StartsWith("Trigger"));
    }

    /// <summary>
    /// Builds an object from a kind of two words: the first chooses the body, the second the shape
    /// and whether it is a trigger. "kinematic trigger" gives a box trigger on a kinematic body,
    /// and "fixed edge" a solid edge with no body. An unknown word raises no error: it falls
    /// through to a solid box without a body.
    /// </summary>
    private static SceneObject Collider(string name, string kind, Vector3 at)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        Collider2D shape = kind == "fixed edge" ? o.AddComponent<EdgeCollider2D>() : o.AddComponent<BoxCollider2D>();
        shape.isTrigger = kind.EndsWith("trigger");
        if (kind.StartsWith("kinematic")) o.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        // Gravity is off so that a dynamic body keeps to its straight path; a test that needs a
        // fall turns it on again.
        if (kind.StartsWith("dynamic")) o.AddComponent<Rigidbody2D>().gravityScale = 0f;
        o.AddComponent<ContactRecorder>();
        return o;
    }

    [Fact]
    public void Touching_tests_see_triggers_on_both_sides()
    {
        var zone = Collider("zone", "fixed trigger", Vector3.zero).GetComponent<BoxCollider2D>()!;
        zone.sceneObject.layer = 4;
        var ball = Collider("ball", "dynamic box", new Vector3(0.3f, 0f, 0f));
        var box = ball.GetComponent<BoxCollider2D>()!;
        // The small box spans x = 0.2 to 0.4, wholly inside the zone, so the test also covers an
        // overlap where no edges cross.
        box.size = new Vector2(0.2f, 0.2f);
        var body = ball.GetComponent<Rigidbody2D>()!;
        _scope.host.RunFrames(2);

        Assert.True(zone.IsTouching(box) && box.IsTouching(zone) && body.IsTouching(zone));
        // The mask names the layer of the other collider, not of the one asked: the zone is on
        // layer 4, the ball on layer 0.
        Assert.True(box.IsTouchingLayers(1 << 4) && zone.IsTouchingLayers(1 << 0));
        Assert.False(box.IsTouchingLayers(1 << 5));

        ball.transform.position = new Vector3(3f, 0f, 0f);
        // The move is made through the transform, so frames have to run before the touching tests
        // are asked again.
        _scope.host.RunFrames(2);
        Assert.False(zone.IsTouching(box) || box.IsTouching(zone) || body.IsTouching(zone));
        Assert.False(box.IsTouchingLayers(1 << 4) || zone.IsTouchingLayers());
    }

    [Fact]
    public void A_collider_made_a_trigger_and_solid_again_ends_one_kind_of_contact_and_begins_the_other()
    {
        var floor = Collider("floor", "fixed box", Vector3.zero).GetComponent<BoxCollider2D>()!;
        floor.size = new Vector2(6f, 1f);
        var ball = Collider("ball", "dynamic box", new Vector3(0f, 1f, 0f));
        var body = ball.GetComponent<Rigidbody2D>()!;
        body.gravityScale = 1f;
        ball.GetComponent<BoxCollider2D>()!.size = new Vector2(0.5f, 0.5f);
        _scope.host.RunSeconds(1.5f);
        // The floor's top is at 0.5 and the ball's half height is 0.25, so it rests with its
        // centre at 0.75.
        Assert.Equal(0.75f, body.position.y, 0.02f);

        // A trigger now: the ball drops into it, heard as the collision ending and a trigger beginning.
        floor.isTrigger = true;
        // Long enough for the centre to sink below 0.5, short enough that the ball still overlaps
        // the floor, which reaches down to -0.5. After a longer fall it would be out below, and no
        // second collision could begin.
        _scope.host.RunSeconds(0.3f);
        Assert.True(body.position.y < 0.5f, $"the ball stayed at {body.position.y}");

        // Solid again while the ball is inside it: the trigger ends and a collision begins.
        floor.isTrigger = false;
        _scope.host.RunSeconds(0.1f);
        // Reads the log directly because the order across both kinds matters here, which Phases
        // cannot show.
        var changes = ContactRecorder.log.Where(e => e.who == "ball" && !e.what.EndsWith("Stay")).Select(e => e.what).ToList();
        Assert.Equal(["CollisionEnter", "CollisionExit", "TriggerEnter", "TriggerExit", "CollisionEnter"], changes);
    }

    [Fact]
    public void Collision_callbacks_carry_the_other_collider_contacts_normal_and_relative_velocity()
    {
        var ground = new SceneObject("ground");
        ground.AddComponent<EdgeCollider2D>().points = [new(-5f, 0f), new(5f, 0f)];
        var crate = new SceneObject("crate");
        crate.transform.position = new Vector3(0f, 2f, 0f);
        crate.AddComponent<BoxCollider2D>();
        var body = crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<ContactRecorder>();

        _scope.host.RunSeconds(1.5f);
        // Lifting the crate far off the ground ends the contact, and 0.1 s is too short for it to
        // fall back and begin another.
        crate.transform.position = new Vector3(0f, 10f, 0f);
        _scope.host.RunSeconds(0.1f);

        Assert.Equal(["Enter:ground", "Stay:ground", "Exit:ground"], Phases("crate", "Collision"));
        // Only the crate among the colliding objects has a recorder, and the phases above hold a
        // single enter, so this is the crate's landing. Seen from the crate, otherRigidbody is its
        // own body and rigidbody is the ground's, which has none.
        var hit = ContactRecorder.lastCollision!.Value;
        Assert.Same(body, hit.otherRigidbody);
        Assert.Null(hit.rigidbody);
        Assert.Equal("ground", hit.collider.name);
        // A box landing flat on an edge touches it with its two lower corners.
        Assert.Equal(2, hit.contacts.Length);
        Assert.All(hit.contacts, c => Assert.Equal(1f, c.normal.y, 1e-3f)); // from the ground towards the crate
        Assert.All(hit.contacts, c => Assert.Equal(0f, c.point.y, 0.02f));
        // Fell about 1.5 units: the ground rises to meet it at some 5 units per second.
        Assert.InRange(hit.relativeVelocity.y, 4.5f, 6f);
    }

    /// <summary>
    /// The wheel has a collider but no body of its own, so its contact belongs to the truck's body.
    /// Only the first phase is compared, since the wheel is still on the ground when the run ends.
    /// </summary>
    [Fact]
    public void A_collider_on_a_child_reports_to_its_own_object_and_to_the_body_object()
    {
        var ground = new SceneObject("ground");
        ground.AddComponent<EdgeCollider2D>().points = [new(-5f, 0f), new(5f, 0f)];
        var truck = new SceneObject("truck");
        truck.transform.position = new Vector3(0f, 1f, 0f);
        truck.AddComponent<Rigidbody2D>();
        truck.AddComponent<ContactRecorder>();
        var wheel = new SceneObject("wheel");
        wheel.transform.SetParent(truck.transform, false);
        wheel.AddComponent<CircleCollider2D>();
        wheel.AddComponent<ContactRecorder>();

        _scope.host.RunSeconds(1f);

        Assert.Equal("Enter:ground", Phases("wheel", "Collision")[0]);
        Assert.Equal("Enter:ground", Phases("truck", "Collision")[0]);
        Assert.True(wheel.GetComponent<CircleCollider2D>()!.IsTouching(ground.GetComponent<EdgeCollider2D>()!));
        Assert.True(truck.GetComponent<Rigidbody2D>()!.IsTouching(ground.GetComponent<EdgeCollider2D>()!));
        Assert.True(wheel.GetComponent<CircleCollider2D>()!.IsTouchingLayers(1 << 0));
        Assert.False(wheel.GetComponent<CircleCollider2D>()!.IsTouchingLayers(1 << 3));
    }

    [Fact]
    public void Queries_and_reshaped_ground_inside_a_callback_see_the_world_after_the_step()
    {
        QueryingGround.seen.Clear();
        var ground = new SceneObject("ground");
        ground.AddComponent<EdgeCollider2D>().points = [new(-5f, 0f), new(5f, 0f)];
        ground.AddComponent<QueryingGround>();
        var crate = new SceneObject("crate");
        crate.transform.position = new Vector3(0f, 1f, 0f);
        crate.AddComponent<BoxCollider2D>();
        var body = crate.AddComponent<Rigidbody2D>();

        _scope.host.RunSeconds(2f);

        // In order: the ray down at x = 0 meets the crate, the point below the old ground meets
        // nothing, and the ray at x = 3 passes the crate and meets the ground already lowered to
        // -1. The crate then rests half its height above that, at -0.5.
        Assert.Equal(["crate", null, "-1.0"], QueryingGround.seen);
        Assert.Equal(-0.5f, body.position.y, 0.05f); // the crate dropped onto the lowered ground
    }

    /// <summary>
    /// Both objects sit at the origin, so they overlap from the first step. Phases also requires
    /// the exit to come in the step right after the last stay.
    /// </summary>
    [Fact]
    public void Disabling_a_collider_ends_its_contacts_with_an_exit()
    {
        var zone = new SceneObject("zone");
        var trigger = zone.AddComponent<CircleCollider2D>();
        trigger.isTrigger = true;
        zone.AddComponent<ContactRecorder>();
        var rock = new SceneObject("rock");
        rock.AddComponent<BoxCollider2D>();
        rock.AddComponent<Rigidbody2D>().gravityScale = 0f;
        _scope.host.RunSeconds(0.2f);

        rock.GetComponent<BoxCollider2D>()!.enabled = false;
        _scope.host.RunSeconds(0.2f);

        Assert.Equal(["Enter:rock", "Stay:rock", "Exit:rock"], Phases("zone", "Trigger"));
    }
}

/// <summary>Queries the world and reshapes its own edge ground from inside a collision callback, as an explosion does.</summary>
public sealed class QueryingGround : ScriptComponent
{
    public static readonly List<string?> seen = new();

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        // The crate lands again on the lowered ground; without this guard a second enter would add
        // three more entries.
        if (seen.Count > 0) return;
        seen.Add(Engine.Physics2D.Physics2D.Raycast(new Vector2(0f, 5f), Vector2.down).collider?.name);
        seen.Add(Engine.Physics2D.Physics2D.OverlapPoint(new Vector2(3f, -0.5f))?.name);
        GetComponent<EdgeCollider2D>()!.points = [new(-5f, -1f), new(5f, -1f)];
        seen.Add(Engine.Physics2D.Physics2D.Raycast(new Vector2(3f, 5f), Vector2.down).point.y.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>Destroys whatever touches its object, as a grinder does with loose dirt.</summary>
public sealed class Grinder : ScriptComponent
{
    /// <summary>
    /// Destroys the whole object and not just its collider, so its body goes too.
    /// </summary>
    protected override void OnCollisionEnter2D(Collision2D collision) => Destroy(collision.collider.sceneObject);
}

[Collection(EngineCollection.Name)]
public class DestroyedInCallbackTests : IDisposable
{
    // Two physics steps in every frame, so the second step runs before the frame's deferred destruction.
    private readonly EngineTestScope _scope = new(frameTime: 0.04f);

    public DestroyedInCallbackTests()
    {
        ContactRecorder.log.Clear();
        ContactRecorder.step = 0;
        new SceneObject("clock").AddComponent<ContactRecorder>();
    }

    public void Dispose() => _scope.Dispose();

    // Dropped from a few heights, so that it lands in the first as well as in the second step of a frame.
    [Theory]
    [InlineData(1f)]
    [InlineData(1.05f)]
    [InlineData(1.1f)]
    [InlineData(1.15f)]
    public void A_body_destroyed_in_a_collision_callback_leaves_the_world_before_the_next_step(float height)
    {
        var grinder = new SceneObject("grinder");
        grinder.AddComponent<EdgeCollider2D>().points = [new(-5f, 0f), new(5f, 0f)];
        grinder.AddComponent<Grinder>();
        grinder.AddComponent<ContactRecorder>();
        var ball = new SceneObject("ball");
        ball.transform.position = new Vector3(0f, height, 0f);
        ball.AddComponent<CircleCollider2D>().radius = 0.25f;
        ball.AddComponent<Rigidbody2D>();

        // The ball falls between 0.75 and 0.9 units, which takes about 0.4 s, so every height
        // lands well within the run. Phases then demands that the exit comes exactly one step
        // after the enter, whichever step of the frame that is.
        _scope.host.RunSeconds(1f);

        // Enter, then at once the exit: no "stay" from a step that still had the destroyed ball in it.
        Assert.Equal(["Enter:ball", "Exit:ball"], CallbacksTests.Phases("grinder", "Collision"));
    }
}
