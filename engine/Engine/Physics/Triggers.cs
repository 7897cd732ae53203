namespace Engine.Physics;

/// <summary>
/// The 3D trigger notices. After each physics step every enabled trigger collider is tested against every other
/// enabled collider whose layer it may touch, where at least one of the two rides on a <see cref="Rigidbody"/>: they
/// overlap when their world boxes do. Both sides hear enter, stay (each step) and exit, on the collider's object
/// and, when that differs, on its body's object.
/// </summary>
internal static class Triggers
{
    private readonly record struct Pair(Collider trigger, Collider other);

    private static readonly HashSet<Pair> s_overlapping = new();
    private static readonly HashSet<Pair> s_now = new();
    private static readonly List<Pair> s_order = new();
    private static readonly List<Pair> s_ended = new();
    private static ScriptCallback? s_callback;
    private static Collider? s_other;
    private static readonly Action<ScriptComponent> s_send = static c => c.InvokeTrigger(s_callback!, s_other!);

    internal static void Step(IReadOnlyList<Collider> colliders, Func<int, int, bool> ignored)
    {
        s_now.Clear();
        s_order.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var t = colliders[i];
            if (!t.isTrigger || !Live(t)) continue;
            var tb = t.bounds;
            for (var j = 0; j < colliders.Count; j++)
            {
                var o = colliders[j];
                if (i == j || !Live(o) || (o.isTrigger && j < i)) continue;
                if (t.attachedRigidbody is null && o.attachedRigidbody is null) continue;
                if (ignored(t.sceneObject.layer, o.sceneObject.layer)) continue;
                if (!tb.Intersects(o.bounds)) continue;
                var pair = new Pair(t, o);
                if (s_now.Add(pair)) s_order.Add(pair);
            }
        }
        s_ended.Clear();
        foreach (var p in s_overlapping)
            if (!s_now.Contains(p)) s_ended.Add(p);
        foreach (var p in s_ended)
        {
            s_overlapping.Remove(p);
            Send(ScriptComponent.TriggerExitCallback, p);
        }
        foreach (var p in s_order)
            Send(s_overlapping.Add(p) ? ScriptComponent.TriggerEnterCallback : ScriptComponent.TriggerStayCallback, p);
    }

    internal static void Reset()
    {
        s_overlapping.Clear();
        s_now.Clear();
        s_order.Clear();
    }

    private static bool Live(Collider c) => c.IsAlive() && c.isActiveAndEnabled;

    private static void Send(ScriptCallback cb, Pair p)
    {
        if (cb.Count == 0) return;
        Deliver(cb, p.trigger, p.other);
        Deliver(cb, p.other, p.trigger);
    }

    private static void Deliver(ScriptCallback cb, Collider self, Collider other)
    {
        if (!self.IsAlive()) return;
        var target = self.sceneObject;
        s_callback = cb;
        s_other = other;
        if (target.IsAlive()) cb.InvokeOn(target, s_send);
        var body = self.attachedRigidbody;
        if (body is not null && !ReferenceEquals(body.sceneObject, target) && body.sceneObject.IsAlive()) cb.InvokeOn(body.sceneObject, s_send);
        s_other = null;
    }
}
