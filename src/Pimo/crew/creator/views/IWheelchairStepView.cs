using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The wheelchair step's screen: its items and their colours.</summary>
public interface IWheelchairStepView : ICharacterCreatorStepView
{
    void InitializeWheelchairColorOptions(Color[] options, int selectedIndex);

    void InitializeWheelchairOutfitOptions(CreatorOptionDetail[] optionDetails, int selectedIndex);

    Action<int, Action<int, SceneObject?>>? RequestWheelchairOutfitOption { get; set; }

    void SelectWheelchairColorOption(int index, bool animated);

    void SelectWheelchairOutfitOption(int index, bool animated);

    void WheelchairOutfitOptionWasModified(int index);

    void ClearAllWheelchairColorOptions();

    void ClearAllWheelchairOutfitOptions();

    event Action<ICharacterCreatorStepView, int>? WheelchairColorOptionDidChange;

    event Action<ICharacterCreatorStepView, int>? WheelchairOutfitOptionDidChange;
}
