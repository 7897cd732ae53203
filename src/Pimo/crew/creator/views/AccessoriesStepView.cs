using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>
/// The accessories step's screen over a multi plain item view: every row operation forwarded with its view index,
/// every pick raised again as (row, option), the step events naming this adapter. Without a wrapped view the adapter
/// says so and does nothing.
/// </summary>
public sealed class AccessoriesStepView : StepViewAdapter<MultiPlainItemStepView>, IAccessoriesStepView
{
    public const string MissingViewMessage = "No multi item view to show for ";

    [SerializeField] private MultiPlainItemStepView? m_MultiPlainItemStepView;

    public event Action<int, int>? AccessoryOptionDidChange;

    public MultiPlainItemStepView? MultiPlainItemStepView
    {
        get => m_MultiPlainItemStepView != null ? m_MultiPlainItemStepView : m_MultiPlainItemStepView = GetComponentInChildren<MultiPlainItemStepView>();
        set => m_MultiPlainItemStepView = value;
    }

    public override bool AllowRandomCharacterPreviewReactions => MultiPlainItemStepView is not { } view || view.AllowRandomCharacterPreviewReactions;

    protected override MultiPlainItemStepView? Wrapped => MultiPlainItemStepView;

    protected override string MissingMessage => MissingViewMessage;

    public Action<CreatorOptionDetail[], int>? GetInitializeAccessoryOptions(int viewIndex) => View()?.GetInitializeItemOptions(viewIndex);

    public Action<int, int, Action<int, SceneObject?>>? GetRequestAccessoryOption(int viewIndex) => View()?.GetRequestItemOption(viewIndex);

    public void SetRequestAccessoryOption(int viewIndex, Action<int, int, Action<int, SceneObject?>>? func) => View()?.SetRequestItemOption(viewIndex, func);

    public void ClearRequestAccessoryOption(int viewIndex) => MultiPlainItemStepView?.ClearRequestItemOption(viewIndex);

    public Action<int, bool>? GetSelectAccessoryOption(int viewIndex) => View()?.GetSelectItemOption(viewIndex);

    public Action<int>? GetAccessoryOptionWasModified(int viewIndex) => View()?.GetItemOptionWasModified(viewIndex);

    public Action? GetClearAllAccessoryOptions(int viewIndex) => View()?.GetClearAllItemOptions(viewIndex);

    public bool HasBeenViewed(int viewIndex) => View()?.HasBeenViewed(viewIndex) ?? false;

    protected override void Follow(MultiPlainItemStepView view) => view.ItemOptionDidChange += OnItemSelectionDidChange;

    protected override void Unfollow(MultiPlainItemStepView view) => view.ItemOptionDidChange -= OnItemSelectionDidChange;

    private void OnItemSelectionDidChange(int viewIndex, int index) => AccessoryOptionDidChange?.Invoke(viewIndex, index);
}
