using System.Collections;
using Engine;

namespace PimoUtils;

/// <summary>
/// Runs routines on a host component grouped under text keys, so a piece of asynchronous work starts at most
/// once per key, can be waited for, and can be stopped by key. A key counts as running while it is registered.
/// A group started by <see cref="StartCoroutine(string, IEnumerator)"/> is unregistered by its wrapper when its
/// routine ends; when the wrapper itself was ended from outside (the host stopped its routines, or its object
/// was deactivated), the group is over too and its key is freed the next time it is asked about.
/// </summary>
public sealed class CoroutineHelper
{
    private sealed class Group
    {
        public readonly List<Coroutine> routines = new();
        public Coroutine? wrapper;
    }

    private readonly ScriptComponent m_Behaviour;
    private readonly Dictionary<string, Group> m_Dictionary = new(StringComparer.Ordinal);

    public CoroutineHelper(ScriptComponent behaviour)
    {
        m_Behaviour = behaviour;
    }

    public bool IsRunningCoroutine(string key)
    {
        if (!m_Dictionary.TryGetValue(key, out var group)) return false;
        if (group.wrapper is { isDone: true })
        {
            // The group's wrapper ended without unregistering: whatever it left behind is stopped with the key.
            StopCoroutine(key);
            return false;
        }
        return true;
    }

    /// <summary>Starts the routine as the key's group unless the key is running; returns a handle that waits for the group.</summary>
    public Coroutine? StartCoroutine(string key, IEnumerator routine)
    {
        if (IsRunningCoroutine(key)) return WaitForCoroutine(key);
        var wrapper = Run(key, WaitAndRemoveKeyAsync(key, routine));
        if (wrapper is not null && m_Dictionary.TryGetValue(key, out var group)) group.wrapper = wrapper;
        return WaitForCoroutine(key);
    }

    /// <summary>Starts the routines side by side as the key's group unless the key is running.</summary>
    public Coroutine? StartCoroutine(string key, IEnumerator[] routines) => StartCoroutine(key, Multiplex(key, routines));

    /// <summary>Registers and starts one routine under the key; the key is not removed when the routine ends.</summary>
    public Coroutine? Run(string key, IEnumerator routine)
    {
        if (!m_Dictionary.ContainsKey(key)) m_Dictionary[key] = new Group();
        var handle = m_Behaviour.StartCoroutine(routine);
        if (!m_Dictionary.TryGetValue(key, out var group) || handle is null) return null;
        group.routines.Add(handle);
        return handle;
    }

    /// <summary>A handle that waits while the key is running; null when it is not.</summary>
    public Coroutine? WaitForCoroutine(string key) =>
        IsRunningCoroutine(key) ? m_Behaviour.StartCoroutine(WaitAsync(key)) : null;

    /// <summary>Stops every routine registered under the key and removes the key.</summary>
    public void StopCoroutine(string key)
    {
        if (!m_Dictionary.Remove(key, out var group)) return;
        foreach (var routine in group.routines) m_Behaviour.StopCoroutine(routine);
    }

    public void StopAllCoroutines()
    {
        foreach (string key in m_Dictionary.Keys.ToArray()) StopCoroutine(key);
    }

    public void StopAllCoroutinesExcept(string key)
    {
        foreach (string present in m_Dictionary.Keys.ToArray())
            if (!string.Equals(present, key, StringComparison.Ordinal)) StopCoroutine(present);
    }

    /// <summary>A routine that runs all the given routines side by side under the key and ends when all have ended.</summary>
    public IEnumerator Multiplex(string key, IEnumerator[] routines)
    {
        int remaining = routines.Length;
        foreach (var routine in routines) Run(key, WaitAndDoActionAsync(key, routine, () => remaining--));
        while (remaining >= 1) yield return null;
    }

    /// <summary>A routine that waits frame by frame while the key is running.</summary>
    public IEnumerator WaitAsync(string key)
    {
        while (IsRunningCoroutine(key)) yield return null;
    }

    /// <summary>A routine that runs the routine under the key, waits for its end, then invokes the action.</summary>
    public IEnumerator WaitAndDoActionAsync(string key, IEnumerator routine, Action? action)
    {
        yield return WaitFor(Run(key, routine));
        action?.Invoke();
    }

    /// <summary>A routine that runs the routine under the key, waits for its end, then removes the key.</summary>
    public IEnumerator WaitAndRemoveKeyAsync(string key, IEnumerator routine)
    {
        yield return WaitFor(Run(key, routine));
        m_Dictionary.Remove(key);
    }

    // A routine that already ended (or never registered) is waited for one frame, so the wrapper's next step
    // always comes after the step that started it.
    private static Coroutine? WaitFor(Coroutine? handle) => handle is { isDone: false } ? handle : null;
}
