using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Rigs;

/// <summary>
/// Updates every registered rig once per frame: called by the playset scene's frame loop, by the character creator
/// on its own manager, or by itself when self-driving. The rigs are in no fixed order.
/// </summary>
public class RigManager : ScriptComponent
{
    [SerializeField] private bool m_IsSelfDriving;

    private HashSet<RigDriver>? m_RigDrivers;
    private RigDriver[] _walk = [];
    private bool _isSceneDriven;
    private int _updatedFrame = -1;

    /// <summary>The manager of the part's scene: the one that woke there last and is not destroyed; none when the scene has none.</summary>
    public static RigManager? Of(object? part) => SceneParts.Find<RigManager>(part);

    /// <summary>The manager of the active scene.</summary>
    public static RigManager? Instance => Of(null);

    public bool IsSelfDriving
    {
        get => m_IsSelfDriving;
        set => m_IsSelfDriving = value;
    }

    /// <summary>The number of registered rigs.</summary>
    public int Count => m_RigDrivers?.Count ?? 0;

    private HashSet<RigDriver> RigDrivers => m_RigDrivers ??= new HashSet<RigDriver>();

    public void Add(RigDriver rig) => RigDrivers.Add(rig);

    public void Remove(RigDriver rig) => m_RigDrivers?.Remove(rig);

    public bool Contains(RigDriver rig) => m_RigDrivers != null && m_RigDrivers.Contains(rig);

    /// <summary>Updates every registered rig (those registered when the update starts).</summary>
    public void UpdateRigs()
    {
        if (m_RigDrivers is not { Count: > 0 } set) return;
        int n = set.Count;
        if (_walk.Length < n) _walk = new RigDriver[Math.Max(n, _walk.Length * 2)];
        var walk = _walk;
        _walk = [];
        set.CopyTo(walk);
        try
        {
            for (int i = 0; i < n; i++) walk[i].UpdateRig();
        }
        finally
        {
            Array.Clear(walk, 0, n);
            if (walk.Length >= _walk.Length) _walk = walk;
        }
    }

    /// <summary>
    /// The rig step of a scene's frame loop. From then on the scene drives this manager and its own per-frame callback
    /// stands aside even when self-driving, so no rig is updated twice in a frame (also not in the frame where the
    /// callback ran first).
    /// </summary>
    public void UpdateRigsForScene()
    {
        _isSceneDriven = true;
        if (_updatedFrame == Engine.Time.frameCount) return;
        UpdateRigs();
    }

    protected override void Awake() => SceneParts.Join(this);

    protected override void OnDestroy() => SceneParts.Leave(this);

    protected override void LateUpdate()
    {
        if (!m_IsSelfDriving || _isSceneDriven) return;
        _updatedFrame = Engine.Time.frameCount;
        UpdateRigs();
    }
}
