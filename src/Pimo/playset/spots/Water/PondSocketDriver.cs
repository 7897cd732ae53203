/*
 * Simulates a pond whose sockets float, dip under load and let trashable pieces sink out of sight.
 * The pond's frame update steps the socket driver first and then the waves. AttachToPond follows a
 * piece that has left its socket and, once it is inside the water bounds, has the socket driver
 * clone a pond socket for it. Attach and detach events keep two tables keyed by socket, the float
 * bodies and the arrival times of trashable pieces, and each step reads these to choose floating
 * or sinking. Handlers must therefore be hooked to a socket before a piece is attached to it.
 */
#pragma warning disable CS0649 // written by scene data
using System.Collections;
using Engine;
using PimoCore.Depth;
using PimoPlayset.Core;
using PimoPlayset.Pieces;
using PimoPlayset.Sockets;
using PimoPlayset.Trashing;

namespace PimoPlayset.Spots.Water;

/// <summary>A stretch of water: its bounds, and once a frame its floats and its waves.</summary>
public class PondDriver : SpotDriver
{
    [SerializeField] private float m_LeftBound;
    [SerializeField] private float m_RightBound;
    [SerializeField] private float m_WaterHeight;
    [SerializeField] private PondSocketDriver? m_SocketDriver;
    [SerializeField] private PondWave[]? m_Waves;

    private bool _socketDriverLooked;

    public float LeftBound => transform.position.x + m_LeftBound;

    public float RightBound => transform.position.x + m_RightBound;

    public float WaterHeight => transform.position.y + m_WaterHeight;

    /// <summary>Sets the bounds as offsets from the pond's position.</summary>
    public void SetBounds(float left, float right, float waterHeight)
    {
        m_LeftBound = left;
        m_RightBound = right;
        m_WaterHeight = waterHeight;
    }

    public PondSocketDriver? SocketDriver
    {
        get
        {
            // The flag limits the child search to one try, so a pond without a socket driver does
            // not search again each frame; a driver set through the setter still takes effect.
            if (m_SocketDriver == null && !_socketDriverLooked)
            {
                _socketDriverLooked = true;
                m_SocketDriver = GetComponentInChildren<PondSocketDriver>();
            }
            return m_SocketDriver;
        }
        set => m_SocketDriver = value;
    }

    public PondWave[] Waves
    {
        // An empty array counts as unset, so the children are searched again until at least one
        // wave turns up.
        get => m_Waves is { Length: > 0 } ? m_Waves : m_Waves = GetComponentsInChildren<PondWave>();
        set => m_Waves = value;
    }

    /// <summary>
    /// Both side bounds and the surface itself count as water. There is no lower bound, so a body
    /// at any depth between the sides is in.
    /// </summary>
    public bool IsInWater(Moveable body)
    {
        var p = body.Position;
        return LeftBound <= p.x && p.x <= RightBound && p.y <= WaterHeight;
    }

    public override void UpdateDriver()
    {
        SocketDriver?.UpdateSockets();
        foreach (var wave in Waves) wave.UpdateWave();
    }

    /// <summary>Editor default: the bounds from the active sockets below the pond.</summary>
    protected override void Reset()
    {
        var sockets = GetComponentsInChildren<Socket>();
        // Without this return the float.MaxValue and float.MinValue starting values would be
        // stored as bounds.
        if (sockets.Length == 0) return;
        float min = float.MaxValue, max = float.MinValue, y = 0f;
        foreach (var socket in sockets)
        {
            var p = socket.Position;
            min = MathF.Min(min, p.x);
            max = MathF.Max(max, p.x);
            // The last socket in the array sets the water height; the others only widen the left
            // and right bounds.
            y = p.y;
        }
        var at = transform.position;
        // Bounds are stored relative to the pond: with the pond at x = 2 and sockets at -1 and 5,
        // the offsets are -3 and 3, and LeftBound gives -1 again.
        SetBounds(min - at.x, max - at.x, y - at.y);
    }
}

/// <summary>
/// The floats of a pond: each pond socket carries a sprung float body that dips under its load; trashable pieces
/// sink after a while, pass to the submerged socket and are returned to the inventory deep down. A piece on a sinking
/// piece is handed back to the float. Pieces thrown into the water get a socket of their own there.
/// </summary>
public class PondSocketDriver : ScriptComponent
{
    [SerializeField] private float m_Mass = 1f;
    [SerializeField] private float m_Gravity;
    [SerializeField] private float m_FloatWeightLimit;
    [SerializeField] private float m_FloatStiffness;
    [SerializeField] private float m_FloatDamping;
    [SerializeField] private float m_SinkDelay;
    [SerializeField] private float m_SinkWeightLimit;
    [SerializeField] private float m_SinkDamping;
    [SerializeField] private Socket? m_SubmergedSocket;
    [SerializeField] private float m_SubmergedDepth;
    [SerializeField] private bool m_ImpartVelocityOnAttach;
    [SerializeField] private float m_VelocityLimit;
    [SerializeField] private SceneObject? m_ClonablePondSocket;

    private SnappingForce? m_SnappingForce;
    /// <summary>
    /// The float body of each occupied socket. A socket is simulated only while it has an entry
    /// here, from OnAttach until the detach that empties it.
    /// </summary>
    private readonly Dictionary<Socket, Moveable> _moveables = new();
    private readonly Dictionary<Socket, float> _sinking = new();
    private readonly Dictionary<Socket, SceneObject> _temporaryCopies = new();
    /// <summary>
    /// Scratch copy of the table's keys, needed because a sink step can attach and detach pieces
    /// and so change the table during the walk.
    /// </summary>
    private readonly List<Socket> _keys = new();
    private readonly List<ISocketable> _submerged = new();
    private Action<Socket, ISocketable>? _onAttach;
    private Action<Socket, ISocketable>? _onDetach;
    private Action<Socket, ISocketable>? _onTemporaryDetach;
    private Action<Vector2, Socket>? _onForce;
    /// <summary>
    /// The force whose sockets were hooked, kept so that OnDisable unhooks the same one without a
    /// new lookup.
    /// </summary>
    private SnappingForce? _subscribed;

    public float Mass { get => m_Mass; set => m_Mass = value; }
    public float Gravity { get => m_Gravity; set => m_Gravity = value; }
    public float FloatWeightLimit { get => m_FloatWeightLimit; set => m_FloatWeightLimit = value; }
    public float FloatStiffness { get => m_FloatStiffness; set => m_FloatStiffness = value; }
    public float FloatDamping { get => m_FloatDamping; set => m_FloatDamping = value; }
    public float SinkDelay { get => m_SinkDelay; set => m_SinkDelay = value; }
    public float SinkWeightLimit { get => m_SinkWeightLimit; set => m_SinkWeightLimit = value; }
    public float SinkDamping { get => m_SinkDamping; set => m_SinkDamping = value; }
    public Socket? SubmergedSocket { get => m_SubmergedSocket; set => m_SubmergedSocket = value; }
    public float SubmergedDepth { get => m_SubmergedDepth; set => m_SubmergedDepth = value; }
    public bool ImpartVelocityOnAttach { get => m_ImpartVelocityOnAttach; set => m_ImpartVelocityOnAttach = value; }
    public float VelocityLimit { get => m_VelocityLimit; set => m_VelocityLimit = value; }

    /// <summary>Choose a pond socket in the scene for this field.</summary>
    public SceneObject? ClonablePondSocket { get => m_ClonablePondSocket; set => m_ClonablePondSocket = value; }

    public IReadOnlyDictionary<Socket, Moveable> Moveables => _moveables;

    /// <summary>When (physics clock) each socket's current trashable piece arrived.</summary>
    public IReadOnlyDictionary<Socket, float> SinkingSockets => _sinking;

    public SnappingForce? SnappingForce => m_SnappingForce != null ? m_SnappingForce : m_SnappingForce = GetComponent<SnappingForce>();

    /// <summary>
    /// Each handler delegate is created on first use and then reused, so hooking and unhooking need
    /// no new one.
    /// </summary>
    private Action<Socket, ISocketable> AttachHandler => _onAttach ??= OnAttach;
    private Action<Socket, ISocketable> DetachHandler => _onDetach ??= OnDetach;
    private Action<Socket, ISocketable> TemporaryDetachHandler => _onTemporaryDetach ??= DestroyTemporarySocket;
    private Action<Vector2, Socket> ForceHandler => _onForce ??= OnForceAtSocket;

    protected override void OnEnable()
    {
        if (SnappingForce is not { } force) return;
        // Removing before adding keeps a handler from being hooked twice, which would push a float
        // twice for one force.
        force.OnForceAtSocket -= ForceHandler;
        force.OnForceAtSocket += ForceHandler;
        foreach (var socket in force.Sockets)
        {
            // Pieces in the submerged socket are moved by their own loop in UpdateSockets, so that
            // socket must not gain a float body or a sinking time.
            if (socket == null || socket == m_SubmergedSocket) continue;
            socket.OnDidAttach -= AttachHandler;
            socket.OnDidDetach -= DetachHandler;
            socket.OnDidAttach += AttachHandler;
            socket.OnDidDetach += DetachHandler;
        }
        _subscribed = force;
    }

    protected override void OnDisable()
    {
        if (_subscribed == null) return;
        _subscribed.OnForceAtSocket -= ForceHandler;
        foreach (var socket in _subscribed.Sockets)
        {
            if (socket == null) continue;
            socket.OnDidAttach -= AttachHandler;
            socket.OnDidDetach -= DetachHandler;
        }
        _subscribed = null;
    }

    /// <summary>
    /// Submerged pieces go first, so a piece that a float hands down during this call takes its
    /// first submerged step in the next one.
    /// </summary>
    public void UpdateSockets()
    {
        if (m_SubmergedSocket != null && m_SubmergedSocket.Count > 0)
        {
            _submerged.Clear();
            // The contents are copied because stashing a piece may take it out of the socket while
            // the loop runs.
            _submerged.AddRange(m_SubmergedSocket.Contents);
            foreach (var content in _submerged)
            {
                if (content is not IPiece piece || piece.Moveable is not { } body) continue;
                Damp(body, m_SinkDamping);
                Weigh(body, piece.Mass, m_SinkWeightLimit);
                body.ApplyVelocity();
                if (IsSunk(piece))
                {
                    PieceManager.Of(this)?.StashPiece(piece);
                    // Undoes the switch-off made in DetachSubmerged, so the piece does not go back
                    // to the inventory with its proximity point disabled.
                    SetProximityPoint(piece, true);
                }
            }
            _submerged.Clear();
        }

        _keys.Clear();
        _keys.AddRange(_moveables.Keys);
        foreach (var socket in _keys)
        {
            // The entry is looked up again because an earlier socket's step may have removed it
            // since the keys were copied.
            if (!_moveables.TryGetValue(socket, out var body) || body == null || !body.IsAlive()) continue;
            if (IsSinking(socket)) SinkStep(socket, body);
            else FloatStep(socket, body);
        }
        _keys.Clear();
    }

    /// <summary>
    /// Needs more than the delay and a float below its rest height. With a delay of 3 and an
    /// arrival at 10, a time of 13 is still floating; after 13 it sinks, but a float bobbing at or
    /// above local y = 0 keeps floating.
    /// </summary>
    public bool IsSinking(Socket socket) =>
        _sinking.TryGetValue(socket, out float since) && Engine.Time.fixedTime - since > m_SinkDelay
        && _moveables.TryGetValue(socket, out var body) && body.LocalPosition.y < 0f;

    /// <summary>The piece's top is at or below the submerged socket.</summary>
    public bool IsSubmerged(ISocketable piece) =>
        m_SubmergedSocket != null && SocketUtil.GetSocket(piece) is { } top && top.Position.y <= m_SubmergedSocket.Position.y;

    /// <summary>
    /// Like IsSubmerged, but deeper by the submerged depth: with the submerged socket at y = -2 and
    /// a depth of 3, the piece's top must reach -5. A piece without a socket gives false.
    /// </summary>
    private bool IsSunk(IPiece piece) =>
        m_SubmergedSocket != null && SocketUtil.GetSocket(piece) is { } top
        && top.Position.y <= m_SubmergedSocket.Position.y - m_SubmergedDepth;

    /// <summary>
    /// Adds force over mass to the vertical speed and drops the horizontal part. No time step
    /// enters, so the strength is per call. A mass of zero or less counts as 1, which avoids
    /// dividing by zero.
    /// </summary>
    private void Push(Moveable body, Vector2 force)
    {
        float mass = m_Mass > 0f ? m_Mass : 1f;
        body.Velocity += new Vector2(0f, force.y / mass);
    }

    /// <summary>
    /// Removes a share of the speed per call: damping 0.1 turns 10 into 9, 0 changes nothing and 1
    /// stops the body.
    /// </summary>
    private static void Damp(Moveable body, float damping) => body.Velocity *= 1f - damping;

    /// <summary>
    /// A limit of zero or less means no cap. With gravity 2, load 5 and limit 6, the force of -10
    /// is cut to -6; a float mass of 2 then changes the speed by -3.
    /// </summary>
    private void Weigh(Moveable body, float mass, float limit)
    {
        var f = new Vector2(0f, -m_Gravity * mass);
        if (limit > 0f) f = Vector2.ClampMagnitude(f, limit);
        Push(body, f);
    }

    /// <summary>
    /// The spring pulls towards local y = 0, so the float settles where stiffness times depth
    /// equals the weight: a weight of 0.2 and a stiffness of 0.05 rest 4 units down. The weight
    /// limit thus also bounds the resting depth.
    /// </summary>
    private void FloatStep(Socket socket, Moveable body)
    {
        Damp(body, m_FloatDamping);
        Weigh(body, socket.NestedChildMass, m_FloatWeightLimit);
        Push(body, -m_FloatStiffness * body.LocalPosition);
        body.ApplyVelocity();
    }

    /// <summary>
    /// Has no spring term, so the weight carries the float down until the top of its first piece
    /// reaches the submerged socket.
    /// </summary>
    private void SinkStep(Socket socket, Moveable body)
    {
        Damp(body, m_SinkDamping);
        Weigh(body, socket.NestedChildMass, m_SinkWeightLimit);
        body.ApplyVelocity();
        if (socket.GetFirstContent() is IPiece piece && IsSubmerged(piece)) DetachSubmerged(socket, piece, body);
    }

    private void DetachSubmerged(Socket socket, IPiece piece, Moveable floatBody)
    {
        if (m_SubmergedSocket == null) return;
        SetProximityPoint(piece, false);
        // The piece takes over the float's velocity, so it goes on sinking at the same speed.
        if (piece.Moveable is { } pieceBody) pieceBody.Velocity = floatBody.Velocity;
        m_SubmergedSocket.Attach(piece);
        // Whatever stood on the sunken piece is still in that piece's own socket and has to be
        // moved back to the float.
        if (SocketUtil.GetSocket(piece)?.GetFirstContent() is not { } next) return;
        if (AlignableUtil.GetAnchor(next, SocketSnapper.FindInstance(socket)?.AnchorType) is { } anchor)
        {
            var p = floatBody.Position;
            // The float is brought to the height of the next piece's anchor before attaching, so
            // it picks the piece up where it is. Its x stays unchanged.
            floatBody.Position = new Vector2(p.x, anchor.Position.y);
        }
        socket.Attach(next);
    }

    private static void SetProximityPoint(IPiece piece, bool on)
    {
        if (SocketProximityPoint.FindInstance(SocketUtil.GetSocket(piece)) is { } point) point.enabled = on;
    }

    public void OnAttach(Socket socket, ISocketable piece)
    {
        // A socket without a Moveable gets no entry and is left out of the simulation.
        if (!_moveables.ContainsKey(socket) && socket.GetComponent<Moveable>() is { } body) _moveables[socket] = body;
        // TryAdd keeps an earlier time, so a trashable piece handed over from a sinking one goes
        // on sinking without a new delay. A piece that is not trashable clears the time and lets
        // the float rise again.
        if (TrashableUtil.IsTrashable(piece)) _sinking.TryAdd(socket, Engine.Time.fixedTime);
        else _sinking.Remove(socket);
    }

    public void OnDetach(Socket socket, ISocketable piece)
    {
        // Tells a hand-over from a plain removal. This must be asked before the float is reset
        // below, since IsSinking depends on the float's height.
        if (IsSinking(socket) && IsSubmerged(piece))
        {
            var next = SocketUtil.GetSocket(piece)?.GetFirstContent();
            if (!TrashableUtil.IsTrashable(next)) _sinking.Remove(socket);
            // Another piece is about to take the float, so its body stays registered and keeps its
            // depth.
            if (next != null) return;
        }
        if (_moveables.TryGetValue(socket, out var body) && body != null && body.IsAlive())
        {
            // An emptied float returns to rest height and stands still, so the next piece does not
            // inherit its dip or speed.
            body.LocalPosition = new Vector2(body.LocalPosition.x, 0f);
            body.LocalVelocity = Vector2.zero;
        }
        _moveables.Remove(socket);
        _sinking.Remove(socket);
    }

    public void OnForceAtSocket(Vector2 force, Socket socket)
    {
        // Forces on a socket that has no registered float are ignored.
        if (_moveables.TryGetValue(socket, out var body) && body != null) Push(body, force);
    }

    /// <summary>Gives a piece that fell into the water a pond socket of its own where it hit the surface.</summary>
    public Socket? TemporarilySocketPiece(IPiece piece)
    {
        if (m_ClonablePondSocket == null || piece.Moveable is not { } body) return null;
        var copy = Instantiate(m_ClonablePondSocket);
        if (copy.GetComponentInChildren<Socket>(true) is not { } socket)
        {
            Destroy(copy);
            return null;
        }
        // Hooked before the attach below, whose event registers the float body; hooked later, the
        // new socket would never be stepped.
        socket.OnDidAttach += AttachHandler;
        socket.OnDidDetach += DetachHandler;
        socket.OnDidDetach += TemporaryDetachHandler;
        _temporaryCopies[socket] = copy;
        // The copy takes the body's x but this driver's own height, not the pond's WaterHeight.
        copy.transform.position = new Vector3(body.Position.x, transform.position.y, 0f);
        // Read before attaching, which may change the body's velocity.
        var velocity = m_ImpartVelocityOnAttach ? body.Velocity : Vector2.zero;
        if (copy.GetComponent<Layer>() is { } copyLayer && GetComponent<Layer>() is { } pondLayer) pondLayer.Add(copyLayer);
        socket.Attach(piece);
        // The clamp shortens the whole vector and keeps its direction: (3, -4) with a limit of 2
        // becomes (1.2, -1.6).
        if (m_ImpartVelocityOnAttach && socket.GetComponentInChildren<Moveable>() is { } floatBody)
            floatBody.Velocity += Vector2.ClampMagnitude(velocity, m_VelocityLimit);
        return socket;
    }

    /// <summary>Takes an emptied temporary socket away one frame later (unless a hand-over is filling it again).</summary>
    public void DestroyTemporarySocket(Socket socket, ISocketable piece)
    {
        // OnDetach is hooked first and may already have dropped the sinking time, so IsSubmerged
        // is needed to still recognise a hand-over.
        if ((IsSinking(socket) || IsSubmerged(piece)) && SocketUtil.GetSocket(piece)?.GetFirstContent() != null) return;
        // Unhooked at once, so another detach during the wait cannot start a second removal.
        socket.OnDidDetach -= TemporaryDetachHandler;
        StartCoroutine(DestroyNextFrame(socket));
    }

    private IEnumerator DestroyNextFrame(Socket socket)
    {
        // The wait keeps the socket in existence until the detach event that led here has
        // finished.
        yield return null;
        socket.OnDidAttach -= AttachHandler;
        socket.OnDidDetach -= DetachHandler;
        _moveables.Remove(socket);
        _sinking.Remove(socket);
        // The copy made for the socket goes, never the object a template socket happens to hang under.
        if (_temporaryCopies.Remove(socket, out var copy) && copy != null && copy.IsAlive()) Destroy(copy);
    }
}

/// <summary>Follows a piece that leaves its socket and drops it into the pond when it reaches the water.</summary>
public class AttachToPond : ScriptComponent
{
    [SerializeField] private Socket? m_Socket;
    [SerializeField] private Socket? m_PassThroughSocket;
    [SerializeField] private PondDriver? m_PondDriver;

    private Socket? _subscribed;
    private Action<Socket, ISocketable>? _onAttached;
    private Action<Socket, Socketable>? _onWillDetach;
    private Action<Socket, Socketable>? _onWillAttach;
    private Action<Moveable, Vector2>? _onMove;

    public Socket? Socket
    {
        get => m_Socket != null ? m_Socket : m_Socket = GetComponentInParent<Socket>();
        set => m_Socket = value;
    }

    /// <summary>Socket that the piece travels in or passes through (usually air).</summary>
    public Socket? PassThroughSocket { get => m_PassThroughSocket; set => m_PassThroughSocket = value; }

    public PondDriver? PondDriver { get => m_PondDriver; set => m_PondDriver = value; }

    private Action<Socket, ISocketable> AttachedHandler => _onAttached ??= OnPieceAttachedToSocket;
    private Action<Socket, Socketable> WillDetachHandler => _onWillDetach ??= OnWillDetachFromSocket;
    private Action<Socket, Socketable> WillAttachHandler => _onWillAttach ??= OnPieceWillAttachToSocket;
    private Action<Moveable, Vector2> MoveHandler => _onMove ??= OnMove;

    protected override void OnEnable()
    {
        if (Socket is not { } socket) return;
        socket.OnDidAttach -= AttachedHandler;
        socket.OnDidAttach += AttachedHandler;
        _subscribed = socket;
    }

    protected override void OnDisable()
    {
        if (_subscribed != null) _subscribed.OnDidAttach -= AttachedHandler;
        _subscribed = null;
    }

    /// <summary>
    /// Arms the following for one departure: the will-detach handler removes itself when it runs,
    /// and the next attach hooks it again.
    /// </summary>
    public void OnPieceAttachedToSocket(Socket socket, ISocketable piece)
    {
        if (piece.Socketable is not { } socketable) return;
        socketable.OnWillDetach -= WillDetachHandler;
        socketable.OnWillDetach += WillDetachHandler;
    }

    public void OnWillDetachFromSocket(Socket socket, Socketable socketable)
    {
        socketable.OnWillDetach -= WillDetachHandler;
        if (socketable.Moveable is not { } body) return;
        body.OnDidMove -= MoveHandler;
        body.OnDidMove += MoveHandler;
        // The next attach is watched as well, so following ends if the piece lands in another
        // socket before it reaches the water.
        socketable.OnWillAttach -= WillAttachHandler;
        socketable.OnWillAttach += WillAttachHandler;
    }

    public void OnPieceWillAttachToSocket(Socket socket, Socketable socketable)
    {
        // Entering the pass-through socket does not end the following, because the piece is still
        // on its way.
        if (socket == m_PassThroughSocket || socketable.Moveable is not { } body) return;
        body.OnDidMove -= MoveHandler;
        socketable.OnWillAttach -= WillAttachHandler;
    }

    public void OnMove(Moveable body, Vector2 delta)
    {
        if (m_PondDriver == null || !m_PondDriver.IsInWater(body)) return;
        // Unhooked before the piece is placed, since attaching can move the body and would
        // otherwise lead back in here and make a second socket.
        body.OnDidMove -= MoveHandler;
        PutInPond(body);
    }

    public void PutInPond(Moveable body)
    {
        var piece = body.GetComponent<IPiece>();
        var driver = m_PondDriver != null ? m_PondDriver.GetComponentInChildren<PondSocketDriver>() : null;
        // A body that is no piece, or a pond without a socket driver, is left as it is.
        if (piece == null || driver == null) return;
        driver.TemporarilySocketPiece(piece);
    }
}
