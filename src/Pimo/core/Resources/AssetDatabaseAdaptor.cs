using System.Collections;
using Engine;

namespace PimoCore.Resources;

/// <summary>
/// Reads an asset from the editor's project. The app has no project, so it finishes at once with an error; it is only
/// chosen when the editor switch is on, which it never is in the app.
/// </summary>
public sealed class AssetDatabaseAdaptor : RoutineAdaptor
{
    private readonly string? m_AssetPath;

    public AssetDatabaseAdaptor(IResourceReference resourceReference, Type resourceType)
    {
        ArgumentNullException.ThrowIfNull(resourceReference);
        ArgumentNullException.ThrowIfNull(resourceType);
        if (string.IsNullOrEmpty(resourceReference.Guid))
        {
            throw new ArgumentException("resourceReference.Guid cannot be null.");
        }
        m_AssetPath = resourceReference.AssetPath;
        Start(Routine());
    }

    private IEnumerator Routine()
    {
        m_Asset = null;
        m_Error = null;
        m_KeepWaiting = true;
        m_Error = string.Format("Could not load asset from asset database: asset path = {0}", m_AssetPath);
        m_KeepWaiting = false;
        yield break;
    }
}
