#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoSignalFlow;

namespace PimoPlayset.Sockets;

/// <summary>
/// Moves a stack's progress by one step per signal (down for an unpacker) while its condition holds, then passes the
/// signal on. The step is 1 / the duration in signals.
/// </summary>
public class StackPacker : SignalReceiver, ISignalProvider
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IBoolProvider))] private ScriptComponent? m_PackingCondition;
    [SerializeField] private PackableStack? m_Stack;
    [SerializeField] private int m_PackingDurationInFrames = 30;
    [SerializeField] private bool m_IsUnpacker;

    private float m_PackingSpeed;

    [Signal] public event Action? Signal;

    public PackableStack? Stack { get => m_Stack; set => m_Stack = value; }

    public IBoolProvider? PackingCondition
    {
        get => m_PackingCondition as IBoolProvider;
        set => m_PackingCondition = value as ScriptComponent;
    }

    public bool IsUnpacker { get => m_IsUnpacker; set => m_IsUnpacker = value; }

    /// <summary>How many signals take the progress from 0 to 1 (1 to 90); changing it computes the step anew.</summary>
    public int PackingDurationInFrames
    {
        get => m_PackingDurationInFrames;
        set
        {
            m_PackingDurationInFrames = value;
            m_PackingSpeed = 0f;
        }
    }

    public float PackingSpeed
    {
        get
        {
            if (m_PackingSpeed == 0f) m_PackingSpeed = 1f / Math.Max(1, m_PackingDurationInFrames);
            return m_PackingSpeed;
        }
        set => m_PackingSpeed = value;
    }

    public int Sign => m_IsUnpacker ? -1 : 1;

    public bool IsPackingAllowed => m_Stack != null && m_Stack.Socket != null && (PackingCondition is not { } condition || condition.Value);

    protected override void Reset() => m_PackingDurationInFrames = 30;

    public override void OnSignal()
    {
        if (!IsPackingAllowed) return;
        m_Stack!.Progress = m_Stack.Progress + Sign * PackingSpeed;
        Signal?.Invoke();
    }
}
