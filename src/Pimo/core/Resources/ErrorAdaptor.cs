using System.Collections;
using Engine;

namespace PimoCore.Resources;

/// <summary>A load that failed before it started: done from the start, with its error and no asset.</summary>
public sealed class ErrorAdaptor(string? error) : CustomYieldInstruction, IResourceReferenceAdaptor
{
    private readonly string? m_Error = error;

    public object? asset => null;

    public string? error => m_Error;

    public override bool keepWaiting => false;

    public bool isDone => !keepWaiting;
}
