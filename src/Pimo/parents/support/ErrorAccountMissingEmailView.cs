/*
 * Supplies the message shown when no e-mail address was entered, looked up by key at each call,
 * with an English default text.
 */
using PimoLocalization;

namespace PimoParents;

/// <summary>Over a form: the e-mail address is missing.</summary>
[ReferenceableView]
public sealed class ErrorAccountMissingEmailView : ActionView
{
    public const string BodyKey = "ErrorAccountMissingEmailView.Body.Text";
    public const string BodyDefault = "Please enter your <b>email</b> address.";

    public override string? GetBodyText() => LocalizationUtil.GetString(BodyKey, BodyDefault);
}
