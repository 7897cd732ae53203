using Engine;
using Engine.Canvas;
using PimoLocalization;

namespace PimoParents;

/// <summary>
/// Keeps a template's text in the current language: at every repaint of its view it sets the string of its
/// definition (optionally with the bold passages coloured) into the text on its object. In manual mode it leaves
/// the text to code.
/// </summary>
public class LocalizedTextComponent : ScriptComponent
{
    [SerializeField] private ExecutionMode m_ExecutionMode;
    [SerializeField] private LocalizedStringDefinition? m_LocalizedStringDefinition;
    [SerializeField] private Text? m_Text;
    [SerializeField] private bool m_UseHighlightColor;
    [SerializeField] private Color m_HighlightColor;
    [SerializeField] private ViewListener? m_ViewListener;

    private bool m_IsInitialized;

    /// <summary>Whether every text set has its bold passages in <see cref="HighlightColor"/>.</summary>
    public bool UseHighlightColor
    {
        get => m_UseHighlightColor;
        set => m_UseHighlightColor = value;
    }

    public Color HighlightColor
    {
        get => m_HighlightColor;
        set => m_HighlightColor = value;
    }

    public ExecutionMode ExecutionMode
    {
        get => m_ExecutionMode;
        set => m_ExecutionMode = value;
    }

    /// <summary>The string the text shows (set by the template; code that builds a screen may set it before the first repaint).</summary>
    public LocalizedStringDefinition? LocalizedStringDefinition
    {
        get => m_LocalizedStringDefinition;
        set => m_LocalizedStringDefinition = value;
    }

    /// <summary>The text component on the object.</summary>
    public Text? TextComponent
    {
        get
        {
            Initialize();
            return m_Text;
        }
    }

    /// <summary>The shown text. Setting it outside manual mode works but warns: the next repaint puts the string back.</summary>
    public string? Text
    {
        get
        {
            Initialize();
            return GetText();
        }
        set
        {
            Initialize();
            if (m_ExecutionMode != ExecutionMode.Manual)
                Debug.LogWarning(
                    $"[LocalizedTextComponent] Setting text on a LocalizedTextComponent not set to manual, the text will likely be overriden. ({sceneObject.name})", this);
            SetText(value);
        }
    }

    public Color Color
    {
        get
        {
            Initialize();
            if (m_Text != null) return m_Text.color;
            Debug.LogWarning("[LocalizedTextComponent] Could not get text color. Could not find text.", this);
            return Color.black;
        }
        set
        {
            Initialize();
            if (m_Text != null) m_Text.color = value;
        }
    }

    public virtual string? GetText() => m_Text != null ? m_Text.text : null;

    public virtual void SetText(string? text)
    {
        if (m_UseHighlightColor) text = TextUtil.ReplaceBoldInString(text, m_HighlightColor, true);
        if (m_Text != null) m_Text.text = text ?? "";
    }

    protected override void Awake()
    {
        if (m_ExecutionMode != ExecutionMode.Auto) return;
        if (m_ViewListener == null) m_ViewListener = ViewListener.On(this);
        m_ViewListener.ViewRepaintImpl = _ => Repaint();
    }

    protected override void Start() => Initialize();

    private void Initialize()
    {
        if (m_IsInitialized) return;
        m_IsInitialized = true;
        if (m_Text == null) m_Text = sceneObject.GetComponent<Text>();
        Repaint();
    }

    private void Repaint()
    {
        if (m_ExecutionMode == ExecutionMode.Manual) return;
        if (m_LocalizedStringDefinition == null)
        {
            Debug.LogWarning($"[LocalizedTextComponent] No LocalizedStringDefinition has been set, text could not be updated after repaint {sceneObject.name}", this);
            return;
        }
        SetText(LocalizationUtil.GetString(m_LocalizedStringDefinition.Key ?? "", m_LocalizedStringDefinition.DefaultValue ?? ""));
    }
}
