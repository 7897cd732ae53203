using Engine;
using Engine.Rendering;
using PimoCrew.Creator.Views.Controls;

namespace PimoCrew.Creator.Views;

/// <summary>
/// The mask window: its renderer writes the bits of every masker it serves (their bitwise or) as reference and
/// write mask, so the items those maskers clip are drawn only inside it.
/// </summary>
public sealed class MaskCreator : ScriptComponent
{
    [SerializeField] private MeshRenderer? m_MaskRenderer;
    [SerializeField] private Masker?[]? m_Maskers;

    public MeshRenderer? MaskRenderer { get => m_MaskRenderer; set => m_MaskRenderer = value; }

    public Masker?[] Maskers { get => m_Maskers ??= []; set => m_Maskers = value; }

    /// <summary>The bitwise or of the present maskers' bits.</summary>
    public int MaskBits
    {
        get
        {
            int bits = 0;
            foreach (var masker in Maskers)
                if (masker != null) bits |= masker.MaskBit;
            return bits;
        }
    }

    public void SetMaskBit()
    {
        if (m_MaskRenderer == null || Maskers.Length == 0) return;
        int bits = MaskBits;
        foreach (var material in m_MaskRenderer.materials)
        {
            if (material == null) continue;
            material.SetInt(Masker.RefId, bits);
            material.SetInt(Masker.WriteMaskId, bits);
            material.stencilCompare = CompareFunction.Always;
            material.stencilReference = Math.Clamp(bits, 0, 255);
            material.stencilPass = StencilOp.Replace;
        }
    }

    protected override void OnEnable() => SetMaskBit();
}
