using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The footwear step's screen over a plain item view: every operation forwarded, every event raised again
/// naming this adapter.</summary>
public sealed class FootwearStepView : PlainItemStepAdapter, IFootwearStepView
{
    public event Action<ICharacterCreatorStepView, int>? FootwearOptionDidChange;

    public void InitializeFootwearOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => View()?.InitializeItemOptions(optionDetails, selectedIndex);

    public Action<int, Action<int, SceneObject?>>? RequestFootwearOption { get => GetRequest(); set => SetRequest(value); }

    public void ClearAllFootwearOptions() => View()?.ClearAllItemOptions();

    public void SelectFootwearOption(int index, bool animated) => View()?.SelectItemOption(index, animated);

    public void FootwearOptionWasModified(int index) => View()?.ItemOptionWasModified(index);

    protected override void RaiseItemOption(PlainItemStepView row, int index) => FootwearOptionDidChange?.Invoke(this, index);
}
