using Engine;
using PimoUtils;

namespace Quorvik.Driving;

public partial class DriverController
{
    /// <summary>The scale behaviours' settings: a 15 % swing; the bounce and the squash over 30 frames, the pulse every 45.</summary>
    public const float ScaleAmplitudePercent = 15f;
    public const int ScaleDurationFrames = 30, PulsePeriodFrames = 45;
    public const float ScaleDamping = 0.3f, ScaleStrength = 0.2f;

    private BounceScaleBehaviour? m_Bounce;
    private PulseScaleBehaviour? m_Pulse;

    /// <summary>How long a standing driver waits without a pulse before it pulses, in seconds.</summary>
    public float PulseTimeoutDuration { get; set; } = 1f;

    /// <summary>How long the standing driver has gone without a pulse.</summary>
    public float PulseTimeoutElapsed { get; set; }

    /// <summary>The bounce on the animations' object, made on first use.</summary>
    public BounceScaleBehaviour? Bounce
    {
        get
        {
            if (m_Bounce != null || Mux is not { } mux) return m_Bounce;
            m_Bounce = mux.sceneObject.AddComponent<BounceScaleBehaviour>();
            m_Bounce.AmplitudeInPercent = ScaleAmplitudePercent;
            m_Bounce.DurationInFrames = ScaleDurationFrames;
            m_Bounce.Damping = ScaleDamping;
            m_Bounce.Strength = ScaleStrength;
            return m_Bounce;
        }
    }

    /// <summary>The pulse on the animations' object, made on first use.</summary>
    public PulseScaleBehaviour? Pulse
    {
        get
        {
            if (m_Pulse != null || Mux is not { } mux) return m_Pulse;
            m_Pulse = mux.sceneObject.AddComponent<PulseScaleBehaviour>();
            m_Pulse.AmplitudeInPercent = (int)ScaleAmplitudePercent;
            m_Pulse.PeriodInFrames = PulsePeriodFrames;
            return m_Pulse;
        }
    }

    /// <summary>The squash of a landing, on the animations' object, made on first use.</summary>
    public SquishScaleBehaviour? Squish
    {
        get
        {
            if (m_Squish != null || Mux is not { } mux) return m_Squish;
            m_Squish = mux.sceneObject.AddComponent<SquishScaleBehaviour>();
            m_Squish.AmplitudeInPercent = ScaleAmplitudePercent;
            m_Squish.DurationInFrames = ScaleDurationFrames;
            m_Squish.Damping = ScaleDamping;
            m_Squish.Strength = ScaleStrength;
            return m_Squish;
        }
    }

    /// <summary>Makes the three scale behaviours, takes their resting scale and leaves them off.</summary>
    public void InitScaleBehaviours()
    {
        if (Bounce is { } bounce)
        {
            bounce.Init();
            bounce.enabled = false;
        }
        if (Pulse is { } pulse)
        {
            pulse.Init();
            pulse.enabled = false;
        }
        if (Squish is { } squish)
        {
            squish.Init();
            squish.enabled = false;
        }
    }

    /// <summary>Stops whichever of the bounce, the pulse and the squash runs, back at its resting scale.</summary>
    public void StopScaleBehaviours()
    {
        StopBounce();
        StopPulse();
        StopSquish();
    }

    /// <summary>A bounce of the driver; a running pulse or squash stops first.</summary>
    public void TriggerBounce()
    {
        StopPulse();
        StopSquish();
        Bounce?.Trigger();
    }

    /// <summary>A pulse of the driver; a running bounce or squash stops first.</summary>
    public void TriggerPulse()
    {
        StopBounce();
        StopSquish();
        Pulse?.Trigger();
    }

    /// <summary>
    /// The driver outside the truck (and not on its way in) pulses once it has gone <see cref="PulseTimeoutDuration"/>
    /// without one; in the truck or dropping into it the time starts over and a running pulse stops.
    /// </summary>
    public void UpdatePulse(float dt)
    {
        if (Vehicle == null && State != DriverState.VehicleDrop)
        {
            if (m_Pulse != null && m_Pulse.enabled) return;
            PulseTimeoutElapsed += dt;
            if (PulseTimeoutElapsed > PulseTimeoutDuration)
            {
                PulseTimeoutElapsed = 0f;
                TriggerPulse();
            }
            return;
        }
        PulseTimeoutElapsed = 0f;
        StopPulse();
    }

    private void StopBounce()
    {
        if (m_Bounce == null || !m_Bounce.enabled) return;
        m_Bounce.enabled = false;
        if (m_Bounce.IsInitialized) m_Bounce.transform.localScale = m_Bounce.InitialScale;
    }

    private void StopPulse()
    {
        if (m_Pulse == null || !m_Pulse.enabled) return;
        m_Pulse.enabled = false;
        if (m_Pulse.IsInitialized) m_Pulse.transform.localScale = m_Pulse.InitialScale;
    }

    private void StopSquish()
    {
        if (m_Squish != null && m_Squish.enabled) m_Squish.Stop();
    }
}
