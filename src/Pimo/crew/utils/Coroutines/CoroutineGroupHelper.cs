using System.Collections;
using Engine;

namespace PimoCrew.Utils.Coroutines;

/// <summary>
/// Runs routines on a host in groups under text keys. Each routine is wrapped by a waiter that takes it out of its
/// group when it ends; a key is present while its group has routines that neither ended nor were stopped. Several
/// routines may share a key.
/// </summary>
public sealed class CoroutineGroupHelper
{
    /// <summary>A caller's routine and the waiter made for it.</summary>
    public readonly record struct RoutineWaitPair(IEnumerator Routine, IEnumerator Waiter);

    private readonly ScriptComponent m_Host;
    private readonly Dictionary<string, List<RoutineWaitPair>> m_Groups = new(StringComparer.Ordinal);

    public CoroutineGroupHelper(ScriptComponent host) => m_Host = host;

    public ScriptComponent Host => m_Host;

    public bool IsRunningCoroutine(string key) => m_Groups.ContainsKey(key);

    public Coroutine? StartCoroutine(string key, IEnumerator routine) => Run(key, routine);

    /// <summary>Adds the routine to the key's group and starts it; its first step runs before this returns.</summary>
    public Coroutine? Run(string key, IEnumerator routine)
    {
        var waiter = Wait(key, routine);
        if (!m_Groups.TryGetValue(key, out var pairs)) m_Groups[key] = pairs = [];
        var pair = new RoutineWaitPair(routine, waiter);
        pairs.Add(pair);
        var handle = m_Host.StartCoroutine(waiter);
        if (handle is null)
        {
            // The host could not start it (its object is inactive): nothing runs, so nothing stays in the group.
            Remove(key, routine);
        }
        return handle;
    }

    /// <summary>Stops every routine of the key and removes the key; routines waiting on their handles go on.</summary>
    public void StopCoroutine(string key)
    {
        if (!m_Groups.Remove(key, out var pairs)) return;
        foreach (var pair in pairs)
        {
            // The waiter first: stopped, it never runs its removal step when its routine ends.
            m_Host.StopCoroutine(pair.Waiter);
            m_Host.StopCoroutine(pair.Routine);
        }
    }

    public void StopAllCoroutines()
    {
        foreach (string key in m_Groups.Keys.ToArray()) StopCoroutine(key);
    }

    public void StopAllCoroutinesExcept(string key)
    {
        foreach (string present in m_Groups.Keys.ToArray())
            if (!string.Equals(present, key, StringComparison.Ordinal)) StopCoroutine(present);
    }

    /// <summary>A handle that completes in the first frame in which the key is gone; null when it is not present.</summary>
    public Coroutine? WaitForCoroutine(string key) => IsRunningCoroutine(key) ? m_Host.StartCoroutine(WaitAsync(key)) : null;

    /// <summary>The routine that waits frame by frame while the key is present (not started).</summary>
    public IEnumerator WaitAsync(string key)
    {
        while (IsRunningCoroutine(key)) yield return null;
    }

    private IEnumerator Wait(string key, IEnumerator routine)
    {
        yield return m_Host.StartCoroutine(routine);
        Remove(key, routine);
    }

    private void Remove(string key, IEnumerator routine)
    {
        if (!m_Groups.TryGetValue(key, out var pairs)) return;
        if (pairs.RemoveAll(p => ReferenceEquals(p.Routine, routine)) > 0 && pairs.Count == 0) m_Groups.Remove(key);
    }
}
