using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The skin-feature step's screen: its row of options and its row of colours, by index.</summary>
public interface ISkinFeatureStepView : ICharacterCreatorStepView
{
    void InitializeSkinColorOptions(Color[] colors, int selectedIndex);

    void InitializeSkinFeatureOptions(CreatorOptionDetail[] optionDetails, int selectedIndex);

    /// <summary>(option index, completion (option index, object)): asked when an option's item is wanted.</summary>
    Action<int, Action<int, SceneObject?>>? RequestSkinFeatureOption { get; set; }

    void ClearAllSkinColorOptions();

    void ClearAllSkinFeatureOptions();

    void SelectSkinColorOption(int index, bool animated);

    void SelectSkinFeatureOption(int index, bool animated);

    void SkinFeatureOptionWasModified(int index);

    event Action<ICharacterCreatorStepView, int>? SkinColorOptionDidChange;

    event Action<ICharacterCreatorStepView, int>? SkinFeatureOptionDidChange;
}
