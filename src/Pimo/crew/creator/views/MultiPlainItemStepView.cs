using Engine;
using PimoCrew.Creator.Views.Controls;

namespace PimoCrew.Creator.Views;

/// <summary>
/// Several rows of item options (plain item views) shown and hidden together and moved by one waypoint mover. It keeps
/// no options: each operation goes to the row at the given view index, looked up again whenever a returned callback
/// runs, and a pick in a row is reported as (row, option). The operations are virtual so that a recording screen can
/// stand in for one in tests.
/// </summary>
public class MultiPlainItemStepView : ScriptComponent, IMultiPlainItemStepView
{
    public enum Waypoint
    {
        Hide = 0,
        Show = 1,
    }

    [SerializeField] private PlainItemStepView[] m_PlainItemStepViews = [];
    [SerializeField] private WaypointMover? m_WaypointMover;

    private PlainItemStepView[] _subscribedRows = [];
    private readonly StepViewSlide _slide;

    // The rows say when the screen has shown; the mover only takes it away.
    public MultiPlainItemStepView() => _slide = new StepViewSlide(() => { }, HideView);

    public event Action<ICharacterCreatorStepView>? WillHide;

    public event Action<ICharacterCreatorStepView>? DidHide;

    public event Action<ICharacterCreatorStepView>? WillShow;

    public event Action<ICharacterCreatorStepView>? DidShow;

    public event Action<int, int>? ItemOptionDidChange;

    public WaypointMover? WaypointMover { get => m_WaypointMover; set => m_WaypointMover = value; }

    /// <summary>The rows in view-index order: the ones set in the scene, else the active ones on this object and below.</summary>
    public PlainItemStepView[] PlainItemStepViews
    {
        get => m_PlainItemStepViews.Length > 0 ? m_PlainItemStepViews : m_PlainItemStepViews = GetComponentsInChildren<PlainItemStepView>();
        set => m_PlainItemStepViews = value ?? [];
    }

    public virtual bool AllowRandomCharacterPreviewReactions => true;

    public virtual Action<CreatorOptionDetail[], int>? GetInitializeItemOptions(int viewIndex) =>
        (details, selected) => PlainItemStepViews[viewIndex].InitializeItemOptions(details, selected);

    public virtual Action<int, int, Action<int, SceneObject?>>? GetRequestItemOption(int viewIndex) =>
        (_, option, done) => PlainItemStepViews[viewIndex].RequestItemOption!(option, done);

    public virtual void SetRequestItemOption(int viewIndex, Action<int, int, Action<int, SceneObject?>>? func) =>
        PlainItemStepViews[viewIndex].RequestItemOption = func == null ? null : (option, done) => func(viewIndex, option, done);

    public virtual void ClearRequestItemOption(int viewIndex) => PlainItemStepViews[viewIndex].RequestItemOption = null;

    public virtual Action<int, bool>? GetSelectItemOption(int viewIndex) => (index, animated) => PlainItemStepViews[viewIndex].SelectItemOption(index, animated);

    public virtual Action<int>? GetItemOptionWasModified(int viewIndex) => index => PlainItemStepViews[viewIndex].ItemOptionWasModified(index);

    public virtual Action? GetClearAllItemOptions(int viewIndex) => () => PlainItemStepViews[viewIndex].ClearAllItemOptions();

    public virtual bool HasBeenViewed(int viewIndex) => PlainItemStepViews[viewIndex].HasBeenViewed;

    public virtual void Show(bool animated)
    {
        sceneObject.SetActive(true);
        WillShow?.Invoke(this);
        _slide.Show(m_WaypointMover, animated);
        foreach (var row in PlainItemStepViews)
        {
            if (row != null) row.Show(false);
        }
    }

    public virtual void Hide(bool animated)
    {
        WillHide?.Invoke(this);
        _slide.Hide(m_WaypointMover, animated);
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        _subscribedRows = PlainItemStepViews;
        foreach (var row in _subscribedRows)
        {
            if (row == null) continue;
            row.ItemOptionDidChange += OnRowItemOptionDidChange;
            row.DidShow += OnRowDidShow;
            row.DidHide += OnRowDidHide;
        }
        _slide.Follow(m_WaypointMover);
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        foreach (var row in _subscribedRows)
        {
            if (row == null) continue;
            row.ItemOptionDidChange -= OnRowItemOptionDidChange;
            row.DidShow -= OnRowDidShow;
            row.DidHide -= OnRowDidHide;
        }
        _slide.Unfollow();
        _subscribedRows = [];
    }

    private void OnRowItemOptionDidChange(ICharacterCreatorStepView row, int index) =>
        ItemOptionDidChange?.Invoke(Array.IndexOf(PlainItemStepViews, row as PlainItemStepView), index);

    private void OnRowDidShow(ICharacterCreatorStepView row) => DidShow?.Invoke(this);

    private void OnRowDidHide(ICharacterCreatorStepView row) => DidHide?.Invoke(this);

    private void HideView()
    {
        foreach (var row in PlainItemStepViews)
        {
            if (row != null) row.Hide(false);
        }
        sceneObject.SetActive(false);
    }
}
