using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The hat step's screen: one row of options.</summary>
public interface IHatStepView : ICharacterCreatorStepView
{
    void InitializeHatOptions(CreatorOptionDetail[] optionDetails, int selectedIndex);

    Action<int, Action<int, SceneObject?>>? RequestHatOption { get; set; }

    void ClearAllHatOptions();

    void SelectHatOption(int index, bool animated);

    void HatOptionWasModified(int index);

    event Action<ICharacterCreatorStepView, int>? HatOptionDidChange;
}
