using Engine;
using Engine.Rendering;
using PimoCrew.Content;
using PimoCrew.Identifiers;

namespace PimoCrew.Rigs;

/// <summary>
/// Writes (marker mesh colour, swatch colour) pairs of one swatch property into its renderers' colour-swap properties
/// ("_Colors", "_ColorsCount") when the character is complete and whenever the swatch changes. Several appliers share a
/// renderer by writing at different pair offsets ("If you need to have multiple ColorSwatchAppliers (e.g. to modify
/// based on a part swatch and a character swatch), offset one of them so the colors do not overlap in the final
/// MeshColorSwap").
/// </summary>
public sealed class ColorSwatchApplier : ScriptComponent, ICrewCharacterFactoryPostProcessor
{
    public const int MaxSwapColorsVectorLength = 16;

    private static readonly int ColorsId = Shader.PropertyToID("_Colors");
    private static readonly int ColorsCountId = Shader.PropertyToID("_ColorsCount");

    [Serializable]
    public struct ColorSwatchChannelTarget
    {
        [SerializeField] private int m_SwatchChannelIndex;
        [SerializeField] private Color m_MeshColor;

        public ColorSwatchChannelTarget(int swatchChannelIndex, Color meshColor)
        {
            m_SwatchChannelIndex = swatchChannelIndex;
            m_MeshColor = meshColor;
        }

        public readonly int SwatchChannelIndex => m_SwatchChannelIndex;

        public readonly Color MeshColor => m_MeshColor;
    }

    [SerializeField] private PropertyIdentifierInfo? m_ColorSwatchPropertyIdentifier;
    [SerializeField] private ColorSwatchChannelTarget[]? m_ChannelTargets = [];
    [SerializeField] private int m_MeshColorSwapOffset;
    [SerializeField] private Renderer?[]? m_Renderers;

    private ICrewProperty<IColorSwatch?>? _property;
    private ICrewProperty<IColorSwatch?>? _subscribed;
    private Vector4[]? m_SwapColorsVectors;
    private MaterialPropertyBlock? _block;

    public PropertyIdentifierInfo? ColorSwatchPropertyIdentifier
    {
        get => m_ColorSwatchPropertyIdentifier;
        set
        {
            m_ColorSwatchPropertyIdentifier = value;
            _property = null;
        }
    }

    public ColorSwatchChannelTarget[]? ChannelTargets
    {
        get => m_ChannelTargets;
        set => m_ChannelTargets = value;
    }

    public int MeshColorSwapOffset
    {
        get => m_MeshColorSwapOffset;
        set => m_MeshColorSwapOffset = value;
    }

    public Renderer?[]? Renderers
    {
        get => m_Renderers;
        set => m_Renderers = value;
    }

    public Vector4[]? SwapColorsVectors => m_SwapColorsVectors;

    /// <summary>The swatch property of the identifier at or above the applier (inactive included, nearest first), remembered once found.</summary>
    public ICrewProperty<IColorSwatch?>? ColorSwatchProperty
    {
        get
        {
            if (_property is not null && _property.IsAlive()) return _property;
            _property = m_ColorSwatchPropertyIdentifier != null ? CrewPropertyLookup.FindInParents<ICrewProperty<IColorSwatch?>>(this, m_ColorSwatchPropertyIdentifier.Identifier) : null;
            return _property;
        }
    }

    public void OnAssemblyWillComplete(CrewCharacter character) => ApplySwapsToAllRenderers();

    public void ApplySwapsToAllRenderers()
    {
        if (m_Renderers is not { Length: > 0 }) return;
        int count = 0;
        UpdateSwapVectors(ref m_SwapColorsVectors, ref count);
        _block ??= new MaterialPropertyBlock();
        foreach (var renderer in m_Renderers)
        {
            if (renderer == null) continue;
            renderer.GetPropertyBlock(_block);
            // Pairs another applier wrote to this renderer stay; this one's are merged in at its offset.
            if (_block.HasValue(ColorsId) && _block.GetVectorArray(ColorsId) is { } existing)
            {
                Vector4[]? merge = existing;
                int merged = _block.GetInt(ColorsCountId);
                UpdateSwapVectors(ref merge, ref merged);
                _block.SetVectorArray(ColorsId, merge!);
                _block.SetInt(ColorsCountId, merged);
            }
            else
            {
                _block.SetVectorArray(ColorsId, m_SwapColorsVectors!);
                _block.SetInt(ColorsCountId, count);
            }
            renderer.SetPropertyBlock(_block);
        }
    }

    /// <summary>Writes this applier's pairs into the vectors (made or sized to 16) at its offset and raises the count to cover them.</summary>
    public void UpdateSwapVectors(ref Vector4[]? vectors, ref int count)
    {
        count = Math.Clamp(count, 0, MaxSwapColorsVectorLength);
        if (vectors is null)
        {
            vectors = new Vector4[MaxSwapColorsVectorLength];
            count = 0;
        }
        else if (vectors.Length != MaxSwapColorsVectorLength)
        {
            Array.Resize(ref vectors, MaxSwapColorsVectorLength);
        }
        if (m_ChannelTargets is null) return;
        var swatch = ColorSwatchProperty?.TypedValue;
        var colors = swatch.IsAlive() ? swatch!.Colors : [];
        int offset = Math.Clamp(m_MeshColorSwapOffset, 0, 7);
        int n = Math.Min(m_ChannelTargets.Length, 8);
        int last = Math.Min(n + offset - 1, 7);
        int pairs = Math.Min(n, last - offset + 1);
        count = Math.Max(count, 2 * last + 2);
        for (int i = 0; i < pairs; i++)
        {
            int k = offset + i;
            var target = m_ChannelTargets[i];
            var mesh = target.MeshColor;
            var shown = target.SwatchChannelIndex >= 0 && target.SwatchChannelIndex < colors.Length ? colors[target.SwatchChannelIndex] : mesh;
            vectors[2 * k] = new Vector4(mesh.r, mesh.g, mesh.b, mesh.a);
            vectors[2 * k + 1] = new Vector4(shown.r, shown.g, shown.b, shown.a);
        }
    }

    protected override void Reset() => m_Renderers = GetComponentsInChildren<Renderer>(true);

    protected override void OnEnable()
    {
        ApplySwapsToAllRenderers();
        Unsubscribe();
        _subscribed = ColorSwatchProperty;
        if (_subscribed is not null) _subscribed.TypedValueDidChange += OnColorSwatchDidChange;
    }

    protected override void OnDisable() => Unsubscribe();

    private void OnColorSwatchDidChange(ICrewProperty<IColorSwatch?> property) => ApplySwapsToAllRenderers();

    private void Unsubscribe()
    {
        if (_subscribed is not null && _subscribed.IsAlive()) _subscribed.TypedValueDidChange -= OnColorSwatchDidChange;
        _subscribed = null;
    }
}
