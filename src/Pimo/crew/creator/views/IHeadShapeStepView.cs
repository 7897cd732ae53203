using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The head shape step's screen: one row of options.</summary>
public interface IHeadShapeStepView : ICharacterCreatorStepView
{
    void InitializeHeadOptions(CreatorOptionDetail[] optionDetails, int selectedIndex);

    Action<int, Action<int, SceneObject?>>? RequestHeadOption { get; set; }

    void ClearAllHeadOptions();

    void SelectHeadOption(int index, bool animated);

    void HeadOptionWasModified(int index);

    event Action<ICharacterCreatorStepView, int>? HeadOptionDidChange;
}
