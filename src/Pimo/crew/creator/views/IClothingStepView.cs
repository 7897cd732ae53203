using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The clothing step's screen: its row of options and its row of colours, by index.</summary>
public interface IClothingStepView : ICharacterCreatorStepView
{
    void InitializeClothingColorOptions(Color[] options, int selectedIndex);

    void InitializeClothingOutfitOptions(CreatorOptionDetail[] optionDetails, int selectedIndex);

    /// <summary>(option index, completion (option index, object)): asked when an option's item is wanted.</summary>
    Action<int, Action<int, SceneObject?>>? RequestClothingOutfitOption { get; set; }

    void SelectClothingColorOption(int index, bool animated);

    void SelectClothingOutfitOption(int index, bool animated);

    void ClothingOutfitOptionWasModified(int index);

    void ClearAllClothingColorOptions();

    void ClearAllClothingOutfitOptions();

    event Action<ICharacterCreatorStepView, int>? ClothingColorOptionDidChange;

    event Action<ICharacterCreatorStepView, int>? ClothingOutfitOptionDidChange;
}
