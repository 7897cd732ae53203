#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Utils.PropertyAttributes;

namespace PimoPlayset.Sockets;

/// <summary>
/// Pulls every piece added to its socket into its exact place: turned to the socket's rotation, its named anchor on
/// the socket point, stopped. Pieces without an alignable are left as they come.
/// </summary>
public class SocketSnapper : ScriptComponent
{
    [SerializeField] private Socket? m_Socket;
    [SerializeField, Subclass(typeof(AlignableAnchor))] private string? m_AnchorType;

    private Socket? _subscribed;

    /// <summary>(snapper, piece).</summary>
    public event Action<SocketSnapper, ISocketable>? OnWillSnap;

    public event Action<SocketSnapper, ISocketable>? OnDidSnap;

    public Socket? Socket
    {
        get => m_Socket != null ? m_Socket : m_Socket = GetComponentInParent<Socket>(true);
        set => m_Socket = value;
    }

    public string? AnchorTypeName
    {
        get => m_AnchorType;
        set => m_AnchorType = value;
    }

    /// <summary>The anchor kind named by the stored name, resolved on every use; none when it names no type.</summary>
    public Type? AnchorType => SubclassAttribute.GetKeyType(m_AnchorType);

    /// <summary>The first snapper on the socket's object or below it whose own socket is that socket.</summary>
    public static SocketSnapper? FindInstance(Socket? socket)
    {
        if (socket == null) return null;
        foreach (var snapper in socket.GetComponentsInChildren<SocketSnapper>(true))
            if (ReferenceEquals(snapper.Socket, socket)) return snapper;
        return null;
    }

    protected override void OnEnable()
    {
        if (_subscribed != null) _subscribed.OnContentAdded -= OnContentAdded;
        _subscribed = Socket;
        if (_subscribed != null) _subscribed.OnContentAdded += OnContentAdded;
    }

    protected override void OnDisable()
    {
        if (_subscribed != null) _subscribed.OnContentAdded -= OnContentAdded;
        _subscribed = null;
    }

    private void OnContentAdded(Socket socket, ISocketable piece)
    {
        if (AlignableUtil.GetAlignable(piece) is not { } alignable) return;
        OnWillSnap?.Invoke(this, piece);
        if (MoveableUtil.GetTransform(piece) is { } t) t.rotation = socket.Transform.rotation;
        if (alignable.GetAnchor(AnchorType) is { } anchor) alignable.AlignAnchorWithPoint(anchor, socket.Position);
        if (MoveableUtil.GetMoveable(piece) is { } body) body.Velocity = Vector2.zero;
        OnDidSnap?.Invoke(this, piece);
    }
}
