/*
 * Loads the asset in a routine that the constructor builds and hands to RoutineAdaptor.Start,
 * which runs it on the loader. Callers wait on keepWaiting, then read either asset or error.
 */
using System.Collections;
using Engine;

namespace PimoCore.Resources;

/// <summary>Loads a packaged resource by the reference's resource path.</summary>
public sealed class ResourcesAdaptor : RoutineAdaptor
{
    public ResourcesAdaptor(IResourceReference resourceReference, Type resourceType, bool async)
    {
        ArgumentNullException.ThrowIfNull(resourceReference);
        ArgumentNullException.ThrowIfNull(resourceType);
        string? resourcePath = resourceReference.ResourcePath;
        // Throws before any routine starts; ResourceReferenceLoaderRequest catches this and turns
        // it into the request's error text.
        if (string.IsNullOrEmpty(resourcePath))
        {
            throw new ArgumentException("resourceReference.ResourcePath cannot be null.");
        }
        Start(Routine(resourcePath, resourceType, async));
    }

    private IEnumerator Routine(string resourcePath, Type resourceType, bool async)
    {
        m_Asset = null;
        m_Error = null;
        m_KeepWaiting = true;
        object? result;
        // With async false no yield is reached, so the routine runs to its end in one step and the
        // result is there when the constructor returns.
        if (async)
        {
            ResourceRequest request = Engine.Resources.LoadAsync(resourcePath, resourceType);
            yield return request;
            result = request.asset;
        }
        else
        {
            // The engine hands a component kind over as the template's component of that kind.
            result = Engine.Resources.Load(resourcePath, resourceType);
        }
        // An object that is no longer alive counts as a failed load, just like null.
        if (result == null || !result.IsAlive())
        {
            m_Error = string.Format("Could not load asset from resources: resource path = {0}, resource type = {1}",
                resourcePath, resourceType.Name);
        }
        else
        {
            m_Asset = result;
        }
        m_KeepWaiting = false;
    }
}
