using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

/// <summary>
/// Turns the solver's contact list after each step into enter, stay and exit callbacks per pair of colliders.
/// A collider made of several solver shapes counts once per pair; its points are gathered together.
/// </summary>
internal static class ContactTracker
{
    private enum Phase { Enter, Stay, Exit }

    private struct RawPoint
    {
        public AVector2 Point;
        public AVector2 Normal; // from a towards b
        public float NormalImpulse;
        public float TangentImpulse;
    }

    private sealed class Pair
    {
        public Collider2D a = null!;
        public Collider2D b = null!;
        public int seen;
        public bool isNew;
        public bool trigger;
        public RawPoint[] points = new RawPoint[4];
        public int count;
        public Phase phase;
        // Whether each side was told the pair began: a side that was not (the other collider was destroyed by
        // an earlier callback of the same step) hears neither stay nor exit of it.
        public bool toldA, toldB;
        // What each side is told, refilled on every step instead of made anew; the records go with the pair to
        // the next pair that takes it from the free list.
        public readonly Collision2D recordA = new();
        public readonly Collision2D recordB = new();

        /// <summary>Back to the free list: the pair lets go of its colliders, and so do its records.</summary>
        public void Release()
        {
            a = null!;
            b = null!;
            count = 0;
            recordA.Release();
            recordB.Release();
        }
    }

    // A pair of colliders is a trigger pair or a collision pair; one that turns from one into the other (a
    // collider made a trigger while touching) ends as the one and begins as the other.
    private readonly struct Key : IEquatable<Key>
    {
        private readonly Collider2D _a, _b;
        private readonly bool _trigger;

        public Key(Collider2D a, Collider2D b, bool trigger)
        {
            _a = a;
            _b = b;
            _trigger = trigger;
        }

        public bool Equals(Key o) => ReferenceEquals(_a, o._a) && ReferenceEquals(_b, o._b) && _trigger == o._trigger;

        public override bool Equals(object? obj) => obj is Key k && Equals(k);

        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(_a), RuntimeHelpers.GetHashCode(_b), _trigger);
    }

    // The pairs' records are made in one go when the first pair begins, with room in the lists for as many, so that a
    // pile of loose bodies touching in more places than ever before takes records made earlier, not new ones.
    private const int StartPairs = 64;
    private static readonly Dictionary<Key, Pair> Pairs = new();
    private static readonly List<Pair> Order = new();
    private static readonly Stack<Pair> Free = new(StartPairs);
    private static bool s_stocked;
    private static int s_step;

    private static bool NoListeners() =>
        ScriptComponent.CollisionEnter2DCallback.Count == 0 && ScriptComponent.CollisionStay2DCallback.Count == 0 &&
        ScriptComponent.CollisionExit2DCallback.Count == 0 && ScriptComponent.TriggerEnter2DCallback.Count == 0 &&
        ScriptComponent.TriggerStay2DCallback.Count == 0 && ScriptComponent.TriggerExit2DCallback.Count == 0;

    /// <summary>Whether any script on the collider's object or its body's object hears contact callbacks (once per step).</summary>
    private static bool Listens(Collider2D c)
    {
        if (c.listenStamp == s_step) return c.listens;
        c.listenStamp = s_step;
        var listens = false;
        if (c.IsAlive() && c.isAttached)
        {
            listens = HasAnyListener(c.sceneObject);
            var rb = c.attachedBody;
            if (!listens && rb is not null && !ReferenceEquals(rb.sceneObject, c.sceneObject)) listens = HasAnyListener(rb.sceneObject);
        }
        c.listens = listens;
        return listens;
    }

    private static bool HasAnyListener(SceneObject target)
    {
        foreach (var component in target.components)
        {
            if (component is not ScriptComponent s) continue;
            if (ScriptComponent.CollisionEnter2DCallback.IsListed(s) || ScriptComponent.CollisionStay2DCallback.IsListed(s) ||
                ScriptComponent.CollisionExit2DCallback.IsListed(s) || ScriptComponent.TriggerEnter2DCallback.IsListed(s) ||
                ScriptComponent.TriggerStay2DCallback.IsListed(s) || ScriptComponent.TriggerExit2DCallback.IsListed(s))
                return true;
        }
        return false;
    }

    private static void ForgetPairs()
    {
        foreach (var p in Order)
        {
            p.Release();
            Free.Push(p);
        }
        Order.Clear();
        Pairs.Clear();
    }

    internal static void Clear()
    {
        Pairs.Clear();
        Order.Clear();
        Free.Clear();
        s_stocked = false;
        foreach (var array in s_contactArrays)
            if (array is not null) Array.Clear(array);
    }

    internal static void Update(World world)
    {
        s_step++;
        if (NoListeners())
        {
            // Nobody hears contacts: keep no books. A script that starts listening later hears its current
            // contacts begin on the next step.
            if (Order.Count > 0) ForgetPairs();
            return;
        }
        var head = world.ContactList;
        for (var c = head.Next; c != head && c is not null; c = c.Next)
        {
            if (!c.IsTouching) continue;
            if (c.FixtureA.Tag is not Collider2D ca || c.FixtureB.Tag is not Collider2D cb) continue;
            // A pair nobody on either side listens to needs no books (touching is read from the solver).
            if (!Listens(ca) && !Listens(cb)) continue;
            var pair = Touch(ca, cb, out var swap);
            if (pair.trigger) continue;

            var manifoldPoints = c.Manifold.PointCount;
            if (manifoldPoints == 0) continue;
            c.GetWorldManifold(out var normal, out var points);
            if (swap) normal = -normal;
            for (var k = 0; k < manifoldPoints; k++)
            {
                if (pair.count == pair.points.Length) Array.Resize(ref pair.points, pair.count * 2);
                var mp = c.Manifold.Points[k];
                pair.points[pair.count++] = new RawPoint
                {
                    Point = points[k],
                    Normal = normal,
                    NormalImpulse = mp.NormalImpulse,
                    TangentImpulse = mp.TangentImpulse,
                };
            }
        }

        FindSensorOverlaps();

        // Decide every pair's phase first, then call out: callbacks may move, disable or destroy colliders.
        var n = Order.Count;
        for (var i = 0; i < n; i++)
        {
            var p = Order[i];
            p.phase = p.seen == s_step ? (p.isNew ? Phase.Enter : Phase.Stay) : Phase.Exit;
            p.isNew = false;
            if (p.phase == Phase.Exit) p.count = 0;
        }
        for (var i = 0; i < n; i++) Dispatch(Order[i]);

        var write = 0;
        for (var i = 0; i < Order.Count; i++)
        {
            var p = Order[i];
            if (i < n && p.phase == Phase.Exit)
            {
                Pairs.Remove(new Key(p.a, p.b, p.trigger));
                p.Release();
                Free.Push(p);
                continue;
            }
            Order[write++] = p;
        }
        Order.RemoveRange(write, Order.Count - write);
    }

    /// <summary>Marks the pair of colliders as touching in this step and gives its record (made on first touch).</summary>
    private static Pair Touch(Collider2D ca, Collider2D cb, out bool swap)
    {
        swap = ca.GetInstanceID() > cb.GetInstanceID();
        var a = swap ? cb : ca;
        var b = swap ? ca : cb;
        var trigger = a.isTrigger || b.isTrigger;
        var key = new Key(a, b, trigger);
        if (!Pairs.TryGetValue(key, out var pair))
        {
            if (Free.Count == 0) Stock();
            pair = Free.Pop();
            pair.a = a;
            pair.b = b;
            pair.trigger = trigger;
            pair.isNew = true;
            pair.seen = 0;
            pair.toldA = false;
            pair.toldB = false;
            Pairs.Add(key, pair);
            Order.Add(pair);
        }
        if (pair.seen != s_step)
        {
            pair.seen = s_step;
            pair.count = 0;
        }
        return pair;
    }

    private static void Stock()
    {
        if (s_stocked)
        {
            Free.Push(new Pair());
            return;
        }
        s_stocked = true;
        Pairs.EnsureCapacity(StartPairs);
        Order.EnsureCapacity(StartPairs);
        for (int i = 0; i < StartPairs; i++) Free.Push(new Pair());
    }

    // Triggers make no contacts in the solver (its world refuses every pair with a trigger in it): the solver
    // would test each such pair on every step through an overlap test that allocates, and it would only see
    // pairs with a dynamic body in them. Their overlaps are found here after each step instead, for every body
    // type: each trigger asks the solver's broad phase for what lies in its box, and only those candidates get
    // the exact test.
    private static Collider2D? s_sensor;
    private static Fixture? s_sensorFixture;
    private static int s_sensorChild;
    private static AABB s_sensorBox;
    private static readonly QueryReportFixtureDelegate OverlapCandidateCallback = OverlapCandidate;

    /// <summary>The solver world's contact filter: pairs with a trigger in them are left to the tracker.</summary>
    internal static readonly CollisionFilterDelegate noTriggerContacts = static (a, b) => !a.IsSensor && !b.IsSensor;

    private static void FindSensorOverlaps()
    {
        var colliders = PhysicsWorld2D.colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.isTrigger || c.isDestroyed) continue;
            var fixtures = c.fixtures;
            for (var k = 0; k < fixtures.Count; k++)
            {
                var f = fixtures[k];
                var body = f.Body;
                if (body is null || body.World is null || !body.Enabled) continue;
                var xf = body.GetTransform();
                s_sensor = c;
                s_sensorFixture = f;
                for (var child = 0; child < f.Shape.ChildCount; child++)
                {
                    f.Shape.ComputeAABB(out s_sensorBox, ref xf, child);
                    s_sensorChild = child;
                    body.World.QueryAABB(OverlapCandidateCallback, ref s_sensorBox);
                }
            }
        }
        s_sensor = null;
        s_sensorFixture = null;
    }

    private static bool OverlapCandidate(Fixture other)
    {
        var mine = s_sensorFixture!;
        if (other.Tag is not Collider2D oc || ReferenceEquals(oc, s_sensor) || !oc.IsAlive() || !MayMeet(mine, other)) return true;
        if (!Listens(s_sensor!) && !Listens(oc)) return true;
        if (ChildOverlaps(mine, s_sensorChild, s_sensorBox, other)) Touch(s_sensor!, oc, out _);
        return true;
    }

    /// <summary>Whether a trigger's fixture and another may meet at all: other bodies, not both fixed, layers, joints.</summary>
    private static bool MayMeet(Fixture mine, Fixture other)
    {
        var body = mine.Body;
        var otherBody = other.Body;
        if (body is null || otherBody is null || ReferenceEquals(otherBody, body)) return false;
        // Two fixed things never meet; at least one side must be able to move.
        if (body.BodyType == BodyType.Static && otherBody.BodyType == BodyType.Static) return false;
        if ((mine.CollidesWith & other.CollisionCategories) == 0 || (other.CollidesWith & mine.CollisionCategories) == 0) return false;
        // Bodies joined by a joint that keeps them from colliding do not meet (as in the solver).
        for (var edge = body.JointList; edge is not null; edge = edge.Next)
        {
            if (ReferenceEquals(edge.Other, otherBody) && !edge.Joint.CollideConnected) return false;
        }
        return true;
    }

    /// <summary>Whether one child of <paramref name="mine"/> (its box given) overlaps any child of <paramref name="other"/>.</summary>
    private static bool ChildOverlaps(Fixture mine, int child, AABB box, Fixture other)
    {
        var xfA = mine.Body.GetTransform();
        var xfB = other.Body.GetTransform();
        for (var k = 0; k < other.Shape.ChildCount; k++)
        {
            other.Shape.ComputeAABB(out var otherBox, ref xfB, k);
            if (!AABB.TestOverlap(ref otherBox, ref box)) continue;
            if (DistanceProxies.TestOverlap(mine.Shape, child, other.Shape, k, ref xfA, ref xfB)) return true;
        }
        return false;
    }

    /// <summary>Whether a trigger and another collider overlap where their bodies stand now.</summary>
    private static bool TriggerOverlaps(Collider2D trigger, Collider2D other)
    {
        if (!trigger.IsAlive() || !other.IsAlive()) return false;
        foreach (var f in trigger.fixtures)
        {
            if (f.Body is not { Enabled: true } body) continue;
            var xf = body.GetTransform();
            foreach (var g in other.fixtures)
            {
                if (g.Body is not { Enabled: true } || !MayMeet(f, g)) continue;
                for (var child = 0; child < f.Shape.ChildCount; child++)
                {
                    f.Shape.ComputeAABB(out var box, ref xf, child);
                    if (ChildOverlaps(f, child, box, g)) return true;
                }
            }
        }
        return false;
    }

    private static void Dispatch(Pair p)
    {
        // A callback earlier in this step (this pair's own first side included) may have destroyed one of the two.
        // The living side is not told that a dead collider began or goes on touching it; it hears the exit, once,
        // only if it heard the enter. So each side is asked just before it is told.
        if (p.trigger)
        {
            var cb = p.phase switch
            {
                Phase.Enter => ScriptComponent.TriggerEnter2DCallback,
                Phase.Stay => ScriptComponent.TriggerStay2DCallback,
                _ => ScriptComponent.TriggerExit2DCallback,
            };
            if (Tell(p.phase, ref p.toldA, p.b)) SendTrigger(cb, p.a, p.b);
            if (Tell(p.phase, ref p.toldB, p.a)) SendTrigger(cb, p.b, p.a);
        }
        else
        {
            var cb = p.phase switch
            {
                Phase.Enter => ScriptComponent.CollisionEnter2DCallback,
                Phase.Stay => ScriptComponent.CollisionStay2DCallback,
                _ => ScriptComponent.CollisionExit2DCallback,
            };
            if (Tell(p.phase, ref p.toldA, p.b)) SendCollision(cb, p, self: p.a, other: p.b, normalSign: -1f);
            if (Tell(p.phase, ref p.toldB, p.a)) SendCollision(cb, p, self: p.b, other: p.a, normalSign: 1f);
        }
    }

    /// <summary>Whether one side hears this phase of its pair with <paramref name="other"/>; notes an enter it was told.</summary>
    private static bool Tell(Phase phase, ref bool told, Collider2D other)
    {
        switch (phase)
        {
            case Phase.Enter:
                told = other.IsAlive();
                return told;
            case Phase.Stay:
                return told && other.IsAlive();
            default:
                return told;
        }
    }

    private static void SendTrigger(ScriptCallback cb, Collider2D self, Collider2D other)
    {
        if (cb.Count == 0 || !Receives(self)) return;
        var target = self.sceneObject;
        s_callback = cb;
        s_other = other;
        Deliver(cb, target, SendTriggerToScript);
        var rb = self.attachedBody;
        if (rb is not null && !ReferenceEquals(rb.sceneObject, target)) Deliver(cb, rb.sceneObject, SendTriggerToScript);
        s_other = null;
    }

    private static void SendCollision(ScriptCallback cb, Pair p, Collider2D self, Collider2D other, float normalSign)
    {
        if (cb.Count == 0 || !Receives(self)) return;
        var target = self.sceneObject;
        var rb = self.attachedBody;
        var bodyTarget = rb is not null && !ReferenceEquals(rb.sceneObject, target) ? rb.sceneObject : null;
        if (!HasListener(cb, target) && (bodyTarget is null || !HasListener(cb, bodyTarget))) return;

        // Velocities as they were going into the step: after it the solver has already stopped the impact.
        var otherRb = other.IsAlive() ? other.attachedBody : null;
        // Each side has one record per pair, refilled for enter, stay and exit alike, and the points go into a
        // shared array: a script may read them during the callback only, so contacts beginning and ending every
        // step cost no garbage.
        var collision = normalSign < 0f ? p.recordA : p.recordB;
        var contacts = ContactArray(p.count);
        for (var i = 0; i < p.count; i++)
        {
            var raw = p.points[i];
            var vSelf = rb?.PreStepPointVelocity(raw.Point) ?? AVector2.Zero;
            var vOther = otherRb?.PreStepPointVelocity(raw.Point) ?? AVector2.Zero;
            contacts[i] = new ContactPoint2D
            {
                point = PhysicsWorld2D.Convert(raw.Point),
                normal = PhysicsWorld2D.Convert(raw.Normal * normalSign),
                relativeVelocity = PhysicsWorld2D.Convert(vOther - vSelf),
                normalImpulse = raw.NormalImpulse,
                tangentImpulse = raw.TangentImpulse,
                collider = other,
                otherCollider = self,
                rigidbody = otherRb,
                otherRigidbody = rb,
            };
        }
        var relative = (otherRb?.preStepVelocity ?? AVector2.Zero) - (rb?.preStepVelocity ?? AVector2.Zero);
        collision.Refill(other, self, PhysicsWorld2D.Convert(relative), contacts);
        s_callback = cb;
        s_collision = collision;
        Deliver(cb, target, SendCollisionToScript);
        if (bodyTarget is not null) Deliver(cb, bodyTarget, SendCollisionToScript);
        s_collision = null;
    }

    // One contacts array for each number of points, lent to every record with that many: a record is read only
    // during its callback, and callbacks run one at a time.
    // Made up front for the counts a pair mostly has, so that a pair first touching in more points makes none.
    private static ContactPoint2D[]?[] s_contactArrays = [null, new ContactPoint2D[1], new ContactPoint2D[2], new ContactPoint2D[3],
        new ContactPoint2D[4], new ContactPoint2D[5], new ContactPoint2D[6], new ContactPoint2D[7]];

    // The lent arrays hold the colliders of the last contacts read; a new world starts without them.
    static ContactTracker() => Engine.Hosting.EngineRuntime.RegisterReset(static () =>
    {
        foreach (var array in s_contactArrays)
            if (array is not null) Array.Clear(array);
    });

    private static ContactPoint2D[] ContactArray(int count)
    {
        if (count == 0) return [];
        if (count >= s_contactArrays.Length) Array.Resize(ref s_contactArrays, Math.Max(count + 1, s_contactArrays.Length * 2));
        return s_contactArrays[count] ??= new ContactPoint2D[count];
    }

    // What is being sent, for the two cached delegates below: lambdas that captured it would allocate on every
    // pair and step, listener or not. Callbacks run one at a time, so one slot each is enough; a nested step
    // cannot happen (the frame loop refuses re-entry).
    private static ScriptCallback? s_callback;
    private static Collider2D? s_other;
    private static Collision2D? s_collision;
    private static readonly Action<ScriptComponent> SendTriggerToScript = static c => c.InvokeTrigger2D(s_callback!, s_other!);
    private static readonly Action<ScriptComponent> SendCollisionToScript = static c => c.InvokeCollision2D(s_callback!, s_collision!);

    private static bool Receives(Collider2D c) => c.IsAlive() && c.isAttached && c.sceneObject.IsAlive();

    private static bool HasListener(ScriptCallback cb, SceneObject target)
    {
        foreach (var c in target.components)
            if (c is ScriptComponent s && cb.IsListed(s)) return true;
        return false;
    }

    private static void Deliver(ScriptCallback cb, SceneObject target, Action<ScriptComponent> call)
    {
        if (!target.IsAlive()) return;
        cb.InvokeOn(target, call);
    }

    /// <summary>Whether the two colliders touched at the end of the last step (read from the solver's contacts).</summary>
    internal static bool AreTouching(Collider2D x, Collider2D y)
    {
        if (x.isTrigger) return TriggerOverlaps(x, y);
        if (y.isTrigger) return TriggerOverlaps(y, x);
        foreach (var f in x.fixtures)
        {
            for (var edge = f.Body?.ContactList; edge is not null; edge = edge.Next)
            {
                var c = edge.Contact;
                if (!c.IsTouching) continue;
                if ((ReferenceEquals(c.FixtureA, f) && ReferenceEquals(c.FixtureB.Tag, y)) ||
                    (ReferenceEquals(c.FixtureB, f) && ReferenceEquals(c.FixtureA.Tag, y))) return true;
            }
        }
        return false;
    }

    internal static bool AreTouching(Rigidbody2D body, Collider2D y)
    {
        var solverBody = body.body;
        if (solverBody is null) return false;
        for (var edge = solverBody.ContactList; edge is not null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (!c.IsTouching) continue;
            if (ReferenceEquals(c.FixtureA.Tag, y) || ReferenceEquals(c.FixtureB.Tag, y)) return true;
        }
        // Overlaps with triggers, on either side, are not in the solver's contacts.
        foreach (var f in solverBody.FixtureList)
        {
            if (f.Tag is not Collider2D mine || ReferenceEquals(mine, y)) continue;
            if ((mine.isTrigger || y.isTrigger) && AreTouching(mine, y)) return true;
        }
        return false;
    }

    internal static bool IsTouchingLayers(Collider2D x, int layerMask)
    {
        foreach (var f in x.fixtures)
        {
            for (var edge = f.Body?.ContactList; edge is not null; edge = edge.Next)
            {
                var c = edge.Contact;
                if (!c.IsTouching) continue;
                var other = ReferenceEquals(c.FixtureA, f) ? c.FixtureB : ReferenceEquals(c.FixtureB, f) ? c.FixtureA : null;
                if (other?.Tag is Collider2D oc && oc.IsAlive() && (layerMask & (1 << oc.layer)) != 0) return true;
            }
        }
        // Overlaps with triggers: a trigger looks at what lies in its box; another collider at the triggers.
        var colliders = PhysicsWorld2D.colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (ReferenceEquals(c, x) || !c.IsAlive() || (layerMask & (1 << c.layer)) == 0) continue;
            if ((x.isTrigger || c.isTrigger) && AreTouching(x, c)) return true;
        }
        return false;
    }
}
