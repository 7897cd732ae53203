using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The skin feature step's screen: its items and their colours.</summary>
public interface ISkinFeatureStepView : ICharacterCreatorStepView
{
    void InitializeSkinColorOptions(Color[] colors, int selectedIndex);

    void InitializeSkinFeatureOptions(CreatorOptionDetail[] optionDetails, int selectedIndex);

    Action<int, Action<int, SceneObject?>>? RequestSkinFeatureOption { get; set; }

    void ClearAllSkinColorOptions();

    void ClearAllSkinFeatureOptions();

    void SelectSkinColorOption(int index, bool animated);

    void SelectSkinFeatureOption(int index, bool animated);

    void SkinFeatureOptionWasModified(int index);

    event Action<ICharacterCreatorStepView, int>? SkinColorOptionDidChange;

    event Action<ICharacterCreatorStepView, int>? SkinFeatureOptionDidChange;
}
