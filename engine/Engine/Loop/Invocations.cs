using System.Reflection;

namespace Engine;

/// <summary>Calls scheduled by method name (Invoke, InvokeRepeating), run after the routines of each frame.</summary>
internal static class Invocations
{
    private sealed class Entry
    {
        public required ScriptComponent host;
        public required string name;
        public required Action call;
        public double due;
        public float repeat;
        public bool cancelled;
    }

    private static readonly List<Entry> s_entries = new();
    private static readonly List<Entry> s_pass = new();
    private static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();

    public static void Schedule(ScriptComponent host, string methodName, float delay, float repeat)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (host.isDestroyed) return;
        var method = Find(host.GetType(), methodName);
        if (method is null)
        {
            Debug.LogError($"'{methodName}' cannot be called later: {host.GetType().Name} has no parameterless method of that name.", host);
            return;
        }
        s_entries.Add(new Entry
        {
            host = host,
            name = methodName,
            call = method.CreateDelegate<Action>(host),
            due = Time.timeAsDouble + Math.Max(0f, delay),
            repeat = repeat,
        });
    }

    private static bool s_running;

    private static MethodInfo? Find(Type type, string name)
    {
        if (s_methods.TryGetValue((type, name), out var m)) return m;
        for (var t = type; t is not null && m is null; t = t.BaseType)
            m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
        if (m is not null && m.ReturnType != typeof(void)) m = null;
        s_methods[(type, name)] = m;
        return m;
    }

    /// <summary>Runs every call that is due and was scheduled before this pass began.</summary>
    public static void RunPass()
    {
        if (s_entries.Count == 0) return;
        double now = Time.timeAsDouble;
        s_pass.Clear();
        foreach (var e in s_entries)
            if (!e.cancelled && e.due <= now) s_pass.Add(e);
        s_running = true;
        try
        {
            foreach (var e in s_pass)
            {
                if (e.cancelled || e.host.isDestroyed) continue;
                if (e.repeat > 0f) e.due += e.repeat;
                else e.cancelled = true;
                try
                {
                    e.call();
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex, e.host);
                }
            }
        }
        finally
        {
            s_running = false;
            s_pass.Clear();
            s_entries.RemoveAll(static e => e.cancelled || e.host.isDestroyed);
        }
    }

    public static void Cancel(ScriptComponent host, string? methodName)
    {
        foreach (var e in s_entries)
            if (ReferenceEquals(e.host, host) && (methodName is null || e.name == methodName)) e.cancelled = true;
        if (!s_running) s_entries.RemoveAll(static e => e.cancelled);
    }

    public static bool IsPending(ScriptComponent host, string? methodName)
    {
        foreach (var e in s_entries)
            if (!e.cancelled && ReferenceEquals(e.host, host) && (methodName is null || e.name == methodName)) return true;
        return false;
    }

    public static void Reset()
    {
        s_entries.Clear();
        s_pass.Clear();
        s_running = false;
    }
}
