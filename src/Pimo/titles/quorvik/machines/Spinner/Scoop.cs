#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Physics2D;
using PimoUtils;
using Quorvik.Terrain;

namespace Quorvik.Machines.Spinner;

/// <summary>
/// One scoop on the spinner's wheel, hinged to it: it carves the pile while the wheel turns clockwise through the lower
/// part of its circle, keeps what it carves while it rises up the left side, and tips over near the top so its dirt
/// spills out into the truck's bed.
/// </summary>
public class Scoop : ScriptComponent, IDirtMover
{
    [SerializeField] private float m_RotationResponse;
    [SerializeField] private float m_DumpRotationAngle;
    [SerializeField] private float m_StartAngle;
    [SerializeField] private float m_MidAngle;
    [SerializeField] private float m_EndAngle;
    [SerializeField] private Collider2D? m_CarveCollider;
    [SerializeField] private float m_MaxCarvingDepth;

    private Transform? _transform;
    private Rigidbody2D? _body;
    private DeformableGround? _ground;
    private Spinner? _spinner;
    private SpinnerController? _controller;
    private readonly ShapeCarver _carver = new();

    public float RotationResponse { get => m_RotationResponse; set => m_RotationResponse = value; }

    public float DumpRotationAngle { get => m_DumpRotationAngle; set => m_DumpRotationAngle = value; }

    public float StartAngle { get => m_StartAngle; set => m_StartAngle = value; }

    public float MidAngle { get => m_MidAngle; set => m_MidAngle = value; }

    public float EndAngle { get => m_EndAngle; set => m_EndAngle = value; }

    public Collider2D? CarveCollider { get => m_CarveCollider; set => m_CarveCollider = value; }

    public float MaxCarvingDepth { get => m_MaxCarvingDepth; set => m_MaxCarvingDepth = value; }

    public Transform Transform => _transform ??= transform;

    /// <summary>The scoop's body; its spilled dirt takes the body's velocity.</summary>
    public Rigidbody2D? Rigidbody => _body != null ? _body : _body = GetComponent<Rigidbody2D>();

    /// <summary>The dirt in the scoop.</summary>
    public DeformableGround? Ground => _ground != null ? _ground : _ground = GetComponentInChildren<DeformableGround>(true);

    public Spinner? Spinner => _spinner != null ? _spinner : _spinner = Transform.parent != null ? Transform.parent.GetComponentInChildren<Spinner>(true) : null;

    public SpinnerController? Controller => _controller != null ? _controller : _controller = GetComponentInParent<SpinnerController>();

    /// <summary>The scoop's place round the wheel, counter-clockwise from the bottom: 0 at the bottom, 90 at the right, 180 at the top.</summary>
    public float AngleFromSpinner
    {
        get
        {
            if (Spinner == null) return 0f;
            var d = Spinner.Transform.position - Transform.position;
            return 90f + MathUtil.WrappedAngle(MathF.Atan2(d.y, d.x) * Mathf.Rad2Deg) + 180f;
        }
    }

    protected override void Reset()
    {
        m_RotationResponse = 0.1f;
        m_DumpRotationAngle = -120f;
        m_StartAngle = 180f;
        m_MidAngle = 135f;
        m_EndAngle = 90f;
        m_MaxCarvingDepth = 1f;
    }

    public void Fill() => Ground?.ResetGroundLevel();

    public void Empty()
    {
        if (Ground is { GroundMeshes: not null } g) g.RemoveAllDirt();
    }

    /// <summary>The tilt the scoop turns toward at an angle round the wheel: tipped over just past the top, upright elsewhere.</summary>
    public float TargetTilt(float a)
    {
        if (a > m_StartAngle || a <= m_EndAngle) return 0f;
        if (a > m_MidAngle) return Mathf.Lerp(m_DumpRotationAngle, 0f, Mathf.InverseLerp(m_MidAngle, m_StartAngle, a));
        return Mathf.Lerp(m_DumpRotationAngle, 0f, 1f - Mathf.InverseLerp(m_EndAngle, m_MidAngle, a));
    }

    protected override void FixedUpdate()
    {
        if (Rigidbody == null) return;
        var target = TargetTilt(AngleFromSpinner);
        var rotation = Rigidbody.rotation;
        Rigidbody.MoveRotation(rotation + (target - rotation) * m_RotationResponse);
    }

    protected override void Update()
    {
        if (Controller is not { } controller || Spinner?.Body is not { } wheel || !(wheel.angularVelocity < -0.125f)) return;
        if (Ground is { GroundMeshes: not null } own && !(own.CurrentMaxDepth < m_MaxCarvingDepth)) return;
        var a = AngleFromSpinner;
        if (!(a < 90f || a > 215f) || controller.DirtPile is not { GroundMeshes: not null } pile || m_CarveCollider == null) return;
        var area = _carver.Carve(pile, m_CarveCollider, false);
        if (!(area > 0f)) return;
        controller.TotalDirtAreaCarved += area;
        if (Rigidbody != null && Rigidbody.velocity.y > 0f && Ground is { GroundMeshes: not null } g)
            g.AddSurfaceDirt(area, g.transform.position, g.Width);
    }

    // Spilled dirt leaves with the scoop's body's motion at its point; a scoop without a body lets it fall from rest.
    public Vector3 SpillVelocity(Transform strip, Vector3 localPoint, float leverFromLowEnd, float leverFromHighEnd)
    {
        if (Rigidbody is not { } body) return Vector3.zero;
        var point = strip.TransformPoint(localPoint);
        var v = body.GetPointVelocity(new Vector2(point.x, point.y));
        return new Vector3(v.x, v.y, 0f);
    }
}
