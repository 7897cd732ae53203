#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Rigs;

namespace PimoPlayset.PeriodicMotion;

/// <summary>
/// A part driver (always priority 0) that reads its wave once per rig update, applies the value to its target and
/// then steps the wave. Without a source or a target it does nothing and the wave is not stepped.
/// </summary>
public abstract class RunningWaveDriver<TTarget> : RigPartDriver where TTarget : ScriptComponent
{
    [SerializeField] private ScriptComponent? m_Source;
    [SerializeField] private TTarget? m_Target;
    [SerializeField] private float m_Amplitude;

    public int DriverPriority => 0;

    protected override int Priority => 0;

    public IRunningWave? Source
    {
        get => m_Source as IRunningWave;
        set => m_Source = value as ScriptComponent;
    }

    public TTarget? Target { get => m_Target; set => m_Target = value; }

    public float Amplitude { get => m_Amplitude; set => m_Amplitude = value; }

    public override void UpdateDriver()
    {
        if (Source is not { } source || m_Target == null) return;
        Apply(m_Target, source.Evaluate() * m_Amplitude);
        source.Advance();
    }

    protected abstract void Apply(TTarget target, float value);
}

/// <summary>Puts its body the wave's value above the driver's own object (in the body's parent's frame).</summary>
public class RunningWaveBobDriver : RunningWaveDriver<Moveable>
{
    protected override void Apply(Moveable target, float value)
    {
        Vector2 offset = new(0f, value);
        if (target.transform.parent is { } parent)
        {
            Vector3 w = parent.TransformVector(new Vector3(0f, value, 0f));
            offset = new Vector2(w.x, w.y);
        }
        Vector3 at = transform.position;
        target.Position = new Vector2(at.x, at.y) + offset;
    }
}

/// <summary>Sets its part's local angle to the wave's value (in degrees).</summary>
public class RunningWaveRotationDriver : RunningWaveDriver<Rotatable>
{
    protected override void Apply(Rotatable target, float value) => target.Degrees = value;
}

/// <summary>Sets its part's stretch to the wave's value plus the driver object's own local y scale.</summary>
public class RunningWaveStretchDriver : RunningWaveDriver<Stretchable>
{
    protected override void Apply(Stretchable target, float value) => target.StretchScale = value + transform.localScale.y;
}
