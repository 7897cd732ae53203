/*
 * Accepts a password by its length and lets a button switch between masked and readable text.
 * Start wires the button and applies the initial state; from then on each press goes through
 * TogglePasswordVisibility. The input field's content type is the only record of whether the text
 * is masked. Repaint refreshes the placeholder and the stored button labels, which the show and
 * hide methods write to the button.
 */
#pragma warning disable CS0649 // the input's settings are written by the form's template
using Engine;
using Engine.Canvas;
using PimoLocalization;

namespace PimoParents;

/// <summary>A password input, masked unless shown: valid with at least the minimum number of characters (6).</summary>
public sealed class FormPasswordInput : AbstractFormInput
{
    public const char MaskCharacter = '\u25cf';

    [SerializeField] private int m_MinimumPasswordLength = ParentsHelpers.MinPasswordLength;
    [SerializeField] private Button? m_ShowPasswordButton;
    [SerializeField] private Text? m_ShowPasswordButtonText;
    [SerializeField] private bool m_IsShowPasswordInitialState;

    /// <summary>
    /// These defaults label the button if Start runs before the first Repaint.
    /// </summary>
    private string m_ShowPassowordText = "Show";
    private string m_HidePassowordText = "Hide";

    public int MinimumPasswordLength
    {
        get => m_MinimumPasswordLength;
        set => m_MinimumPasswordLength = value;
    }

    /// <summary>
    /// Length counts UTF-16 units: with a minimum of 6, "abcde" fails and "abcdef" passes. Empty
    /// text fails even if the minimum is 0.
    /// </summary>
    public override bool ValidateInput(string text) => !string.IsNullOrEmpty(text) && text.Length >= m_MinimumPasswordLength;

    public override void Repaint()
    {
        InputField.asteriskChar = MaskCharacter;
        if (PlaceholderText != null) PlaceholderText.text = LocalizationUtil.GetString("AccountPasswordInput.PasswordPlaceholder.Text", "password");
        m_ShowPassowordText = LocalizationUtil.GetString("AccountPasswordInput.Show.Text", "Show");
        m_HidePassowordText = LocalizationUtil.GetString("AccountPasswordInput.Hide.Text", "Hide");
    }

    protected override void Start()
    {
        m_ShowPasswordButton?.onClick.AddListener(TogglePasswordVisibility);
        if (m_IsShowPasswordInitialState) ShowPasswordInput();
        else HidePasswordInput();
    }

    public void ShowPasswordInput()
    {
        InputField.contentType = InputField.ContentType.Standard;
        // The label names what the next press does, so it reads "Hide" while the password is
        // readable.
        if (m_ShowPasswordButtonText != null) m_ShowPasswordButtonText.text = m_HidePassowordText;
    }

    public void HidePasswordInput()
    {
        InputField.contentType = InputField.ContentType.Password;
        if (m_ShowPasswordButtonText != null) m_ShowPasswordButtonText.text = m_ShowPassowordText;
    }

    public void TogglePasswordVisibility()
    {
        // Any content type other than Password counts as readable, so the toggle then masks the
        // text.
        if (InputField.contentType == InputField.ContentType.Password) ShowPasswordInput();
        else HidePasswordInput();
    }

    /// <summary>
    /// Runs from AbstractFormItem.OnDestroy and takes off the listener that Start added.
    /// </summary>
    protected override void OnWillDestroy()
    {
        base.OnWillDestroy();
        m_ShowPasswordButton?.onClick.RemoveListener(TogglePasswordVisibility);
    }
}
