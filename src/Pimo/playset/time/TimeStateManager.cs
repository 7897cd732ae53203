using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Time;

public enum TimeState
{
    Day = 0,
    Night = 1,
}

/// <summary>Something that follows the time of day.</summary>
public interface ITimeStateListener
{
    void TimeStateChanged(TimeState state);
}

/// <summary>
/// The time of day of a playset scene (day when it wakes) and its listeners. Setting the time tells every listener,
/// in the order they came, even when the time did not change. The round walks a copy of the list, so a listener that
/// switches followers on or off changes the next round, not this one.
/// </summary>
public class TimeStateManager : ScriptComponent
{
    private List<ITimeStateListener>? m_Listeners;
    private readonly List<ITimeStateListener> _round = new();

    /// <summary>
    /// The manager of the part's scene: the one that woke there last and is not destroyed; else the first one found in
    /// the loaded scenes (then kept in its scene).
    /// </summary>
    public static TimeStateManager? Of(object? part) => SceneParts.FindOrFirst<TimeStateManager>(part);

    /// <summary>The manager of the active scene (else the first one found, as <see cref="Of"/>).</summary>
    public static TimeStateManager? Instance => Of(null);

    public TimeState TimeState { get; private set; }

    public List<ITimeStateListener> Listeners => m_Listeners ??= new List<ITimeStateListener>();

    public void Add(ITimeStateListener listener) => Listeners.Add(listener);

    public void Remove(ITimeStateListener listener) => m_Listeners?.Remove(listener);

    public void SetTime(TimeState state)
    {
        TimeState = state;
        if (m_Listeners == null) return;
        _round.Clear();
        _round.AddRange(m_Listeners);
        try
        {
            foreach (var listener in _round) listener.TimeStateChanged(state);
        }
        finally
        {
            _round.Clear();
        }
    }

    protected override void Awake()
    {
        TimeState = TimeState.Day;
        SceneParts.Join(this);
    }

    protected override void OnDestroy() => SceneParts.Leave(this);
}
