using System.Collections;

namespace Engine;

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
