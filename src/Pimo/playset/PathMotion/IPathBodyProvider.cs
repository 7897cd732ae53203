#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Paths;
using PimoSignalFlow;
using PimoUtils;
using ImplementsAttribute = PimoPlayset.Utils.PropertyAttributes.ImplementsAttribute;

namespace PimoPlayset.PathMotion;

public interface IPathBodyProvider
{
    PathBody? Value { get; }
}

public interface IPathBodiesProvider
{
    IEnumerable<PathBody> Value { get; }
}

/// <summary>One path body from a field.</summary>
public class SerializedPathBody : ScriptComponent, IPathBodyProvider
{
    [SerializeField] private PathBody? m_PathBody;

    public PathBody? Value
    {
        get => m_PathBody;
        set => m_PathBody = value;
    }
}

/// <summary>The path bodies on active objects under a root, the root included, in hierarchy order.</summary>
public class PathBodiesSearch : ScriptComponent, IPathBodiesProvider
{
    [SerializeField] private Transform? m_SearchRoot;
    [SerializeField] private bool m_IsSearchCached;

    private PathBody[]? _result;

    /// <summary>Location in hierarchy to search, including children.</summary>
    public Transform? SearchRoot { get => m_SearchRoot; set => m_SearchRoot = value; }

    /// <summary>When selected, the search is only performed once.</summary>
    public bool IsSearchCached { get => m_IsSearchCached; set => m_IsSearchCached = value; }

    public IEnumerable<PathBody> Value
    {
        get
        {
            if (m_IsSearchCached && _result != null) return _result;
            return _result = m_SearchRoot != null ? m_SearchRoot.sceneObject.GetComponentsInChildren<PathBody>(false) : [];
        }
    }
}

/// <summary>The path velocity of a provided body; 0 without one.</summary>
public class PathBodyVelocityProvider : ScriptComponent, IFloatProvider
{
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IPathBodyProvider))] private ScriptComponent? m_PathBodyProvider;

    /// <summary>Provides the path-body to read the path-velocity from.</summary>
    public IPathBodyProvider? PathBodyProvider
    {
        get => m_PathBodyProvider as IPathBodyProvider;
        set => m_PathBodyProvider = value as ScriptComponent;
    }

    public PathBody? PathBody => PathBodyProvider?.Value;

    [DataProvider] public float Value => PathBody is { } body ? body.PathVelocity : 0f;
}
