using PimoLocalization;

namespace PimoParents;

/// <summary>The message could not be sent (no server, a failed reply or none in time); its button tries again.</summary>
[ReferenceableView]
public sealed class ErrorTroubleConnectingView : ActionView
{
    public const string BodyKey = "ErrorTroubleConnectingView.Body.Text";
    public const string BodyDefault = "Hmm - we're having <b>trouble connecting</b>.";
    public const string PrimaryButtonKey = "ErrorTroubleConnectingView.PrimaryButton.Text";
    public const string PrimaryButtonDefault = "Retry";

    public override string? GetBodyText() => LocalizationUtil.GetString(BodyKey, BodyDefault);

    public override string? GetPrimaryButtonText() => LocalizationUtil.GetString(PrimaryButtonKey, PrimaryButtonDefault);
}
