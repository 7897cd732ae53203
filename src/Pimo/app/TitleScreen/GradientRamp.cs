/*
 * Supplies the title backdrops' gradient components. Nine of the types add nothing to the shared
 * ramp base and differ only in namespace, so each keeps a type identity of its own. The one in
 * Branding.Kubrit stands apart: each update it works out two colours from its progress and its
 * list of pairs, then passes them to the renderer on its object through a property block.
 */
#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Rendering;

namespace Branding.Menagro
{
    public sealed class Gradient : PimoUtils.GradientRampBase;
}

namespace Branding.Tarnop
{
    public sealed class Gradient : PimoUtils.GradientRampBase;
}

namespace Branding.Grubbet
{
    public sealed class Gradient : PimoUtils.GradientRampBase;
}

namespace Branding.Pebrundt
{
    public sealed class Gradient : PimoUtils.GradientRampBase;
}

namespace Branding.Houndel
{
    public sealed class Gradient : PimoUtils.GradientRampBase;
}

namespace Branding.Klenda
{
    public sealed class Gradient : PimoUtils.GradientRampBase;
}

namespace Branding.Fiesko
{
    public sealed class Gradient : PimoUtils.GradientRampBase;
}

namespace Branding.Brumel
{
    public sealed class Gradient : PimoUtils.GradientRampBase;
}

namespace Jolvar.Project
{
    public sealed class Gradient : PimoUtils.GradientRampBase;
}

namespace Branding.Kubrit
{
    /// <summary>
    /// A lighter backdrop: it blends between pairs of top and bottom colours by its progress and hands the shader
    /// "_TopColor" and "_BottomColor" every frame.
    /// </summary>
    public sealed class Gradient : ScriptComponent
    {
        /// <summary>
        /// Looked up once for the type, so the per-frame writes go by id and not by name.
        /// </summary>
        private static readonly int s_TopColor = Shader.PropertyToID("_TopColor");
        private static readonly int s_BottomColor = Shader.PropertyToID("_BottomColor");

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

        /// <summary>
        /// Holds the progress. Scene data can write it without passing the property's clamp, which
        /// is why the blend clamps it again.
        /// </summary>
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

        /// <summary>
        /// A null list turns into an empty one on the next read, so the blend can count it
        /// unchecked.
        /// </summary>
        internal List<Pair> Pairs
        {
            get => m_Pairs ??= [];
            set => m_Pairs = value;
        }

        private MaterialPropertyBlock Block => m_Block ??= new MaterialPropertyBlock();

        /// <summary>
        /// While no renderer is found the search repeats on each read, so one added later is picked
        /// up.
        /// </summary>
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
            // Spreads the progress over the gaps between pairs: with three pairs, 0.75 gives 1.5,
            // halfway between pairs 1 and 2. The clamp keeps both indices inside the list.
            float a = Mathf.Clamp01(m_Interval) * (n - 1);
            int lo = (int)MathF.Floor(a), hi = (int)MathF.Ceiling(a);
            // On a whole position both indices are equal; the small term then makes this 1 instead
            // of 0/0, and either end gives the same colour.
            float t = (a - lo + 0.0001f) / (hi - lo + 0.0001f);
            return (Color.Lerp(pairs[lo].m_TopColor, pairs[hi].m_TopColor, t), Color.Lerp(pairs[lo].m_BottomColor, pairs[hi].m_BottomColor, t));
        }

        /// <summary>
        /// Without a renderer the frame is skipped before any colour is worked out.
        /// </summary>
        internal void Apply()
        {
            var renderer = Renderer;
            if (renderer == null) return;
            var (top, bottom) = Colors();
            Block.SetColor(s_TopColor, top);
            Block.SetColor(s_BottomColor, bottom);
            renderer.SetPropertyBlock(Block);
        }
    }
}
