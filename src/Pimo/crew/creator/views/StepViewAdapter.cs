using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>
/// A step's screen over a generic view it wraps: shown and hidden through the wrapped view, whose show and hide events
/// are raised again naming the adapter, and a warning instead of a crash when there is no wrapped view. The adapter
/// adds its step's names for the wrapped view's rows and picks.
/// </summary>
public abstract class StepViewAdapter<TView> : ScriptComponent, ICharacterCreatorStepView
    where TView : Component, ICharacterCreatorStepView
{
    private TView? _subscribed;

    public event Action<ICharacterCreatorStepView>? WillHide;

    public event Action<ICharacterCreatorStepView>? DidHide;

    public event Action<ICharacterCreatorStepView>? WillShow;

    public event Action<ICharacterCreatorStepView>? DidShow;

    public virtual bool AllowRandomCharacterPreviewReactions => true;

    /// <summary>The wrapped view: the one set in the scene, else the first one on this object or an active child.</summary>
    protected abstract TView? Wrapped { get; }

    /// <summary>The start of the warning for a missing wrapped view (the adapter's name follows).</summary>
    protected abstract string MissingMessage { get; }

    public void Show(bool animated) => View()?.Show(animated);

    public void Hide(bool animated) => View()?.Hide(animated);

    /// <summary>The wrapped view, or none with a warning: a screen that is missing is named, not thrown over.</summary>
    protected TView? View()
    {
        var view = Wrapped;
        if (view == null) Debug.LogWarning(MissingMessage + name, this);
        return view;
    }

    /// <summary>Follows the wrapped view's picks, raising them again under the step's names.</summary>
    protected abstract void Follow(TView view);

    protected abstract void Unfollow(TView view);

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        Unsubscribe();
        if (Wrapped is not { } view) return;
        Follow(view);
        view.WillShow += OnWrappedWillShow;
        view.DidShow += OnWrappedDidShow;
        view.WillHide += OnWrappedWillHide;
        view.DidHide += OnWrappedDidHide;
        _subscribed = view;
    }

    private void Unsubscribe()
    {
        if (_subscribed is not { } view) return;
        Unfollow(view);
        view.WillShow -= OnWrappedWillShow;
        view.DidShow -= OnWrappedDidShow;
        view.WillHide -= OnWrappedWillHide;
        view.DidHide -= OnWrappedDidHide;
        _subscribed = null;
    }

    private void OnWrappedWillShow(ICharacterCreatorStepView view) => WillShow?.Invoke(this);

    private void OnWrappedDidShow(ICharacterCreatorStepView view) => DidShow?.Invoke(this);

    private void OnWrappedWillHide(ICharacterCreatorStepView view) => WillHide?.Invoke(this);

    private void OnWrappedDidHide(ICharacterCreatorStepView view) => DidHide?.Invoke(this);
}
