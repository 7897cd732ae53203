using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The clothing step's screen over a coloured item view: every operation forwarded, every event raised again
/// naming this adapter. A selection is never animated.</summary>
public sealed class ClothingStepView : ColoredItemStepAdapter, IClothingStepView
{
    public event Action<ICharacterCreatorStepView, int>? ColorOptionDidChange;

    public event Action<ICharacterCreatorStepView, int>? ItemOptionDidChange;

    public void InitializeColorOptions(Color[] colors, int selectedIndex) => View()?.InitializeColorOptions(colors, selectedIndex);

    public void InitializeItemOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => View()?.InitializeItemOptions(optionDetails, selectedIndex);

    public Action<int, Action<int, SceneObject?>>? RequestItemOption { get => GetRequest(); set => SetRequest(value); }

    public void SelectColorOption(int index, bool animated) => View()?.SelectColorOption(index, false);

    public void SelectItemOption(int index, bool animated) => View()?.SelectItemOption(index, false);

    public void ItemOptionWasModified(int index) => View()?.ItemOptionWasModified(index);

    public void ClearAllItemOptions() => View()?.ClearAllItemOptions();

    public void ClearAllColorOptions() => View()?.ClearAllColorOptions();

    protected override void RaiseColorOption(int index) => ColorOptionDidChange?.Invoke(this, index);

    protected override void RaiseItemOption(int index) => ItemOptionDidChange?.Invoke(this, index);
}
