/*
 * Adds a wheel of colour swatches to the item row of the base class. InitializeColorOptions clears
 * the old swatches, fills the wheel through AddSwatches and selects one by index; a pick on the
 * wheel comes back as a scene object, which _colorLookup turns into a colour index for
 * ColorOptionDidChange. The list, the lookup and the wheel hold the same swatches and must be
 * filled and cleared together.
 */
using Engine;
using PimoCrew.Creator.Views.Controls;

namespace PimoCrew.Creator.Views;

/// <summary>
/// A step screen with a row of item options in a scroll view and a row of colour swatches on a wheel, picked by index.
/// </summary>
public class ColoredItemStepView : ItemStepView, IColoredItemStepView
{
    [SerializeField] private WheelView? m_ColorWheel;
    [SerializeField] private ColorSample? m_ColorSampler;

    private readonly List<ItemOptionRow.OptionData> _colors = [];
    private readonly Dictionary<SceneObject, ItemOptionRow.OptionData> _colorLookup = [];
    /// <summary>
    /// The wheel actually subscribed to, so UnfollowMore detaches from that one even if ColorWheel
    /// has been replaced since.
    /// </summary>
    private WheelView? _subscribedWheel;

    public event Action<ICharacterCreatorStepView, int>? ColorOptionDidChange;

    public ColorSample? ColorSampler { get => m_ColorSampler; set => m_ColorSampler = value; }

    public WheelView? ColorWheel
    {
        get => m_ColorWheel != null ? m_ColorWheel : m_ColorWheel = GetComponentInChildren<WheelView>();
        set => m_ColorWheel = value;
    }

    /// <summary>
    /// Counts the fillers too: three colours on a wheel of seven give 9, not 3.
    /// </summary>
    public int ColorOptionCount => _colors.Count;

    public SceneObject? ColorDisplayObject(int index) => index >= 0 && index < _colors.Count ? _colors[index].DisplayObject : null;

    public virtual void InitializeColorOptions(Color[] colors, int selectedIndex)
    {
        ClearAllColorOptions();
        // AddSwatches divides by the number of colours and reads the first one, so an empty array
        // must not reach it.
        if (colors.Length > 0) AddSwatches(colors);
        ColorWheel?.DeleteStoredColorOptions();
        SelectColorOption(selectedIndex, false);
    }

    /// <summary>
    /// Makes blank details, one per item; a negative count is treated as zero.
    /// </summary>
    public virtual void InitializeItemOptions(int count, int selectedIndex) => InitializeItemOptions(new CreatorOptionDetail[Math.Max(count, 0)], selectedIndex);

    public virtual void SelectColorOption(int index, bool animated)
    {
        // An index outside the swatches is ignored, so the selection on the wheel stays as it was.
        if (index < 0 || index >= _colors.Count) return;
        ColorWheel?.SetSelectedObject(_colors[index].DisplayObject, false);
    }

    public virtual void ClearAllColorOptions()
    {
        ColorWheel?.Clear();
        _colors.Clear();
        _colorLookup.Clear();
    }

    protected override void FollowMore()
    {
        _subscribedWheel = ColorWheel;
        if (_subscribedWheel != null) _subscribedWheel.SelectionDidChange += OnColorSelection;
    }

    protected override void UnfollowMore()
    {
        if (_subscribedWheel != null) _subscribedWheel.SelectionDidChange -= OnColorSelection;
        _subscribedWheel = null;
    }

    /// <summary>The real colours first, then repeats of them (fillers) until the wheel holds at least its seven.</summary>
    private void AddSwatches(Color[] colors)
    {
        int n = colors.Length;
        int visible = ColorWheel?.VisibleElementCount ?? WheelView.VisibleCount;
        // Rounds up to whole repeats of the colour set. With 3 colours and 7 visible places, 7 / 3
        // rounds up to 3 repeats, giving 9 swatches; with 10 colours one repeat is enough.
        int total = n * Math.Max(1, (int)MathF.Ceiling((float)visible / n));
        int c = _colors.Count;
        while (_colors.Count < total)
        {
            int k = _colors.Count;
            var swatch = MakeSwatch(colors[c]);
            // A filler carries the index of the colour it repeats, so picking it reports that real
            // colour. With 3 colours, swatches 0 to 8 get the indices 0, 1, 2, 0, 1, 2, 0, 1, 2.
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

    private void OnColorSelection(SceneObject? swatch)
    {
        if (swatch != null && _colorLookup.TryGetValue(swatch, out var option)) ColorOptionDidChange?.Invoke(this, option.Index);
    }
}
