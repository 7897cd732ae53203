using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The hat step's screen: its row of options, by index.</summary>
public interface IHatStepView : ICharacterCreatorStepView
{
    void InitializeHatOptions(CreatorOptionDetail[] optionDetails, int selectedIndex);

    /// <summary>(option index, completion (option index, object)): asked when an option's item is wanted.</summary>
    Action<int, Action<int, SceneObject?>>? RequestHatOption { get; set; }

    void ClearAllHatOptions();

    void SelectHatOption(int index, bool animated);

    void HatOptionWasModified(int index);

    event Action<ICharacterCreatorStepView, int>? HatOptionDidChange;
}
