namespace Engine.Particles;

public sealed partial class ParticleSystem
{
    /// <summary>The system's cycle and the start values of its particles.</summary>
    public sealed class MainModule
    {
        private readonly ParticleSystem _s;

        internal MainModule(ParticleSystem s) => _s = s;

        /// <summary>Seconds in one cycle (at least 0.05).</summary>
        public float duration
        {
            get => _s.m_Duration;
            set => _s.m_Duration = MathF.Max(0.05f, value);
        }

        public bool loop { get => _s.m_Looping; set => _s.m_Looping = value; }

        public MinMaxCurve startDelay { get => _s.m_StartDelay; set => _s.m_StartDelay = value; }

        public MinMaxCurve startLifetime { get => _s.m_StartLifetime; set => _s.m_StartLifetime = value; }

        public MinMaxCurve startSpeed { get => _s.m_StartSpeed; set => _s.m_StartSpeed = value; }

        public MinMaxCurve startSize { get => _s.m_StartSize; set => _s.m_StartSize = value; }

        /// <summary>Degrees.</summary>
        public MinMaxCurve startRotation { get => _s.m_StartRotation; set => _s.m_StartRotation = value; }

        public MinMaxGradient startColor { get => _s.m_StartColor; set => _s.m_StartColor = value; }

        /// <summary>How much of the gravity of the 3D settings pulls the particles (0 none, 1 all).</summary>
        public MinMaxCurve gravityModifier { get => _s.m_GravityModifier; set => _s.m_GravityModifier = value; }

        public float gravityModifierMultiplier
        {
            get => _s.m_GravityModifier.mode == ParticleSystemCurveMode.Constant ? _s.m_GravityModifier.constant : _s.m_GravityModifier.curveMultiplier;
            set
            {
                var g = _s.m_GravityModifier;
                if (g.mode == ParticleSystemCurveMode.Constant) g.constant = value;
                else g.curveMultiplier = value;
                _s.m_GravityModifier = g;
            }
        }

        public ParticleSystemSimulationSpace simulationSpace { get => _s.m_SimulationSpace; set => _s.m_SimulationSpace = value; }

        /// <summary>The transform whose space the particles live in when the simulation space is Custom.</summary>
        public Transform? customSimulationSpace { get => _s.m_CustomSimulationSpace; set => _s.m_CustomSimulationSpace = value; }

        public float simulationSpeed { get => _s.m_SimulationSpeed; set => _s.m_SimulationSpeed = MathF.Max(0f, value); }

        /// <summary>Run on real time instead of game time (unaffected by time scale).</summary>
        public bool useUnscaledTime { get => _s.m_UseUnscaledTime; set => _s.m_UseUnscaledTime = value; }

        /// <summary>No emission happens while this many particles live.</summary>
        public int maxParticles
        {
            get => _s.m_MaxParticles;
            set => _s.m_MaxParticles = Math.Max(0, value);
        }

        public bool playOnAwake { get => _s.m_PlayOnAwake; set => _s.m_PlayOnAwake = value; }

        public ParticleSystemStopAction stopAction { get => _s.m_StopAction; set => _s.m_StopAction = value; }
    }

    /// <summary>How many particles are made: a steady rate and bursts at set times of the cycle.</summary>
    public sealed class EmissionModule
    {
        private readonly ParticleSystem _s;

        internal EmissionModule(ParticleSystem s) => _s = s;

        public bool enabled { get => _s.m_EmissionEnabled; set => _s.m_EmissionEnabled = value; }

        /// <summary>Particles per second (evaluated over the cycle); may be changed while playing.</summary>
        public MinMaxCurve rateOverTime { get => _s.m_RateOverTime; set => _s.m_RateOverTime = value; }

        public float rateOverTimeMultiplier
        {
            get => _s.m_RateOverTime.mode == ParticleSystemCurveMode.Constant ? _s.m_RateOverTime.constant : _s.m_RateOverTime.curveMultiplier;
            set
            {
                var r = _s.m_RateOverTime;
                if (r.mode == ParticleSystemCurveMode.Constant) r.constant = value;
                else r.curveMultiplier = value;
                _s.m_RateOverTime = r;
            }
        }

        public int burstCount
        {
            get => _s.m_Bursts.Length;
            set => Array.Resize(ref _s.m_Bursts, Math.Max(0, value));
        }

        public void SetBursts(Burst[] bursts) => SetBursts(bursts, bursts.Length);

        public void SetBursts(Burst[] bursts, int size)
        {
            ArgumentNullException.ThrowIfNull(bursts);
            _s.m_Bursts = bursts.Take(Math.Min(size, bursts.Length)).ToArray();
        }

        public int GetBursts(Burst[] bursts)
        {
            var n = Math.Min(bursts.Length, _s.m_Bursts.Length);
            Array.Copy(_s.m_Bursts, bursts, n);
            return n;
        }

        public Burst GetBurst(int index) => _s.m_Bursts[index];

        public void SetBurst(int index, Burst burst) => _s.m_Bursts[index] = burst;
    }

    /// <summary>Where particles start and which way they leave. Off: from the system's origin, upwards.</summary>
    public sealed class ShapeModule
    {
        private readonly ParticleSystem _s;

        internal ShapeModule(ParticleSystem s) => _s = s;

        public bool enabled { get => _s.m_ShapeEnabled; set => _s.m_ShapeEnabled = value; }

        public ParticleSystemShapeType shapeType { get => _s.m_ShapeType; set => _s.m_ShapeType = value; }

        /// <summary>The circle's radius, or half the edge's length.</summary>
        public float radius { get => _s.m_ShapeRadius; set => _s.m_ShapeRadius = MathF.Max(0f, value); }

        /// <summary>0 emits from the circle's rim only, 1 from all of it.</summary>
        public float radiusThickness { get => _s.m_ShapeRadiusThickness; set => _s.m_ShapeRadiusThickness = Mathf.Clamp01(value); }

        /// <summary>The box's size (and a stretch of the other shapes).</summary>
        public Vector3 scale { get => _s.m_ShapeScale; set => _s.m_ShapeScale = value; }

        public Vector3 position { get => _s.m_ShapePosition; set => _s.m_ShapePosition = value; }

        /// <summary>Euler angles in degrees.</summary>
        public Vector3 rotation { get => _s.m_ShapeRotation; set => _s.m_ShapeRotation = value; }

        /// <summary>0 keeps the shape's direction, 1 sends particles any way in the x-y plane.</summary>
        public float randomDirectionAmount { get => _s.m_ShapeRandomDirection; set => _s.m_ShapeRandomDirection = Mathf.Clamp01(value); }
    }

    /// <summary>Tints each particle by a gradient over its life.</summary>
    public sealed class ColorOverLifetimeModule
    {
        private readonly ParticleSystem _s;

        internal ColorOverLifetimeModule(ParticleSystem s) => _s = s;

        public bool enabled { get => _s.m_ColorOverLifetimeEnabled; set => _s.m_ColorOverLifetimeEnabled = value; }

        public MinMaxGradient color { get => _s.m_ColorOverLifetime; set => _s.m_ColorOverLifetime = value; }
    }

    /// <summary>Scales each particle's size by a curve over its life.</summary>
    public sealed class SizeOverLifetimeModule
    {
        private readonly ParticleSystem _s;

        internal SizeOverLifetimeModule(ParticleSystem s) => _s = s;

        public bool enabled { get => _s.m_SizeOverLifetimeEnabled; set => _s.m_SizeOverLifetimeEnabled = value; }

        public MinMaxCurve size { get => _s.m_SizeOverLifetime; set => _s.m_SizeOverLifetime = value; }

        public float sizeMultiplier
        {
            get => _s.m_SizeOverLifetime.mode == ParticleSystemCurveMode.Constant ? _s.m_SizeOverLifetime.constant : _s.m_SizeOverLifetime.curveMultiplier;
            set
            {
                var c = _s.m_SizeOverLifetime;
                if (c.mode == ParticleSystemCurveMode.Constant) c.constant = value;
                else c.curveMultiplier = value;
                _s.m_SizeOverLifetime = c;
            }
        }
    }

    /// <summary>Adds a velocity over each particle's life, in the given space.</summary>
    public sealed class VelocityOverLifetimeModule
    {
        private readonly ParticleSystem _s;

        internal VelocityOverLifetimeModule(ParticleSystem s) => _s = s;

        public bool enabled { get => _s.m_VelocityOverLifetimeEnabled; set => _s.m_VelocityOverLifetimeEnabled = value; }

        public MinMaxCurve x { get => _s.m_VelocityX; set => _s.m_VelocityX = value; }

        public MinMaxCurve y { get => _s.m_VelocityY; set => _s.m_VelocityY = value; }

        public MinMaxCurve z { get => _s.m_VelocityZ; set => _s.m_VelocityZ = value; }

        /// <summary>Local or World (Custom counts as Local).</summary>
        public ParticleSystemSimulationSpace space { get => _s.m_VelocitySpace; set => _s.m_VelocitySpace = value; }
    }
}
