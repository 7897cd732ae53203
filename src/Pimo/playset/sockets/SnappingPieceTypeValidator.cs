#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Sockets;

/// <summary>
/// Lets sockets of one kind take (or refuse) only pieces of one kind. The kinds are the types of two components
/// named in scene data; a socket counts as of its kind when its own object has a component of that type.
/// </summary>
public class SnappingPieceTypeValidator : ScriptComponent
{
    public enum Modes
    {
        SocketTypeExcludesPieceType = 0,
        SocketTypeRequiresPieceType = 1,
    }

    [SerializeField] private SnappingPieceAcceptor? m_Acceptor;
    [SerializeField] private Component? m_SocketType;
    [SerializeField] private Component? m_PieceType;
    [SerializeField] private Modes m_Mode;

    private Type? _socketType;
    private Type? _pieceType;
    private SnappingPieceAcceptor? _registeredWith;
    private Func<Socket, ISocketable, bool>? _handler;

    public SnappingPieceAcceptor? Acceptor { get => m_Acceptor; set => m_Acceptor = value; }

    public Modes Mode { get => m_Mode; set => m_Mode = value; }

    public Type? SocketType
    {
        get => _socketType ??= m_SocketType?.GetType();
        set => _socketType = value;
    }

    public Type? PieceType
    {
        get => _pieceType ??= m_PieceType?.GetType();
        set => _pieceType = value;
    }

    /// <summary>No objection unless both kinds are set and the socket is of its kind; then whether the piece is (or is not) of its kind.</summary>
    public bool IsValidSocket(Socket socket, ISocketable piece)
    {
        if (SocketType is not { } socketType || PieceType is not { } pieceType || socket.GetComponent(socketType) == null) return true;
        bool has = SocketableUtil.GetSocketable(piece) is { } socketable && socketable.GetComponent(pieceType) != null;
        return m_Mode == Modes.SocketTypeRequiresPieceType ? has : !has;
    }

    protected override void OnEnable()
    {
        Unregister();
        if (m_Acceptor == null) return;
        _handler ??= IsValidSocket;
        m_Acceptor.Validation += _handler;
        _registeredWith = m_Acceptor;
    }

    protected override void OnDisable() => Unregister();

    private void Unregister()
    {
        if (_registeredWith != null && _handler != null) _registeredWith.Validation -= _handler;
        _registeredWith = null;
    }
}
