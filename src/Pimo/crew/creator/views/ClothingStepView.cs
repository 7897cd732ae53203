namespace PimoCrew.Creator.Views;

/// <summary>
/// The clothing step's screen: a coloured item view under the step's name, so its events name this screen. Like
/// every coloured item view it never animates a selection.
/// </summary>
public sealed class ClothingStepView : ColoredItemStepView, IClothingStepView;
