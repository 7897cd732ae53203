/*
 * Gives the base ActionView the body and button wording of an error screen, each getter looking up
 * its key with an English default.
 */
using PimoLocalization;

namespace PimoParents;

/// <summary>The device has no network; its button tries again.</summary>
[ReferenceableView]
public sealed class ErrorNoInternetRetryView : ActionView
{
    /// <summary>
    /// The key lacks the "Retry" of the class name, so it cannot be built from the type's name.
    /// </summary>
    public const string BodyKey = "ErrorNoInternetView.Body.Text";
    public const string BodyDefault = "Oops. No <b>internet connection</b>!";
    public const string PrimaryButtonKey = "ErrorNoInternetView.PrimaryButton.Text";
    public const string PrimaryButtonDefault = "Retry";

    public override string? GetBodyText() => LocalizationUtil.GetString(BodyKey, BodyDefault);

    public override string? GetPrimaryButtonText() => LocalizationUtil.GetString(PrimaryButtonKey, PrimaryButtonDefault);
}
