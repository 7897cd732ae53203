namespace PimoCrew.Creator.Views;

/// <summary>A step screen with one row of item options (hats, shoes, head shapes, voices) and no colours.</summary>
public class PlainItemStepView : ItemStepView, IPlainItemStepView
{
    public int SelectedObjectIndex => ItemScroller is { SelectedObject: not null } s ? s.SelectedIndex : -1;
}
