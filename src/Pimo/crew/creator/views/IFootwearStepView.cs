using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The footwear step's screen: its row of options, by index.</summary>
public interface IFootwearStepView : ICharacterCreatorStepView
{
    void InitializeFootwearOptions(CreatorOptionDetail[] optionDetails, int selectedIndex);

    /// <summary>(option index, completion (option index, object)): asked when an option's item is wanted.</summary>
    Action<int, Action<int, SceneObject?>>? RequestFootwearOption { get; set; }

    void ClearAllFootwearOptions();

    void SelectFootwearOption(int index, bool animated);

    void FootwearOptionWasModified(int index);

    event Action<ICharacterCreatorStepView, int>? FootwearOptionDidChange;
}
