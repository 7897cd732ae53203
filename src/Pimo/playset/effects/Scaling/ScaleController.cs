#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Effects.Scaling;

/// <summary>
/// Springs an object's 2D scale toward a target, takes impulses, and tells its listeners at every update while the
/// scale rests on the target.
/// </summary>
public class ScaleController : ScriptComponent
{
    [SerializeField] private float m_Response;
    [SerializeField] private float m_Damping;

    private Transform? m_Transform;

    public float Response { get => m_Response; set => m_Response = value; }

    public float Damping { get => m_Damping; set => m_Damping = value; }

    public Vector2 Target { get; set; }

    public Vector2 Velocity { get; set; }

    /// <summary>Raised with the controller and its scale when it rests on the target.</summary>
    public event Action<ScaleController, Vector2>? OnTargetScaleReached;

    private Transform CachedTransform => m_Transform ??= transform;

    /// <summary>The local scale's x and y; writing keeps z at 1.</summary>
    public Vector2 Current
    {
        get
        {
            var s = CachedTransform.localScale;
            return new Vector2(s.x, s.y);
        }
        set => CachedTransform.localScale = new Vector3(value.x, value.y, 1f);
    }

    protected override void OnEnable() => Target = Current;

    public void UpdateController()
    {
        UpdateScale(m_Response, m_Damping);
        CheckTarget();
    }

    public void AddImpulse(Vector2 impulse) => Velocity += impulse;

    public void UpdateScale(float response, float damping)
    {
        Velocity += (Target - Current) * response;
        Current += Velocity;
        Velocity *= 1f - damping;
    }

    public void CheckTarget()
    {
        if (OnTargetScaleReached == null) return;
        var current = Current;
        var target = Target;
        if (!Approximately(current.x, target.x) || !Approximately(current.y, target.y) || !Approximately(Velocity.sqrMagnitude, 0f)) return;
        Current = target;
        OnTargetScaleReached?.Invoke(this, target);
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);
}
