#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Rendering;
using EngineColor = Engine.Color;
using RendererComponent = Engine.Rendering.Renderer;

namespace PimoPlayset.Effects.Color;

/// <summary>
/// Tints one renderer through a property block of its own (its material, shared with others, is left alone). The
/// colour goes to the named colour property of the shader, and only when the renderer's material has it; otherwise
/// it is only stored.
/// </summary>
public class MaterialColorer : ScriptComponent
{
    public const string ColorProperty = "_Color";

    [SerializeField] private RendererComponent? m_Renderer;
    [SerializeField] private string m_PropertyName = ColorProperty;
    [SerializeField] private EngineColor m_Color = EngineColor.white;

    private MaterialPropertyBlock? m_Block;
    private bool _lookedRenderer;
    private int? m_ColorPropertyID;

    /// <summary>The renderer set in scene data, else the one on its own object.</summary>
    public RendererComponent? Renderer
    {
        get
        {
            if (m_Renderer == null && !_lookedRenderer)
            {
                _lookedRenderer = true;
                m_Renderer = GetComponent<RendererComponent>();
            }
            return m_Renderer;
        }
        set => m_Renderer = value;
    }

    /// <summary>The name of the shader's colour property; set before the colourer wakes.</summary>
    public string PropertyName
    {
        get => m_PropertyName;
        set
        {
            m_PropertyName = value;
            m_ColorPropertyID = null;
        }
    }

    public int ColorPropertyID
    {
        get => m_ColorPropertyID ??= Shader.PropertyToID(m_PropertyName ?? ColorProperty);
        set => m_ColorPropertyID = value;
    }

    /// <summary>Setting a colour that differs from the stored one (beyond 0.00001 in all four channels) stores and applies it.</summary>
    public EngineColor Color
    {
        get => m_Color;
        set
        {
            float dr = value.r - m_Color.r, dg = value.g - m_Color.g, db = value.b - m_Color.b, da = value.a - m_Color.a;
            if (MathF.Sqrt(dr * dr + dg * dg + db * db + da * da) < 0.00001f) return;
            m_Color = value;
            ApplyColor(m_Color);
        }
    }

    protected override void Awake()
    {
        m_ColorPropertyID = Shader.PropertyToID(m_PropertyName ?? ColorProperty);
        ApplyColor(m_Color);
    }

    /// <summary>Puts a colour on the renderer, when it has one whose material has the property.</summary>
    public void ApplyColor(EngineColor color)
    {
        if (Renderer is not { } renderer || renderer.sharedMaterial is not { } material) return;
        int id = ColorPropertyID;
        if (!material.HasProperty(id)) return;
        if (m_Block == null)
        {
            m_Block = new MaterialPropertyBlock();
            renderer.GetPropertyBlock(m_Block);
        }
        m_Block.SetColor(id, color);
        renderer.SetPropertyBlock(m_Block);
    }
}
