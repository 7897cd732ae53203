#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Spots.PeriodicMotion
{
    /// <summary>A sine wave counted in turns: frequency in turns per unit, phase as a fraction of a turn.</summary>
    [Serializable]
    public struct SineWave(float amplitude, float frequency, float phase)
    {
        public float Amplitude = amplitude;
        public float Frequency = frequency;
        public float Phase = phase;

        public readonly float Evaluate(float x) => Amplitude * MathF.Sin(2f * MathF.PI * (Phase + Frequency * x));
    }
}

namespace PimoPlayset.Spots.PeriodicMotion
{
    /// <summary>
    /// A spot driver that writes a sine wave into a body every frame, counted in frames with 120 frames to a unit of
    /// frequency; the counter steps by +1 or −1 (flipped) per frame.
    /// </summary>
    public abstract class PeriodicDriver : SpotDriver
    {
        public const int FRAME_COUNT_PERIOD = 120;

        [SerializeField] private bool m_StartEnabled = true;
        [SerializeField] private int m_FirstFrame;

        public bool StartEnabled
        {
            get => m_StartEnabled;
            set => m_StartEnabled = value;
        }

        public int FrameCount
        {
            get => m_FirstFrame;
            set => m_FirstFrame = value;
        }

        protected float Step(bool backwards)
        {
            float x = m_FirstFrame / (float)FRAME_COUNT_PERIOD;
            m_FirstFrame += backwards ? -1 : 1;
            return x;
        }

        protected override void OnEnable()
        {
            TakeBase();
            base.OnEnable();
            if (m_StartEnabled) EnableOnStart();
        }

        protected virtual void TakeBase() { }

        protected abstract void EnableOnStart();
    }

    /// <summary>
    /// What the periodic drivers share: one body component that the wave is written into (the one set, else the first
    /// on the driver's object or its ancestors) and one wave, whose amplitude and frequency can be changed in play.
    /// </summary>
    public abstract class PeriodicWaveDriver<TBody> : PeriodicDriver where TBody : Component
    {
        /// <summary>The driver's own serialized body field.</summary>
        protected abstract ref TBody? BodyField { get; }

        /// <summary>The driver's own serialized wave field.</summary>
        protected abstract ref SineWave WaveField { get; }

        protected TBody? Body
        {
            get
            {
                ref var body = ref BodyField;
                if ((EngineObject?)body == null) body = GetComponentInParent<TBody>();
                return body;
            }
        }

        public void SetAmplitude(float amplitude) => WaveField.Amplitude = amplitude;

        public void SetFrequency(float frequency) => WaveField.Frequency = frequency;

        /// <summary>Whether the wave runs (the driver's own enabled flag).</summary>
        protected abstract bool IsWaveEnabled { get; }

        /// <summary>Whether the counter steps back (the driver's own flip flag).</summary>
        protected abstract bool IsFlipped { get; }

        /// <summary>Puts this frame's value of the wave into the body.</summary>
        protected abstract void Write(TBody body, float wave);

        /// <summary>While running: the wave at this frame's count into the body; then the count steps on (back when flipped).</summary>
        public override void UpdateDriver()
        {
            if (!IsWaveEnabled || Body is not { } body) return;
            Write(body, WaveField.Evaluate(Step(IsFlipped)));
        }
    }

    /// <summary>Bobs a body up and down about the height it had when enabled; only y is rewritten.</summary>
    public class PeriodicBobDriver : PeriodicWaveDriver<Moveable>
    {
        [SerializeField] private Moveable? m_Moveable;
        [SerializeField] private SineWave m_BobWave;
        [SerializeField] private bool m_IsBobEnabled;
        [SerializeField] private bool m_FlipDirection;
        [SerializeField] private Vector2 m_BasePosition;
        [SerializeField] private Vector2 m_TargetPosition;

        protected override ref Moveable? BodyField => ref m_Moveable;

        protected override ref SineWave WaveField => ref m_BobWave;

        public Moveable? Moveable
        {
            get => Body;
            set => m_Moveable = value;
        }

        /// <summary>Amplitude: max height; frequency: revolutions per 120 frames.</summary>
        public SineWave BobWave
        {
            get => m_BobWave;
            set => m_BobWave = value;
        }

        public Vector2 BasePosition
        {
            get => m_BasePosition;
            set => m_BasePosition = value;
        }

        public bool IsBobEnabled => m_IsBobEnabled;

        public void EnableBob(bool flip)
        {
            m_IsBobEnabled = true;
            FrameCount = 0;
            m_FlipDirection = flip;
        }

        public void DisableBob() => m_IsBobEnabled = false;

        public void Reset(bool resetBasePosition)
        {
            FrameCount = 0;
            if (resetBasePosition && Moveable is { } body) m_BasePosition = body.LocalPosition;
        }

        protected override void TakeBase()
        {
            if (Moveable is { } body) m_BasePosition = body.LocalPosition;
        }

        protected override void EnableOnStart() => EnableBob(false);

        protected override bool IsWaveEnabled => m_IsBobEnabled;

        protected override bool IsFlipped => m_FlipDirection;

        protected override void Write(Moveable body, float wave)
        {
            var local = body.LocalPosition;
            m_TargetPosition = new Vector2(local.x, m_BasePosition.y + wave);
            body.LocalVelocity = new Vector2(0f, m_TargetPosition.y - local.y);
            body.ApplyVelocity();
        }
    }

    /// <summary>Swings a body's rotation: absolute degrees, the amplitude either side of 0.</summary>
    public class PeriodicRotationDriver : PeriodicWaveDriver<Rotatable>
    {
        [SerializeField] private Rotatable? m_Rotatable;
        [SerializeField] private SineWave m_RotationWave;
        [SerializeField] private bool m_IsRotationEnabled;
        [SerializeField] private bool m_StartClockwise;

        protected override ref Rotatable? BodyField => ref m_Rotatable;

        protected override ref SineWave WaveField => ref m_RotationWave;

        public Rotatable? Rotatable
        {
            get => Body;
            set => m_Rotatable = value;
        }

        /// <summary>Amplitude: max degrees; frequency: revolutions per 120 frames.</summary>
        public SineWave RotationWave
        {
            get => m_RotationWave;
            set => m_RotationWave = value;
        }

        public bool IsRotationEnabled
        {
            get => m_IsRotationEnabled;
            set => m_IsRotationEnabled = value;
        }

        public void EnableRotation(bool flip)
        {
            m_StartClockwise = flip;
            m_IsRotationEnabled = true;
        }

        public void DisableRotation() => m_IsRotationEnabled = false;

        public new void Reset() => FrameCount = 0;

        protected override void EnableOnStart() => EnableRotation(false);

        protected override bool IsWaveEnabled => m_IsRotationEnabled;

        protected override bool IsFlipped => m_StartClockwise;

        protected override void Write(Rotatable body, float wave) => body.Degrees = wave;
    }

    /// <summary>Pulses a body's stretch about the scale it had when enabled.</summary>
    public class PeriodicStretchDriver : PeriodicWaveDriver<Stretchable>
    {
        [SerializeField] private Stretchable? m_Stretchable;
        [SerializeField] private SineWave m_StretchWave;
        [SerializeField] private bool m_IsStretchEnabled;
        [SerializeField] private bool m_FlipDirection;
        [SerializeField] private float m_BaseStretchScale;

        protected override ref Stretchable? BodyField => ref m_Stretchable;

        protected override ref SineWave WaveField => ref m_StretchWave;

        public Stretchable? Stretchable
        {
            get => Body;
            set => m_Stretchable = value;
        }

        /// <summary>Amplitude is added to the initial stretch scale; frequency: revolutions per 120 frames.</summary>
        public SineWave StretchWave
        {
            get => m_StretchWave;
            set => m_StretchWave = value;
        }

        public float BaseStretchScale
        {
            get => m_BaseStretchScale;
            set => m_BaseStretchScale = value;
        }

        public bool IsStretchEnabled => m_IsStretchEnabled;

        public void EnableStretch(bool flip)
        {
            FrameCount = 0;
            if (Stretchable is { } body) m_BaseStretchScale = body.StretchScale;
            m_IsStretchEnabled = true;
            m_FlipDirection = flip;
        }

        public void DisableStretch() => m_IsStretchEnabled = false;

        public new void Reset()
        {
            FrameCount = 0;
            if (Stretchable is { } body) body.StretchScale = m_BaseStretchScale;
        }

        protected override void TakeBase()
        {
            if (Stretchable is { } body) m_BaseStretchScale = body.StretchScale;
        }

        protected override void EnableOnStart() => EnableStretch(false);

        protected override bool IsWaveEnabled => m_IsStretchEnabled;

        protected override bool IsFlipped => m_FlipDirection;

        protected override void Write(Stretchable body, float wave) => body.StretchScale = m_BaseStretchScale + wave;
    }
}
