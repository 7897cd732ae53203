using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>What every one-row step screen offers, coloured or plain: a row of items, picked by index.</summary>
public interface IItemStepView : ICharacterCreatorStepView
{
    void InitializeItemOptions(CreatorOptionDetail[] optionDetails, int selectedIndex);

    /// <summary>(option index, completion (option index, object)): asked when an option's item is wanted.</summary>
    Action<int, Action<int, SceneObject?>>? RequestItemOption { get; set; }

    void SelectItemOption(int index, bool animated);

    void ItemOptionWasModified(int index);

    void ClearAllItemOptions();

    event Action<ICharacterCreatorStepView, int>? ItemOptionDidChange;
}
