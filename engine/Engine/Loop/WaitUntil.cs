/*
 * Pauses a routine by negating a caller's delegate, run afresh at each poll.
 */
using System.Collections;

namespace Engine;

/// <summary>Resumes once the condition is true.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;

    public WaitUntil(Func<bool> predicate) { _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate)); }

    /// <summary>
    /// No result is kept; an exception in the delegate reaches the poller.
    /// </summary>
    public override bool keepWaiting => !_predicate();
}
