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

    private static readonly HashSet<Pair> Overlapping = new();
    private static readonly HashSet<Pair> Now = new();
    private static readonly List<Pair> Order = new();
    private static readonly List<Pair> Ended = new();
    private static ScriptCallback? s_callback;
    private static Collider? s_other;
    private static readonly Action<ScriptComponent> SendToScript = static c => c.InvokeTrigger(s_callback!, s_other!);

    internal static void Step(IReadOnlyList<Collider> colliders, Func<int, int, bool> ignored)
    {
        Now.Clear();
        Order.Clear();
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
                if (Now.Add(pair)) Order.Add(pair);
            }
        }
        Ended.Clear();
        foreach (var p in Overlapping)
            if (!Now.Contains(p)) Ended.Add(p);
        foreach (var p in Ended)
        {
            Overlapping.Remove(p);
            Send(ScriptComponent.TriggerExitCallback, p);
        }
        foreach (var p in Order)
            Send(Overlapping.Add(p) ? ScriptComponent.TriggerEnterCallback : ScriptComponent.TriggerStayCallback, p);
    }

    internal static void Reset()
    {
        Overlapping.Clear();
        Now.Clear();
        Order.Clear();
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
        if (target.IsAlive()) cb.InvokeOn(target, SendToScript);
        var body = self.attachedRigidbody;
        if (body is not null && !ReferenceEquals(body.sceneObject, target) && body.sceneObject.IsAlive()) cb.InvokeOn(body.sceneObject, SendToScript);
        s_other = null;
    }
}
