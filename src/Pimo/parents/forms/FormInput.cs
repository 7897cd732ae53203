/*
 * Gives a plain text field an optional not-empty rule and a placeholder, which Repaint fetches
 * through FormPlaceholders.Set from the supplier table.
 */
#pragma warning disable CS0649 // the input's settings are written by the form's template
using Engine;
using PimoLocalization;

namespace PimoParents;

/// <summary>A one-line text input (a name): valid when not empty, if it asks for that at all.</summary>
public sealed class FormInput : AbstractFormInput
{
    public enum PlaceHolderText
    {
        Name = 0,
    }

    private static readonly Dictionary<PlaceHolderText, Func<string>> PlaceholderTextTranslations = new()
    {
        [PlaceHolderText.Name] = static () => LocalizationUtil.GetString("FormInput.Placeholder.Name.Text", "name"),
    };

    [SerializeField] private PlaceHolderText m_PlaceHolderTextTranslation;
    /// <summary>
    /// False unless set, and then every text passes, an empty one included.
    /// </summary>
    [SerializeField] private bool m_UseDefaultInputValidation;

    public bool UseDefaultInputValidation
    {
        get => m_UseDefaultInputValidation;
        set => m_UseDefaultInputValidation = value;
    }

    /// <summary>
    /// With the rule on, null and "" fail, but a single space passes because the text is not
    /// trimmed.
    /// </summary>
    public override bool ValidateInput(string text) => !m_UseDefaultInputValidation || !string.IsNullOrEmpty(text);

    public override void Repaint() => FormPlaceholders.Set(this, PlaceholderTextTranslations, m_PlaceHolderTextTranslation);
}
