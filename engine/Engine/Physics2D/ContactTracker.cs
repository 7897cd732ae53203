using System.Runtime.CompilerServices;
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
    }

    private readonly struct Key : IEquatable<Key>
    {
        private readonly Collider2D _a, _b;

        public Key(Collider2D a, Collider2D b)
        {
            _a = a;
            _b = b;
        }

        public bool Equals(Key o) => ReferenceEquals(_a, o._a) && ReferenceEquals(_b, o._b);

        public override bool Equals(object? obj) => obj is Key k && Equals(k);

        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(_a), RuntimeHelpers.GetHashCode(_b));
    }

    private static readonly Dictionary<Key, Pair> s_pairs = new();
    private static readonly List<Pair> s_order = new();
    private static readonly Stack<Pair> s_free = new();
    private static int s_step;

    internal static void Clear()
    {
        s_pairs.Clear();
        s_order.Clear();
        s_free.Clear();
    }

    internal static void Update(World world)
    {
        s_step++;
        var head = world.ContactList;
        for (var c = head.Next; c != head && c is not null; c = c.Next)
        {
            if (!c.IsTouching) continue;
            if (c.FixtureA.Tag is not Collider2D ca || c.FixtureB.Tag is not Collider2D cb) continue;
            var swap = ca.GetInstanceID() > cb.GetInstanceID();
            var a = swap ? cb : ca;
            var b = swap ? ca : cb;
            var key = new Key(a, b);
            if (!s_pairs.TryGetValue(key, out var pair))
            {
                pair = s_free.Count > 0 ? s_free.Pop() : new Pair();
                pair.a = a;
                pair.b = b;
                pair.isNew = true;
                pair.seen = 0;
                s_pairs.Add(key, pair);
                s_order.Add(pair);
            }
            if (pair.seen != s_step)
            {
                pair.seen = s_step;
                pair.count = 0;
                pair.trigger = a.isTrigger || b.isTrigger;
            }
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

        // Decide every pair's phase first, then call out: callbacks may move, disable or destroy colliders.
        var n = s_order.Count;
        for (var i = 0; i < n; i++)
        {
            var p = s_order[i];
            p.phase = p.seen == s_step ? (p.isNew ? Phase.Enter : Phase.Stay) : Phase.Exit;
            p.isNew = false;
            if (p.phase == Phase.Exit) p.count = 0;
        }
        for (var i = 0; i < n; i++) Dispatch(s_order[i]);

        var write = 0;
        for (var i = 0; i < s_order.Count; i++)
        {
            var p = s_order[i];
            if (i < n && p.phase == Phase.Exit)
            {
                s_pairs.Remove(new Key(p.a, p.b));
                p.a = null!;
                p.b = null!;
                s_free.Push(p);
                continue;
            }
            s_order[write++] = p;
        }
        s_order.RemoveRange(write, s_order.Count - write);
    }

    private static void Dispatch(Pair p)
    {
        if (p.trigger)
        {
            var cb = p.phase switch
            {
                Phase.Enter => ScriptComponent.TriggerEnter2DCallback,
                Phase.Stay => ScriptComponent.TriggerStay2DCallback,
                _ => ScriptComponent.TriggerExit2DCallback,
            };
            SendTrigger(cb, p.a, p.b);
            SendTrigger(cb, p.b, p.a);
        }
        else
        {
            var cb = p.phase switch
            {
                Phase.Enter => ScriptComponent.CollisionEnter2DCallback,
                Phase.Stay => ScriptComponent.CollisionStay2DCallback,
                _ => ScriptComponent.CollisionExit2DCallback,
            };
            SendCollision(cb, p, self: p.a, other: p.b, normalSign: -1f);
            SendCollision(cb, p, self: p.b, other: p.a, normalSign: 1f);
        }
    }

    private static void SendTrigger(ScriptCallback cb, Collider2D self, Collider2D other)
    {
        if (cb.Count == 0 || !Receives(self)) return;
        var target = self.sceneObject;
        Deliver(cb, target, c => c.InvokeTrigger2D(cb, other));
        var rb = self.attachedBody;
        if (rb is not null && !ReferenceEquals(rb.sceneObject, target)) Deliver(cb, rb.sceneObject, c => c.InvokeTrigger2D(cb, other));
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
        var contacts = p.count == 0 ? [] : new ContactPoint2D[p.count];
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
        var collision = new Collision2D(other, self, PhysicsWorld2D.Convert(relative), contacts);
        Deliver(cb, target, c => c.InvokeCollision2D(cb, collision));
        if (bodyTarget is not null) Deliver(cb, bodyTarget, c => c.InvokeCollision2D(cb, collision));
    }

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

    /// <summary>Whether the two colliders touched at the end of the last step.</summary>
    internal static bool AreTouching(Collider2D x, Collider2D y)
    {
        var key = x.GetInstanceID() <= y.GetInstanceID() ? new Key(x, y) : new Key(y, x);
        return s_pairs.TryGetValue(key, out var p) && p.seen == s_step;
    }

    internal static bool AreTouching(Rigidbody2D body, Collider2D y)
    {
        foreach (var p in s_order)
        {
            if (p.seen != s_step) continue;
            if (ReferenceEquals(p.a, y) && ReferenceEquals(p.b.attachedBody, body)) return true;
            if (ReferenceEquals(p.b, y) && ReferenceEquals(p.a.attachedBody, body)) return true;
        }
        return false;
    }

    internal static bool IsTouchingLayers(Collider2D c, int layerMask)
    {
        foreach (var p in s_order)
        {
            if (p.seen != s_step) continue;
            Collider2D? other = ReferenceEquals(p.a, c) ? p.b : ReferenceEquals(p.b, c) ? p.a : null;
            if (other is not null && other.IsAlive() && (layerMask & (1 << other.layer)) != 0) return true;
        }
        return false;
    }
}
