/*
 * Keeps a colour and pushes it to the renderer whenever the colour is set, the component is
 * enabled or UpdateRenderer is called.
 */
using Engine;
using Engine.Rendering;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>A colour swatch: paints one renderer through its per-renderer properties (the shared material stays as it is).</summary>
public sealed class ColorSample : ScriptComponent
{
    [SerializeField] private Renderer? m_Renderer;
    [SerializeField] private string m_ColorPropertyName = "_Color";

    private Color m_Color = Color.white;
    private MaterialPropertyBlock? _block;

    /// <summary>
    /// Assigning a renderer or property name paints nothing by itself; call UpdateRenderer
    /// afterwards.
    /// </summary>
    public Renderer? Renderer { get => m_Renderer; set => m_Renderer = value; }

    public string ColorPropertyName { get => m_ColorPropertyName; set => m_ColorPropertyName = value; }

    public Color Color
    {
        get => m_Color;
        set
        {
            m_Color = value;
            UpdateRenderer();
        }
    }

    public void UpdateRenderer()
    {
        if (m_Renderer == null) return;
        _block ??= new MaterialPropertyBlock();
        // Reads the renderer's current overrides first, because SetPropertyBlock replaces the
        // whole block and would otherwise drop its other properties.
        m_Renderer.GetPropertyBlock(_block);
        _block.SetColor(m_ColorPropertyName, m_Color);
        m_Renderer.SetPropertyBlock(_block);
    }

    protected override void OnEnable() => UpdateRenderer();
}
