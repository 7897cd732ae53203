using Engine;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>A shared position (a whole step and a fraction) that one holder at a time may drive.</summary>
public sealed class Signal : ScriptComponent
{
    [SerializeField] private int m_Index;
    [SerializeField] private float m_Value;

    private EngineObject? _context;
    private SignalType _type;

    public event Action<Signal>? OnLock;

    public event Action<Signal>? OnUnlock;

    public int Index { get => m_Index; set => m_Index = value; }

    public float Value { get => m_Value; set => m_Value = value; }

    /// <summary>The holder; none when free or when the holder no longer exists.</summary>
    public EngineObject? Context => _context != null ? _context : null;

    public SignalType Type => Context != null ? _type : SignalType.Unknown;

    public bool IsHeldBy(EngineObject holder, SignalType type) => Context == holder && _type == type;

    public bool Lock(EngineObject? context, SignalType type)
    {
        if (Context != null) return false;
        _context = context;
        _type = type;
        OnLock?.Invoke(this);
        return true;
    }

    public bool Unlock()
    {
        if (Context == null)
        {
            _context = null;
            _type = SignalType.Unknown;
            return false;
        }
        _context = null;
        _type = SignalType.Unknown;
        OnUnlock?.Invoke(this);
        return true;
    }
}
