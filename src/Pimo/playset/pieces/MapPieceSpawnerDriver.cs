#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Particles;
using PimoPlayset.Audio;
using PimoPlayset.Core;
using PimoPlayset.Sockets;
using PimoPlayset.Spots;

namespace PimoPlayset.Pieces;

/// <summary>
/// A springy socket that swaps what the child puts in it: a mapped piece arms it (with the input sound), and once the
/// delay has passed since the latest attach and the piece is not held, the piece (with what is stacked on it) is
/// swapped for its mapped output, with particles and the output sound. A pluck out of the socket disarms it. The
/// socket springs back to its rest point every frame and bounces when pieces snap into it. When the inventory gives
/// nothing back for a swap, the socket keeps what it has (a stashed piece's rider goes back into the socket).
/// </summary>
public class MapPieceSpawnerDriver : ScriptComponent, ISpotDriver
{
    [SerializeField] private float m_Mass = 1f;
    [SerializeField] private float m_SpringStiffness;
    [SerializeField] private float m_SpringDamping;
    [SerializeField] private float m_Delay;
    [SerializeField] private ParticleSystem? m_Particles;
    [SerializeField] private SceneObject? m_InputAudio;
    [SerializeField] private SceneObject? m_OutputAudio;

    private DetachOnPluck? m_PluckDetacher;
    private Moveable? m_SocketMoveable;
    private SnappingForce? m_SnappingForce;
    private MapPieceSpawner? m_Spawner;
    private SpotManager? _registeredWith;
    private SnappingForce? _force;
    private Socket? _socket;
    private DetachOnPluck? _pluck;

    public float Mass { get => m_Mass; set => m_Mass = value; }

    public float SpringStiffness { get => m_SpringStiffness; set => m_SpringStiffness = value; }

    public float SpringDamping { get => m_SpringDamping; set => m_SpringDamping = value; }

    public float Delay { get => m_Delay; set => m_Delay = value; }

    public ParticleSystem? Particles { get => m_Particles; set => m_Particles = value; }

    public SceneObject? InputAudio { get => m_InputAudio; set => m_InputAudio = value; }

    public SceneObject? OutputAudio { get => m_OutputAudio; set => m_OutputAudio = value; }

    public int DriverPriority => 0;

    public bool IsArmed { get; private set; }

    public Vector2 SocketRestPoint { get; set; }

    public float TimeAttached { get; set; }

    public float TimeSinceAttached => Engine.Time.fixedTime - TimeAttached;

    public DetachOnPluck? PluckDetacher => m_PluckDetacher != null ? m_PluckDetacher : m_PluckDetacher = GetComponentInChildren<DetachOnPluck>(true);

    public SnappingForce? SnappingForce => m_SnappingForce != null ? m_SnappingForce : m_SnappingForce = GetComponent<SnappingForce>();

    public MapPieceSpawner? Spawner => m_Spawner != null ? m_Spawner : m_Spawner = GetComponent<MapPieceSpawner>();

    /// <summary>The first of the snapping force's sockets.</summary>
    public Socket? Socket => SnappingForce is { } force && force.Sockets.Length > 0 ? force.Sockets[0] : null;

    public Moveable? SocketMoveable => m_SocketMoveable != null ? m_SocketMoveable : m_SocketMoveable = Socket is { } s ? s.GetComponent<Moveable>() : null;

    protected override void Start()
    {
        if (SocketMoveable is { } body) SocketRestPoint = body.LocalPosition;
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        _registeredWith = SpotManager.Of(this);
        _registeredWith?.AddDriver(this);
        if (SnappingForce is { } force)
        {
            force.OnForceAt += OnForce;
            _force = force;
        }
        if (Socket is { } socket)
        {
            socket.OnDidAttach += OnDidAttach;
            _socket = socket;
        }
        if (PluckDetacher is { } pluck)
        {
            pluck.OnDetach += OnPluck;
            _pluck = pluck;
        }
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_registeredWith != null) _registeredWith.RemoveDriver(this);
        _registeredWith = null;
        if (_force != null) _force.OnForceAt -= OnForce;
        _force = null;
        if (_socket != null) _socket.OnDidAttach -= OnDidAttach;
        _socket = null;
        if (_pluck != null) _pluck.OnDetach -= OnPluck;
        _pluck = null;
    }

    public void UpdateDriver()
    {
        if (SocketMoveable is { } body)
        {
            body.LocalVelocity *= 1f - m_SpringDamping;
            body.LocalVelocity += (SocketRestPoint - body.LocalPosition) * (m_SpringStiffness / m_Mass);
            body.ApplyVelocity();
        }
        if (!IsArmed || !(m_Delay < TimeSinceAttached)) return;
        var piece = Socket?.GetFirstContent() as IPiece;
        if (GrabbableUtil.IsGrabbed(piece)) return;
        SwapPiece(piece);
        IsArmed = false;
    }

    private void OnForce(Vector2 force, Vector2 point)
    {
        if (SocketMoveable is { } body) body.LocalVelocity += new Vector2(0f, force.y / m_Mass);
    }

    private void OnDidAttach(Socket socket, ISocketable piece)
    {
        if (!IsArmed && Spawner is { } spawner && spawner.IsMapped(piece as IPiece))
        {
            IsArmed = true;
            AudioUtil.PlayAudio(m_InputAudio);
        }
        TimeAttached = Engine.Time.fixedTime;
    }

    private void OnPluck(Socket socket, ISocketable piece) => IsArmed = false;

    /// <summary>Swaps the piece for its mapped output; nothing for none.</summary>
    public void SwapPiece(IPiece? piece)
    {
        if (piece == null || Socket is not { } socket) return;
        var rider = DetachRider(piece);
        var next = StashAndSpawn(piece);
        if (next == null)
        {
            Debug.LogWarning($"{name}: the inventory gave nothing back for {piece.SKU}; the socket keeps what it has.", this);
            if (rider != null) (socket.IsEmpty ? socket : SocketUtil.GetSocket(socket.GetFirstContent()) ?? socket).Attach(rider);
            return;
        }
        if (MoveableUtil.GetMoveable(next) is { } body) body.Position = socket.Position + new Vector2(0f, -1f);
        socket.Attach(next);
        if (m_Particles != null)
        {
            m_Particles.Stop();
            m_Particles.Play();
        }
        if (rider != null) SocketUtil.GetSocket(next)?.Attach(rider);
        AudioUtil.PlayAudio(m_OutputAudio);
    }

    /// <summary>The piece that a swap of this one would give, with its rider detached; nothing is attached.</summary>
    public IPiece? GetSwappedPiece(IPiece? piece)
    {
        if (piece == null) return null;
        DetachRider(piece);
        return StashAndSpawn(piece);
    }

    private static ISocketable? DetachRider(IPiece piece)
    {
        if (SocketUtil.GetSocket(piece) is not { } own || own.GetFirstContent() is not { } rider) return null;
        own.Detach(rider);
        return rider;
    }

    private IPiece? StashAndSpawn(IPiece piece)
    {
        PieceManager.Of(this)?.StashPiece(piece);
        return Spawner?.Spawn(piece) ?? PieceManager.Of(this)?.GetPiece(piece.SKU);
    }
}
