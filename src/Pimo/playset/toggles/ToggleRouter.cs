#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Utils.PropertyAttributes;

namespace PimoPlayset.Toggles;

/// <summary>Something that hands out a toggle router (an operand of the spots' operations).</summary>
public interface IToggleRouterProvider
{
    ToggleRouter? Value { get; }
}

/// <summary>One registration of a toggle under a key, placed beside a router.</summary>
public class ToggleRouting : ScriptComponent
{
    [SerializeField, Subclass(typeof(ToggleIdentifier))] private string? m_Key;
    [SerializeField] private Toggle? m_Toggle;

    public string? Key { get => m_Key; set => m_Key = value; }

    public Toggle? Toggle { get => m_Toggle; set => m_Toggle = value; }
}

/// <summary>
/// Switches every toggle registered under a key. The map is built on first use from the routings on the router's own
/// object; <see cref="Clear"/> forgets it, so the next use brings back removed keys and drops keys added by code.
/// </summary>
public class ToggleRouter : ScriptComponent
{
    private Dictionary<string, HashSet<Toggle>>? m_Toggles;
    private readonly List<Toggle> _snapshot = new();

    private Dictionary<string, HashSet<Toggle>> Toggles
    {
        get
        {
            if (m_Toggles != null) return m_Toggles;
            m_Toggles = new Dictionary<string, HashSet<Toggle>>(StringComparer.Ordinal);
            foreach (var routing in GetComponents<ToggleRouting>()) Add(routing);
            return m_Toggles;
        }
    }

    public bool ContainsKey(string? key) => key != null && Toggles.ContainsKey(key);

    public HashSet<Toggle>? GetToggles(string? key) => key != null && Toggles.TryGetValue(key, out var set) ? set : null;

    public void Add(ToggleRouting? routing)
    {
        if (routing == null) return;
        Add(routing.Key, routing.Toggle);
    }

    public void Add(string? key, Toggle? toggle)
    {
        if (key == null || toggle == null) return;
        var map = Toggles;
        if (!map.TryGetValue(key, out var set)) map[key] = set = new HashSet<Toggle>();
        set.Add(toggle);
    }

    public void Remove(string? key)
    {
        if (key == null) return;
        Toggles.Remove(key);
    }

    public void Clear() => m_Toggles = null;

    /// <summary>Switches each toggle of the key, over a copy of its set: a toggle's listeners may change the router.</summary>
    public void ToggleNext(string? key)
    {
        if (GetToggles(key) is not { } set) return;
        _snapshot.Clear();
        _snapshot.AddRange(set);
        try
        {
            foreach (var toggle in _snapshot)
                if (toggle != null) toggle.ToggleNext();
        }
        finally
        {
            _snapshot.Clear();
        }
    }
}
