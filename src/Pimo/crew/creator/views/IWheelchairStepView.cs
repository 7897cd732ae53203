using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The wheelchair step's screen: its row of options and its row of colours, by index.</summary>
public interface IWheelchairStepView : ICharacterCreatorStepView
{
    void InitializeWheelchairColorOptions(Color[] options, int selectedIndex);

    void InitializeWheelchairOutfitOptions(CreatorOptionDetail[] optionDetails, int selectedIndex);

    /// <summary>(option index, completion (option index, object)): asked when an option's item is wanted.</summary>
    Action<int, Action<int, SceneObject?>>? RequestWheelchairOutfitOption { get; set; }

    void SelectWheelchairColorOption(int index, bool animated);

    void SelectWheelchairOutfitOption(int index, bool animated);

    void WheelchairOutfitOptionWasModified(int index);

    void ClearAllWheelchairColorOptions();

    void ClearAllWheelchairOutfitOptions();

    event Action<ICharacterCreatorStepView, int>? WheelchairColorOptionDidChange;

    event Action<ICharacterCreatorStepView, int>? WheelchairOutfitOptionDidChange;
}
