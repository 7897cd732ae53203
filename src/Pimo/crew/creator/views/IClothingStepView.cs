using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The clothing step's screen: its items and their colours.</summary>
public interface IClothingStepView : ICharacterCreatorStepView
{
    void InitializeClothingColorOptions(Color[] options, int selectedIndex);

    void InitializeClothingOutfitOptions(CreatorOptionDetail[] optionDetails, int selectedIndex);

    Action<int, Action<int, SceneObject?>>? RequestClothingOutfitOption { get; set; }

    void SelectClothingColorOption(int index, bool animated);

    void SelectClothingOutfitOption(int index, bool animated);

    void ClothingOutfitOptionWasModified(int index);

    void ClearAllClothingColorOptions();

    void ClearAllClothingOutfitOptions();

    event Action<ICharacterCreatorStepView, int>? ClothingColorOptionDidChange;

    event Action<ICharacterCreatorStepView, int>? ClothingOutfitOptionDidChange;
}
