using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>A step screen with a row of items and a row of colours, picked by index.</summary>
public interface IColoredItemStepView : ICharacterCreatorStepView
{
    void InitializeColorOptions(Color[] colors, int selectedIndex);

    void InitializeItemOptions(CreatorOptionDetail[] options, int selectedIndex);

    /// <summary>(option index, completion (option index, object)): asked when an option's item is wanted.</summary>
    Action<int, Action<int, SceneObject?>>? RequestItemOption { get; set; }

    void SelectColorOption(int index, bool animated);

    void SelectItemOption(int index, bool animated);

    void ItemOptionWasModified(int index);

    void ClearAllItemOptions();

    void ClearAllColorOptions();

    event Action<ICharacterCreatorStepView, int>? ColorOptionDidChange;

    event Action<ICharacterCreatorStepView, int>? ItemOptionDidChange;
}
