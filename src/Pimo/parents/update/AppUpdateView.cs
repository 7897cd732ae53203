using PimoLocalization;

namespace PimoParents;

/// <summary>The update prompt: a newer version is offered, with a button to the app's page in the market.</summary>
[ReferenceableView]
public sealed class AppUpdateView : ActionView
{
    public const string TitleKey = "AppUpdateView.Title.Text";
    public const string TitleDefault = "Update available!";
    public const string BodyKey = "AppUpdateView.Body.Text";
    public const string BodyDefault = "Download the newest version of Pimo Kibo.";
    public const string PrimaryButtonKey = "AppUpdateView.PrimaryButton.Text";
    public const string PrimaryButtonDefault = "Update now";

    public override string? GetTitleText() => LocalizationUtil.GetString(TitleKey, TitleDefault);

    public override string? GetBodyText() => LocalizationUtil.GetString(BodyKey, BodyDefault);

    public override string? GetPrimaryButtonText() => LocalizationUtil.GetString(PrimaryButtonKey, PrimaryButtonDefault);
}
