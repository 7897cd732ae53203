using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The eyewear step's screen: its row of options and its row of colours, by index.</summary>
public interface IEyewearStepView : ICharacterCreatorStepView
{
    void InitializeEyewearColorOptions(Color[] options, int selectedIndex);

    void InitializeEyewearOutfitOptions(CreatorOptionDetail[] optionDetails, int selectedIndex);

    /// <summary>(option index, completion (option index, object)): asked when an option's item is wanted.</summary>
    Action<int, Action<int, SceneObject?>>? RequestEyewearOutfitOption { get; set; }

    void SelectEyewearColorOption(int index, bool animated);

    void SelectEyewearOutfitOption(int index, bool animated);

    void EyewearOutfitOptionWasModified(int index);

    void ClearAllEyewearColorOptions();

    void ClearAllEyewearOutfitOptions();

    event Action<ICharacterCreatorStepView, int>? EyewearColorOptionDidChange;

    event Action<ICharacterCreatorStepView, int>? EyewearOutfitOptionDidChange;
}
