#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoSignalFlow;

namespace PimoPlayset.Sockets;

/// <summary>
/// Shrinks (or grows) a stack's bottom element by its progress through a curve, while the elements above keep their
/// world size (the bottom element's own socket takes the inverse scale). The scale never comes nearer 0 than the
/// minimum. A scaler without its curve names the fault once when it wakes and stays off.
/// </summary>
public class PackableStackScaler : SignalReceiver, ISignalProvider
{
    [SerializeField] private PackableStack? m_PackableStack;
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IParametricFloat))] private ScriptComponent? m_MotionCurve;
    [SerializeField] private KinematicAccelerationDispatcher? m_AccelerationDispatcher;
    [SerializeField] private float m_MinScale = 0.025f;

    private SocketListener? _listener;

    [Signal] public event Action? Signal;

    public PackableStack? PackableStack { get => m_PackableStack; set => m_PackableStack = value; }

    public IParametricFloat? MotionCurve
    {
        get => m_MotionCurve as IParametricFloat;
        set => m_MotionCurve = value as ScriptComponent;
    }

    public KinematicAccelerationDispatcher? AccelerationDispatcher { get => m_AccelerationDispatcher; set => m_AccelerationDispatcher = value; }

    public float MinScale { get => m_MinScale; set => m_MinScale = value; }

    public bool IsKinematic => m_PackableStack != null && m_PackableStack.Progress == 1f;

    /// <summary>The scale, or the minimum with the scale's sign (0 counts as positive) when it is nearer 0.</summary>
    public float NonZeroScale(float scale)
    {
        float min = Mathf.Abs(m_MinScale);
        if (Mathf.Abs(scale) >= min) return scale;
        return scale < 0f ? -min : min;
    }

    protected override void Reset() => m_MinScale = 0.025f;

    protected override void Awake()
    {
        if (MotionCurve != null) return;
        Debug.LogError($"{name}: a stack scaler needs a motion curve; it stays off.", this);
        enabled = false;
    }

    protected override void OnEnable()
    {
        if (MotionCurve == null)
        {
            enabled = false;
            return;
        }
        (_listener ??= new(didDetach: OnSocketDidDetach)).Listen(m_PackableStack != null ? m_PackableStack.Socket : null);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        _listener?.Stop();
        base.OnDisable();
    }

    private void OnSocketDidDetach(Socket socket, ISocketable piece)
    {
        if (SocketUtil.GetSocket(piece) is { } own) SetScale(own.transform, 1f);
        SetScale(socket.transform, 1f);
    }

    private static void SetScale(Transform t, float s)
    {
        Vector3 scale = t.localScale;
        t.localScale = new Vector3(s, s, scale.z);
    }

    public override void OnSignal()
    {
        if (m_PackableStack == null || m_PackableStack.Socket is not { } socket || socket.IsEmpty || MotionCurve is not { } curve) return;
        float s = NonZeroScale(curve.Evaluate(m_PackableStack.Progress));
        var own = SocketUtil.GetSocket(m_PackableStack.BottomElement);
        var dispatcher = m_AccelerationDispatcher;
        if (dispatcher != null && own != null) dispatcher.SetPosition(own.Position, false);
        SetScale(socket.transform, s);
        if (own != null) SetScale(own.transform, 1f / s);
        if (dispatcher != null && own != null) dispatcher.SetPosition(own.Position, m_PackableStack.Progress != 1f);
        Signal?.Invoke();
    }
}
