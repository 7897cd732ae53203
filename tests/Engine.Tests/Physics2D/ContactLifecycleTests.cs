using Engine.Physics2D;
using Engine.Testing;
using P = Engine.Physics2D.Physics2D;

namespace Engine.Tests.Physics2D;

/// <summary>
/// Hears trigger and collision callbacks and checks each pair's story as it comes: one enter, stays, one exit;
/// nothing while destroyed, and nothing about a destroyed collider but the exit. Keeps no garbage once run in.
/// </summary>
public sealed class Witness : ScriptComponent
{
    public static readonly List<string> faults = new();
    public static int step;
    /// <summary>Called after every callback, so a test can change the world from inside one.</summary>
    public static Action<Witness, string, Collider2D>? react;

    /// <summary>How many of this object's colliders (its own and its body's children) each pair holds open.</summary>
    public readonly Dictionary<(Collider2D other, bool trigger), int> open = new();
    /// <summary>The object hears the pairs of more than one collider, so the same other may begin more than once.</summary>
    public bool severalColliders;
    public int enters, stays, exits;
    /// <summary>Every collider this object has heard begin touching it.</summary>
    public readonly HashSet<Collider2D> met = new();
    /// <summary>Trigger phases as they came, runs of stays squeezed to one ("enter stay exit"), when asked for.</summary>
    public List<string>? story;
    /// <summary>Trigger callbacks heard, one per step while inside.</summary>
    public int heard;

    protected override void FixedUpdate()
    {
        if (name == "clock") step++;
    }

    protected override void OnDisable() => open.Clear(); // an inactive object hears nothing, so it starts afresh

    protected override void OnTriggerEnter2D(Collider2D other) => Hear("enter", other, true);
    protected override void OnTriggerStay2D(Collider2D other) => Hear("stay", other, true);
    protected override void OnTriggerExit2D(Collider2D other) => Hear("exit", other, true);
    protected override void OnCollisionEnter2D(Collision2D collision) => Hear("enter", collision.collider, false);
    protected override void OnCollisionStay2D(Collision2D collision) => Hear("stay", collision.collider, false);
    protected override void OnCollisionExit2D(Collision2D collision) => Hear("exit", collision.collider, false);

    private void Hear(string what, Collider2D other, bool trigger)
    {
        if (!this.IsAlive()) faults.Add($"{name} heard {what} while destroyed");
        var key = (other, trigger);
        open.TryGetValue(key, out var count);
        var inside = count > 0;
        var kind = trigger ? "trigger" : "collision";
        switch (what)
        {
            case "enter":
                enters++;
                if (inside && !severalColliders) faults.Add($"{name}: {kind} enter of {other.name} twice");
                if (!other.IsAlive()) faults.Add($"{name}: {kind} enter of the destroyed {other.name}");
                open[key] = count + 1;
                met.Add(other);
                break;
            case "stay":
                stays++;
                if (!inside) faults.Add($"{name}: {kind} stay of {other.name} without an enter");
                if (!other.IsAlive()) faults.Add($"{name}: {kind} stay of the destroyed {other.name}");
                break;
            default:
                exits++;
                if (!inside) faults.Add($"{name}: {kind} exit of {other.name} without an enter");
                if (count > 1) open[key] = count - 1;
                else open.Remove(key);
                break;
        }
        if (trigger)
        {
            heard++;
            if (story is not null && (story.Count == 0 || story[^1] != what || what != "stay")) story.Add(what);
        }
        react?.Invoke(this, what, other);
    }
}

/// <summary>
/// How contacts and trigger overlaps begin and end as scripts see them: moves, switches and shape changes between
/// steps, callbacks that destroy or switch things off, many pairs at once, bodies of several colliders, and a
/// truck carrying loose dirt.
/// </summary>
[Collection(EngineCollection.Name)]
public class ContactLifecycleTests : IDisposable
{
    private readonly EngineTestScope _scope = new(0.02f);

    public ContactLifecycleTests()
    {
        Witness.faults.Clear();
        Witness.step = 0;
        Witness.react = null;
        new SceneObject("clock").AddComponent<Witness>();
    }

    public void Dispose()
    {
        Witness.react = null;
        _scope.Dispose();
    }

    private static SceneObject Thing(string name, Vector3 at, RigidbodyType2D? body, float radius = 0f, Vector2 box = default,
        bool trigger = false)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        Collider2D c = radius > 0f ? o.AddComponent<CircleCollider2D>() : o.AddComponent<BoxCollider2D>();
        if (c is CircleCollider2D circle) circle.radius = radius;
        else ((BoxCollider2D)c).size = box;
        c.isTrigger = trigger;
        if (body is { } type)
        {
            var rb = o.AddComponent<Rigidbody2D>();
            rb.bodyType = type;
            rb.gravityScale = 0f;
        }
        o.AddComponent<Witness>();
        return o;
    }

    // A kinematic trigger zone (2 × 2 at the origin; in one case fixed, with the ball asleep) and a ball
    // overlapping its right edge. Something is changed
    // between steps ("off"), then changed back ("on"); the pair ends and begins again where it should and goes on
    // where it should, heard on both sides, once per step while they overlap.
    [Theory]
    [InlineData("ball moved by its transform", true)]
    [InlineData("ball's body put elsewhere", true)]
    [InlineData("zone moved by its transform", true)]
    [InlineData("fixed zone moved off a sleeping ball", true)]
    [InlineData("ball on a layer the zone ignores", true)]
    [InlineData("layers told to ignore each other", true)]
    [InlineData("ball's body not simulated", true)]
    [InlineData("ball's collider switched off", true)]
    [InlineData("both bodies fixed, then the ball kinematic", true)]
    [InlineData("joined without collision, then with", true)]
    [InlineData("joined, then the joint switched off", true)]
    [InlineData("ball shrunk", true)]
    [InlineData("zone made smaller", true)]
    [InlineData("both asleep", false)]
    [InlineData("ball made a trigger too", false)]
    [InlineData("ball grown", false)]
    public void Changes_between_steps_end_and_begin_overlaps_where_they_should(string change, bool parts)
    {
        var fixedZone = change.StartsWith("fixed zone");
        var zone = Thing("zone", Vector3.zero, fixedZone ? null : RigidbodyType2D.Kinematic, box: new Vector2(2f, 2f), trigger: true);
        var ball = Thing("ball", new Vector3(1.2f, 0f, 0f), RigidbodyType2D.Dynamic, radius: 0.25f);
        var zoneEar = zone.GetComponent<Witness>()!;
        var ballEar = ball.GetComponent<Witness>()!;
        zoneEar.story = new List<string>();
        ballEar.story = new List<string>();
        var body = ball.GetComponent<Rigidbody2D>()!;
        var circle = ball.GetComponent<CircleCollider2D>()!;
        HingeJoint2D? joint = null;
        if (change.StartsWith("ball on a layer")) P.IgnoreLayerCollision(0, 9, true);

        _scope.host.RunFrames(5);
        if (fixedZone)
        {
            body.Sleep();
            _scope.host.RunFrame();
            Assert.True(body.IsSleeping());
        }
        switch (change)
        {
            case "ball moved by its transform": ball.transform.position = new Vector3(5f, 0f, 0f); break;
            case "fixed zone moved off a sleeping ball": zone.transform.position = new Vector3(0f, 5f, 0f); break;
            case "ball's body put elsewhere": body.position = new Vector2(5f, 3f); break;
            case "zone moved by its transform": zone.transform.position = new Vector3(-5f, 0f, 0f); break;
            case "ball on a layer the zone ignores": ball.layer = 9; break;
            case "layers told to ignore each other": ball.layer = 9; P.IgnoreLayerCollision(0, 9, true); break;
            case "ball's body not simulated": body.simulated = false; break;
            case "ball's collider switched off": circle.enabled = false; break;
            case "both bodies fixed, then the ball kinematic":
                zone.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Static;
                body.bodyType = RigidbodyType2D.Static;
                break;
            case "joined without collision, then with":
            case "joined, then the joint switched off":
                joint = zone.AddComponent<HingeJoint2D>();
                joint.connectedBody = body;
                break;
            case "ball shrunk": circle.radius = 0.1f; break;
            case "zone made smaller": zone.GetComponent<BoxCollider2D>()!.size = new Vector2(1f, 1f); break;
            case "both asleep": body.Sleep(); zone.GetComponent<Rigidbody2D>()!.Sleep(); break;
            case "ball made a trigger too": circle.isTrigger = true; break;
            case "ball grown": ball.transform.localScale = new Vector3(2f, 2f, 1f); break;
        }
        _scope.host.RunFrames(5);
        if (change == "both asleep" || fixedZone) Assert.True(body.IsSleeping());
        switch (change)
        {
            case "ball moved by its transform": ball.transform.position = new Vector3(1.2f, 0f, 0f); break;
            case "ball's body put elsewhere": body.position = new Vector2(1.2f, 0f); break;
            case "zone moved by its transform": zone.transform.position = Vector3.zero; break;
            case "fixed zone moved off a sleeping ball": zone.transform.position = Vector3.zero; break;
            case "ball on a layer the zone ignores": ball.layer = 0; break;
            case "layers told to ignore each other": P.IgnoreLayerCollision(0, 9, false); break;
            case "ball's body not simulated": body.simulated = true; break;
            case "ball's collider switched off": circle.enabled = true; break;
            case "both bodies fixed, then the ball kinematic": body.bodyType = RigidbodyType2D.Kinematic; break;
            case "joined without collision, then with": joint!.enableCollision = true; break;
            case "joined, then the joint switched off": joint!.enabled = false; break;
            case "ball shrunk": circle.radius = 0.25f; break;
            case "zone made smaller": zone.GetComponent<BoxCollider2D>()!.size = new Vector2(2f, 2f); break;
            case "both asleep": body.WakeUp(); break;
            case "ball made a trigger too": circle.isTrigger = false; break;
            case "ball grown": ball.transform.localScale = Vector3.one; break;
        }
        _scope.host.RunFrames(5);

        string[] expected = parts ? ["enter", "stay", "exit", "enter", "stay"] : ["enter", "stay"];
        Assert.Equal(expected, zoneEar.story);
        Assert.Equal(expected, ballEar.story);
        // Five steps together, the exit, four steps apart, then five together again.
        Assert.Equal((parts ? 11 : 15) + (fixedZone ? 1 : 0), zoneEar.heard);
        Assert.Empty(Witness.faults);
    }

    // Two overlapping trigger zones sweep together over a row of discs of every kind of body (and none) resting on an edge
    // ground; whenever the first zone hears something it changes the world. Every script still hears each of its
    // pairs begin once and end once, nothing reaches a destroyed script, nothing speaks of a destroyed collider
    // but the exit, the steps go on, and nothing is left open that does not touch.
    [Theory]
    [InlineData("destroy the other")]
    [InlineData("destroy the other's body")]
    [InlineData("destroy itself")]
    [InlineData("switch the other off")]
    [InlineData("deactivate the other")]
    [InlineData("switch itself off, and on again at an exit")]
    [InlineData("make the other a trigger")]
    [InlineData("grow the other")]
    public void Callbacks_that_change_the_world_leave_every_pair_a_whole_story(string reaction)
    {
        var ground = new SceneObject("ground");
        ground.AddComponent<EdgeCollider2D>().points = [new(-20f, 0f), new(20f, 0f)];
        ground.AddComponent<Witness>();
        var discs = new List<SceneObject>();
        RigidbodyType2D?[] kinds = [RigidbodyType2D.Dynamic, RigidbodyType2D.Kinematic, RigidbodyType2D.Static, null];
        for (var i = 0; i < 24; i++)
        {
            var disc = Thing($"disc {i}", new Vector3(-9f + 0.75f * i, 0.3f, 0f), kinds[i % 4], radius: 0.3f);
            disc.GetComponent<Rigidbody2D>()?.gravityScale = 1f;
            discs.Add(disc);
        }
        var zones = new List<SceneObject>();
        for (var i = 0; i < 2; i++)
        {
            // One above the other, so both meet each disc in the same step, the first zone's pairs first.
            var zone = Thing($"zone {i}", new Vector3(-11f, 0.6f + 0.1f * i, 0f), RigidbodyType2D.Kinematic, box: new Vector2(1.5f, 0.8f), trigger: true);
            zones.Add(zone);
        }
        _scope.host.RunFrames(2);
        foreach (var z in zones) z.GetComponent<Rigidbody2D>()!.velocity = new Vector2(8f, 0f);
        var zone0 = zones[0].GetComponent<BoxCollider2D>()!;
        Witness.react = (ear, what, other) =>
        {
            if (ear.sceneObject != zones[0] || !other.IsAlive()) return;
            switch (reaction)
            {
                case "destroy the other" when what == "enter":
                    var at = (Vector2)other.transform.position;
                    SceneObject.Destroy(other.sceneObject);
                    // A query in the same callback no longer finds it.
                    var found = P.OverlapCircle(at, 0.05f);
                    var hit = P.Raycast(at + new Vector2(0f, 2f), Vector2.down, 2f);
                    if ((found is not null && !found.IsAlive()) || (hit.collider is not null && !hit.collider.IsAlive()))
                        Witness.faults.Add($"a query in a callback found the destroyed {other.name}");
                    break;
                case "destroy the other's body" when what == "enter" && other.attachedRigidbody is { } rb: SceneObject.Destroy(rb); break;
                case "destroy itself" when what == "enter" && other.name == "disc 5": SceneObject.Destroy(ear.sceneObject); break;
                case "switch the other off" when what == "enter": other.enabled = false; break;
                case "deactivate the other" when what == "enter": other.sceneObject.SetActive(false); break;
                case "switch itself off, and on again at an exit" when what == "enter": zone0.enabled = false; break;
                case "switch itself off, and on again at an exit" when what == "exit": zone0.enabled = true; break;
                case "make the other a trigger" when what == "enter": other.isTrigger = true; break;
                case "grow the other" when what == "stay" && other is CircleCollider2D c && c.radius < 0.6f: c.radius += 0.05f; break;
            }
        };

        _scope.host.RunSeconds(3.5f);

        Assert.Empty(Witness.faults);
        var last = zones[1].GetComponent<Witness>()!;
        // It met every disc, unless the first zone destroyed it first (in the same step); what it still holds open
        // (the first zone, if alive) is all it did not hear end.
        Assert.Equal(reaction == "destroy the other" ? 0 : 24, last.met.Count(c => c.name.StartsWith("disc", StringComparison.Ordinal)));
        Assert.Equal(last.enters, last.exits + last.open.Count);
        // What is still open touches.
        foreach (var ear in EngineObject.FindObjectsOfType<Witness>())
        {
            var mine = ear.GetComponent<Collider2D>();
            foreach (var (other, _) in ear.open.Keys)
            {
                Assert.True(other.IsAlive() && mine is not null && mine.IsTouching(other), $"{ear.name} still holds {other.name} open");
            }
        }
    }

    // Eighty bodies of every kind in one large trigger, which leaves and comes back in single steps: eighty pairs
    // end in one step and eighty begin in another, and once the pools have grown that costs no garbage.
    [Fact]
    public void Many_pairs_ending_and_beginning_in_one_step_are_all_heard_and_cost_nothing_once_run_in()
    {
        var zone = Thing("zone", Vector3.zero, RigidbodyType2D.Kinematic, box: new Vector2(10f, 10f), trigger: true);
        var ear = zone.GetComponent<Witness>()!;
        RigidbodyType2D?[] kinds = [RigidbodyType2D.Dynamic, RigidbodyType2D.Kinematic, RigidbodyType2D.Static, null];
        for (var i = 0; i < 80; i++)
            Thing($"thing {i}", new Vector3(-4.5f + i % 9, -4.5f + i / 9, 0f), kinds[i % 4], radius: 0.2f);
        var body = zone.GetComponent<Rigidbody2D>()!;

        long allocated = 0;
        for (var round = 0; round < 4; round++)
        {
            var enters = ear.enters;
            var exits = ear.exits;
            long before = GC.GetAllocatedBytesForCurrentThread();
            _scope.host.RunFrames(2);
            body.position = new Vector2(40f, 0f);
            _scope.host.RunFrames(2);
            body.position = Vector2.zero;
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(80, ear.enters - enters);
            Assert.Equal(80, ear.exits - exits);
            var heard = FindAll().Sum(w => w.enters);
            Assert.Equal(80 * (round + 1), heard); // every body heard it too
        }
        Assert.Equal(0, allocated);
        Assert.Empty(Witness.faults);
    }

    /// <summary>Counts the trigger pairs it hears begin, and nothing else: hearing costs nothing.</summary>
    private sealed class EnterCounter : ScriptComponent
    {
        public int enters;

        protected override void OnTriggerEnter2D(Collider2D other) => enters++;
    }

    // Forty bodies meet a trigger in one step, more pairs at once than ever before in the run: their records were
    // made with the first pair, so the step that begins them makes none.
    [Fact]
    public void More_pairs_than_ever_before_beginning_in_one_step_take_records_made_with_the_first()
    {
        var zone = new SceneObject("zone");
        zone.AddComponent<BoxCollider2D>().size = new Vector2(10f, 10f);
        zone.GetComponent<BoxCollider2D>()!.isTrigger = true;
        var body = zone.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var counter = zone.AddComponent<EnterCounter>();
        var first = new SceneObject("first");
        first.AddComponent<CircleCollider2D>().radius = 0.2f;
        for (var i = 0; i < 40; i++)
        {
            var o = new SceneObject($"ball {i}");
            o.transform.position = new Vector3(36f + i % 8, -2f + i / 8, 0f);
            o.AddComponent<CircleCollider2D>().radius = 0.2f;
            var rb = o.AddComponent<Rigidbody2D>();
            rb.gravityScale = 0f;
        }
        _scope.host.RunFrames(4);
        Assert.Equal(1, counter.enters);

        body.position = new Vector2(40f, 0f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _scope.host.RunFrames(4);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(41, counter.enters);
        Assert.Equal(0, allocated);
    }

    private static Witness[] FindAll() =>
        EngineObject.FindObjectsOfType<Witness>().Where(w => w.name.StartsWith("thing", StringComparison.Ordinal)).ToArray();

    /// <summary>Asks the touching tests from inside its trigger callbacks and counts what they cost.</summary>
    private sealed class Toucher : ScriptComponent
    {
        public readonly List<string> seen = new();
        public Rigidbody2D truck = null!;
        public long allocated;

        protected override void OnTriggerEnter2D(Collider2D other) => Ask("enter", other);
        protected override void OnTriggerExit2D(Collider2D other) => Ask("exit", other);

        private void Ask(string what, Collider2D other)
        {
            var mine = GetComponent<BoxCollider2D>()!;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var touching = mine.IsTouching(other);
            var back = other.IsTouching(mine);
            var bodyTouching = truck.IsTouching(mine);
            var layers = mine.IsTouchingLayers(1 << 0);
            var otherLayers = other.IsTouchingLayers(1 << 4);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            seen.Add($"{what} {other.GetType().Name} {touching} {back} {bodyTouching} {layers} {otherLayers}");
        }
    }

    // A body of three colliders (a concave polygon cut into pieces, a box on its own object, a wheel on a child)
    // drives through a fixed trigger: each collider is a pair of its own, the polygon counts once, the body's
    // object hears its child's too, and the touching tests asked in the callbacks answer for the moment and
    // make no garbage.
    [Fact]
    public void A_body_of_several_colliders_meets_a_trigger_collider_by_collider_and_touching_tests_answer_in_callbacks()
    {
        var zone = new SceneObject("zone");
        zone.layer = 4;
        var zoneBox = zone.AddComponent<BoxCollider2D>();
        zoneBox.isTrigger = true;
        zoneBox.size = new Vector2(2f, 2f);
        var toucher = zone.AddComponent<Toucher>();

        var truck = new SceneObject("truck");
        truck.transform.position = new Vector3(-5f, 0f, 0f);
        var body = truck.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        toucher.truck = body;
        var ear = truck.AddComponent<Witness>();
        ear.severalColliders = true;
        truck.AddComponent<PolygonCollider2D>().points =
            [new(-1f, -0.2f), new(0f, 0.5f), new(1f, -0.2f), new(1f, 0.2f), new(0f, -0.5f), new(-1f, 0.2f)];
        truck.AddComponent<BoxCollider2D>().size = new Vector2(0.3f, 0.3f);
        var wheel = new SceneObject("wheel");
        wheel.transform.SetParent(truck.transform, false);
        wheel.transform.localPosition = new Vector3(0.5f, -0.5f, 0f);
        wheel.AddComponent<CircleCollider2D>().radius = 0.2f;
        var wheelEar = wheel.AddComponent<Witness>();
        _scope.host.RunFrame();
        body.velocity = new Vector2(10f, 0f);

        _scope.host.RunSeconds(1.2f);

        Assert.Equal(3, ear.enters);
        Assert.Equal(3, ear.exits);
        Assert.Equal(1, wheelEar.enters);
        Assert.Equal(1, wheelEar.exits);
        // The wheel's circle leads on the way in (it sits forward) and on the way out; at each enter everything
        // touches, and at each exit the leaving collider no longer does while the body still may.
        Assert.Equal(
        [
            "enter PolygonCollider2D True True True True True",
            "enter CircleCollider2D True True True True True",
            "enter BoxCollider2D True True True True True",
            "exit CircleCollider2D False False True True False",
            "exit BoxCollider2D False False True True False",
            "exit PolygonCollider2D False False False False False",
        ], toucher.seen);
        Assert.Equal(0, toucher.allocated);
        Assert.Empty(Witness.faults);
    }

    /// <summary>Counts the loose dirt in a truck's bed through its trigger.</summary>
    private sealed class BedCounter : ScriptComponent
    {
        public readonly HashSet<Collider2D> inside = new();
        public int wrong;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!inside.Add(other) || !GetComponent<BoxCollider2D>()!.IsTouching(other)) wrong++;
        }

        protected override void OnTriggerExit2D(Collider2D other)
        {
            if (!inside.Remove(other) || (other.IsAlive() && GetComponent<BoxCollider2D>()!.IsTouching(other))) wrong++;
        }
    }

    // The title's heaviest mix: a truck (a chassis with walls on children, a trigger over its bed, two wheels on
    // sprung wheel joints) on a wavy edge ground; loose dirt discs pour into the bed, the truck drives off, and a
    // third of the dirt is destroyed. The bed's count follows what really lies in it all the way.
    [Fact]
    public void Loose_dirt_in_a_driving_trucks_bed_is_counted_by_its_trigger()
    {
        var ground = new SceneObject("ground");
        var points = new Vector2[41];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector2(-20f + i, 0.2f * MathF.Sin(i * 0.7f));
        ground.AddComponent<EdgeCollider2D>().points = points;
        var truck = new SceneObject("truck");
        truck.transform.position = new Vector3(0f, 1.5f, 0f);
        var chassis = truck.AddComponent<Rigidbody2D>();
        chassis.mass = 5f;
        truck.AddComponent<BoxCollider2D>().size = new Vector2(3f, 0.3f);
        foreach (var x in new[] { -1.6f, 1.6f })
        {
            var wall = new SceneObject("wall");
            wall.transform.SetParent(truck.transform, false);
            wall.transform.localPosition = new Vector3(x, 0.6f, 0f);
            wall.AddComponent<BoxCollider2D>().size = new Vector2(0.2f, 1.2f);
        }
        var bed = new SceneObject("bed");
        bed.transform.SetParent(truck.transform, false);
        bed.transform.localPosition = new Vector3(0f, 0.7f, 0f);
        var bedZone = bed.AddComponent<BoxCollider2D>();
        bedZone.isTrigger = true;
        bedZone.size = new Vector2(3f, 1.1f);
        var counter = bed.AddComponent<BedCounter>();
        var joints = new List<WheelJoint2D>();
        foreach (var x in new[] { -1f, 1f })
        {
            var wheel = new SceneObject("wheel");
            wheel.transform.position = new Vector3(x, 0.9f, 0f);
            wheel.AddComponent<CircleCollider2D>().radius = 0.45f;
            var joint = truck.AddComponent<WheelJoint2D>();
            joint.anchor = new Vector2(x, -0.6f);
            joint.connectedBody = wheel.AddComponent<Rigidbody2D>();
            joints.Add(joint);
        }
        _scope.host.RunSeconds(1f);
        var random = new System.Random(3);
        var dirt = new List<CircleCollider2D>();
        for (var i = 0; i < 60; i++)
        {
            var disc = new SceneObject($"dirt {i}");
            disc.transform.position = new Vector3(-1.2f + 2.4f * (float)random.NextDouble(), 4f + i * 0.15f, 0f);
            var c = disc.AddComponent<CircleCollider2D>();
            c.radius = 0.08f + 0.05f * (float)random.NextDouble();
            disc.AddComponent<Rigidbody2D>();
            dirt.Add(c);
        }
        int InBed() => dirt.Count(d => d.IsAlive() && bedZone.IsTouching(d));

        _scope.host.RunSeconds(4f);
        Assert.InRange(InBed(), 50, 60);
        Assert.Equal(InBed(), counter.inside.Count);

        foreach (var joint in joints)
        {
            joint.useMotor = true;
            joint.motor = new JointMotor2D { motorSpeed = -200f, maxMotorTorque = 100f };
        }
        _scope.host.RunSeconds(3f);
        Assert.True(truck.transform.position.x > 2f, $"the truck got to {truck.transform.position.x}");
        Assert.Equal(InBed(), counter.inside.Count);

        for (var i = 0; i < dirt.Count; i += 3) SceneObject.Destroy(dirt[i].sceneObject);
        _scope.host.RunSeconds(0.5f);
        Assert.Equal(InBed(), counter.inside.Count);
        Assert.All(counter.inside, c => Assert.True(c.IsAlive()));
        Assert.Equal(0, counter.wrong);
    }
}

/// <summary>
/// The physics depends on its steps alone, not on how frames fall between them: a window's frames are as long as
/// they happen to be, a headless host's are fixed.
/// </summary>
[Collection(EngineCollection.Name)]
public class StepsNotFramesTests
{
    /// <summary>Writes down, in order, every contact and trigger that begins on its object.</summary>
    private sealed class Diary : ScriptComponent
    {
        public readonly System.Text.StringBuilder text = new();

        protected override void OnTriggerEnter2D(Collider2D other) => text.Append(other.name).Append(',');
        protected override void OnCollisionEnter2D(Collision2D collision) => text.Append(collision.collider.name).Append(';');
    }

    /// <summary>Loose dirt poured over a trigger onto a wavy ground for 200 steps, at the given frame length.</summary>
    private static string Pour(float frameTime)
    {
        using var scope = new EngineTestScope(frameTime);
        var ground = new SceneObject("ground");
        var points = new Vector2[41];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector2(-20f + i, 0.2f * MathF.Sin(i * 0.7f));
        ground.AddComponent<EdgeCollider2D>().points = points;
        var groundDiary = ground.AddComponent<Diary>();
        var zone = new SceneObject("zone");
        zone.transform.position = new Vector3(0f, 1f, 0f);
        var box = zone.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(3f, 1f);
        var zoneDiary = zone.AddComponent<Diary>();
        var random = new System.Random(5);
        var dirt = new List<Rigidbody2D>();
        for (var i = 0; i < 80; i++)
        {
            var disc = new SceneObject($"dirt {i}");
            disc.transform.position = new Vector3(-2f + 4f * (float)random.NextDouble(), 2f + i * 0.1f, 0f);
            disc.AddComponent<CircleCollider2D>().radius = 0.1f + 0.05f * (float)random.NextDouble();
            dirt.Add(disc.AddComponent<Rigidbody2D>());
        }
        var start = Time.fixedTime;
        while (Time.fixedTime - start < 200 * 0.02f - 1e-4f) scope.host.RunFrame();
        var poses = string.Join(" ", dirt.Select(d => $"{d.position.x:R},{d.position.y:R},{d.rotation:R}"));
        return $"{groundDiary.text}\n{zoneDiary.text}\n{poses}";
    }

    [Fact]
    public void The_same_steps_give_the_same_world_whatever_the_frames()
    {
        var fixedFrames = Pour(0.02f);
        Assert.Contains("dirt", fixedFrames.Split('\n')[1]); // dirt went through the trigger
        Assert.Equal(fixedFrames, Pour(0.02f));
        Assert.Equal(fixedFrames, Pour(0.01f));
        Assert.Equal(fixedFrames, Pour(1f / 60f));
        Assert.Equal(fixedFrames, Pour(0.04f));
    }
}
