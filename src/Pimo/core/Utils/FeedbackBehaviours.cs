#pragma warning disable CS0649 // settings are written by scene data
using System.Collections;
using Engine;
using EngineInput = Engine.Input.Input;

namespace PimoUtils;

/// <summary>A behaviour that scales its object about the scale it found on first use.</summary>
public abstract class ScaleBehaviour : ScriptComponent
{
    public Vector3 InitialScale { get; set; }
    public bool IsInitialized { get; set; }
    public int FrameCount { get; set; }

    /// <summary>Once: takes the current local scale as the initial one.</summary>
    public void Init()
    {
        if (IsInitialized) return;
        InitialScale = transform.localScale;
        IsInitialized = true;
    }

    public void ResetInitialScale() => IsInitialized = false;
}

/// <summary>Squashes its object and lets it spring back to its size over a number of frames, then disables itself.</summary>
public sealed class BounceScaleBehaviour : ScaleBehaviour
{
    [SerializeField] public float AmplitudeInPercent;
    [SerializeField] public int DurationInFrames;
    [SerializeField] public float Damping;
    [SerializeField] public float Strength;

    protected override void Reset()
    {
        AmplitudeInPercent = 30f;
        DurationInFrames = 60;
        Damping = 0.15f;
        Strength = 0.15f;
    }

    public Vector3 ScaleVelocity { get; set; }


    /// <summary>Squashes the object at once and starts the spring back (restarting a bounce that runs).</summary>
    public void Trigger()
    {
        Init();
        FrameCount = 0;
        transform.localScale = InitialScale * (1f - AmplitudeInPercent / 100f);
        enabled = true;
    }

    protected override void Update()
    {
        Init();
        var scale = transform.localScale;
        var initial = InitialScale;
        var velocity = ScaleVelocity;
        float keep = 1f - Damping;
        velocity = new Vector3(
            velocity.x * keep + Strength * (initial.x - scale.x),
            velocity.y * keep + Strength * (initial.y - scale.y),
            velocity.z * keep + Strength * (initial.z - scale.z));
        ScaleVelocity = velocity;
        transform.localScale = scale + velocity;
        FrameCount++;
        if (FrameCount == DurationInFrames)
        {
            transform.localScale = InitialScale;
            enabled = false;
        }
    }
}

/// <summary>Makes its object breathe in size without end, one period every <see cref="PeriodInFrames"/> frames.</summary>
public sealed class PulseScaleBehaviour : ScaleBehaviour
{
    [SerializeField] public int AmplitudeInPercent;
    [SerializeField] public int PeriodInFrames;

    protected override void Reset()
    {
        AmplitudeInPercent = 10;
        PeriodInFrames = 60;
    }



    public void Trigger()
    {
        Init();
        FrameCount = 0;
        transform.localScale = InitialScale;
        enabled = true;
    }

    protected override void Update()
    {
        Init();
        // A period below one frame would have no frames to pulse over: it holds the initial scale.
        int period = Math.Max(1, PeriodInFrames);
        FrameCount = (FrameCount + 1) % period;
        float swing = MathF.Sin(FrameCount * Mathf.PI / (period * 0.5f)) * AmplitudeInPercent / 100f;
        transform.localScale = InitialScale * (1f + swing);
    }
}

/// <summary>Rocks its object about its z axis for a moment; disabling it puts the rotation back.</summary>
public class JiggleRotationBehaviour : ScriptComponent
{
    [SerializeField] private float m_Duration;
    [SerializeField] private float m_SwingAngle;
    [SerializeField] private int m_Oscillations;

    private Transform? _transform;

    protected override void Reset()
    {
        m_Duration = 0.75f;
        m_SwingAngle = 5f;
        m_Oscillations = 6;
    }

    public virtual float Duration => m_Duration;

    public virtual bool IsJiggling { get; set; }

    public virtual int Oscillations => m_Oscillations;

    /// <summary>The z angle of the local Euler angles; writing keeps x and y.</summary>
    public virtual float Rotation
    {
        get => Node.localEulerAngles.z;
        set
        {
            var euler = Node.localEulerAngles;
            Node.localEulerAngles = new Vector3(euler.x, euler.y, value);
        }
    }

    public virtual float SwingAngle => m_SwingAngle;

    public float JiggleStartRotation { get; set; }

    protected virtual Transform Node => _transform ??= transform;

    /// <summary>Starts a jiggle unless one runs.</summary>
    public virtual void Trigger()
    {
        if (IsJiggling) return;
        StartCoroutine(Jiggle());
    }

    public virtual void Stop()
    {
        if (!IsJiggling) return;
        StopAllCoroutines();
        Rotation = JiggleStartRotation;
        IsJiggling = false;
    }

    protected override void OnDisable() => Stop();

    private IEnumerator Jiggle()
    {
        IsJiggling = true;
        JiggleStartRotation = Rotation;
        float start = Time.time;
        float end = start + Duration;
        float perSecond = 1f / Duration;
        while (true)
        {
            float now = Time.time;
            if (now >= end)
            {
                Rotation = JiggleStartRotation;
                IsJiggling = false;
                yield break;
            }
            float phase = (now - start) * perSecond * Oscillations * Mathf.PI;
            Rotation = MathUtil.WrappedAngle(JiggleStartRotation + SwingAngle * MathF.Sin(phase));
            yield return null;
        }
    }
}

/// <summary>Reports each physics step in which the device's acceleration departs from its slow average by the allowance.</summary>
public sealed class ShakeDetector : ScriptComponent
{
    [SerializeField] private float m_ShakeAllowance = 5f;

    public float ShakeAllowance
    {
        get => m_ShakeAllowance;
        set => m_ShakeAllowance = value;
    }

    public float LowPassFilterFactor { get; set; }

    public Vector3 LowPassValue { get; set; }

    public event Action<ShakeDetector>? ShakeDetected;

    protected override void Start()
    {
        LowPassFilterFactor = 1f / 60f;
        LowPassValue = EngineInput.acceleration;
    }

    protected override void FixedUpdate()
    {
        var a = EngineInput.acceleration;
        float k = Math.Clamp(LowPassFilterFactor, 0f, 1f);
        var filtered = LowPassValue;
        filtered = new Vector3(filtered.x + (a.x - filtered.x) * k, filtered.y + (a.y - filtered.y) * k, filtered.z + (a.z - filtered.z) * k);
        LowPassValue = filtered;
        if ((a - filtered).sqrMagnitude >= m_ShakeAllowance) ShakeDetected?.Invoke(this);
    }
}
