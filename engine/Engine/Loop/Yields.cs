using System.Collections;

namespace Engine;

/// <summary>Base of the waits the frame loop understands natively.</summary>
public class YieldInstruction
{
}

/// <summary>Resumes the routine once this many seconds of game (scaled) time have passed, measured from the yield.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) { this.seconds = seconds; }

    public float seconds { get; }
}

/// <summary>Resumes the routine at the end of the frame, after rendering and the GUI.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}

/// <summary>Resumes the routine after the next physics step and its collision callbacks.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}

/// <summary>
/// A wait polled once per frame (after Update) through <see cref="keepWaiting"/>; when it is already false at the
/// yield, the routine goes on at once.
/// </summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    /// <summary>True while the routine must keep waiting.</summary>
    public abstract bool keepWaiting { get; }

    public object? Current => null;

    public bool MoveNext() => keepWaiting;

    public virtual void Reset() { }
}

/// <summary>Resumes once this many seconds of real (unscaled) time have passed since the first check.</summary>
public sealed class WaitForSecondsRealtime : CustomYieldInstruction
{
    private double _until = -1;

    public WaitForSecondsRealtime(float time) { waitTime = time; }

    public float waitTime { get; set; }

    public override bool keepWaiting
    {
        get
        {
            double now = Time.realtimeSinceStartupAsDouble;
            if (_until < 0) _until = now + waitTime;
            if (now < _until) return true;
            _until = -1;
            return false;
        }
    }

    public override void Reset() => _until = -1;
}

/// <summary>Resumes once the condition is true.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;

    public WaitUntil(Func<bool> predicate) { _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate)); }

    public override bool keepWaiting => !_predicate();
}

/// <summary>Resumes once the condition is false.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;

    public WaitWhile(Func<bool> predicate) { _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate)); }

    public override bool keepWaiting => _predicate();
}

/// <summary>
/// Work that finishes over several frames (loading, unloading, web requests). A routine that yields it resumes
/// once it is done. Derived operations report progress and call <see cref="Complete"/>.
/// </summary>
public abstract class AsyncOperation : CustomYieldInstruction
{
    private bool _isDone;
    private float _progress;
    private Action<AsyncOperation>? _completed;

    public bool isDone => _isDone;

    /// <summary>0 to 1; 1 once done.</summary>
    public float progress => _isDone ? 1f : _progress;

    /// <summary>When false, a scene load stops short of activating its scene (the scene manager honours it).</summary>
    public virtual bool allowSceneActivation { get; set; } = true;

    /// <summary>The order in which queued operations are served (higher first).</summary>
    public int priority { get; set; }

    public override bool keepWaiting => !_isDone;

    /// <summary>Raised once, when the operation is done; a handler added afterwards runs at once.</summary>
    public event Action<AsyncOperation>? completed
    {
        add
        {
            if (value is null) return;
            if (_isDone) Invoke(value);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    protected void SetProgress(float value) => _progress = Math.Clamp(value, 0f, 1f);

    /// <summary>Marks the operation done and raises <see cref="completed"/>.</summary>
    protected void Complete()
    {
        if (_isDone) return;
        _isDone = true;
        _progress = 1f;
        var handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        foreach (Action<AsyncOperation> h in handlers.GetInvocationList()) Invoke(h);
    }

    private void Invoke(Action<AsyncOperation> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
