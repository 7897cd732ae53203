using Engine;
using PimoCrew.Creator.Views.Controls;

namespace PimoCrew.Creator.Views;

/// <summary>
/// A step screen with a row of item options in a scroll view and a row of colour swatches on a wheel. It knows no
/// characters: it asks its owner for an option's item only when the option is about to be seen, and reports picks by
/// index. It slides in and out with its waypoint mover.
/// </summary>
public sealed class ColoredItemStepView : ScriptComponent, IColoredItemStepView
{
    public enum Waypoint
    {
        Hide = 0,
        Show = 1,
    }

    [SerializeField] private WaypointMover? m_WaypointMover;
    [SerializeField] private SceneObject? m_PlaceholderTemplate;
    [SerializeField] private ScrollView? m_ItemScroller;
    [SerializeField] private WheelView? m_ColorWheel;
    [SerializeField] private ColorSample? m_ColorSampler;

    private readonly ItemOptionRow _items;
    private readonly List<ItemOptionRow.OptionData> _colors = [];
    private readonly Dictionary<SceneObject, ItemOptionRow.OptionData> _colorLookup = [];
    private WheelView? _subscribedWheel;
    private readonly StepViewSlide _slide;

    public ColoredItemStepView()
    {
        _items = new ItemOptionRow(this);
        _slide = new StepViewSlide(ShowView, HideView);
    }

    public event Action<ICharacterCreatorStepView>? WillHide;

    public event Action<ICharacterCreatorStepView>? DidHide;

    public event Action<ICharacterCreatorStepView>? WillShow;

    public event Action<ICharacterCreatorStepView>? DidShow;

    public event Action<ICharacterCreatorStepView, int>? ColorOptionDidChange;

    public event Action<ICharacterCreatorStepView, int>? ItemOptionDidChange;

    public Action<int, Action<int, SceneObject?>>? RequestItemOption { get => _items.RequestItemOption; set => _items.RequestItemOption = value; }

    public bool HasBeenViewed { get; set; }

    public WaypointMover? WaypointMover { get => m_WaypointMover; set => m_WaypointMover = value; }

    public SceneObject? PlaceholderTemplate { get => m_PlaceholderTemplate; set => m_PlaceholderTemplate = value; }

    public ColorSample? ColorSampler { get => m_ColorSampler; set => m_ColorSampler = value; }

    public ScrollView? ItemScroller
    {
        get => m_ItemScroller != null ? m_ItemScroller : m_ItemScroller = GetComponentInChildren<ScrollView>();
        set => m_ItemScroller = value;
    }

    public WheelView? ColorWheel
    {
        get => m_ColorWheel != null ? m_ColorWheel : m_ColorWheel = GetComponentInChildren<WheelView>();
        set => m_ColorWheel = value;
    }

    public bool AllowRandomCharacterPreviewReactions => true;

    public bool IsVisible => true;

    public int ItemOptionCount => _items.Options.Count;

    public int ColorOptionCount => _colors.Count;

    public SceneObject? ItemDisplayObject(int index) => index >= 0 && index < _items.Options.Count ? _items.Options[index].DisplayObject : null;

    public SceneObject? ColorDisplayObject(int index) => index >= 0 && index < _colors.Count ? _colors[index].DisplayObject : null;

    public void InitializeColorOptions(Color[] colors, int selectedIndex)
    {
        ClearAllColorOptions();
        if (colors.Length > 0) AddSwatches(colors);
        ColorWheel?.DeleteStoredColorOptions();
        SelectColorOption(selectedIndex, false);
    }

    public void InitializeItemOptions(CreatorOptionDetail[] options, int selectedIndex)
    {
        ClearAllItemOptions();
        _items.Fill(ItemScroller, m_PlaceholderTemplate, options, IsVisible && isActiveAndEnabled);
        SelectItemOption(selectedIndex, false);
        _items.ScrollToNewOrSelected(ItemScroller, selectedIndex);
    }

    public void InitializeItemOptions(int count, int selectedIndex) => InitializeItemOptions(new CreatorOptionDetail[Math.Max(count, 0)], selectedIndex);

    public void SelectColorOption(int index, bool animated)
    {
        if (index < 0 || index >= _colors.Count) return;
        ColorWheel?.SetSelectedObject(_colors[index].DisplayObject, false);
    }

    public void SelectItemOption(int index, bool animated) => _items.Select(ItemScroller, index);

    public void ItemOptionWasModified(int index) { }

    public void ClearAllItemOptions() => _items.Clear(ItemScroller);

    public void ClearAllColorOptions()
    {
        ColorWheel?.Clear();
        _colors.Clear();
        _colorLookup.Clear();
    }

    public void UpdateAllOptions()
    {
        if (IsVisible) _items.UpdateAll(ItemScroller, true);
    }

    public void Show(bool animated)
    {
        sceneObject.SetActive(true);
        WillShow?.Invoke(this);
        _slide.Show(m_WaypointMover, animated);
    }

    public void Hide(bool animated)
    {
        WillHide?.Invoke(this);
        _slide.Hide(m_WaypointMover, animated);
        _items.MarkOptionsAsOld();
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        _items.Follow(ItemScroller, OnItemPicked);
        _subscribedWheel = ColorWheel;
        if (_subscribedWheel != null) _subscribedWheel.SelectionDidChange += OnColorSelection;
        _slide.Follow(m_WaypointMover);
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void Update()
    {
        if (IsVisible) _items.UpdateAll(ItemScroller, true);
    }

    private void Unsubscribe()
    {
        _items.Unfollow();
        if (_subscribedWheel != null) _subscribedWheel.SelectionDidChange -= OnColorSelection;
        _slide.Unfollow();
        _subscribedWheel = null;
    }

    /// <summary>The real colours first, then repeats of them (fillers) until the wheel holds at least its seven.</summary>
    private void AddSwatches(Color[] colors)
    {
        int n = colors.Length;
        int visible = ColorWheel?.VisibleElementCount ?? WheelView.VisibleCount;
        int total = n * Math.Max(1, (int)MathF.Ceiling((float)visible / n));
        int c = _colors.Count;
        while (_colors.Count < total)
        {
            int k = _colors.Count;
            var swatch = MakeSwatch(colors[c]);
            var option = new ItemOptionRow.OptionData { Index = c, DisplayObject = swatch };
            ColorWheel?.Add(swatch, k >= n);
            _colorLookup[swatch] = option;
            _colors.Add(option);
            c = ((k + 1) % n + n) % n;
        }
    }

    private SceneObject MakeSwatch(Color color)
    {
        SceneObject swatch;
        if (m_ColorSampler != null)
        {
            swatch = Instantiate(m_ColorSampler.sceneObject);
            var sample = swatch.GetComponent<ColorSample>();
            if (sample != null) sample.Color = color;
        }
        else swatch = new SceneObject("Swatch");
        swatch.SetActive(true);
        return swatch;
    }

    private void OnItemPicked(int index) => ItemOptionDidChange?.Invoke(this, index);

    private void OnColorSelection(SceneObject? swatch)
    {
        if (swatch != null && _colorLookup.TryGetValue(swatch, out var option)) ColorOptionDidChange?.Invoke(this, option.Index);
    }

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
