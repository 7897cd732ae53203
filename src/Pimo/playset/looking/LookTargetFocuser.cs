#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Rigs;
using PimoPlayset.Rigs.Behaviours;

namespace PimoPlayset.Looking;

/// <summary>
/// Inside a character's idle state: every interval (physics-step clock; the first after a random part of one) scans
/// its map within its horizontal view of the face and sends a focus message for the nearest target.
/// </summary>
public class LookTargetFocuser : ScriptComponent, IRigBehaviour, ISerializeFace
{
    [SerializeField] private Face? m_Face;
    [SerializeField] private ScriptComponent? m_ExcludeTarget;
    [SerializeField] private float m_Interval;
    [SerializeField] private float m_ViewExtent;

    private LookTargetMap? _map;
    private bool _mapLooked;
    private bool _warnedNoFace;
    private readonly List<ILookTarget> _found = new();

    public Face? Face { get => m_Face; set => m_Face = value; }

    public ILookTarget? ExcludeTarget { get => m_ExcludeTarget as ILookTarget; set => m_ExcludeTarget = value as ScriptComponent; }

    public float Interval { get => m_Interval; set => m_Interval = Mathf.Clamp01(value); }

    /// <summary>Half the width of the view, in the scene's units (never below 0; a scene counting in pixels needs hundreds).</summary>
    public float ViewExtent { get => m_ViewExtent; set => m_ViewExtent = MathF.Max(0f, value); }

    public Vector2 ViewExtentVector => new(m_ViewExtent, 0f);

    public LookTargetMap? Map
    {
        get
        {
            if (_map == null && !_mapLooked)
            {
                _mapLooked = true;
                _map = GetComponentInParent<LookTargetMap>();
            }
            return _map;
        }
        set
        {
            _map = value;
            _mapLooked = true;
        }
    }

    public float LastScanTime { get; set; }

    public float TimeSinceScan => Engine.Time.fixedTime - LastScanTime;

    public void UpdateLastScanTime() => LastScanTime = Engine.Time.fixedTime;

    public void RandomizeScanPhase() => LastScanTime -= Engine.Random.value * m_Interval;

    public void Activate()
    {
        UpdateLastScanTime();
        RandomizeScanPhase();
    }

    public void Deactivate() { }

    public void UpdateBehaviour()
    {
        if (!(m_Interval < TimeSinceScan)) return;
        UpdateLastScanTime();
        Scan();
    }

    /// <summary>Sends a focus message for the nearest target in view; nothing without a map (or without a face, said once).</summary>
    public void Scan()
    {
        if (Map is not { } map) return;
        if (m_Face == null)
        {
            if (!_warnedNoFace) Debug.LogWarning($"[LookTargetFocuser] {name} has no face to look from; it focuses nothing.", this);
            _warnedNoFace = true;
            return;
        }
        Vector2 p = m_Face.Position;
        map.GetTargets(p - ViewExtentVector, p + ViewExtentVector, _found);
        var target = GetClosestTarget(_found);
        _found.Clear();
        if (target != null) RigBehaviourMessage.Dispatch(this, new LookTargetFocusMessage(target));
    }

    /// <summary>The nearest target to the face (the first of equal ones), leaving out the exclude target.</summary>
    public ILookTarget? GetClosestTarget(List<ILookTarget> targets)
    {
        if (ExcludeTarget is { } exclude) targets.Remove(exclude);
        if (m_Face == null) return null;
        Vector2 p = m_Face.Position;
        ILookTarget? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < targets.Count; i++)
        {
            float d = (targets[i].Position - p).magnitude;
            if (d < bestDistance)
            {
                best = targets[i];
                bestDistance = d;
            }
        }
        return best;
    }
}
