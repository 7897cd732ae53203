using Engine;
using PimoCore.Depth;
using PimoPlayset.Core;

namespace PimoPlayset.Sockets;

/// <summary>
/// The holder of pieces. A piece's state (held, falling, lying on a floor, snapped, stacked) is the socket that holds
/// it; components beside a socket give that state its behaviour by reacting to the socket's events. Sockets nest: a
/// piece carries a socket of its own, and that socket's parent is the socket that holds the piece. A socket keeps
/// the number and the mass of everything nested under it up to date on every attach and detach, so readers never
/// walk a stack. Attaching a piece that is held elsewhere detaches it there first, with all of that socket's events;
/// a piece is refused (with a warning) by a socket that it carries itself, which would make the stack a loop.
/// </summary>
/// <remarks>
/// Handlers may attach or detach pieces themselves: the nested operation runs to its end at once and the outer one
/// then goes on with its remaining handlers and bubbling, with its original arguments.
/// </remarks>
[RequireComponent(typeof(Layer))]
public class Socket : ScriptComponent
{
    /// <summary>The smallest uniform scale a socket takes.</summary>
    public const float MIN_SCALE = 0.01f;

    private List<ISocketable>? m_Contents;
    private ISocket? m_Owner;
    private Layer? m_Layer;
    private Socketable? m_ParentLink;

    /// <summary>(the socket where the change happened, the piece) for every event below.</summary>
    public event Action<Socket, ISocketable>? OnWillAttach;

    /// <summary>Raised between the will- and did-attach events, once the piece is in place; not bubbled.</summary>
    public event Action<Socket, ISocketable>? OnContentAdded;

    public event Action<Socket, ISocketable>? OnDidAttach;

    public event Action<Socket, ISocketable>? OnWillDetach;

    public event Action<Socket, ISocketable>? OnDidDetach;

    public event Action<Socket, ISocketable>? OnWillAttachInChildren;

    public event Action<Socket, ISocketable>? OnDidAttachInChildren;

    public event Action<Socket, ISocketable>? OnWillDetachInChildren;

    public event Action<Socket, ISocketable>? OnDidDetachInChildren;

    /// <summary>The live contents in the order of attachment. Iterate <see cref="GetContents"/> where pieces may move.</summary>
    public List<ISocketable> Contents => m_Contents ??= new List<ISocketable>();

    public int Count => m_Contents?.Count ?? 0;

    public bool IsEmpty => Count == 0;

    /// <summary>The number of pieces held here or in any socket nested under it.</summary>
    public int NestedChildCount { get; private set; }

    /// <summary>The summed mass of those pieces.</summary>
    public float NestedChildMass { get; private set; }

    /// <summary>The socket that holds the piece carrying this socket; none at the top.</summary>
    public Socket? ParentSocket { get; private set; }

    /// <summary>The outermost socket up the parent chain (this socket when it has no parent).</summary>
    public Socket RootSocket
    {
        get
        {
            Socket socket = this;
            while (socket.ParentSocket is { } parent && parent.IsAlive()) socket = parent;
            return socket;
        }
    }

    /// <summary>
    /// The nearest component on this object or above it that has a socket, taken only when that socket is this one;
    /// looked up again while none is found.
    /// </summary>
    public ISocket? Owner
    {
        get
        {
            if (m_Owner is EngineObject alive && alive.IsAlive()) return m_Owner;
            m_Owner = null;
            if (GetComponentInParent<ISocket>(true) is { } found && ReferenceEquals(found.Socket, this)) m_Owner = found;
            return m_Owner;
        }
    }

    /// <summary>The socketable of the piece that carries this socket; none when no piece owns it.</summary>
    public Socketable? Socketable => SocketableUtil.GetSocketable(Owner);

    public Transform Transform => transform;

    public Vector2 Position
    {
        get
        {
            Vector3 p = transform.position;
            return new Vector2(p.x, p.y);
        }
    }

    public Layer? Layer => m_Layer != null ? m_Layer : m_Layer = GetComponent<Layer>();

    /// <summary>The uniform scale (the local x scale); never set below <see cref="MIN_SCALE"/>.</summary>
    public float Scale
    {
        get => transform.localScale.x;
        set
        {
            float s = Mathf.Max(MIN_SCALE, value);
            transform.localScale = new Vector3(s, s, 1f);
        }
    }

    public bool Contains(ISocketable? piece) => piece != null && m_Contents != null && m_Contents.Contains(piece);

    /// <summary>A copy of the contents, for callers that may move pieces while they walk them.</summary>
    public ISocketable[] GetContents() => m_Contents == null || m_Contents.Count == 0 ? [] : m_Contents.ToArray();

    /// <summary>The same copy into the caller's list (emptied first), for a walk each frame that makes no garbage.</summary>
    public void CopyContents(List<ISocketable> into)
    {
        into.Clear();
        if (m_Contents != null) into.AddRange(m_Contents);
    }

    public ISocketable? GetFirstContent() => m_Contents is { Count: > 0 } list ? list[0] : null;

    /// <summary>Puts the piece into this socket; nothing for a piece without a socketable or one already here.</summary>
    public void Attach(ISocketable? piece)
    {
        if (piece == null || SocketableUtil.GetSocketable(piece) is not { } socketable || Contains(piece)) return;
        for (var s = this; s != null; s = s.ParentSocket)
        {
            if (!ReferenceEquals(s.Socketable, socketable)) continue;
            Debug.LogWarning($"{socketable.name} cannot go into a socket that it carries itself.", this);
            return;
        }
        if (socketable.Socket is { } previous && previous.IsAlive()) previous.Detach(piece);

        socketable.RaiseWillAttach(this);
        socketable.Socket = this;
        OnWillAttach?.Invoke(this, piece);
        for (var s = this; s != null; s = s.ParentSocket) s.OnWillAttachInChildren?.Invoke(this, piece);

        Contents.Add(piece);
        AddNested(piece, 1);
        if (MoveableUtil.GetMoveable(piece) is { } body)
        {
            body.SetParent(transform);
            body.transform.localScale = Vector3.one;
            body.transform.localRotation = Quaternion.identity;
        }
        if (Layer is { } layer && socketable.Layer is { } pieceLayer) layer.Add(pieceLayer);

        OnContentAdded?.Invoke(this, piece);

        socketable.Socket = this;
        socketable.RaiseDidAttach(this);
        OnDidAttach?.Invoke(this, piece);
        for (var s = this; s != null; s = s.ParentSocket) s.OnDidAttachInChildren?.Invoke(this, piece);
    }

    /// <summary>Takes the piece out of this socket, leaving it free at the top of the scene; nothing when it is not here.</summary>
    public void Detach(ISocketable? piece)
    {
        if (!Contains(piece)) return;
        var socketable = SocketableUtil.GetSocketable(piece);

        if (socketable != null)
        {
            socketable.RaiseWillDetach(this);
            socketable.Socket = null;
        }
        OnWillDetach?.Invoke(this, piece!);
        for (var s = this; s != null; s = s.ParentSocket) s.OnWillDetachInChildren?.Invoke(this, piece!);

        Contents.Remove(piece!);
        AddNested(piece!, -1);
        if (MoveableUtil.GetMoveable(piece) is { } body)
        {
            body.SetParent(null);
            body.transform.localScale = Vector3.one;
            body.transform.localRotation = Quaternion.identity;
        }
        if (Layer is { } layer && socketable?.Layer is { } pieceLayer) layer.Remove(pieceLayer);

        if (socketable != null)
        {
            socketable.Socket = null;
            socketable.RaiseDidDetach(this);
        }
        OnDidDetach?.Invoke(this, piece!);
        for (var s = this; s != null; s = s.ParentSocket) s.OnDidDetachInChildren?.Invoke(this, piece!);
    }

    private void AddNested(ISocketable piece, int sign)
    {
        int count = SocketUtil.GetNestedChildCount(piece) + 1;
        float mass = piece.Mass + SocketUtil.GetNestedChildMass(piece);
        for (var s = this; s != null; s = s.ParentSocket)
        {
            s.NestedChildCount += sign * count;
            s.NestedChildMass += sign * mass;
        }
    }

    protected override void OnEnable()
    {
        Unlink();
        if (Socketable is not { } carrier) return;
        ParentSocket = carrier.Socket;
        m_ParentLink = carrier;
        carrier.OnWillAttach += OnCarrierWillAttach;
        carrier.OnWillDetach += OnCarrierWillDetach;
    }

    // The parent value is kept: a disabled socket still answers where it was.
    protected override void OnDisable() => Unlink();

    private void Unlink()
    {
        if (m_ParentLink == null) return;
        m_ParentLink.OnWillAttach -= OnCarrierWillAttach;
        m_ParentLink.OnWillDetach -= OnCarrierWillDetach;
        m_ParentLink = null;
    }

    private void OnCarrierWillAttach(Socket socket, Socketable _) => ParentSocket = socket;

    private void OnCarrierWillDetach(Socket socket, Socketable _) => ParentSocket = null;
}
