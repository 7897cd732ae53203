namespace PimoCrew.Creator.Views;

/// <summary>The clothing step's screen: a coloured item screen whose selections are never animated.</summary>
public interface IClothingStepView : IColoredItemStepView;
