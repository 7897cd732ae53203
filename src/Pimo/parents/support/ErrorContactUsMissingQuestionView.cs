using PimoLocalization;

namespace PimoParents;

/// <summary>Over the support form: a question without its text.</summary>
[ReferenceableView]
public sealed class ErrorContactUsMissingQuestionView : ActionView
{
    public const string BodyKey = "ErrorContactUsMissingQuestionView.Body.Text";
    public const string BodyDefault = "Please enter a <b>question</b> or <b>comment</b>.";

    public override string? GetBodyText() => LocalizationUtil.GetString(BodyKey, BodyDefault);
}
