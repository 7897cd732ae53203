/*
 * Pauses a routine by passing a caller's delegate result straight through as keepWaiting.
 */
using System.Collections;

namespace Engine;

/// <summary>Resumes once the condition is false.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;

    /// <summary>
    /// A null delegate fails here, not later at the first poll.
    /// </summary>
    public WaitWhile(Func<bool> predicate) { _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate)); }

    public override bool keepWaiting => _predicate();
}
