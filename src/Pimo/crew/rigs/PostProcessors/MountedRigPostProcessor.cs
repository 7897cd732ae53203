using Engine;
using PimoCrew.Utils;
using PimoPlayset.Core;
using PimoPlayset.Pieces;
using PimoPlayset.Rigs;

namespace PimoCrew.Rigs.PostProcessors;

/// <summary>
/// Tilts a body's legs when it sits in a mount (a wheelchair): each leg turns outward by the tilt angle, to its own
/// side of the body's centre, and straightens again off the mount. Only for a character that is not a playset piece
/// (the creator's preview and option icons): in a playset the legs follow the seat by themselves.
/// </summary>
public sealed class MountedRigPostProcessor : ScriptComponent, ICrewCharacterFactoryPostProcessor
{
    [SerializeField] private Transform? m_LegsRoot;
    [SerializeField] private float m_LegTiltAngle;

    private RotationSpring[]? _legSprings;

    /// <summary>The set transform, else the child named "Legs", else the post-processor's own transform; remembered.</summary>
    public Transform LegsRoot
    {
        get
        {
            if (m_LegsRoot == null) m_LegsRoot = transform.Find("Legs") ?? transform;
            return m_LegsRoot;
        }
        set
        {
            m_LegsRoot = value;
            _legSprings = null;
        }
    }

    public float LegTiltAngle
    {
        get => m_LegTiltAngle;
        set => m_LegTiltAngle = value;
    }

    /// <summary>Not a playset piece: no piece on the post-processor's object or above it.</summary>
    public bool IsIsolated => GetComponentInParent<Piece>(true) == null;

    /// <summary>Sitting in a slot of another part of the character.</summary>
    public bool IsMounted => this.GetComponentInParentUntil<CrewSlot, CrewCharacter>() != null;

    /// <summary>The rotation springs of the legs (active ones), found once.</summary>
    public RotationSpring[] LegSprings => _legSprings ??= LegsRoot.GetComponentsInChildren<RotationSpring>(false);

    public void OnAssemblyWillComplete(CrewCharacter character) => Apply(false);

    /// <summary>Tilts the legs when mounted, straightens them otherwise; with instant the legs are put there at once.</summary>
    public void Apply(bool instant)
    {
        if (!IsIsolated) return;
        if (IsMounted) Tilt(instant);
        else Untilt(instant);
    }

    public void Tilt(bool instant)
    {
        float centre = transform.position.x;
        foreach (var spring in LegSprings)
        {
            if (spring == null) continue;
            float dx = spring.Rotatable is { } body ? body.transform.position.x - centre : 0f;
            SetRestAngle(spring, (dx >= 0f ? 1f : -1f) * m_LegTiltAngle, instant);
        }
    }

    public void Untilt(bool instant)
    {
        foreach (var spring in LegSprings)
            if (spring != null) SetRestAngle(spring, 0f, instant);
    }

    private static void SetRestAngle(RotationSpring spring, float angle, bool instant)
    {
        spring.RestAngle = angle;
        if (!instant || spring.Rotatable is not { } body) return;
        body.Degrees = angle;
        if (body.GetComponent<MoveableDock>() is { } dock) dock.UpdateDock();
    }
}
