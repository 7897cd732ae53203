#pragma warning disable CS0649 // designer data written by scene data
using Engine;

namespace PimoPlayset.Walking;

/// <summary>
/// Fires once each time a leg's foot comes down to the sensor's height after having risen more than the armed
/// height above it: a hysteresis band, so a foot jittering at the floor line fires once.
/// </summary>
public class FootfallSensor : ScriptComponent
{
    [SerializeField] private IKLeg? m_Leg;
    [SerializeField] private float m_ArmedHeight;

    private IKLeg? _subscribed;

    /// <summary>The leg and the foot's last move (world space).</summary>
    public event Action<IKLeg, Vector2>? FootDidFall;

    internal bool IsArmed { get; private set; }

    public IKLeg? Leg
    {
        get => m_Leg;
        set => SetLeg(value);
    }

    public float ArmedHeight { get => m_ArmedHeight; set => m_ArmedHeight = value; }

    public Vector2 Position
    {
        get
        {
            Vector3 p = transform.position;
            return new Vector2(p.x, p.y);
        }
        set
        {
            Vector2 d = value - Position;
            transform.position += new Vector3(d.x, d.y, 0f);
        }
    }

    /// <summary>The shin's end when the leg has one, else the sensor's own place.</summary>
    public Vector2 FootPosition => m_Leg != null && m_Leg.Shin is { } shin ? shin.EndPoint : Position;

    internal void SetLeg(IKLeg? leg)
    {
        Unsubscribe();
        m_Leg = leg;
        if (isActiveAndEnabled) Subscribe();
    }

    internal bool IsAboveFloor(IKLeg leg) => FootPosition.y > Position.y;

    internal bool UpdateIsArmed(IKLeg leg)
    {
        if (!IsArmed && FootPosition.y > Position.y + m_ArmedHeight) IsArmed = true;
        return IsArmed;
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        Unsubscribe();
        if (m_Leg == null) return;
        m_Leg.EndPointDidMove += OnEndPointDidMove;
        _subscribed = m_Leg;
    }

    private void Unsubscribe()
    {
        if (_subscribed != null) _subscribed.EndPointDidMove -= OnEndPointDidMove;
        _subscribed = null;
    }

    private void OnEndPointDidMove(IKLeg leg, Vector2 move)
    {
        if (!UpdateIsArmed(leg)) return;
        if (IsAboveFloor(leg)) return;
        IsArmed = false;
        FootDidFall?.Invoke(leg, move);
    }
}
