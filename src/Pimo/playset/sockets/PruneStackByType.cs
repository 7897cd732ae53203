#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Sockets;

/// <summary>
/// Sends away, on each attach, the first piece from the attached one upward that has (or, requiring, lacks) a
/// component of the piece type, with everything above it. A pruner without its piece type names the fault when it
/// wakes and stays off.
/// </summary>
public class PruneStackByType : StackPruner
{
    public enum Modes
    {
        PrunePieceType = 0,
        RequirePieceType = 1,
    }

    [SerializeField] private ScriptComponent? m_PieceType;
    [SerializeField] private Modes m_Mode;

    private Type? m_CachedPieceType;

    /// <summary>Only the runtime type of this component matters.</summary>
    public ScriptComponent? PieceType
    {
        get => m_PieceType;
        set
        {
            m_PieceType = value;
            m_CachedPieceType = null;
        }
    }

    public Modes Mode { get => m_Mode; set => m_Mode = value; }

    public Type? CachedPieceType => m_CachedPieceType ??= m_PieceType != null ? m_PieceType.GetType() : null;

    protected override void Awake()
    {
        if (m_PieceType != null) return;
        Debug.LogError($"{name}: a type pruner needs its piece type; it stays off.", this);
        enabled = false;
    }

    protected override void OnEnable()
    {
        if (CachedPieceType == null)
        {
            enabled = false;
            return;
        }
        base.OnEnable();
    }

    protected override void Subscribe(Socket stackBase) => stackBase.OnDidAttachInChildren += OnDidAttach;

    protected override void Unsubscribe(Socket stackBase) => stackBase.OnDidAttachInChildren -= OnDidAttach;

    private void OnDidAttach(Socket socket, ISocketable piece)
    {
        if (CachedPieceType is not { } type) return;
        for (ISocketable? current = piece; current != null; current = SocketUtil.GetSocket(current)?.GetFirstContent())
        {
            bool has = SocketableUtil.GetSocketable(current) is { } socketable && socketable.GetComponent(type) != null;
            bool passes = m_Mode == Modes.PrunePieceType ? has : !has;
            if (!passes || !PruneUtil.CanDetachContents(SocketableUtil.GetSocketable(current)?.Socket, StackBase)) continue;
            PruneUtil.SendAway(current, Destination);
            return;
        }
    }
}

/// <summary>
/// Keeps a stack at most its maximum size, counted from the base: the first piece past it (whose socket allows) goes
/// away with everything on it. A full stack offers no snapping point on its top piece.
/// </summary>
public class PruneStackSize : StackPruner
{
    [SerializeField] private int m_MaxSize = 1;

    public int MaxSize { get => m_MaxSize; set => m_MaxSize = value; }

    /// <summary>Set in scene data, else the nearest socket on its object or above it (then stored).</summary>
    public override Socket? StackBase
    {
        get => StackBaseField != null ? StackBaseField : StackBaseField = GetComponentInParent<Socket>(true);
        set => StackBaseField = value;
    }

    protected override void Subscribe(Socket stackBase)
    {
        stackBase.OnDidAttachInChildren += OnDidAttach;
        stackBase.OnWillDetachInChildren += OnWillDetach;
        stackBase.OnDidDetachInChildren += OnDidDetach;
    }

    protected override void Unsubscribe(Socket stackBase)
    {
        stackBase.OnDidAttachInChildren -= OnDidAttach;
        stackBase.OnWillDetachInChildren -= OnWillDetach;
        stackBase.OnDidDetachInChildren -= OnDidDetach;
    }

    private void OnDidAttach(Socket socket, ISocketable piece)
    {
        if (StackBase is not { } stackBase) return;
        Prune(stackBase, m_MaxSize);
        UpdateTopSocket(stackBase, false);
    }

    private void OnWillDetach(Socket socket, ISocketable piece) => UpdateTopSocket(socket, true);

    private void OnDidDetach(Socket socket, ISocketable piece) => UpdateTopSocket(socket, false);

    private void Prune(Socket stackBase, int limit)
    {
        if (limit >= stackBase.NestedChildCount) return;
        int count = 0;
        for (ISocketable? current = stackBase.GetFirstContent(); current != null; current = SocketUtil.GetSocket(current)?.GetFirstContent())
        {
            if (++count <= limit) continue;
            if (!PruneUtil.CanDetachContents(SocketableUtil.GetSocketable(current)?.Socket, stackBase)) continue;
            PruneUtil.SendAway(current, Destination);
            return;
        }
    }

    private void UpdateTopSocket(Socket socket, bool ignoreLimit)
    {
        bool enable = ignoreLimit || socket.NestedChildCount < m_MaxSize;
        Socket top = socket;
        for (var content = socket.GetFirstContent(); content != null;)
        {
            if (SocketUtil.GetSocket(content) is not { } own) break;
            top = own;
            content = own.GetFirstContent();
        }
        if (SocketProximityPoint.FindInstance(top) is { } point) point.enabled = enable;
    }
}
