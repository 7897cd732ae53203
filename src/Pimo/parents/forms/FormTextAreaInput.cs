using Engine;
using Engine.Canvas;

namespace PimoParents;

/// <summary>
/// A multi-line input that can grow with its text: while edited, its layout element's minimum height follows the
/// text's height plus its padding (never below the height it started with), and each change of the text asks the form
/// navigation to place it again.
/// </summary>
public sealed class FormTextAreaInput : AbstractFormInput
{
    public const float LargeTextFieldHeight = 10000f;

    [SerializeField] private bool m_RequiresInputForValidation;
    [SerializeField] private LayoutElement? m_LayoutElement;
    [SerializeField] private bool m_GrowWithTextVertical;

    private float m_InitialMinimumHeight;
    private float m_TextPadding;
    private string? m_PreviousText;
    private RectTransform? m_TextRecttransform;

    public bool RequiresInputForValidation
    {
        get => m_RequiresInputForValidation;
        set => m_RequiresInputForValidation = value;
    }

    public LayoutElement? LayoutElement
    {
        get => m_LayoutElement;
        set => m_LayoutElement = value;
    }

    public bool GrowWithTextVertical
    {
        get => m_GrowWithTextVertical;
        set => m_GrowWithTextVertical = value;
    }

    public override bool ValidateInput(string text) => !m_RequiresInputForValidation || !string.IsNullOrEmpty(text);

    public override void Repaint() { }

    public override float GetInputHeight() => m_GrowWithTextVertical ? m_InitialMinimumHeight : base.GetInputHeight();

    protected override void Awake()
    {
        base.Awake();
        m_InitialMinimumHeight = m_LayoutElement != null ? m_LayoutElement.minHeight : 0f;
        m_TextRecttransform = InputField.textComponent != null ? InputField.textComponent.rectTransform : null;
        m_TextPadding = m_TextRecttransform != null ? -m_TextRecttransform.sizeDelta.y : 0f;
    }

    protected override void Update()
    {
        if (InputField.isFocused) Resize();
        base.Update();
    }

    /// <summary>Sizes the area to its text (only when it grows with its text).</summary>
    public void Resize()
    {
        if (!m_GrowWithTextVertical || m_LayoutElement == null || InputField.textComponent == null || m_TextRecttransform == null) return;
        float height = TextSizeUtil.GetTextHeight(InputField.text, InputField.textComponent, new Vector2(m_TextRecttransform.rect.width, LargeTextFieldHeight));
        m_LayoutElement.minHeight = Mathf.Max(m_InitialMinimumHeight, height + m_TextPadding);
        if (InputField.text != m_PreviousText) RequestKeyboardShiftReposition = true;
        m_PreviousText = InputField.text;
    }
}
