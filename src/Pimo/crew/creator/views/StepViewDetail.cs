namespace PimoCrew.Creator.Views;

/// <summary>A step's flags for the hub: new content (its icon sparkles), no content (its icon is removed).</summary>
public readonly record struct StepViewDetail(bool IsUpdated, bool IsIconHidden);
