using Engine;
using Engine.Rendering;

namespace PimoCrew.Utils;

/// <summary>
/// Pushes up to eight (marker colour, new colour) pairs into its renderers' per-renderer properties, "_Colors" (the
/// pairs as vectors) and "_ColorsCount", which the colour-swap shader reads to repaint marker colours.
/// </summary>
public sealed class MeshColorSwap : ScriptComponent
{
    public const int MaxColorsVectorLength = 16;
    public const string ShaderName = "Pimo/Crew/MeshColorSwap (Scripted)";
    public const string ColorsProperty = "_Colors";
    public const string ColorsCountProperty = "_ColorsCount";

    private static readonly int ColorsId = Shader.PropertyToID(ColorsProperty);
    private static readonly int ColorsCountId = Shader.PropertyToID(ColorsCountProperty);

    /// <summary>A colour as painted on the mesh and what it is to be shown as.</summary>
    [Serializable]
    public struct ColorSwapPair
    {
        [SerializeField] private Color m_MeshColor;
        [SerializeField] private Color m_NewColor;

        public ColorSwapPair(Color meshColor, Color newColor)
        {
            m_MeshColor = meshColor;
            m_NewColor = newColor;
        }

        public Color MeshColor
        {
            readonly get => m_MeshColor;
            set => m_MeshColor = value;
        }

        public Color NewColor
        {
            readonly get => m_NewColor;
            set => m_NewColor = value;
        }
    }

    [SerializeField] private ColorSwapPair[]? m_Swaps;
    [SerializeField] private Renderer?[]? m_Renderers;
    [SerializeField] private bool m_ApplyOnStart;
    [SerializeField] private bool m_ApplyInUpdate;

    private Vector4[]? _colorVectors;
    private MaterialPropertyBlock? _block;
    private bool _pushed;

    public bool IsColorsVectorsUpdated { get; set; }

    public Renderer?[]? Renderers
    {
        get => m_Renderers;
        set
        {
            m_Renderers = value;
            _pushed = false;
        }
    }

    public ColorSwapPair[]? Swaps
    {
        get => m_Swaps;
        set
        {
            m_Swaps = value;
            MarkStale();
        }
    }

    public bool ApplyOnStart
    {
        get => m_ApplyOnStart;
        set => m_ApplyOnStart = value;
    }

    public bool ApplyInUpdate
    {
        get => m_ApplyInUpdate;
        set => m_ApplyInUpdate = value;
    }

    /// <summary>Twice the number of pairs, at most 16.</summary>
    public int ColorsCount => Math.Min(2 * (m_Swaps?.Length ?? 0), MaxColorsVectorLength);

    /// <summary>The vectors the shader gets: pair i as marker (2i) and new colour (2i + 1), rebuilt when stale.</summary>
    public Vector4[] ColorsVectors
    {
        get
        {
            _colorVectors ??= new Vector4[MaxColorsVectorLength];
            if (!IsColorsVectorsUpdated && m_Swaps is not null)
            {
                int pairs = Math.Min(m_Swaps.Length, MaxColorsVectorLength / 2);
                for (int i = 0; i < pairs; i++)
                {
                    _colorVectors[2 * i] = ToVector(m_Swaps[i].MeshColor);
                    _colorVectors[2 * i + 1] = ToVector(m_Swaps[i].NewColor);
                }
                IsColorsVectorsUpdated = true;
            }
            return _colorVectors;
        }
    }

    public void SetNewColor(int index, Color color)
    {
        if (m_Swaps is null || index < 0 || index >= m_Swaps.Length) return;
        m_Swaps[index].NewColor = color;
        MarkStale();
    }

    public void ResetNewColor(int index)
    {
        if (m_Swaps is null || index < 0 || index >= m_Swaps.Length) return;
        m_Swaps[index].NewColor = m_Swaps[index].MeshColor;
        MarkStale();
    }

    public void ResetAllNewColors()
    {
        if (m_Swaps is null) return;
        for (int i = 0; i < m_Swaps.Length; i++) ResetNewColor(i);
    }

    /// <summary>Pushes the pairs into the renderers now.</summary>
    public void Apply() => ApplySwapsToAllRenderers();

    public void ApplySwapsToAllRenderers()
    {
        if (m_Renderers is null) return;
        _block ??= new MaterialPropertyBlock();
        var vectors = ColorsVectors;
        foreach (var renderer in m_Renderers)
        {
            if (renderer == null) continue;
            renderer.GetPropertyBlock(_block);
            _block.SetVectorArray(ColorsId, vectors);
            _block.SetInt(ColorsCountId, ColorsCount);
            renderer.SetPropertyBlock(_block);
        }
        _pushed = true;
    }

    protected override void Reset() => m_Renderers = GetComponentsInChildren<Renderer>(true);

    protected override void Start()
    {
        if (m_ApplyOnStart) Apply();
    }

    protected override void Update()
    {
        // What a push would write is already in the renderers unless something changed since the last one.
        if (m_ApplyInUpdate && !_pushed) Apply();
    }

    private void MarkStale()
    {
        IsColorsVectorsUpdated = false;
        _pushed = false;
    }

    private static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);
}
