using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The body step's screen: a count of body options and the skin colours.</summary>
public interface IBodyStepView : ICharacterCreatorStepView
{
    void InitializeSkinColorOptions(Color[] colors, int selectedIndex);

    void InitializeBodyOptions(int count, int selectedIndex);

    Action<int, Action<int, SceneObject?>>? RequestBodyOption { get; set; }

    void ClearAllBodyOptions();

    void ClearAllSkinColorOptions();

    void SelectSkinColorOption(int index, bool animated);

    void SelectBodyOption(int index, bool animated);

    event Action<ICharacterCreatorStepView, int>? SkinColorOptionDidChange;

    event Action<ICharacterCreatorStepView, int>? BodyOptionDidChange;
}
