using Engine;
using Engine.Scenes;
using PimoCore.Resources;

namespace PimoLocalization;

/// <summary>A load of one language's asset; wait for it in a routine, then read <see cref="error"/> and <see cref="asset"/>.</summary>
public sealed class LocalizedResourceReferenceLoaderRequest<T> : CustomYieldInstruction where T : class
{
    private readonly ResourceReferenceLoaderRequest? m_Request;
    private readonly string? m_Error;

    public LocalizedResourceReferenceLoaderRequest(ResourceReference? reference, bool async)
    {
        try
        {
            m_Request = new ResourceReferenceLoaderRequest(reference, typeof(T), async);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            m_Error = e.Message;
        }
    }

    public T? asset => m_Request?.asset as T;

    public string? error => m_Request?.error is { Length: > 0 } e ? e : m_Error;

    public override bool keepWaiting => m_Request?.keepWaiting ?? false;

    public bool isDone => !keepWaiting;
}
