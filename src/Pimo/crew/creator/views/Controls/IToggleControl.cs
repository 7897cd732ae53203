namespace PimoCrew.Creator.Views.Controls;

/// <summary>The on and off look of a cell.</summary>
public interface IToggleControl
{
    bool IsSelected { get; }

    bool IsToggleable { get; }

    void Toggle();
}
