/*
 * Keeps calls to components' methods in one static list and makes them once game time reaches
 * their due time. Schedule resolves the name to a delegate and adds an entry; RunPass copies the
 * due entries into a second list and works from that, so a call may schedule or cancel others
 * while the pass runs. Cancelling marks an entry, and marked entries are skipped until they are
 * removed from the list.
 */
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
        /// <summary>
        /// Seconds between calls; zero or less makes the entry run once.
        /// </summary>
        public float repeat;
        public bool cancelled;
    }

    private static readonly List<Entry> Entries = new();
    private static readonly List<Entry> Pass = new();
    /// <summary>
    /// Failed lookups are cached too, as null, so a wrong name is searched for only once per type.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();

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
        Entries.Add(new Entry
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
        if (Methods.TryGetValue((type, name), out var m)) return m;
        // Climbs the base types one by one because reflection on a derived type does not return a
        // base class's private methods. The most derived match wins, even if its return type then
        // rules it out.
        for (var t = type; t is not null && m is null; t = t.BaseType)
            m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
        if (m is not null && m.ReturnType != typeof(void)) m = null;
        Methods[(type, name)] = m;
        return m;
    }

    /// <summary>Runs every call that is due and was scheduled before this pass began.</summary>
    public static void RunPass()
    {
        if (Entries.Count == 0) return;
        double now = Time.timeAsDouble;
        Pass.Clear();
        foreach (var e in Entries)
            if (!e.cancelled && e.due <= now) Pass.Add(e);
        s_running = true;
        try
        {
            foreach (var e in Pass)
            {
                if (e.cancelled || e.host.isDestroyed) continue;
                // Counts from the old due time, so lateness does not add up: due 1.0 with repeat
                // 0.5, run at 1.3, is next due at 1.5. Updating before the call means a one-time
                // entry no longer counts as pending inside its own method.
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
            Pass.Clear();
            Entries.RemoveAll(static e => e.cancelled || e.host.isDestroyed);
        }
    }

    public static void Cancel(ScriptComponent host, string? methodName)
    {
        foreach (var e in Entries)
            if (ReferenceEquals(e.host, host) && (methodName is null || e.name == methodName)) e.cancelled = true;
        if (!s_running) Entries.RemoveAll(static e => e.cancelled);
    }

    public static bool IsPending(ScriptComponent host, string? methodName)
    {
        foreach (var e in Entries)
            if (!e.cancelled && ReferenceEquals(e.host, host) && (methodName is null || e.name == methodName)) return true;
        return false;
    }

    public static void Reset()
    {
        Entries.Clear();
        Pass.Clear();
        s_running = false;
    }
}
