#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoSignalFlow;

namespace PimoPlayset.Sockets;

/// <summary>
/// Sinks a stack's socket body as the stack packs: at progress 0 the element above the bottom one stays where it was
/// when the motion was set up, at 1 it is where the socket rested, so the stack sinks by its bottom element's height.
/// Only the vertical moves. Below full packing the body moves through its velocity (its acceleration notices fire).
/// A mover without its curve names the fault once when it wakes and stays off.
/// </summary>
public class PackableStackMover : SignalReceiver, ISignalProvider
{
    [SerializeField] private PackableStack? m_PackableStack;
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IParametricFloat))] private ScriptComponent? m_MotionCurve;
    [SerializeField] private float m_MotionResponse = 1f;
    [SerializeField] private Moveable? m_Moveable;

    private Type? m_AnchorType;
    private SocketListener? _listener;

    [Signal] public event Action? Signal;

    public PackableStack? PackableStack { get => m_PackableStack; set => m_PackableStack = value; }

    public IParametricFloat? MotionCurve
    {
        get => m_MotionCurve as IParametricFloat;
        set => m_MotionCurve = value as ScriptComponent;
    }

    public float MotionResponse { get => m_MotionResponse; set => m_MotionResponse = value; }

    public Vector2 InitialLocalSocketPosition { get; set; }

    public Vector2 InitialLocalAnchorPosition { get; set; }

    public bool IsPacked => m_PackableStack != null && m_PackableStack.Progress == 1f;

    public bool IsUnpacked => m_PackableStack != null && m_PackableStack.Progress == 0f;

    public Socket? Socket => m_PackableStack != null ? m_PackableStack.Socket : null;

    public ISocketable? StackBase => m_PackableStack != null ? m_PackableStack.BottomElement : null;

    /// <summary>The body moved: set in scene data, else the body on the stack socket's object (then kept).</summary>
    public Moveable? Moveable
    {
        get
        {
            if (m_Moveable == null && Socket is { } socket) m_Moveable = socket.GetComponent<Moveable>();
            return m_Moveable;
        }
        set => m_Moveable = value;
    }

    /// <summary>The anchor type of the stack socket's snapper, looked up while unknown.</summary>
    public Type? AnchorType
    {
        get
        {
            if (m_AnchorType == null && SocketSnapper.FindInstance(Socket) is { } snapper) m_AnchorType = snapper.AnchorType;
            return m_AnchorType;
        }
    }

    protected override void Reset() => m_MotionResponse = 1f;

    protected override void Awake()
    {
        if (MotionCurve != null) return;
        Debug.LogError($"{name}: a stack mover needs a motion curve; it stays off.", this);
        enabled = false;
    }

    protected override void OnEnable()
    {
        if (MotionCurve == null)
        {
            enabled = false;
            return;
        }
        Initialise();
        (_listener ??= new(OnSocketDidAttach, OnSocketDidDetach)).Listen(Socket);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        ResetMotion();
        _listener?.Stop();
        base.OnDisable();
    }

    private void OnSocketDidAttach(Socket socket, ISocketable piece) => Initialise();

    private void OnSocketDidDetach(Socket socket, ISocketable piece) => ResetMotion();

    /// <summary>Takes the socket body's rest position and the anchor point of the element above the bottom one.</summary>
    public void Initialise()
    {
        if (m_PackableStack == null || Moveable is not { } body) return;
        InitialLocalSocketPosition = body.LocalPosition;
        InitialLocalAnchorPosition = GetLocalAnchorPosition();
    }

    /// <summary>Puts the socket body back at its rest position.</summary>
    public void ResetMotion()
    {
        if (Moveable is { } body) body.LocalPosition = InitialLocalSocketPosition;
    }

    /// <summary>
    /// The anchor of the element above the bottom one (of the socket snapper's type), else the bottom element's own
    /// socket, else the origin; in the space of the stack socket's parent.
    /// </summary>
    public Vector2 GetLocalAnchorPosition()
    {
        var bottom = StackBase;
        var own = SocketUtil.GetSocket(bottom);
        var above = own != null ? own.GetFirstContent() : null;
        Vector2 point;
        if (AnchorType is { } type && above != null && AlignableUtil.GetAnchor(above, type) is { } anchor) point = anchor.Position;
        else if (own != null) point = own.Position;
        else return Vector2.zero;
        if (Socket is { } socket && socket.transform.parent is { } parent)
        {
            Vector3 local = parent.InverseTransformPoint(new Vector3(point.x, point.y, 0f));
            return new Vector2(local.x, local.y);
        }
        return point;
    }

    public override void OnSignal()
    {
        if (Moveable is not { } body || StackBase == null || MotionCurve is not { } curve) return;
        float a = curve.Evaluate(m_PackableStack!.Progress);
        bool unpacked = IsUnpacked;
        Vector2 target = unpacked ? InitialLocalSocketPosition : InitialLocalAnchorPosition + a * (InitialLocalSocketPosition - InitialLocalAnchorPosition);
        Vector2 current = unpacked ? body.LocalPosition : GetLocalAnchorPosition();
        var step = new Vector2(0f, (target.y - current.y) * m_MotionResponse);
        if (IsPacked)
        {
            body.LocalPosition += step;
            body.LocalVelocity = Vector2.zero;
        }
        else
        {
            body.LocalVelocity = step;
            body.ApplyVelocity();
        }
        Signal?.Invoke();
    }
}
