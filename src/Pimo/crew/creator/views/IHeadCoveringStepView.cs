using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The head covering step's screen: its items and their colours.</summary>
public interface IHeadCoveringStepView : ICharacterCreatorStepView
{
    void InitializeHeadCoveringColorOptions(Color[] options, int selectedIndex);

    void InitializeHeadCoveringOutfitOptions(CreatorOptionDetail[] optionDetails, int selectedIndex);

    Action<int, Action<int, SceneObject?>>? RequestHeadCoveringOutfitOption { get; set; }

    void SelectHeadCoveringColorOption(int index, bool animated);

    void SelectHeadCoveringOutfitOption(int index, bool animated);

    void HeadCoveringOutfitOptionWasModified(int index);

    void ClearAllHeadCoveringColorOptions();

    void ClearAllHeadCoveringOutfitOptions();

    event Action<ICharacterCreatorStepView, int>? HeadCoveringColorOptionDidChange;

    event Action<ICharacterCreatorStepView, int>? HeadCoveringOutfitOptionDidChange;
}
