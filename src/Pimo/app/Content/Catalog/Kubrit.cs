#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Rendering;

namespace kubrit
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;

    public static class LayerMask
    {
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::kubrit.ContentInfo>("kubrit/ContentInfo", "kubrit.LayerMask");

        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }

    public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Branding.Kubrit
{
    /// <summary>
    /// A lighter backdrop: it blends between pairs of top and bottom colours by its progress and hands the shader
    /// "_TopColor" and "_BottomColor" every frame.
    /// </summary>
    public sealed class Gradient : ScriptComponent
    {
        private static readonly int TopColor = Shader.PropertyToID("_TopColor");
        private static readonly int BottomColor = Shader.PropertyToID("_BottomColor");

        [Serializable]
        public struct Pair
        {
            [SerializeField] public Color m_TopColor;
            [SerializeField] public Color m_BottomColor;

            public Pair(Color top, Color bottom)
            {
                m_TopColor = top;
                m_BottomColor = bottom;
            }
        }

        [SerializeField] private float m_Interval;
        [SerializeField] private List<Pair>? m_Pairs;

        private MaterialPropertyBlock? m_Block;
        private Renderer? m_Renderer;

        /// <summary>Clamped to 0..1 on writing; the next frame hands it over.</summary>
        public float Progress
        {
            get => m_Interval;
            set => m_Interval = Mathf.Clamp01(value);
        }

        internal List<Pair> Pairs
        {
            get => m_Pairs ??= [];
            set => m_Pairs = value;
        }

        private MaterialPropertyBlock Block => m_Block ??= new MaterialPropertyBlock();

        private Renderer? Renderer => m_Renderer != null ? m_Renderer : m_Renderer = GetComponent<Renderer>();

        protected override void Reset()
        {
            m_Interval = 0.5f;
            m_Pairs = [];
        }

        protected override void Update() => Apply();

        /// <summary>The colours for the progress: black over white without pairs, one pair as it is, else a blend of the two pairs around it.</summary>
        internal (Color top, Color bottom) Colors()
        {
            var pairs = Pairs;
            int n = pairs.Count;
            if (n == 0) return (Color.black, Color.white);
            if (n == 1) return (pairs[0].m_TopColor, pairs[0].m_BottomColor);
            float a = Mathf.Clamp01(m_Interval) * (n - 1);
            int lo = (int)MathF.Floor(a), hi = (int)MathF.Ceiling(a);
            float t = (a - lo + 0.0001f) / (hi - lo + 0.0001f);
            return (Color.Lerp(pairs[lo].m_TopColor, pairs[hi].m_TopColor, t), Color.Lerp(pairs[lo].m_BottomColor, pairs[hi].m_BottomColor, t));
        }

        internal void Apply()
        {
            var renderer = Renderer;
            if (renderer == null) return;
            var (top, bottom) = Colors();
            Block.SetColor(TopColor, top);
            Block.SetColor(BottomColor, bottom);
            renderer.SetPropertyBlock(Block);
        }
    }

    /// <summary>A minimum and a maximum, each edited in 0 to 1.</summary>
    [Serializable]
    public struct Range
    {
        [SerializeField] public float Min;
        [SerializeField] public float Max;

        public Range(float min, float max)
        {
            Min = min;
            Max = max;
        }
    }

    /// <summary>How a spring step pulls (<see cref="Response"/>) and loses speed (<see cref="Damping"/>), each 0 to 1.</summary>
    [Serializable]
    public struct ScaleFeel
    {
        [SerializeField] public float Response;
        [SerializeField] public float Damping;

        public ScaleFeel(float response, float damping)
        {
            Response = response;
            Damping = damping;
        }
    }

    /// <summary>
    /// A timer running from its offset at <c>m_Speed</c> units a second round a cycle of 2, ping-ponged over 1 and
    /// read through the designer's curve. Without a target the driver does nothing and its timer stands still.
    /// </summary>
    public abstract class PulseDriver : ScriptComponent
    {
        [SerializeField] private Range m_Range;
        [SerializeField] private float m_Speed;
        [SerializeField] private AnimationCurve? m_Curve;
        [SerializeField] private float m_Offset;

        public float Offset => m_Offset;

        public float Timer { get; set; }

        internal Range Range { get => m_Range; set => m_Range = value; }

        internal float Speed { get => m_Speed; set => m_Speed = value; }

        internal AnimationCurve? Curve { get => m_Curve; set => m_Curve = value; }

        internal float OffsetSetting { get => m_Offset; set => m_Offset = value; }

        protected abstract bool HasTarget { get; }

        /// <summary>Hands the curve's value for this frame, clamped to 0..1, to the target.</summary>
        protected abstract void Apply(float f);

        protected override void Awake() => Timer = m_Offset;

        protected override void Update()
        {
            if (!HasTarget) return;
            Timer += Time.deltaTime * m_Speed;
            if (Timer > 2f) Timer -= 2f;
            float x = Timer <= 1f ? Timer : 2f - Timer;
            float f = m_Curve != null ? m_Curve.Evaluate(x) : 0f;
            Apply(Mathf.Clamp01(f));
        }
    }

    /// <summary>The object a <see cref="Scaler"/> scales; it also offers a damped spring towards <see cref="Target"/> for callers that step it.</summary>
    public sealed class Scalable : ScriptComponent
    {
        public delegate void TargetScaleReached(Scalable scalable, Vector2 scale);

        [SerializeField] private float m_Response;
        [SerializeField] private float m_Damping;

        private Transform? m_Transform;

        public Vector2 Target { get; set; }

        public Vector2 Velocity { get; set; }

        /// <summary>Called with the scalable and its scale when a spring step reaches the target.</summary>
        public TargetScaleReached? OnTargetScaleReached { get; set; }

        public Transform Transform => m_Transform != null ? m_Transform : m_Transform = transform;

        /// <summary>The local scale in x and y; writing sets the local scale to (x, y, 1).</summary>
        public Vector2 Current
        {
            get
            {
                var scale = Transform.localScale;
                return new Vector2(scale.x, scale.y);
            }
            set => Transform.localScale = new Vector3(value.x, value.y, 1f);
        }

        public ScaleFeel DefaultFeel => new(m_Response, m_Damping);

        internal float Response { get => m_Response; set => m_Response = value; }

        internal float Damping { get => m_Damping; set => m_Damping = value; }

        public void SetScale(float s) => Current = new Vector2(s, s);

        public void AddImpulse(Vector2 impulse) => Velocity += impulse;

        public void UpdateScalable() => UpdateScalable(DefaultFeel);

        public void UpdateScalable(ScaleFeel feel) => UpdateScalable(feel.Response, feel.Damping);

        public void UpdateScalable(float response, float damping)
        {
            UpdateScale(response, damping);
            CheckTarget();
        }

        /// <summary>One step of the spring; the step has no length of time.</summary>
        private void UpdateScale(float response, float damping)
        {
            Velocity += (Target - Current) * response;
            Current += Velocity;
            Velocity *= 1f - damping;
            var current = Current;
            Transform.localScale = new Vector3(current.x, current.y, Transform.localScale.z);
        }

        private void CheckTarget()
        {
            var listener = OnTargetScaleReached;
            if (listener == null) return;
            var current = Current;
            if (!Mathf.Approximately(current.x, Target.x) || !Mathf.Approximately(current.y, Target.y)) return;
            Current = Target;
            listener(this, Current);
        }
    }

    /// <summary>Pulses a <see cref="Scalable"/>: the curve's value blends the scale from the range's minimum to its maximum, times the maximum scale.</summary>
    public sealed class Scaler : PulseDriver
    {
        [SerializeField] private Scalable? m_Scalable;
        [SerializeField] private float m_MaxScale;

        /// <summary>The one set in the scene, or the first active one on this object or below it, found on first use and kept.</summary>
        public Scalable? Scalable => m_Scalable != null ? m_Scalable : m_Scalable = GetComponentInChildren<Scalable>();

        internal float MaxScale { get => m_MaxScale; set => m_MaxScale = value; }

        protected override void Reset() => m_MaxScale = 1f;

        protected override bool HasTarget => Scalable != null;

        protected override void Apply(float f) => Scalable!.SetScale(Mathf.Lerp(Range.Min, Range.Max, f) * m_MaxScale);
    }

    /// <summary>The object a <see cref="Fader"/> fades, through its first active mesh renderer's "_Color".</summary>
    public sealed class Fadable : ScriptComponent
    {
        private static readonly int Color = Shader.PropertyToID("_Color");

        private MeshRenderer? m_MeshRenderer;
        private MaterialPropertyBlock? m_MaterialPropertyBlock;

        public MeshRenderer? MeshRenderer => m_MeshRenderer != null ? m_MeshRenderer : m_MeshRenderer = GetComponentInChildren<MeshRenderer>();

        public MaterialPropertyBlock MaterialPropertyBlock => m_MaterialPropertyBlock ??= new MaterialPropertyBlock();

        /// <summary>Shows the renderer's own material colour with its alpha replaced by <paramref name="alpha"/>.</summary>
        public void SetOpacity(float alpha)
        {
            var renderer = MeshRenderer;
            if (renderer == null) return;
            var colour = renderer.material is { } material ? material.GetColor(Color) : Engine.Color.white;
            colour.a = alpha;
            MaterialPropertyBlock.SetColor(Color, colour);
            renderer.SetPropertyBlock(MaterialPropertyBlock);
        }
    }

    /// <summary>Pulses a <see cref="Fadable"/>: the curve's value blends its alpha from the range's minimum to its maximum.</summary>
    public sealed class Fader : PulseDriver
    {
        [SerializeField] private Fadable? m_Fadable;

        public Fadable? Fadable => m_Fadable != null ? m_Fadable : m_Fadable = GetComponentInChildren<Fadable>();

        protected override bool HasTarget => Fadable != null;

        protected override void Apply(float f) => Fadable!.SetOpacity(Mathf.Lerp(Range.Min, Range.Max, f));
    }
}
