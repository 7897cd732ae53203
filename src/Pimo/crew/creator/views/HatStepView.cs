using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The hat step's screen over a plain item view: every operation forwarded, every event raised again
/// naming this adapter.</summary>
public sealed class HatStepView : PlainItemStepAdapter, IHatStepView
{
    public event Action<ICharacterCreatorStepView, int>? HatOptionDidChange;

    public void InitializeHatOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => View()?.InitializeItemOptions(optionDetails, selectedIndex);

    public Action<int, Action<int, SceneObject?>>? RequestHatOption { get => GetRequest(); set => SetRequest(value); }

    public void ClearAllHatOptions() => View()?.ClearAllItemOptions();

    public void SelectHatOption(int index, bool animated) => View()?.SelectItemOption(index, animated);

    public void HatOptionWasModified(int index) => View()?.ItemOptionWasModified(index);

    protected override void RaiseItemOption(PlainItemStepView row, int index) => HatOptionDidChange?.Invoke(this, index);
}
