namespace PimoCrew.Creator.Views;

/// <summary>A step screen with one row of items, picked by index.</summary>
public interface IPlainItemStepView : IItemStepView
{
    int SelectedObjectIndex { get; }
}
