using System.Collections;
using Engine;

namespace PimoCore.Resources;

/// <summary>
/// The shared state of the adaptors that run a loading routine on the loader. The routine raises
/// <see cref="m_KeepWaiting"/> when it starts and lowers it when it has finished, after the asset or the error is set.
/// When there is no loader (the app is quitting) nothing starts, and the load is done with neither asset nor error.
/// </summary>
public abstract class RoutineAdaptor : CustomYieldInstruction, IResourceReferenceAdaptor
{
    protected object? m_Asset;
    protected string? m_Error;
    protected bool m_KeepWaiting;

    public object? asset => m_Asset;

    public string? error => m_Error;

    public override bool keepWaiting => m_KeepWaiting;

    public bool isDone => !keepWaiting;

    protected void Start(IEnumerator routine) => ResourceReferenceLoader.Run(routine);
}
