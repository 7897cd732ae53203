#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Rendering;
using EngineColor = Engine.Color;
using RendererComponent = Engine.Rendering.Renderer;

namespace PimoPlayset.Effects.Color;

/// <summary>Tints one renderer through a property block of its own (its material, shared with others, is left alone).</summary>
public class MaterialColorer : ScriptComponent
{
    public const string ColorProperty = "_Color";

    [SerializeField] private RendererComponent? m_Renderer;
    [SerializeField] private EngineColor m_Color = EngineColor.white;

    private MaterialPropertyBlock? _block;

    /// <summary>The renderer set in scene data, else the one on its own object.</summary>
    public RendererComponent? Renderer
    {
        get
        {
            if (m_Renderer == null) m_Renderer = GetComponent<RendererComponent>();
            return m_Renderer;
        }
        set => m_Renderer = value;
    }

    /// <summary>Setting a colour that differs from the stored one stores it and applies it.</summary>
    public EngineColor Color
    {
        get => m_Color;
        set
        {
            if (value == m_Color) return;
            m_Color = value;
            Apply();
        }
    }

    private void Apply()
    {
        if (Renderer is not { } renderer) return;
        _block ??= new MaterialPropertyBlock();
        renderer.GetPropertyBlock(_block);
        _block.SetColor(ColorProperty, m_Color);
        renderer.SetPropertyBlock(_block);
    }
}
