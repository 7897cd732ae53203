using Engine;
using Engine.Rendering;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>
/// Clips an item to a mask window: every mesh renderer on the item and below gets, on its own material copy, the
/// read mask and reference of the masker's bit, and draws only where the window wrote that bit.
/// </summary>
public sealed class Masker : ScriptComponent
{
    internal static readonly int WriteMaskId = Shader.PropertyToID("_WriteMask");
    internal static readonly int ReadMaskId = Shader.PropertyToID("_ReadMask");
    internal static readonly int RefId = Shader.PropertyToID("_Ref");

    [SerializeField] private int m_MaskBit = 1;

    public int MaskBit { get => m_MaskBit; set => m_MaskBit = value; }

    public void Mask(SceneObject? item) => Mask(item, m_MaskBit);

    public void Mask(SceneObject? item, int maskBit)
    {
        if (item == null) return;
        foreach (var renderer in item.GetComponentsInChildren<MeshRenderer>(true))
            foreach (var material in renderer.materials)
            {
                if (material == null) continue;
                material.SetInt(ReadMaskId, maskBit);
                material.SetInt(RefId, maskBit);
                // The engine's stencil compares whole values: drawn where the window's stored bits hold this bit's value or more.
                material.stencilCompare = CompareFunction.LessEqual;
                material.stencilReference = Math.Clamp(maskBit, 0, 255);
            }
    }
}
