namespace PimoCrew.Creator.Views.Controls;

/// <summary>A view driven frame by frame by its controller, sharing a <see cref="Signal"/> between touch and its own motion.</summary>
public interface ISignalView
{
    void CancelTouches();

    void LateUpdateView();

    void SetupView();

    void UpdateView();
}
