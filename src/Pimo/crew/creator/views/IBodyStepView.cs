using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The body step's screen: a count of body options and a row of skin colours, by index.</summary>
public interface IBodyStepView : ICharacterCreatorStepView
{
    void InitializeSkinColorOptions(Color[] colors, int selectedIndex);

    void InitializeBodyOptions(int count, int selectedIndex);

    /// <summary>(option index, completion (option index, object)): asked when an option's item is wanted.</summary>
    Action<int, Action<int, SceneObject?>>? RequestBodyOption { get; set; }

    void ClearAllBodyOptions();

    void ClearAllSkinColorOptions();

    void SelectSkinColorOption(int index, bool animated);

    void SelectBodyOption(int index, bool animated);

    event Action<ICharacterCreatorStepView, int>? SkinColorOptionDidChange;

    event Action<ICharacterCreatorStepView, int>? BodyOptionDidChange;
}
