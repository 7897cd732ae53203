using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>A step screen with one row of items, picked by index.</summary>
public interface IPlainItemStepView : ICharacterCreatorStepView
{
    int SelectedObjectIndex { get; }

    void InitializeItemOptions(CreatorOptionDetail[] optionDetails, int selectedIndex);

    Action<int, Action<int, SceneObject?>>? RequestItemOption { get; set; }

    void SelectItemOption(int index, bool animated);

    void ItemOptionWasModified(int index);

    void ClearAllItemOptions();

    event Action<ICharacterCreatorStepView, int>? ItemOptionDidChange;
}
