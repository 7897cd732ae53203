using Engine;
using PimoCrew.Creator.Views.Controls;

namespace PimoCrew.Creator.Views;

/// <summary>
/// What the coloured and plain step screens share: a row of item options in a scroll view that knows no characters
/// (it asks its owner for an option's item only when the option is about to be seen, and reports picks by index), and
/// the slide in and out with its waypoint mover. The operations are virtual so that a recording screen can stand in
/// for one in tests.
/// </summary>
public abstract class ItemStepView : ScriptComponent, IItemStepView
{
    public enum Waypoint
    {
        Hide = 0,
        Show = 1,
    }

    [SerializeField] private WaypointMover? m_WaypointMover;
    [SerializeField] private SceneObject? m_PlaceholderTemplate;
    [SerializeField] private ScrollView? m_ItemScroller;

    private readonly ItemOptionRow _items;
    private readonly StepViewSlide _slide;

    protected ItemStepView()
    {
        _items = new ItemOptionRow(this);
        _slide = new StepViewSlide(ShowView, HideView);
    }

    public event Action<ICharacterCreatorStepView>? WillHide;

    public event Action<ICharacterCreatorStepView>? DidHide;

    public event Action<ICharacterCreatorStepView>? WillShow;

    public event Action<ICharacterCreatorStepView>? DidShow;

    public event Action<ICharacterCreatorStepView, int>? ItemOptionDidChange;

    public virtual Action<int, Action<int, SceneObject?>>? RequestItemOption { get => _items.RequestItemOption; set => _items.RequestItemOption = value; }

    public bool HasBeenViewed { get; set; }

    public WaypointMover? WaypointMover { get => m_WaypointMover; set => m_WaypointMover = value; }

    public SceneObject? PlaceholderTemplate { get => m_PlaceholderTemplate; set => m_PlaceholderTemplate = value; }

    public ScrollView? ItemScroller
    {
        get => m_ItemScroller != null ? m_ItemScroller : m_ItemScroller = GetComponentInChildren<ScrollView>();
        set => m_ItemScroller = value;
    }

    public bool AllowRandomCharacterPreviewReactions => true;

    public bool IsVisible => true;

    public int ItemOptionCount => _items.Options.Count;

    public SceneObject? ItemDisplayObject(int index) => index >= 0 && index < _items.Options.Count ? _items.Options[index].DisplayObject : null;

    public virtual void InitializeItemOptions(CreatorOptionDetail[] optionDetails, int selectedIndex)
    {
        ClearAllItemOptions();
        _items.Fill(ItemScroller, m_PlaceholderTemplate, optionDetails, IsVisible && isActiveAndEnabled);
        SelectItemOption(selectedIndex, false);
        _items.ScrollToNewOrSelected(ItemScroller, selectedIndex);
    }

    public virtual void SelectItemOption(int index, bool animated) => _items.Select(ItemScroller, index);

    public virtual void ItemOptionWasModified(int index) { }

    public virtual void ClearAllItemOptions() => _items.Clear(ItemScroller);

    public void UpdateAllOptions()
    {
        if (IsVisible) _items.UpdateAll(ItemScroller, true);
    }

    public virtual void Show(bool animated)
    {
        sceneObject.SetActive(true);
        WillShow?.Invoke(this);
        _slide.Show(m_WaypointMover, animated);
    }

    public virtual void Hide(bool animated)
    {
        WillHide?.Invoke(this);
        _slide.Hide(m_WaypointMover, animated);
        _items.MarkOptionsAsOld();
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        _items.Follow(ItemScroller, OnItemPicked);
        FollowMore();
        _slide.Follow(m_WaypointMover);
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void Update()
    {
        if (IsVisible) _items.UpdateAll(ItemScroller, true);
    }

    /// <summary>Follows what the screen adds to the row (a coloured screen: its wheel of swatches).</summary>
    protected virtual void FollowMore() { }

    protected virtual void UnfollowMore() { }

    private void Unsubscribe()
    {
        _items.Unfollow();
        UnfollowMore();
        _slide.Unfollow();
    }

    private void OnItemPicked(int index) => ItemOptionDidChange?.Invoke(this, index);

    private void ShowView()
    {
        HasBeenViewed = true;
        DidShow?.Invoke(this);
    }

    private void HideView()
    {
        DidHide?.Invoke(this);
        sceneObject.SetActive(false);
    }
}
