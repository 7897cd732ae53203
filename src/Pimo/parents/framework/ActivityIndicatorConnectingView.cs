using PimoLocalization;

namespace PimoParents;

/// <summary>The busy screen shown while a request is on its way: "Connecting".</summary>
[ReferenceableView]
public sealed class ActivityIndicatorConnectingView : ActivityIndicatorView
{
    public const string TitleKey = "ActivityIndicator.Connecting.Title.Text";
    public const string TitleDefault = "Connecting";

    public override string? GetTitleText() => LocalizationUtil.GetString(TitleKey, TitleDefault);
}
