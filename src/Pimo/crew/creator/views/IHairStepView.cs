using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The hair step's screen: its row of options and its row of colours, by index.</summary>
public interface IHairStepView : ICharacterCreatorStepView
{
    void InitializeHairColorOptions(Color[] colors, int selectedIndex);

    void InitializeHairStyleOptions(CreatorOptionDetail[] optionDetails, int selectedIndex);

    /// <summary>(option index, completion (option index, object)): asked when an option's item is wanted.</summary>
    Action<int, Action<int, SceneObject?>>? RequestHairStyleOption { get; set; }

    void SelectHairColorOption(int index, bool animated);

    void SelectHairStyleOption(int index, bool animated);

    void HairStyleOptionWasModified(int index);

    void ClearAllHairStyleOptions();

    void ClearAllHairColorOptions();

    event Action<ICharacterCreatorStepView, int>? HairColorOptionDidChange;

    event Action<ICharacterCreatorStepView, int>? HairStyleOptionDidChange;
}
