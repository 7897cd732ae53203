using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The accessory step's screen: one row of options.</summary>
public interface IAccessoryStepView : ICharacterCreatorStepView
{
    void InitializeAccessoryOptions(CreatorOptionDetail[] optionDetails, int selectedIndex);

    Action<int, Action<int, SceneObject?>>? RequestAccessoryOption { get; set; }

    void SelectAccessoryOption(int index, bool animated);

    void AccessoryOptionWasModified(int index);

    void ClearAllAccessoryOptions();

    event Action<ICharacterCreatorStepView, int>? AccessoryOptionDidChange;
}
