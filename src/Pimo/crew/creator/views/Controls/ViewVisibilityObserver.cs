using Engine;
using Engine.Rendering;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>Says when a view's renderer comes into any camera's view and when no camera sees it any more.</summary>
public sealed class ViewVisibilityObserver : ScriptComponent
{
    private Renderer? _renderer;

    public event Action<ViewVisibilityObserver>? DidBecomeVisible;

    public event Action<ViewVisibilityObserver>? DidBecomeInvisible;

    /// <summary>The renderer on this object, looked up whenever missing.</summary>
    public Renderer? Renderer => _renderer != null ? _renderer : _renderer = GetComponent<Renderer>();

    public bool IsVisible => Renderer is { } renderer && renderer.isVisible;

    protected override void OnBecameVisible() => DidBecomeVisible?.Invoke(this);

    protected override void OnBecameInvisible() => DidBecomeInvisible?.Invoke(this);
}
