using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The accessory step's screen: its row of options, by index.</summary>
public interface IAccessoryStepView : ICharacterCreatorStepView
{
    void InitializeAccessoryOptions(CreatorOptionDetail[] optionDetails, int selectedIndex);

    /// <summary>(option index, completion (option index, object)): asked when an option's item is wanted.</summary>
    Action<int, Action<int, SceneObject?>>? RequestAccessoryOption { get; set; }

    void SelectAccessoryOption(int index, bool animated);

    void AccessoryOptionWasModified(int index);

    void ClearAllAccessoryOptions();

    event Action<ICharacterCreatorStepView, int>? AccessoryOptionDidChange;
}
