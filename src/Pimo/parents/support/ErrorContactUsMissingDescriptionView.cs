using PimoLocalization;

namespace PimoParents;

/// <summary>Over the support form: a problem report without a description.</summary>
[ReferenceableView]
public sealed class ErrorContactUsMissingDescriptionView : ActionView
{
    public const string BodyKey = "ErrorContactUsMissingDescriptionView.Body.Text";
    public const string BodyDefault = "Please write a <b>short description</b> of the problem.";

    public override string? GetBodyText() => LocalizationUtil.GetString(BodyKey, BodyDefault);
}
