#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Paths;
using PimoSignalFlow;
using ImplementsAttribute = PimoPlayset.Utils.PropertyAttributes.ImplementsAttribute;
using Path = PimoPlayset.Paths.Path;

namespace PimoPlayset.PathMotion;

/// <summary>A car of a path train: the part the child drags, its two path bodies, its contacts and its ends.</summary>
public class PathTrainCar : ScriptComponent
{
    [SerializeField] private Grabbable? m_Grabbable;
    [SerializeField] private PathBodyTangent? m_PathBodyTangent;
    [SerializeField] private Transform? m_LeftPathContact;
    [SerializeField] private Transform? m_RightPathContact;
    [SerializeField] private Transform? m_LeftEdge;
    [SerializeField] private Transform? m_RightEdge;

    public Grabbable? Grabbable { get => m_Grabbable; set => m_Grabbable = value; }
    public PathBodyTangent? PathBodyTangent { get => m_PathBodyTangent; set => m_PathBodyTangent = value; }
    public Transform? LeftPathContact { get => m_LeftPathContact; set => m_LeftPathContact = value; }
    public Transform? RightPathContact { get => m_RightPathContact; set => m_RightPathContact = value; }
    public Transform? LeftEdge { get => m_LeftEdge; set => m_LeftEdge = value; }
    public Transform? RightEdge { get => m_RightEdge; set => m_RightEdge = value; }
}

public interface IPathTrainCarsProvider
{
    IEnumerable<PathTrainCar> Value { get; }
}

/// <summary>The cars on active objects under a root, in hierarchy order (the first at the rear).</summary>
public class PathTrainCarsSearch : ScriptComponent, IPathTrainCarsProvider
{
    [SerializeField] private Transform? m_SearchRoot;
    [SerializeField] private bool m_IsSearchCached;

    private PathTrainCar[]? _result;

    public Transform? SearchRoot { get => m_SearchRoot; set => m_SearchRoot = value; }

    public bool IsSearchCached { get => m_IsSearchCached; set => m_IsSearchCached = value; }

    public IEnumerable<PathTrainCar> Value
    {
        get
        {
            if (m_IsSearchCached && _result != null) return _result;
            return _result = m_SearchRoot != null ? m_SearchRoot.sceneObject.GetComponentsInChildren<PathTrainCar>(false) : [];
        }
    }
}

/// <summary>The path bodies of a train's cars: each car's rear body, then its front body.</summary>
public class PathTrainBodiesProvider : ScriptComponent, IPathBodiesProvider
{
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IPathTrainCarsProvider))] private ScriptComponent? m_PathTrainCarsProvider;

    private readonly List<PathBody> _bodies = new();

    /// <summary>Provides the path-train cars containing the path-bodies to provide.</summary>
    public IPathTrainCarsProvider? PathTrainCarsProvider
    {
        get => m_PathTrainCarsProvider as IPathTrainCarsProvider;
        set => m_PathTrainCarsProvider = value as ScriptComponent;
    }

    public IEnumerable<PathBody> Value
    {
        get
        {
            _bodies.Clear();
            if (PathTrainCarsProvider is not { } provider) return _bodies;
            foreach (var car in provider.Value)
            {
                if (car.PathBodyTangent is not { } tangent) continue;
                if (tangent.LeftBody is { } left) _bodies.Add(left);
                if (tangent.RightBody is { } right) _bodies.Add(right);
            }
            return _bodies;
        }
    }
}

/// <summary>Whether the child holds any car of the train.</summary>
public class IsPathTrainGrabbed : ScriptComponent, IBoolProvider
{
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IPathTrainCarsProvider))] private ScriptComponent? m_PathTrainCarsProvider;

    /// <summary>Provides the path-train cars containing the grabbables to check.</summary>
    public IPathTrainCarsProvider? PathTrainCarsProvider
    {
        get => m_PathTrainCarsProvider as IPathTrainCarsProvider;
        set => m_PathTrainCarsProvider = value as ScriptComponent;
    }

    [DataProvider]
    public bool Value
    {
        get
        {
            if (PathTrainCarsProvider is not { } provider) return false;
            foreach (var car in provider.Value)
            {
                if (car.Grabbable is { IsGrabbed: true }) return true;
            }
            return false;
        }
    }
}

/// <summary>Lays the cars out edge to edge along a path, rear to front, from a place given as a share of its length.</summary>
public class PathTrainCarsArranger : PathStep
{
    public enum Modes
    {
        LeftToRight = 0,
        RightToLeft = 1,
    }

    [SerializeField, Implements(typeof(ScriptComponent), typeof(IPathTrainCarsProvider))] private ScriptComponent? m_TrainCarsProvider;
    [SerializeField] private Path? m_Path;
    [SerializeField] private float m_NormalizedDistance;
    [SerializeField] private Modes m_Mode;

    /// <summary>Provides the PathTrainCar components to operate on.</summary>
    public IPathTrainCarsProvider? TrainCarsProvider
    {
        get => m_TrainCarsProvider as IPathTrainCarsProvider;
        set => m_TrainCarsProvider = value as ScriptComponent;
    }

    /// <summary>Path to place the train on.</summary>
    public Path? Path { get => m_Path; set => m_Path = value; }

    /// <summary>Progress along the path to place the leftmost or rightmost train car, depending on the mode.</summary>
    public float NormalizedDistance { get => m_NormalizedDistance; set => m_NormalizedDistance = Mathf.Clamp01(value); }

    /// <summary>Direction of layout.</summary>
    public Modes Mode { get => m_Mode; set => m_Mode = value; }

    public override void OnSignal()
    {
        if (m_Path != null && m_Path.Data is { } data && TrainCarsProvider is { } provider) Arrange(m_Path, data.Length, provider.Value);
        Relay();
    }

    private void Arrange(Path path, float length, IEnumerable<PathTrainCar> cars)
    {
        float s = m_NormalizedDistance * length;
        if (m_Mode == Modes.RightToLeft)
        {
            foreach (var car in cars) s -= X(car.RightEdge) - X(car.LeftEdge);
        }
        foreach (var car in cars)
        {
            float left = s + (X(car.LeftPathContact) - X(car.LeftEdge));
            float right = left + (X(car.RightPathContact) - X(car.LeftPathContact));
            s = right + (X(car.RightEdge) - X(car.RightPathContact));
            if (car.PathBodyTangent is not { } tangent) continue;
            // The point starts where the path has it, so the body stands on the path (not at its origin) until it moves.
            if (tangent.LeftBody is { } rear) rear.PathPosition = path.GetPointAt(left) with { Distance = left };
            if (tangent.RightBody is { } front) front.PathPosition = path.GetPointAt(right) with { Distance = right };
        }
    }

    private static float X(Transform? t) => t != null ? t.position.x : 0f;
}

/// <summary>Pulls each body's velocity toward the mean of all: at once with rigidity 1, gradually below it.</summary>
public class PathVelocitiesDistributor : PathStep
{
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IPathBodiesProvider))] private ScriptComponent? m_PathBodiesProvider;
    [SerializeField] private float m_Rigidity = 1f;

    /// <summary>Provides the path-bodies to operate on.</summary>
    public IPathBodiesProvider? PathBodiesProvider
    {
        get => m_PathBodiesProvider as IPathBodiesProvider;
        set => m_PathBodiesProvider = value as ScriptComponent;
    }

    /// <summary>When less than 1, it takes multiple frames for path-bodies to reach equal velocities.</summary>
    public float Rigidity { get => m_Rigidity; set => m_Rigidity = Mathf.Clamp01(value); }

    public override void OnSignal()
    {
        if (PathBodiesProvider is { } provider)
        {
            float sum = 0f;
            int count = 0;
            foreach (var body in provider.Value)
            {
                sum += body.PathVelocity;
                count++;
            }
            if (count > 0)
            {
                float mean = sum / count;
                foreach (var body in provider.Value) body.PathVelocity += (mean - body.PathVelocity) * m_Rigidity;
            }
        }
        Relay();
    }
}

/// <summary>Gives every body one provided velocity.</summary>
public class PathVelocitiesSetter : PathStep
{
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IPathBodiesProvider))] private ScriptComponent? m_PathBodiesProvider;
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IFloatProvider))] private ScriptComponent? m_PathVelocityProvider;

    /// <summary>Provides the path-bodies to operate on.</summary>
    public IPathBodiesProvider? PathBodiesProvider
    {
        get => m_PathBodiesProvider as IPathBodiesProvider;
        set => m_PathBodiesProvider = value as ScriptComponent;
    }

    /// <summary>Provides the velocity value to assign to each path-body.</summary>
    public IFloatProvider? PathVelocityProvider
    {
        get => m_PathVelocityProvider as IFloatProvider;
        set => m_PathVelocityProvider = value as ScriptComponent;
    }

    public float PathVelocity => PathVelocityProvider?.Value ?? 0f;

    public override void OnSignal()
    {
        if (PathBodiesProvider is { } provider)
        {
            foreach (var body in provider.Value) body.PathVelocity = PathVelocity;
        }
        Relay();
    }
}
