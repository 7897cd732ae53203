using Engine;
using PimoPlayset.Core;
using AcceptorSet = PimoPlayset.Utils.Collections.SortedSet<PimoPlayset.Sockets.IPieceAcceptor>;
using DriverSet = PimoPlayset.Utils.Collections.SortedSet<PimoPlayset.Sockets.ISocketDriver>;

namespace PimoPlayset.Sockets;

/// <summary>Offers a socket to a loose piece, or none; asked in priority order, higher first.</summary>
public interface IPieceAcceptor
{
    int AcceptorPriority { get; }

    Socket? GetAcceptingSocket(ISocketable piece);
}

/// <summary>Moves what a socket holds, once per playset frame, in priority order (higher first).</summary>
public interface ISocketDriver
{
    int DriverPriority { get; }

    void UpdateDriver();
}

/// <summary>The registered acceptors, higher <see cref="IPieceAcceptor.AcceptorPriority"/> first; each held once.</summary>
public class PieceAcceptorRegistry
{
    private AcceptorSet? m_Acceptors;

    public AcceptorSet Acceptors => m_Acceptors ??= new AcceptorSet(static (x, y) => Math.Sign(y.AcceptorPriority - x.AcceptorPriority));

    public void Add(IPieceAcceptor acceptor) => Acceptors.Add(acceptor);

    public void Remove(IPieceAcceptor acceptor) => Acceptors.Remove(acceptor);
}

/// <summary>The registered socket drivers, higher <see cref="ISocketDriver.DriverPriority"/> first; each held once.</summary>
public class SocketDriverRegistry
{
    private DriverSet? m_Drivers;

    public DriverSet Drivers => m_Drivers ??= new DriverSet(static (x, y) => Math.Sign(y.DriverPriority - x.DriverPriority));

    public void Add(ISocketDriver driver) => Drivers.Add(driver);

    public void Remove(ISocketDriver driver) => Drivers.Remove(driver);
}

/// <summary>
/// Where a loose piece goes next (the first acceptor, by priority, that offers a live socket) and the per-frame pass
/// of the socket drivers, followed by the one-shot deferred calls.
/// </summary>
/// <remarks>
/// Both walks go over copies, so an acceptor or driver switched on or off during a walk changes the next walk, not
/// this one. A deferred call queued while the deferred calls run waits for the next pass instead of being lost.
/// </remarks>
public class SocketManager : ScriptComponent
{
    private PieceAcceptorRegistry? m_AcceptorRegistry;
    private SocketDriverRegistry? m_DriverRegistry;
    private List<Action> _delayed = new();
    private List<Action> _running = new();

    /// <summary>
    /// The manager of the part's scene: the one that woke there last and is not destroyed (then the one before it);
    /// none when the scene has none. Managers join their scene's registry as they wake, so the frame loop asks this
    /// every frame without searching the scene.
    /// </summary>
    public static SocketManager? Of(object? part) => SceneParts.Find<SocketManager>(part);

    /// <summary>The manager of the active scene.</summary>
    public static SocketManager? Instance => Of(null);

    public PieceAcceptorRegistry PieceAcceptorRegistry => m_AcceptorRegistry ??= new PieceAcceptorRegistry();

    public SocketDriverRegistry SocketDriverRegistry => m_DriverRegistry ??= new SocketDriverRegistry();

    /// <summary>One-shot actions run right after the next drivers' pass, in the order they were added.</summary>
    public event Action? DelayCall
    {
        add
        {
            if (value != null) _delayed.Add(value);
        }
        remove
        {
            if (value == null) return;
            int i = _delayed.LastIndexOf(value);
            if (i >= 0) _delayed.RemoveAt(i);
        }
    }

    public int DelayCallCount => _delayed.Count;

    public void AddAcceptor(IPieceAcceptor acceptor) => PieceAcceptorRegistry.Add(acceptor);

    public void RemoveAcceptor(IPieceAcceptor acceptor) => PieceAcceptorRegistry.Remove(acceptor);

    public void AddDriver(ISocketDriver driver) => SocketDriverRegistry.Add(driver);

    public void RemoveDriver(ISocketDriver driver) => SocketDriverRegistry.Remove(driver);

    /// <summary>The socket of the first acceptor, by priority, that offers a live one; none when no acceptor does.</summary>
    public Socket? FindAcceptingSocket(ISocketable? piece)
    {
        if (piece == null) return null;
        var list = PieceAcceptorRegistry.Acceptors.Contents;
        int n = list.Count;
        if (n == 0) return null;
        var acceptors = ScratchArrays<IPieceAcceptor>.Rent(n);
        list.CopyTo(acceptors);
        try
        {
            for (int i = 0; i < n; i++)
                if (acceptors[i].GetAcceptingSocket(piece) is { } socket && socket.IsAlive()) return socket;
            return null;
        }
        finally
        {
            ScratchArrays<IPieceAcceptor>.Return(acceptors, n);
        }
    }

    /// <summary>Every driver once in priority order, then the deferred calls.</summary>
    public void UpdateDrivers()
    {
        var list = SocketDriverRegistry.Drivers.Contents;
        int n = list.Count;
        if (n > 0)
        {
            var drivers = ScratchArrays<ISocketDriver>.Rent(n);
            list.CopyTo(drivers);
            try
            {
                for (int i = 0; i < n; i++) drivers[i].UpdateDriver();
            }
            finally
            {
                ScratchArrays<ISocketDriver>.Return(drivers, n);
            }
        }
        InvokeDelayCall();
    }

    /// <summary>Runs the queued actions in order and empties the queue; actions queued meanwhile wait for the next call.</summary>
    public void InvokeDelayCall()
    {
        if (_delayed.Count == 0) return;
        (_running, _delayed) = (_delayed, _running);
        try
        {
            foreach (var action in _running) action();
        }
        finally
        {
            _running.Clear();
        }
    }

    protected override void Awake() => SceneParts.Join(this);

    protected override void OnDestroy() => SceneParts.Leave(this);
}

/// <summary>The common part of acceptors: a designer-set priority and registration with the scene's socket manager while enabled.</summary>
public abstract class PieceAcceptor : ScriptComponent, IPieceAcceptor
{
    [SerializeField] private int m_AcceptorPriority;

    private SocketManager? _registeredWith;

    public int AcceptorPriority
    {
        get => m_AcceptorPriority;
        set => m_AcceptorPriority = value;
    }

    public abstract Socket? GetAcceptingSocket(ISocketable piece);

    protected override void OnEnable()
    {
        _registeredWith = SocketManager.Of(this);
        _registeredWith?.AddAcceptor(this);
    }

    protected override void OnDisable()
    {
        if (_registeredWith != null) _registeredWith.RemoveAcceptor(this);
        _registeredWith = null;
    }
}

/// <summary>The common part of socket drivers: registration with the scene's socket manager while enabled.</summary>
public abstract class SocketDriver : ScriptComponent, ISocketDriver
{
    private SocketManager? _registeredWith;

    private readonly List<ISocketable> _walk = [];

    public virtual int DriverPriority => 0;

    public abstract void UpdateDriver();

    /// <summary>
    /// The socket's contents copied into a list the driver keeps, for a walk each frame that makes no garbage and lets
    /// pieces move while it walks; <see cref="EndWalk"/> lets the pieces go after it.
    /// </summary>
    protected List<ISocketable> BeginWalk(Socket socket)
    {
        socket.CopyContents(_walk);
        return _walk;
    }

    protected void EndWalk() => _walk.Clear();

    protected override void OnEnable()
    {
        _registeredWith = SocketManager.Of(this);
        _registeredWith?.AddDriver(this);
    }

    protected override void OnDisable()
    {
        if (_registeredWith != null) _registeredWith.RemoveDriver(this);
        _registeredWith = null;
    }
}
