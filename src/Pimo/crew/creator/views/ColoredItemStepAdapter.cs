using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>
/// What every step screen over a coloured item view shares: the wrapped view (set in the scene, else the first one on
/// this object or an active child, kept while it lives) and its item and colour picks raised under the step's names.
/// </summary>
public abstract class ColoredItemStepAdapter : StepViewAdapter<ColoredItemStepView>
{
    public const string MissingViewMessage = "No coloured item view to show for ";

    [SerializeField] private ColoredItemStepView? m_ColoredItemView;

    public ColoredItemStepView? ColoredItemView
    {
        get => m_ColoredItemView != null ? m_ColoredItemView : m_ColoredItemView = GetComponentInChildren<ColoredItemStepView>();
        set => m_ColoredItemView = value;
    }

    protected override ColoredItemStepView? Wrapped => ColoredItemView;

    protected override string MissingMessage => MissingViewMessage;

    /// <summary>The item request property's getter: the wrapped view's callback, none without a view.</summary>
    protected Action<int, Action<int, SceneObject?>>? GetRequest() => ColoredItemView?.RequestItemOption;

    protected void SetRequest(Action<int, Action<int, SceneObject?>>? value)
    {
        // Clearing the request of a screen that has already gone (the scene ending) is nothing to warn about.
        if (value == null)
        {
            if (ColoredItemView is { } shown) shown.RequestItemOption = null;
            return;
        }
        if (View() is { } view) view.RequestItemOption = value;
    }

    /// <summary>Raises the step's colour event for swatch <paramref name="index"/>.</summary>
    protected abstract void RaiseColorOption(int index);

    /// <summary>Raises the step's item event for option <paramref name="index"/>.</summary>
    protected abstract void RaiseItemOption(int index);

    protected override void Follow(ColoredItemStepView view)
    {
        view.ItemOptionDidChange += OnItemSelectionDidChange;
        view.ColorOptionDidChange += OnColorSelectionDidChange;
    }

    protected override void Unfollow(ColoredItemStepView view)
    {
        view.ItemOptionDidChange -= OnItemSelectionDidChange;
        view.ColorOptionDidChange -= OnColorSelectionDidChange;
    }

    private void OnItemSelectionDidChange(ICharacterCreatorStepView view, int index) => RaiseItemOption(index);

    private void OnColorSelectionDidChange(ICharacterCreatorStepView view, int index) => RaiseColorOption(index);
}
