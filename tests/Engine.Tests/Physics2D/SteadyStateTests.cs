using Engine.Physics2D;
using Engine.Testing;
using P = Engine.Physics2D.Physics2D;

namespace Engine.Tests.Physics2D;

/// <summary>
/// What a busy scene costs once it has run in: contacts that begin and end every step, discs that grow and shrink,
/// and queries between steps make no garbage; and what a contact callback is lent, and for how long.
/// </summary>
[Collection(EngineCollection.Name)]
public class SteadyStateTests : IDisposable
{
    private readonly EngineTestScope _scope = new(0.02f);

    public void Dispose() => _scope.Dispose();

    /// <summary>Counts what it hears and checks it as it comes, without keeping anything (which would allocate).</summary>
    private sealed class Checker : ScriptComponent
    {
        public string otherName = "ground";
        public float expectedNormalY;
        public int enters, stays, exits, wrong;

        protected override void OnCollisionEnter2D(Collision2D collision)
        {
            enters++;
            Check(collision, touching: true);
        }

        protected override void OnCollisionStay2D(Collision2D collision)
        {
            stays++;
            Check(collision, touching: true);
        }

        protected override void OnCollisionExit2D(Collision2D collision)
        {
            exits++;
            Check(collision, touching: false);
        }

        private void Check(Collision2D c, bool touching)
        {
            var ok = c.otherCollider.sceneObject == sceneObject &&
                     c.collider.name.StartsWith(otherName, StringComparison.Ordinal) &&
                     (c.contactCount > 0) == touching;
            for (var i = 0; i < c.contactCount; i++)
            {
                var p = c.GetContact(i);
                ok &= p.otherCollider == c.otherCollider && p.collider == c.collider && MathF.Abs(p.normal.y - expectedNormalY) < 1e-3f;
            }
            if (!ok) wrong++;
        }
    }

    /// <summary>Puts its object on the ground on even steps and lifts it clear on odd ones; grows and shrinks it too.</summary>
    private sealed class Hopper : ScriptComponent
    {
        public float x;
        public bool resize;
        private int _step;

        protected override void FixedUpdate()
        {
            _step++;
            var down = _step % 2 == 0;
            transform.position = new Vector3(x, down ? 0.2f : 3f, 0f);
            if (resize) transform.localScale = Vector3.one * (1f + 0.25f * (_step % 4));
            var body = GetComponent<Rigidbody2D>()!;
            body.velocity = Vector2.zero;
        }
    }

    /// <summary>A trigger on a kinematic body sweeping to and fro through the hoppers, counting what it meets.</summary>
    private sealed class Sweeper : ScriptComponent
    {
        public int enters, exits, wrong;
        private int _step;

        protected override void FixedUpdate()
        {
            _step++;
            GetComponent<Rigidbody2D>()!.velocity = new Vector2(_step % 100 < 50 ? 12f : -12f, 0f);
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            enters++;
            if (!other.name.StartsWith("hopper", StringComparison.Ordinal)) wrong++;
        }

        protected override void OnTriggerExit2D(Collider2D other) => exits++;
    }

    private SceneObject Ground(float normalY = 1f)
    {
        var ground = new SceneObject("ground");
        ground.AddComponent<EdgeCollider2D>().points = [new(-20f, 0f), new(20f, 0f)];
        var ear = ground.AddComponent<Checker>();
        ear.otherName = "";
        ear.expectedNormalY = -normalY;
        return ground;
    }

    private static Checker Hopping(string name, float x, bool box, bool resize)
    {
        var o = new SceneObject(name);
        o.transform.position = new Vector3(x, 3f, 0f);
        if (box) o.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 0.6f);
        else o.AddComponent<CircleCollider2D>().radius = 0.25f;
        o.AddComponent<Rigidbody2D>();
        var hopper = o.AddComponent<Hopper>();
        hopper.x = x;
        hopper.resize = resize;
        var ear = o.AddComponent<Checker>();
        ear.expectedNormalY = 1f; // from the ground towards the hopper
        return ear;
    }

    [Fact]
    public void Contacts_and_trigger_overlaps_that_begin_and_end_every_step_allocate_nothing_and_carry_the_right_data()
    {
        var ground = Ground().GetComponent<Checker>()!;
        var hoppers = new List<Checker>();
        // Circles (one point each, some growing and shrinking) and boxes (two points): the records need
        // contact arrays of more than one length.
        for (var i = 0; i < 12; i++) hoppers.Add(Hopping($"hopper {i}", -11f + 2f * i, box: i % 3 == 0, resize: i % 3 == 1));

        var sweeperObject = new SceneObject("sweeper");
        sweeperObject.transform.position = new Vector3(-12f, 0.6f, 0f);
        var sweeperZone = sweeperObject.AddComponent<CircleCollider2D>();
        sweeperZone.radius = 0.5f;
        sweeperZone.isTrigger = true;
        sweeperObject.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var sweeper = sweeperObject.AddComponent<Sweeper>();

        _scope.host.RunSeconds(2f);
        var enters = hoppers.Sum(h => h.enters);
        var sweeps = sweeper.enters;
        var exits = hoppers.Sum(h => h.exits);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _scope.host.RunFrames(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Every hopper came down and went up again on every pair of steps: 50 of each in 100 steps.
        Assert.All(hoppers, h => Assert.Equal(0, h.wrong));
        Assert.Equal(12 * 50, hoppers.Sum(h => h.enters) - enters);
        Assert.Equal(12 * 50, hoppers.Sum(h => h.exits) - exits);
        Assert.Equal(0, ground.wrong);
        // The sweeping trigger met the hoppers (those down when it passed) on its way, with no garbage either.
        Assert.True(sweeper.enters - sweeps >= 12, $"{sweeper.enters - sweeps} trigger enters");
        Assert.Equal(0, sweeper.wrong);
        Assert.True(ground.enters >= 12 * 50 && ground.exits >= 12 * 50, $"{ground.enters} enters, {ground.exits} exits on the ground");
    }

    /// <summary>Keeps the record its first callback was lent, and copies out what that callback said.</summary>
    private sealed class Keeper : ScriptComponent
    {
        public Collision2D? kept;
        public Collider2D? keptCollider;
        public Vector2 keptPoint;
        public readonly List<Collision2D> lent = new();

        protected override void OnCollisionEnter2D(Collision2D collision)
        {
            lent.Add(collision);
            if (kept is not null) return;
            kept = collision;
            keptCollider = collision.collider;
            keptPoint = collision.GetContact(0).point;
        }

        protected override void OnCollisionStay2D(Collision2D collision) => lent.Add(collision);

        protected override void OnCollisionExit2D(Collision2D collision) => lent.Add(collision);
    }

    private static Rigidbody2D Ball(string name, float x, float y)
    {
        var o = new SceneObject(name);
        o.transform.position = new Vector3(x, y, 0f);
        o.AddComponent<CircleCollider2D>().radius = 0.25f;
        return o.AddComponent<Rigidbody2D>();
    }

    [Fact]
    public void A_record_kept_past_its_callback_is_refilled_and_handed_on_and_a_copy_is_not()
    {
        var ground = new SceneObject("ground");
        ground.AddComponent<EdgeCollider2D>().points = [new(-20f, 0f), new(20f, 0f)];
        var keeper = ground.AddComponent<Keeper>();
        var first = Ball("first", -3f, 1f);

        _scope.host.RunSeconds(1f);
        var kept = keeper.kept!;
        // While the pair is in touch, its stay callbacks are lent the very same record.
        Assert.All(keeper.lent, c => Assert.Same(kept, c));
        Assert.Equal(-3f, kept.GetContact(0).point.x, 0.01f);

        // The ball leaves: the same record tells of the parting, with no contacts.
        first.sceneObject.SetActive(false);
        _scope.host.RunFrames(1);
        Assert.Same(kept, keeper.lent[^1]);
        Assert.Equal(0, kept.contactCount);

        // Another ball lands far away: the parted pair's record is lent to the new pair, and a kept reference
        // now shows the new ball. What was copied out in the callback still says where the first one landed.
        keeper.lent.Clear();
        Ball("second", 5f, 0.5f);
        _scope.host.RunSeconds(1f);
        Assert.Same(kept, keeper.lent[0]);
        Assert.Equal("second", kept.collider.name);
        Assert.Equal(5f, kept.GetContact(0).point.x, 0.01f);
        Assert.Equal("first", keeper.keptCollider!.name);
        Assert.Equal(-3f, keeper.keptPoint.x, 0.01f);
    }

    [Fact]
    public void A_disc_that_grows_or_shrinks_keeps_touching_rests_on_its_new_size_and_allocates_nothing()
    {
        Ground();
        var ball = Ball("ball", 0f, 0.25f);
        var ear = ball.sceneObject.AddComponent<Checker>();
        ear.expectedNormalY = 1f;
        _scope.host.RunSeconds(2f);
        Assert.True(ball.IsSleeping());
        var enters = ear.enters;

        // Grown step by step to twice its size on the ground: it rises with its size, never leaving the ground.
        // Then shrunk to a quarter of that while asleep: it wakes and falls onto the ground again.
        long allocated = 0;
        for (var step = 1; step <= 20; step++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            ball.transform.localScale = Vector3.one * (1f + step / 20f);
            _scope.host.RunFrames(1);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        _scope.host.RunSeconds(2f);
        Assert.Equal(0, allocated);
        Assert.Equal(enters, ear.enters);
        Assert.Equal(0, ear.exits);
        Assert.Equal(0, ear.wrong);
        Assert.Equal(0.5f, ball.position.y, 0.02f);
        // Asleep where its transform says: reading its size does not find it moved and wake it.
        Assert.Equal(2f * 0.5f, ball.sceneObject.GetComponent<CircleCollider2D>()!.bounds.size.x, 1e-3f);
        Assert.True(ball.IsSleeping());

        ball.transform.localScale = Vector3.one * 0.5f;
        _scope.host.RunSeconds(2f);
        Assert.Equal(0.125f, ball.position.y, 0.02f);
        Assert.Equal(0, ear.wrong);
        // Its mass is its own (spread over the new area), so it presses on the ground as before.
        Assert.Equal(1f, ball.mass, 1e-4f);
    }

    [Fact]
    public void Queries_between_steps_allocate_nothing_and_see_what_moved_in_the_same_frame()
    {
        var ground = new SceneObject("ground");
        ground.AddComponent<EdgeCollider2D>().points = [new(-20f, 0f), new(20f, 0f)];
        var crateObject = new SceneObject("crate");
        crateObject.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        var crate = crateObject.AddComponent<Rigidbody2D>();
        crate.bodyType = RigidbodyType2D.Kinematic;
        var hits = new RaycastHit2D[8];
        var found = new Collider2D[8];

        void Ask(float x)
        {
            crateObject.transform.position = new Vector3(x, 2f, 0f);
            var down = P.Raycast(new Vector2(x, 5f), Vector2.down);
            var inside = P.Raycast(new Vector2(x, 2f), Vector2.down, 10f);
            var all = P.RaycastNonAlloc(new Vector2(x, 5f), Vector2.down, hits);
            var point = P.OverlapPointNonAlloc(new Vector2(x, 2.4f), found);
            var circle = P.OverlapCircleNonAlloc(new Vector2(x + 0.9f, 2f), 0.5f, found);
            var box = P.OverlapBoxNonAlloc(new Vector2(x, 1f), new Vector2(0.5f, 2.2f), 0f, found);
            var cast = P.CircleCast(new Vector2(x - 5f, 2f), 0.25f, Vector2.right, 10f);
            var boxCast = P.BoxCastNonAlloc(new Vector2(x + 5f, 2f), new Vector2(0.5f, 0.5f), 0f, Vector2.left, hits, 10f);
            Assert.True(down.collider == crateObject.GetComponent<BoxCollider2D>() && MathF.Abs(down.distance - 2.5f) < 1e-3f);
            Assert.True(inside.collider == crateObject.GetComponent<BoxCollider2D>() && inside.distance == 0f);
            Assert.True(all == 2 && point == 1 && circle == 1 && box == 2 && boxCast == 1);
            Assert.True(MathF.Abs(cast.distance - 4.25f) < 0.02f);
        }

        for (var i = 0; i < 10; i++)
        {
            Ask(i);
            _scope.host.RunFrames(1);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            Ask(-10f + 0.1f * i);
            if (i % 20 == 0) _scope.host.RunFrames(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>A cart of two parts on a moving body: an arm (a box) that turns on it, and a top line whose points move.</summary>
    private static (Rigidbody2D cart, Transform arm, EdgeCollider2D top) Cart(float armDegrees)
    {
        var o = new SceneObject("cart");
        o.transform.position = new Vector3(0f, 0.5f, 0f);
        o.AddComponent<BoxCollider2D>().size = new Vector2(2f, 1f);
        var cart = o.AddComponent<Rigidbody2D>();
        var arm = new SceneObject("arm");
        arm.transform.SetParent(o.transform, false);
        arm.transform.localPosition = new Vector3(1f, 0.5f, 0f);
        arm.transform.localEulerAngles = new Vector3(0f, 0f, armDegrees);
        arm.AddComponent<BoxCollider2D>().size = new Vector2(2f, 0.2f);
        arm.AddComponent<BoxCollider2D>().offset = new Vector2(1f, 0f);
        var top = new SceneObject("top");
        top.transform.SetParent(o.transform, false);
        var line = top.AddComponent<EdgeCollider2D>();
        var points = new List<Vector2>();
        TopLine(0, points);
        line.SetPoints(points);
        return (cart, arm.transform, line);
    }

    private static void TopLine(int step, List<Vector2> points)
    {
        points.Clear();
        points.Add(new Vector2(-1f, 1f + 0.01f * (step % 7)));
        points.Add(new Vector2(0f, 1.2f - 0.01f * (step % 5)));
        points.Add(new Vector2(1f, 1f + 0.02f * (step % 3)));
    }

    [Fact]
    public void Parts_that_turn_or_change_on_a_moving_body_keep_their_solver_shapes_follow_in_mass_and_queries_and_allocate_nothing()
    {
        var ground = new SceneObject("ground");
        ground.AddComponent<EdgeCollider2D>().points = [new(-20f, 0f), new(20f, 0f)];
        var (cart, arm, top) = Cart(0f);
        var points = new List<Vector2>();
        void Turn(int step)
        {
            arm.localEulerAngles = new Vector3(0f, 0f, 1.5f * step);
            TopLine(step, points);
            top.SetPoints(points);
        }

        // Once round to run in (contacts begin and end as the arm goes up), then round again, measured.
        for (var step = 1; step <= 60; step++)
        {
            Turn(step);
            _scope.host.RunFrames(1);
        }
        long allocated = 0;
        for (var step = 1; step <= 60; step++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Turn(step);
            _scope.host.RunFrames(1);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);

        // The arm stands at 90° now: a ray down onto it meets its far end (its square's side, 1.5 from the hinge).
        var armEnd = arm.TransformPoint(new Vector3(1.5f, 0f, 0f));
        Assert.Equal(arm.position.y + 1.5f, armEnd.y, 0.05f);
        var down = P.Raycast(new Vector2(armEnd.x, armEnd.y + 3f), Vector2.down, 10f);
        Assert.True(down.collider != null && down.collider.sceneObject == arm.sceneObject, $"hit {down.collider?.name}");
        Assert.Equal(armEnd.y, down.point.y, 0.02f);
        // Its mass is spread as over a cart built with the arm up and the line where it ended.
        var (twin, _, twinTop) = Cart(90f);
        twin.transform.position = cart.transform.position;
        twin.transform.rotation = cart.transform.rotation;
        TopLine(60, points);
        twinTop.SetPoints(points);
        P.SyncTransforms();
        Assert.Equal(twin.inertia, cart.inertia, twin.inertia * 1e-3f);
        var offset = cart.worldCenterOfMass - (Vector2)cart.transform.position;
        var twinOffset = twin.worldCenterOfMass - (Vector2)twin.transform.position;
        Assert.True((offset - twinOffset).magnitude < 1e-3f, $"centre of mass {offset} against {twinOffset}");
    }

    [Fact]
    public void A_collider_switched_off_and_on_again_puts_its_shapes_back_without_garbage_and_collides_as_before()
    {
        var ground = new SceneObject("ground");
        ground.AddComponent<EdgeCollider2D>().points = [new(-20f, 0f), new(20f, 0f)];
        var ball = Ball("ball", 0f, 2f);
        var box = new SceneObject("box");
        box.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
        var crate = box.AddComponent<Rigidbody2D>();
        void Respawn(Rigidbody2D body, float x)
        {
            // As a pool does: off, put somewhere else, on again.
            body.sceneObject.SetActive(false);
            body.transform.position = new Vector3(x, 1f, 0f);
            body.sceneObject.SetActive(true);
        }
        void Cycle(int round)
        {
            Respawn(ball, round % 5 - 2f);
            Respawn(crate, round % 5 - 1.4f);
            _scope.host.RunSeconds(1f);
        }

        Cycle(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 1; round <= 6; round++) Cycle(round);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0.25f, ball.position.y, 0.02f);
        Assert.Equal(0.25f, crate.position.y, 0.02f);
        Assert.True(ball.sceneObject.GetComponent<CircleCollider2D>()!.IsTouching(ground.GetComponent<EdgeCollider2D>()!));
    }

    [Fact]
    public void A_pooled_disc_first_sent_out_makes_no_garbage_and_lands_on_the_ground()
    {
        var ground = new SceneObject("ground");
        ground.AddComponent<EdgeCollider2D>().points = [new(-20f, 0f), new(20f, 0f)];
        // A pool's fill: copies of an inactive template, kept inactive under the pool until they are sent out.
        var template = new SceneObject("grain");
        template.SetActive(false);
        template.AddComponent<CircleCollider2D>().radius = 0.2f;
        template.AddComponent<Rigidbody2D>().mass = 0.05f;
        var pool = new SceneObject("pool");
        pool.SetActive(false);
        var copies = new SceneObject[26];
        for (var i = 0; i < copies.Length; i++) copies[i] = EngineObject.Instantiate(template, pool.transform, false);
        void SendOut(SceneObject grain, float x)
        {
            grain.transform.SetParent(null, false);
            grain.transform.position = new Vector3(x, 2f, 0f);
            grain.SetActive(true);
            // Two steps: still falling, far from the ground.
            _scope.host.RunSeconds(0.04f);
        }

        // Most of them go out and come back first, so the world's lists (which keep a body switched off) have room
        // for all of them.
        for (var i = 0; i < 20; i++) SendOut(copies[i], i * 0.5f - 5f);
        _scope.host.RunSeconds(1f);
        for (var i = 0; i < 20; i++)
        {
            copies[i].SetActive(false);
            copies[i].transform.SetParent(pool.transform, false);
        }
        _scope.host.RunSeconds(0.1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 20; i < copies.Length; i++) SendOut(copies[i], i - 23f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        _scope.host.RunSeconds(1f);
        for (var i = 20; i < copies.Length; i++)
        {
            Assert.Equal(0.2f, copies[i].GetComponent<Rigidbody2D>()!.position.y, 0.02f);
            Assert.True(copies[i].GetComponent<CircleCollider2D>()!.IsTouching(ground.GetComponent<EdgeCollider2D>()!));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shape_moved_in_place_onto_a_body_touches_it_after_the_very_next_step(bool onBody)
    {
        // A ball floating still (no gravity) and a line far below it, fixed or on a body held in place.
        var ball = Ball("ball", 0f, 1f);
        ball.gravityScale = 0f;
        var holder = new SceneObject("line");
        var line = holder.AddComponent<EdgeCollider2D>();
        line.points = [new(-3f, -3f), new(0f, -3f), new(3f, -3f)];
        if (onBody) holder.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        _scope.host.RunSeconds(0.5f);
        var ballCollider = ball.sceneObject.GetComponent<CircleCollider2D>()!;
        Assert.False(ballCollider.IsTouching(line));

        // The line is raised through the ball's lower half, keeping its number of points.
        line.points = [new(-3f, 0.9f), new(0f, 0.9f), new(3f, 0.9f)];
        _scope.host.RunFrames(1);
        Assert.True(ballCollider.IsTouching(line));
        _scope.host.RunSeconds(1f);
        Assert.True(ball.position.y > 1.1f, $"the ball is pushed up onto the line, at {ball.position}");
    }

    // One query box resized from call to call: each size must be measured as itself, not as the one before.
    [Theory]
    [InlineData(new[] { 0.5f, 3.2f, 0.5f, 1.2f, 0.9f }, new[] { 0, 2, 0, 2, 0 })]
    [InlineData(new[] { 4f, 0.2f, 4f }, new[] { 2, 0, 2 })]
    public void Boxes_of_changing_sizes_each_find_what_they_cover(float[] widths, int[] expected)
    {
        var a = new SceneObject("a");
        a.transform.position = new Vector3(-1f, 0f, 0f);
        a.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        var b = new SceneObject("b");
        b.transform.position = new Vector3(1f, 0f, 0f);
        b.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);

        var seen = widths.Select(w => P.OverlapBoxAll(Vector2.zero, new Vector2(w, 0.2f), 0f).Length).ToArray();
        Assert.Equal(expected, seen);
        var casts = widths.Select(w => P.BoxCast(new Vector2(0f, 5f), new Vector2(w, 0.2f), 0f, Vector2.down, 10f).collider is not null).ToArray();
        Assert.Equal(expected.Select(n => n > 0).ToArray(), casts);
    }
}
