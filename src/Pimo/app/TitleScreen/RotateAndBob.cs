#pragma warning disable CS0649 // settings are written by scene data
using Engine;

namespace Standalone.Title.Effect
{
    /// <summary>A sine wave: Amplitude × sin(2π × (Phase + Frequency × time)), the phase in cycles.</summary>
    [Serializable]
    public struct SinusoidParams
    {
        /// <summary>Edited in −90 to 90.</summary>
        [SerializeField] public float Amplitude;
        /// <summary>Cycles per second, edited in 0 to 20.</summary>
        [SerializeField] public float Frequency;
        /// <summary>Cycles, edited in 0 to 20.</summary>
        [SerializeField] public float Phase;

        public SinusoidParams(float amplitude, float frequency, float phase)
        {
            Amplitude = amplitude;
            Frequency = frequency;
            Phase = phase;
        }

        public readonly float Evaluate(float time) => Amplitude * MathF.Sin(2f * MathF.PI * (Phase + Frequency * time));
    }

    /// <summary>Rocks the artwork like a boat on water.</summary>
    public sealed class BoatRock : PimoApp.TitleScreen.RotateAndBobBase;
}

namespace PimoApp.TitleScreen
{
    using Standalone.Title.Effect;

    /// <summary>
    /// Rocks its object about the view axis and bobs it up and down along two sine waves. Moving sideways swells
    /// both waves, up to <c>m_MaxVelocityAmpScale</c> times, and a damped spring settles them back at rest.
    /// </summary>
    public abstract class RotateAndBobBase : ScriptComponent
    {
        [SerializeField] private SinusoidParams m_RotationSine;
        [SerializeField] private SinusoidParams m_BobSine;
        /// <summary>Amount to scale sines when you are moving at max velocity (0 to 5).</summary>
        [SerializeField] private float m_MaxVelocityAmpScale;
        /// <summary>The sideways speed, in local units a second, that the swell is measured against (0 to 10).</summary>
        [SerializeField] private float m_MaxVelocity;

        public float ActiveTime { get; set; }

        public float AmpScale { get; set; }

        public float AmpScaleVelocity { get; set; }

        public Vector3 BaseBobPosition { get; set; }

        public Vector3 LastPosition { get; set; }

        internal SinusoidParams RotationSine { get => m_RotationSine; set => m_RotationSine = value; }

        internal SinusoidParams BobSine { get => m_BobSine; set => m_BobSine = value; }

        internal float MaxVelocityAmpScale { get => m_MaxVelocityAmpScale; set => m_MaxVelocityAmpScale = value; }

        internal float MaxVelocity { get => m_MaxVelocity; set => m_MaxVelocity = value; }

        /// <summary>The local turn about the view axis, in degrees; writing keeps the other two angles.</summary>
        public float Angle
        {
            get => transform.localEulerAngles.z;
            set
            {
                var euler = transform.localEulerAngles;
                euler.z = value;
                transform.localEulerAngles = euler;
            }
        }

        /// <summary>The local height; writing places the object at the base position raised by the value.</summary>
        public float Bob
        {
            get => transform.localPosition.y;
            set => transform.localPosition = BaseBobPosition + new Vector3(0f, value, 0f);
        }

        protected override void Reset()
        {
            m_RotationSine = new SinusoidParams(3f, 0.2f, 0f);
            m_BobSine = new SinusoidParams(0.05f, 0.5f, 0f);
            m_MaxVelocityAmpScale = 3f;
            m_MaxVelocity = 2f;
        }

        protected override void Start()
        {
            AmpScale = 1f;
            BaseBobPosition = transform.localPosition;
        }

        protected override void Update() => Step(Time.deltaTime);

        internal void Step(float dt)
        {
            // A frame that took no time (a paused clock) has no speed; dividing by it would poison the swell for good.
            if (m_MaxVelocity > 0f && m_MaxVelocityAmpScale > 0f && dt > 0f)
            {
                var position = transform.position;
                var velocity = transform.InverseTransformDirection((position - LastPosition) / dt);
                LastPosition = position;
                float target = Mathf.Lerp(1f, m_MaxVelocityAmpScale, m_MaxVelocityAmpScale * MathF.Abs(velocity.x) / m_MaxVelocity);
                AmpScaleVelocity += (target - AmpScale) * dt * 30f;
                AmpScaleVelocity *= MathF.Pow(0.96875f, dt * 60f);
                AmpScale += AmpScaleVelocity * dt;
            }
            ActiveTime += dt;
            Bob = AmpScale * m_BobSine.Evaluate(ActiveTime);
            Angle = AmpScale * m_RotationSine.Evaluate(ActiveTime);
        }
    }
}

namespace Bramlo
{
    public sealed class RotateAndBob : PimoApp.TitleScreen.RotateAndBobBase;
}
