using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The head shape step's screen: its row of options, by index.</summary>
public interface IHeadShapeStepView : ICharacterCreatorStepView
{
    void InitializeHeadOptions(CreatorOptionDetail[] optionDetails, int selectedIndex);

    /// <summary>(option index, completion (option index, object)): asked when an option's item is wanted.</summary>
    Action<int, Action<int, SceneObject?>>? RequestHeadOption { get; set; }

    void ClearAllHeadOptions();

    void SelectHeadOption(int index, bool animated);

    void HeadOptionWasModified(int index);

    event Action<ICharacterCreatorStepView, int>? HeadOptionDidChange;
}
