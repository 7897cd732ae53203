using PimoLocalization;

namespace PimoParents;

/// <summary>Over a form: the e-mail address is not one.</summary>
[ReferenceableView]
public sealed class ErrorAccountInvalidEmailView : ActionView
{
    public const string BodyKey = "ErrorAccountInvalidEmailView.Body.Text";
    public const string BodyDefault = "Please provide a <b>valid email</b> address.";

    public override string? GetBodyText() => LocalizationUtil.GetString(BodyKey, BodyDefault);
}
