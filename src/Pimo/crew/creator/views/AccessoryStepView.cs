using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The accessory step's screen over a plain item view: every operation forwarded, every event raised again
/// naming this adapter; its option event names the wrapped row, its step events the adapter.</summary>
public sealed class AccessoryStepView : PlainItemStepAdapter, IAccessoryStepView
{
    public event Action<ICharacterCreatorStepView, int>? AccessoryOptionDidChange;

    public void InitializeAccessoryOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => View()?.InitializeItemOptions(optionDetails, selectedIndex);

    public Action<int, Action<int, SceneObject?>>? RequestAccessoryOption { get => GetRequest(); set => SetRequest(value); }

    public void SelectAccessoryOption(int index, bool animated) => View()?.SelectItemOption(index, animated);

    public void AccessoryOptionWasModified(int index) => View()?.ItemOptionWasModified(index);

    public void ClearAllAccessoryOptions() => View()?.ClearAllItemOptions();

    protected override void RaiseItemOption(PlainItemStepView row, int index) => AccessoryOptionDidChange?.Invoke(row, index);
}
