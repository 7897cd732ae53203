using System.Collections;
using Engine;

namespace PimoPlayset.Time;

/// <summary>
/// What the time followers share: registration with the manager while enabled, and one easing routine at a time.
/// A change of time picks the new goal and calls <see cref="OnTimeChanged"/>; the start step takes itself out of that
/// callback and starts the routine, which puts it back when it ends. A change while the routine runs only moves the
/// goal, which the routine reads on every step.
/// </summary>
public abstract class TimeStateFollower : ScriptComponent, ITimeStateListener
{
    private TimeStateManager? _registered;
    private Action? _start;

    /// <summary>Called after every change of time; others may add their own handlers.</summary>
    public Action? OnTimeChanged;

    protected override void Awake()
    {
        _start = StartRoutine;
        OnTimeChanged += _start;
    }

    protected override void OnEnable()
    {
        _registered = TimeStateManager.Of(this);
        _registered?.Add(this);
    }

    protected override void OnDisable()
    {
        _registered?.Remove(this);
        _registered = null;
    }

    public void TimeStateChanged(TimeState state)
    {
        if (!ChooseGoal(state)) return;
        OnTimeChanged?.Invoke();
    }

    /// <summary>Takes the new state; false when nothing is to be done about it.</summary>
    protected abstract bool ChooseGoal(TimeState state);

    protected abstract IEnumerator Follow();

    private void StartRoutine()
    {
        if (!isActiveAndEnabled) return;
        OnTimeChanged -= _start;
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        try
        {
            var steps = Follow();
            while (steps.MoveNext()) yield return steps.Current;
        }
        finally
        {
            OnTimeChanged -= _start;
            OnTimeChanged += _start;
        }
    }
}
