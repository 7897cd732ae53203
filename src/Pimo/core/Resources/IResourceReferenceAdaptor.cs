using System.Collections;
using Engine;

namespace PimoCore.Resources;

/// <summary>One way of loading a reference's asset: a waitable that ends with the asset or an error text.</summary>
public interface IResourceReferenceAdaptor
{
    object? asset { get; }

    string? error { get; }

    bool isDone { get; }

    bool keepWaiting { get; }
}
