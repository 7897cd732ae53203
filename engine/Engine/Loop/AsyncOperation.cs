using System.Collections;

namespace Engine;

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
