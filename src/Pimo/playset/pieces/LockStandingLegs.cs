/*
 * Holds a character's legs still while something supports it, reacting to floor and socket events.
 * LockStandingLegs listens to its own piece's floorable and socketable, and locks by switching off
 * the reactors and drivers below it. LockAttachedLegs listens to a socket instead, and passes the
 * lock on to the TiltSittingLegs of the piece that arrives. Both start listening on enable and
 * stop on disable.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Flooring;
using PimoPlayset.Rigs;
using PimoPlayset.Sockets;

namespace PimoPlayset.Pieces;

/// <summary>Freezes a character's legs in their rest pose while it stands on a floor or on its feet in a socket.</summary>
public class LockStandingLegs : ScriptComponent
{
    private ISocketable? m_Piece;
    private RotatingMotionReactor[]? m_Reactors;
    private RigPartDriver[]? m_PartDrivers;
    private Floorable? _floorable;
    private SocketListener? _pieceListener;

    public ISocketable? Piece => m_Piece ??= GetComponentInParent<ISocketable>(true);

    /// <summary>
    /// Searched once and then kept, inactive children included; a reactor added after the first
    /// read is not locked.
    /// </summary>
    public RotatingMotionReactor[] Reactors => m_Reactors ??= GetComponentsInChildren<RotatingMotionReactor>(true);

    public RigPartDriver[] PartDrivers => m_PartDrivers ??= GetComponentsInChildren<RigPartDriver>(true);

    public static LockStandingLegs? FindInstance(ISocketable? piece)
    {
        if (SocketableUtil.GetSocketable(piece) is not { } socketable) return null;
        // Legs whose nearest socketable is a different one are passed over, so a match belongs to
        // the given piece itself.
        foreach (var legs in socketable.GetComponentsInChildren<LockStandingLegs>(true))
            if (ReferenceEquals(legs.Piece, piece)) return legs;
        return null;
    }

    protected override void OnEnable()
    {
        // Earlier subscriptions go first, so enabling again can't make a handler run twice for one
        // event.
        Unsubscribe();
        if (FloorableUtil.GetFloorable(Piece) is { } floorable)
        {
            floorable.OnDidApplyFloor += OnDidApplyFloor;
            floorable.OnDidLeaveFloor += OnDidLeaveFloor;
            _floorable = floorable;
        }
        (_pieceListener ??= new(OnDidAttach, OnDidDetach)).Listen(SocketableUtil.GetSocketable(Piece));
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        // Works on the floorable saved at enable, so the handlers come off the same object they
        // were added to.
        if (_floorable != null)
        {
            _floorable.OnDidApplyFloor -= OnDidApplyFloor;
            _floorable.OnDidLeaveFloor -= OnDidLeaveFloor;
        }
        _pieceListener?.Stop();
        _floorable = null;
    }

    private void OnDidApplyFloor(Floorable floorable, FloorPoint point) => Lock();

    private void OnDidLeaveFloor(Floorable floorable, FloorPoint point) => Unlock();

    private void OnDidAttach(Socket socket, Socketable socketable)
    {
        if (LegsUtil.IsStand(socket)) Lock();
    }

    private void OnDidDetach(Socket socket, Socketable socketable)
    {
        // A piece that leaves a socket while floored keeps its legs locked; OnDidLeaveFloor frees
        // them later.
        if (!FloorableUtil.IsFloored(Piece)) Unlock();
    }

    public void Lock()
    {
        foreach (var reactor in Reactors)
        {
            reactor.enabled = false;
            // The reactor is already off, so the pose is set by hand: rest angle, and no leftover
            // spin to carry on after Unlock.
            if (reactor.Spring is { Rotatable: { } r } spring)
            {
                r.Degrees = spring.RestAngle;
                r.AngularVelocity = 0f;
            }
        }
        foreach (var driver in PartDrivers)
        {
            // Must come after the reactor loop: this last update then runs with the springs at
            // their rest angles, before the driver is switched off.
            driver.UpdateDriver();
            driver.enabled = false;
        }
    }

    public void Unlock()
    {
        foreach (var reactor in Reactors) reactor.enabled = true;
        foreach (var driver in PartDrivers) driver.enabled = true;
    }
}

/// <summary>Locks (and can hide) the legs of whatever sits in its socket, and frees them when it leaves.</summary>
public class LockAttachedLegs : ScriptComponent
{
    [SerializeField] private Socket? m_Socket;
    [SerializeField] private bool m_HideLegsToo;

    private SocketListener? _listener;

    public Socket? Socket
    {
        get => m_Socket != null ? m_Socket : m_Socket = GetComponentInParent<Socket>(true);
        set => m_Socket = value;
    }

    public bool HideLegsToo { get => m_HideLegsToo; set => m_HideLegsToo = value; }

    private SocketListener Listener => _listener ??= new(OnDidAttach, OnDidDetach);

    protected override void OnEnable() => Listener.Listen(Socket);

    protected override void OnDisable() => _listener?.Stop();

    private void OnDidAttach(Socket socket, ISocketable piece)
    {
        if (TiltSittingLegs.FindInstance(piece) is not { } legs) return;
        legs.Lock();
        if (m_HideLegsToo) legs.Hide();
    }

    private void OnDidDetach(Socket socket, ISocketable piece)
    {
        if (TiltSittingLegs.FindInstance(piece) is not { } legs) return;
        legs.Unlock();
        // Runs whatever m_HideLegsToo says now, so clearing the flag while a piece sits here can't
        // leave its legs hidden.
        legs.Show();
    }
}
