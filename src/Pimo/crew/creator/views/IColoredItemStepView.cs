using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>A step screen with a row of items and a row of colours, picked by index.</summary>
public interface IColoredItemStepView : IItemStepView
{
    void InitializeColorOptions(Color[] colors, int selectedIndex);

    void SelectColorOption(int index, bool animated);

    void ClearAllColorOptions();

    event Action<ICharacterCreatorStepView, int>? ColorOptionDidChange;
}
