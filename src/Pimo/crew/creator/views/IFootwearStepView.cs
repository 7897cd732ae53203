using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The footwear step's screen: one row of options.</summary>
public interface IFootwearStepView : ICharacterCreatorStepView
{
    void InitializeFootwearOptions(CreatorOptionDetail[] optionDetails, int selectedIndex);

    Action<int, Action<int, SceneObject?>>? RequestFootwearOption { get; set; }

    void ClearAllFootwearOptions();

    void SelectFootwearOption(int index, bool animated);

    void FootwearOptionWasModified(int index);

    event Action<ICharacterCreatorStepView, int>? FootwearOptionDidChange;
}
