#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Spots.PeriodicMotion.Utils;

namespace PimoPlayset.Spots.PeriodicMotion.Utils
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

    /// <summary>Bobs a body up and down about the height it had when enabled; only y is rewritten.</summary>
    public class PeriodicBobDriver : PeriodicDriver
    {
        [SerializeField] private Moveable? m_Moveable;
        [SerializeField] private SineWave m_BobWave;
        [SerializeField] private bool m_IsBobEnabled;
        [SerializeField] private bool m_FlipDirection;
        [SerializeField] private Vector2 m_BasePosition;
        [SerializeField] private Vector2 m_TargetPosition;

        public Moveable? Moveable
        {
            get => m_Moveable != null ? m_Moveable : m_Moveable = GetComponentInParent<Moveable>();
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

        public void SetAmplitude(float amplitude) => m_BobWave.Amplitude = amplitude;

        public void SetFrequency(float frequency) => m_BobWave.Frequency = frequency;

        protected override void TakeBase()
        {
            if (Moveable is { } body) m_BasePosition = body.LocalPosition;
        }

        protected override void EnableOnStart() => EnableBob(false);

        public override void UpdateDriver()
        {
            if (!m_IsBobEnabled || Moveable is not { } body) return;
            var local = body.LocalPosition;
            m_TargetPosition = new Vector2(local.x, m_BasePosition.y + m_BobWave.Evaluate(Step(m_FlipDirection)));
            body.LocalVelocity = new Vector2(0f, m_TargetPosition.y - local.y);
            body.ApplyVelocity();
        }
    }

    /// <summary>Swings a body's rotation: absolute degrees, the amplitude either side of 0.</summary>
    public class PeriodicRotationDriver : PeriodicDriver
    {
        [SerializeField] private Rotatable? m_Rotatable;
        [SerializeField] private SineWave m_RotationWave;
        [SerializeField] private bool m_IsRotationEnabled;
        [SerializeField] private bool m_StartClockwise;

        public Rotatable? Rotatable
        {
            get => m_Rotatable != null ? m_Rotatable : m_Rotatable = GetComponentInParent<Rotatable>();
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

        public void SetAmplitude(float amplitude) => m_RotationWave.Amplitude = amplitude;

        public void SetFrequency(float frequency) => m_RotationWave.Frequency = frequency;

        protected override void EnableOnStart() => EnableRotation(false);

        public override void UpdateDriver()
        {
            if (!m_IsRotationEnabled || Rotatable is not { } body) return;
            body.Degrees = m_RotationWave.Evaluate(Step(m_StartClockwise));
        }
    }

    /// <summary>Pulses a body's stretch about the scale it had when enabled.</summary>
    public class PeriodicStretchDriver : PeriodicDriver
    {
        [SerializeField] private Stretchable? m_Stretchable;
        [SerializeField] private SineWave m_StretchWave;
        [SerializeField] private bool m_IsStretchEnabled;
        [SerializeField] private bool m_FlipDirection;
        [SerializeField] private float m_BaseStretchScale;

        public Stretchable? Stretchable
        {
            get => m_Stretchable != null ? m_Stretchable : m_Stretchable = GetComponentInParent<Stretchable>();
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

        public void SetAmplitude(float amplitude) => m_StretchWave.Amplitude = amplitude;

        public void SetFrequency(float frequency) => m_StretchWave.Frequency = frequency;

        protected override void TakeBase()
        {
            if (Stretchable is { } body) m_BaseStretchScale = body.StretchScale;
        }

        protected override void EnableOnStart() => EnableStretch(false);

        public override void UpdateDriver()
        {
            if (!m_IsStretchEnabled || Stretchable is not { } body) return;
            body.StretchScale = m_BaseStretchScale + m_StretchWave.Evaluate(Step(m_FlipDirection));
        }
    }
}
