#pragma warning disable CS0649 // written by scene data
using System.Collections;
using Engine;
using Engine.Hosting;
using PimoPlayset.Core;
using PimoPlayset.Panning;
using PimoPlayset.Time;

namespace PimoPlayset.Scene.Restoring;

/// <summary>A component whose state a playset scene keeps while the child is away. Identifiers are unique within a scene.</summary>
public interface IRestorableSceneObject
{
    int Identifier { get; set; }

    object? SaveState();

    void RestoreState(object? data);
}

/// <summary>One component's saved record.</summary>
public readonly record struct RestorableObjectData(int Identifier, object? Data);

/// <summary>A saved scene: its components' records in save order.</summary>
public sealed class RestorableSceneData
{
    public List<RestorableObjectData> ObjectData { get; } = new();
}

/// <summary>
/// Keeps a playset scene's state in memory while the scene is away: saving asks every restorable component below
/// the restorer's top object for a record; restoring hands each record to the component with the same identifier and
/// forgets the saved scene. Nothing is written to storage.
/// </summary>
public class PlaysetSceneRestorer : ScriptComponent
{
    [SerializeField] private ScriptComponent? m_SocketBlockerMap;

    private static RestorableSceneData? s_sceneData;

    static PlaysetSceneRestorer() => EngineRuntime.RegisterReset(ClearState);

    public static RestorableSceneData? SceneData
    {
        get => s_sceneData;
        set => s_sceneData = value;
    }

    /// <summary>The map of socket blockers switched off while pieces are put back (scene data; optional).</summary>
    public ScriptComponent? SocketBlockerMap
    {
        get => m_SocketBlockerMap;
        set => m_SocketBlockerMap = value;
    }

    public bool HasStateToRestore => s_sceneData?.ObjectData != null;

    public static void ClearState() => s_sceneData = null;

    public void SaveState()
    {
        var data = new RestorableSceneData();
        foreach (var restorable in Collect()) data.ObjectData.Add(new RestorableObjectData(restorable.Identifier, restorable.SaveState()));
        s_sceneData = data;
    }

    public void RestoreState()
    {
        if (!HasStateToRestore) return;
        var blockers = m_SocketBlockerMap;
        if (blockers != null) blockers.enabled = false;
        var lookup = new Dictionary<int, IRestorableSceneObject>();
        foreach (var restorable in Collect())
        {
            if (!lookup.TryAdd(restorable.Identifier, restorable))
                Debug.LogWarningFormat("Cannot add {0} to lookup - an object with its ID is already present!", (restorable as Component)?.sceneObject.name);
        }
        foreach (var entry in s_sceneData!.ObjectData)
        {
            if (!lookup.Remove(entry.Identifier, out var restorable)) continue;
            restorable.RestoreState(entry.Data);
        }
        if (blockers != null) blockers.enabled = true;
        s_sceneData = null;
    }

    private List<IRestorableSceneObject> Collect()
    {
        var results = new List<IRestorableSceneObject>();
        transform.root.GetComponentsInChildren(false, results);
        return results;
    }
}

/// <summary>A body's world position and velocity.</summary>
public class RestorableMoveable : ScriptComponent, IRestorableSceneObject
{
    [SerializeField] private int m_Identifier;
    [SerializeField] private Moveable? m_Moveable;

    public sealed record RestoreData(Vector2 Position, Vector2 Velocity);

    public int Identifier { get => m_Identifier; set => m_Identifier = value; }

    public Moveable? Moveable { get => m_Moveable; set => m_Moveable = value; }

    public virtual object? SaveState() => m_Moveable != null ? new RestoreData(m_Moveable.Position, m_Moveable.Velocity) : new RestoreData(Vector2.zero, Vector2.zero);

    public virtual void RestoreState(object? data)
    {
        if (data is not RestoreData saved || m_Moveable == null) return;
        m_Moveable.Position = saved.Position;
        m_Moveable.Velocity = saved.Velocity;
    }
}

/// <summary>A sliding panel's body, kept as a body is.</summary>
public class RestorableSlidingPanel : RestorableMoveable
{
}

/// <summary>A vehicle's body, kept as a body is.</summary>
public class RestorableVehicle : RestorableMoveable
{
}

/// <summary>
/// The view's place: the pan's projector position, put back in one step (no glide). A tilted world's paginators that
/// move the same pan body then choose their page again from where the view came back to, so the world does not glide
/// off to the page the scene was built with.
/// </summary>
public class RestorablePanController : ScriptComponent, IRestorableSceneObject
{
    [SerializeField] private int m_Identifier;
    [SerializeField] private PanController? m_PanController;

    public sealed record RestoreData(Vector2 ParallaxPosition);

    protected override void Reset() => m_PanController = GetComponent<PanController>();

    public int Identifier { get => m_Identifier; set => m_Identifier = value; }

    public PanController? PanController { get => m_PanController; set => m_PanController = value; }

    public object? SaveState() => new RestoreData(m_PanController?.ParallaxTransform?.Projector?.ParallaxPosition ?? Vector2.zero);

    public void RestoreState(object? data)
    {
        if (data is not RestoreData saved || m_PanController?.ParallaxTransform?.Projector is not { } projector) return;
        projector.ParallaxPosition = saved.ParallaxPosition;
        if (m_PanController.Moveable is not { } panBody) return;
        foreach (var paginator in transform.root.GetComponentsInChildren<TiltPaginator>())
        {
            if (paginator.Tracker?.Moveable == panBody) paginator.RefreshPageIndex(false);
        }
    }
}

/// <summary>Day or night, set again at the end of the frame of the restore.</summary>
public class RestorableTimeState : ScriptComponent, IRestorableSceneObject
{
    [SerializeField] private int m_Identifier;
    [SerializeField] private TimeStateManager? m_TimeStateManager;

    public sealed record RestoreData(TimeState TimeState);

    public int Identifier { get => m_Identifier; set => m_Identifier = value; }

    public TimeStateManager? TimeStateManager { get => m_TimeStateManager; set => m_TimeStateManager = value; }

    public object? SaveState() => new RestoreData(m_TimeStateManager != null ? m_TimeStateManager.TimeState : TimeState.Day);

    public void RestoreState(object? data) => StartCoroutine(SetAtEndOfFrame(data));

    private IEnumerator SetAtEndOfFrame(object? data)
    {
        yield return new WaitForEndOfFrame();
        if (data is RestoreData saved && m_TimeStateManager != null) m_TimeStateManager.SetTime(saved.TimeState);
    }
}
