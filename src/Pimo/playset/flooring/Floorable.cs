#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Sockets;

namespace PimoPlayset.Flooring;

/// <summary>An object that can lie on a floor (pieces).</summary>
public interface IFloorable : IAlignable, IMoveable, IFloorStanding
{
    Floorable? Floorable { get; }

    bool IFloorStanding.IsFloored => FloorableUtil.IsFloored(this);
}

/// <summary>
/// How a piece lands on a floor and stays on it: its foot anchor is put on the floor line, its speed into the floor
/// is removed, and while it lies there every move keeps the foot on the line, until the foot rises above it or passes
/// an end of the floor.
/// </summary>
public class Floorable : ScriptComponent
{
    [SerializeField] private Alignable? m_Alignable;

    private AlignableAnchor? m_FootAnchor;
    private Moveable? m_Subscribed;
    private bool _isCorrecting;

    /// <summary>(this floorable, the floor point) for every event below.</summary>
    public event Action<Floorable, FloorPoint>? OnWillApplyFloor;

    public event Action<Floorable, FloorPoint>? OnDidApplyFloor;

    public event Action<Floorable, FloorPoint>? OnDidLeaveFloor;

    public IFloor? CurrentFloor { get; private set; }

    public Alignable? Alignable
    {
        get
        {
            if (m_Alignable == null) m_Alignable = GetComponent<Alignable>();
            return m_Alignable;
        }
        set => m_Alignable = value;
    }

    public Moveable? Moveable => Alignable is { } alignable ? alignable.Moveable : null;

    public AlignableAnchor? FootAnchor
    {
        get
        {
            if (m_FootAnchor == null && Alignable is { } alignable) m_FootAnchor = alignable.GetAnchor(typeof(FootAnchor));
            return m_FootAnchor;
        }
    }

    /// <summary>Lands the piece when its foot crossed the floor over the last step and it is not moving away from it.</summary>
    public void ApplyFloor(IFloor? floor)
    {
        if (floor == null || Moveable is not { } body || FootAnchor is not { } foot) return;
        var f = foot.Position;
        var v = body.Velocity;
        var fp = floor.GetFloorBetween(f - v, f);
        if (Vector2.Dot(v, fp.Normal) <= 0f) ApplyFloorPoint(fp);
    }

    /// <summary>Puts the foot on the floor straight under the body.</summary>
    public void SnapToFloor(IFloor? floor)
    {
        if (floor == null || Moveable is not { } body || FootAnchor == null) return;
        ApplyFloorPoint(floor.GetFloorAt(body.Position.x));
    }

    public void ApplyFloorPoint(FloorPoint fp)
    {
        if (fp.Floor == null || Alignable is not { } alignable || Moveable is not { } body || FootAnchor is not { } foot) return;
        OnWillApplyFloor?.Invoke(this, fp);
        PutFootOn(alignable, body, foot, fp);
        CurrentFloor = fp.Floor;
        OnDidApplyFloor?.Invoke(this, fp);
    }

    /// <summary>Forgets the current floor without telling anyone.</summary>
    public void ClearFloor() => CurrentFloor = null;

    protected override void OnEnable()
    {
        Unsubscribe();
        if (Moveable is { } body)
        {
            body.OnDidMove += OnBodyDidMove;
            m_Subscribed = body;
        }
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (m_Subscribed == null) return;
        m_Subscribed.OnDidMove -= OnBodyDidMove;
        m_Subscribed = null;
    }

    private void OnBodyDidMove(Moveable _, Vector2 __) => ApplyCurrentFloor();

    private void ApplyCurrentFloor()
    {
        if (_isCorrecting || CurrentFloor is not { } floor || Alignable is not { } alignable || Moveable is not { } body || FootAnchor is not { } foot) return;
        var f = foot.Position;
        var fp = floor.GetFloorAt(f.x);
        float h = MathF.Round(f.y - fp.Position.y, 4, MidpointRounding.ToEven);
        if (fp.Floor == null || h > 0f)
        {
            CurrentFloor = null;
            OnDidLeaveFloor?.Invoke(this, fp);
            return;
        }
        _isCorrecting = true;
        try
        {
            PutFootOn(alignable, body, foot, fp);
        }
        finally
        {
            _isCorrecting = false;
        }
    }

    private static void PutFootOn(Alignable alignable, Moveable body, AlignableAnchor foot, FloorPoint fp)
    {
        alignable.AlignAnchorWithPoint(foot, fp.Position);
        var v = body.Velocity;
        body.Velocity = v - Vector2.Dot(v, fp.Normal) * fp.Normal;
    }
}

/// <summary>Reaches an object's floor state.</summary>
public static class FloorableUtil
{
    public static Floorable? GetFloorable(object? item) => item is IFloorable f && f.Floorable is { } floorable && floorable.IsAlive() ? floorable : null;

    public static FloorSegment? GetFloorSegment(object? item) => GetFloorable(item)?.CurrentFloor as FloorSegment;

    public static bool IsFloored(object? item) => GetFloorable(item)?.CurrentFloor != null;
}
