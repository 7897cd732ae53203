using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The clothing step's screen over a coloured item view: every operation forwarded, every event raised again
/// naming this adapter. A selection is never animated.</summary>
public sealed class ClothingStepView : ColoredItemStepAdapter, IClothingStepView
{
    public event Action<ICharacterCreatorStepView, int>? ClothingColorOptionDidChange;

    public event Action<ICharacterCreatorStepView, int>? ClothingOutfitOptionDidChange;

    public void InitializeClothingColorOptions(Color[] options, int selectedIndex) => View()?.InitializeColorOptions(options, selectedIndex);

    public void InitializeClothingOutfitOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => View()?.InitializeItemOptions(optionDetails, selectedIndex);

    public Action<int, Action<int, SceneObject?>>? RequestClothingOutfitOption { get => GetRequest(); set => SetRequest(value); }

    public void SelectClothingColorOption(int index, bool animated) => View()?.SelectColorOption(index, false);

    public void SelectClothingOutfitOption(int index, bool animated) => View()?.SelectItemOption(index, false);

    public void ClothingOutfitOptionWasModified(int index) => View()?.ItemOptionWasModified(index);

    public void ClearAllClothingColorOptions() => View()?.ClearAllColorOptions();

    public void ClearAllClothingOutfitOptions() => View()?.ClearAllItemOptions();

    protected override void RaiseColorOption(int index) => ClothingColorOptionDidChange?.Invoke(this, index);

    protected override void RaiseItemOption(int index) => ClothingOutfitOptionDidChange?.Invoke(this, index);
}
