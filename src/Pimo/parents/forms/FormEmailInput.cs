/*
 * Gives an e-mail field its validation rule and its placeholder. Repaint passes the serialized
 * kind to FormPlaceholders.Set, which runs that kind's supplier from the table and writes the
 * result to the placeholder text.
 */
#pragma warning disable CS0649 // the input's settings are written by the form's template
using Engine;
using PimoLocalization;

namespace PimoParents;

/// <summary>An e-mail address input: valid when the whole text is an address (<see cref="ParentsHelpers.IsValidEmailAddress"/>).</summary>
public sealed class FormEmailInput : AbstractFormInput
{
    public enum PlaceHolderText
    {
        ParentsEmail = 0,
        Email = 1,
    }

    /// <summary>
    /// Holds suppliers, not strings, so each repaint looks the translation up again; a kind without
    /// an entry logs an error and leaves the placeholder unchanged.
    /// </summary>
    private static readonly Dictionary<PlaceHolderText, Func<string>> PlaceholderTextTranslations = new()
    {
        [PlaceHolderText.ParentsEmail] = static () => LocalizationUtil.GetString("AccountEmailInput.Placeholder.Parents.Text", "parent's email address"),
        [PlaceHolderText.Email] = static () => LocalizationUtil.GetString("AccountEmailInput.Placeholder.Email.Text", "email address"),
    };

    [SerializeField] private PlaceHolderText m_PlaceHolderTextTranslation;

    public override bool ValidateInput(string text) => ParentsHelpers.IsValidEmailAddress(text);

    public override void Repaint() => FormPlaceholders.Set(this, PlaceholderTextTranslations, m_PlaceHolderTextTranslation);
}
