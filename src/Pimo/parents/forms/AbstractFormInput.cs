/*
 * Wraps a canvas input field as a form item and turns its focus state and its end-edit event into
 * the form's focus notifications. Awake binds the field and hooks the event, Update spots the
 * start of editing, and the end of editing starts a coroutine that leads to CompleteFocusLoss.
 * Subclasses supply ValidateInput, whose answer picks the colours once focus is lost. At most one
 * loss is pending at a time, because both the focus and the loss handlers cancel the earlier one
 * first.
 */
using System.Collections;
using Engine;
using Engine.Canvas;

namespace PimoParents;

/// <summary>
/// A text input of a parents' form over the canvas's input field. It reports focus when its field starts editing and
/// its loss 0.2 s after the edit ends (unless it is focused again meanwhile, so moving from one input to the next
/// reports the new focus first), and colours its text, placeholder and tint images for the focused, valid and invalid
/// states. The desktop has no on-screen keyboard, so there is never one to wait for.
/// </summary>
public abstract class AbstractFormInput : AbstractFormItem
{
    public const float FocusLossDelaySeconds = 0.2f;

    [SerializeField] private Color m_CaretColor = new(0.24f, 0.17f, 0.15f, 1f);
    [SerializeField] private Color m_SelectionColor = new(0.25f, 0.65f, 0.84f, 0.35f);
    [SerializeField] private Color m_PlaceholderDefaultColor = new(0.6f, 0.55f, 0.52f, 1f);
    [SerializeField] private Color m_PlaceholderErrorColor = new(0.9f, 0.33f, 0.23f, 1f);
    [SerializeField] private Color m_InputFieldDefaultColor = new(0.24f, 0.17f, 0.15f, 1f);
    [SerializeField] private Color m_InputFieldErrorColor = new(0.9f, 0.33f, 0.23f, 1f);
    [SerializeField] private Color m_TintGraphicsDefaultColor = new(0.89f, 0.84f, 0.79f, 1f);
    [SerializeField] private Color m_TintGraphicsFocusColor = new(0.25f, 0.65f, 0.84f, 1f);
    [SerializeField] private Color m_TintGraphicsErrorColor = new(0.9f, 0.33f, 0.23f, 1f);
    [SerializeField] private Graphic[] m_TintGraphics = [];
    [SerializeField] private bool m_NavigateToNextItemOnEnter = true;

    private InputField? m_InputField;
    /// <summary>
    /// Null until Awake has run, and afterwards if the field's placeholder is not a Text.
    /// </summary>
    private Text? m_PlaceholderText;
    /// <summary>
    /// The focus state seen by the last Update, kept to detect the change from unfocused to
    /// focused.
    /// </summary>
    private bool m_PreviousInputFocusValue;
    /// <summary>
    /// The loss that is waiting out its delay; null when none is pending.
    /// </summary>
    private Coroutine? m_DelayFocusLossRoutine;

    /// <summary>The wrapped input field.</summary>
    /// <exception cref="InvalidCastException">The item is not an input field.</exception>
    public InputField InputField => m_InputField ??= (InputField)Item!;

    public Text? PlaceholderText => m_PlaceholderText;

    public bool NavigateToNextItemOnEnter => m_NavigateToNextItemOnEnter;

    public Graphic[] TintGraphics
    {
        get => m_TintGraphics;
        // Null becomes an empty array, so the colouring loop needs no check of the array itself.
        set => m_TintGraphics = value ?? [];
    }

    public string InputText => InputField.text;

    public bool IsInputValid => ValidateInput(InputText);

    public override bool RequiresKeyboardViewShift => true;

    /// <summary>The on-screen keyboard the field opened: none here, where there is no on-screen keyboard.</summary>
    public object? TouchScreenKeyboardReference => null;

    public bool IsTouchScreenKeyboardDone => false;

    public Color InputFieldDefaultColor => m_InputFieldDefaultColor;
    public Color InputFieldErrorColor => m_InputFieldErrorColor;
    public Color PlaceholderDefaultColor => m_PlaceholderDefaultColor;
    public Color PlaceholderErrorColor => m_PlaceholderErrorColor;
    public Color TintGraphicsDefaultColor => m_TintGraphicsDefaultColor;
    public Color TintGraphicsFocusColor => m_TintGraphicsFocusColor;
    public Color TintGraphicsErrorColor => m_TintGraphicsErrorColor;

    /// <summary>
    /// Runs afresh on each read of IsInputValid, which includes each completed focus loss and each
    /// Validate call; no result is cached.
    /// </summary>
    public abstract bool ValidateInput(string text);

    public override bool Validate() => IsInputValid;

    public virtual float GetInputHeight() => InputField.transform is RectTransform rect ? rect.rect.height : 0f;

    protected override void Awake()
    {
        // The cast throws if the item is some other component. Repaint comes last, when the field
        // and the placeholder are bound.
        m_InputField = (InputField)Item!;
        m_PlaceholderText = m_InputField.placeholder as Text;
        m_InputField.caretColor = m_CaretColor;
        m_InputField.selectionColor = m_SelectionColor;
        m_InputField.onEndEdit.AddListener(OnInputFocusLost);
        Repaint();
    }

    protected override void Update()
    {
        // The field is polled, so focus seen as false, true, true over three frames calls
        // OnInputFocused once, on the second.
        bool focused = InputField.isFocused;
        if (focused && !m_PreviousInputFocusValue) OnInputFocused();
        m_PreviousInputFocusValue = focused;
    }

    protected virtual void OnInputFocused()
    {
        // Cancelled first, so a loss still pending cannot recolour the input or report after the
        // new focus. If editing ends at 1.0 s and resumes at 1.1 s, the loss due at 1.2 s is never
        // reported.
        StopFocusLoss();
        HighlightContentForFocusedState();
        SetCaretToEnd();
        DispatchOnFocus();
    }

    protected virtual void OnInputFocusLost(string text)
    {
        // The flag drops at once; only the colours and the notification wait for the delay.
        IsItemFocused = false;
        StopFocusLoss();
        // A coroutine cannot start on an inactive object, so a field hidden while editing
        // completes its loss immediately.
        if (!sceneObject.activeInHierarchy) CompleteFocusLoss();
        else m_DelayFocusLossRoutine = StartCoroutine(DelayFocusLoss());
    }

    /// <summary>
    /// Hook for subclasses, called after the validation colours are set and before the loss is
    /// dispatched.
    /// </summary>
    protected virtual void OnInputFocusDidLose() { }

    public override void ForceActivateItem()
    {
        InputField.ActivateInputField();
        InputField.Select();
    }

    public override void ForceDeactivateItem() => InputField.DeactivateInputField();

    protected override void OnWillDestroy()
    {
        StopFocusLoss();
        // Drops every listener added to the event from code, not just this class's own. The field
        // is still null if Awake never ran.
        m_InputField?.onEndEdit.RemoveAllListeners();
    }

    /// <summary>
    /// Shows the default colours without validating, so even invalid text looks normal until the
    /// next check.
    /// </summary>
    public void ResetValidationHighlightState() => HighlightContentForSuccessfulValidationState();

    public void ForceValidationHighlightState()
    {
        if (IsInputValid) HighlightContentForSuccessfulValidationState();
        else HighlightContentForFailedValidationState();
    }

    public void HighlightContentForFocusedState() => SetStateColors(m_InputFieldDefaultColor, m_PlaceholderDefaultColor, m_TintGraphicsFocusColor);

    public void HighlightContentForSuccessfulValidationState() => SetStateColors(m_InputFieldDefaultColor, m_PlaceholderDefaultColor, m_TintGraphicsDefaultColor);

    public void HighlightContentForFailedValidationState() => SetStateColors(m_InputFieldErrorColor, m_PlaceholderErrorColor, m_TintGraphicsErrorColor);

    /// <summary>
    /// A missing text component, placeholder or array entry is skipped, so a partly wired input
    /// still takes the other colours.
    /// </summary>
    public void SetStateColors(Color text, Color placeholder, Color tint)
    {
        if (InputField.textComponent is { } field) field.color = text;
        if (m_PlaceholderText != null) m_PlaceholderText.color = placeholder;
        foreach (var graphic in m_TintGraphics)
            if (graphic != null) graphic.color = tint;
    }

    /// <summary>
    /// A position equal to the length lies after the last character: 4 for "Anna".
    /// </summary>
    public void SetCaretToEnd() => InputField.caretPosition = InputField.text.Length;

    private IEnumerator DelayFocusLoss()
    {
        yield return new WaitForSeconds(FocusLossDelaySeconds);
        // Cleared before completing, so a handler that focuses this input again does not try to
        // stop the routine it is running in.
        m_DelayFocusLossRoutine = null;
        CompleteFocusLoss();
    }

    private void CompleteFocusLoss()
    {
        // Validates the field's text as it is now, after any delay, not the text passed when
        // editing ended.
        ForceValidationHighlightState();
        OnInputFocusDidLose();
        DispatchOnFocusLost();
    }

    private void StopFocusLoss()
    {
        if (m_DelayFocusLossRoutine != null) StopCoroutine(m_DelayFocusLossRoutine);
        m_DelayFocusLossRoutine = null;
    }
}
