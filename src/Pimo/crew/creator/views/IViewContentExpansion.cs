using PimoCore.Depth;
using PimoTouch;

namespace PimoCrew.Creator.Views;

/// <summary>An effect on a hub icon that marks new content (the sparkles).</summary>
public interface IViewContentExpansion
{
    bool IsVisible { get; }

    void Hide();

    void Show();

    void OnTouchUp(Touch touch);

    void SetLayer(Layer? layer);
}
