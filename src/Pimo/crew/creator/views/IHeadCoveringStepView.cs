using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The head covering step's screen: its row of options and its row of colours, by index.</summary>
public interface IHeadCoveringStepView : ICharacterCreatorStepView
{
    void InitializeHeadCoveringColorOptions(Color[] options, int selectedIndex);

    void InitializeHeadCoveringOutfitOptions(CreatorOptionDetail[] optionDetails, int selectedIndex);

    /// <summary>(option index, completion (option index, object)): asked when an option's item is wanted.</summary>
    Action<int, Action<int, SceneObject?>>? RequestHeadCoveringOutfitOption { get; set; }

    void SelectHeadCoveringColorOption(int index, bool animated);

    void SelectHeadCoveringOutfitOption(int index, bool animated);

    void HeadCoveringOutfitOptionWasModified(int index);

    void ClearAllHeadCoveringColorOptions();

    void ClearAllHeadCoveringOutfitOptions();

    event Action<ICharacterCreatorStepView, int>? HeadCoveringColorOptionDidChange;

    event Action<ICharacterCreatorStepView, int>? HeadCoveringOutfitOptionDidChange;
}
