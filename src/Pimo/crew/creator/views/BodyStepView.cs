using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>
/// The body step's screen over a coloured item view: it is given a count of bodies (none new) in place of option
/// details, every operation is forwarded under the body and skin names, and every event raised again naming this
/// adapter. The wrapped view is the one set in the scene, else the first one on this object or an active child, kept
/// while it lives.
/// </summary>
public sealed class BodyStepView : StepViewAdapter<ColoredItemStepView>, IBodyStepView
{
    public const string MissingViewMessage = "No coloured item view to show for ";

    [SerializeField] private ColoredItemStepView? m_ColoredItemView;

    public event Action<ICharacterCreatorStepView, int>? SkinColorOptionDidChange;

    public event Action<ICharacterCreatorStepView, int>? BodyOptionDidChange;

    public ColoredItemStepView? ColoredItemView
    {
        get => m_ColoredItemView != null ? m_ColoredItemView : m_ColoredItemView = GetComponentInChildren<ColoredItemStepView>();
        set => m_ColoredItemView = value;
    }

    public void InitializeSkinColorOptions(Color[] colors, int selectedIndex) => View()?.InitializeColorOptions(colors, selectedIndex);

    public void InitializeBodyOptions(int count, int selectedIndex) => View()?.InitializeItemOptions(count, selectedIndex);

    public Action<int, Action<int, SceneObject?>>? RequestBodyOption
    {
        get => ColoredItemView?.RequestItemOption;
        set
        {
            // Clearing the request of a screen that has already gone (the scene ending) is nothing to warn about.
            if (value == null)
            {
                if (ColoredItemView is { } shown) shown.RequestItemOption = null;
                return;
            }
            if (View() is { } view) view.RequestItemOption = value;
        }
    }

    public void ClearAllBodyOptions() => View()?.ClearAllItemOptions();

    public void ClearAllSkinColorOptions() => View()?.ClearAllColorOptions();

    public void SelectSkinColorOption(int index, bool animated) => View()?.SelectColorOption(index, animated);

    public void SelectBodyOption(int index, bool animated) => View()?.SelectItemOption(index, animated);

    protected override ColoredItemStepView? Wrapped => ColoredItemView;

    protected override string MissingMessage => MissingViewMessage;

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

    private void OnItemSelectionDidChange(ICharacterCreatorStepView view, int index) => BodyOptionDidChange?.Invoke(this, index);

    private void OnColorSelectionDidChange(ICharacterCreatorStepView view, int index) => SkinColorOptionDidChange?.Invoke(this, index);
}
