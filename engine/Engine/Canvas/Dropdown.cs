/*
 * Keeps a list of options and a chosen index, and shows that option's text in a caption. The open
 * list exists only while shown: a click reaches Show, which builds a blocker and one button per
 * option, and Hide destroys them. A pressed item goes through Hide, then the value setter, then
 * Set, which limits the index, updates the caption and notifies listeners.
 */
namespace Engine.Canvas;

/// <summary>
/// A closed list that shows its chosen option; a click opens the options below it (on a canvas of their own,
/// above everything), with a blocker over the rest of the screen that closes the list when pressed. Choosing an
/// option closes the list and calls <see cref="onValueChanged"/> with its index.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    [Serializable]
    public sealed class OptionData
    {
        [SerializeField] private string m_Text = "";

        public OptionData() { }
        public OptionData(string text) => m_Text = text;

        public string text { get => m_Text; set => m_Text = value ?? ""; }
    }

    [SerializeField] private Text? m_CaptionText;
    [SerializeField] private List<OptionData> m_Options = new();
    [SerializeField] private int m_Value;
    [SerializeField] private float m_ItemHeight = 36f;
    [SerializeField] private int m_ItemFontSize = 16;
    [SerializeField] private Color m_ListColor = Color.white;
    [SerializeField] private Color m_ItemTextColor = new(0.2f, 0.2f, 0.24f, 1f);
    [SerializeField] private Color m_ChosenColor = new(0.85f, 0.92f, 1f, 1f);

    public readonly UIEvent<int> onValueChanged = new();

    /// <summary>
    /// Set by Show and cleared together by Hide. The blocker is parented to the root canvas, the
    /// list to this control.
    /// </summary>
    private SceneObject? _list, _blocker;

    public Text? captionText { get => m_CaptionText; set { m_CaptionText = value; RefreshShownValue(); } }
    /// <summary>
    /// The getter hands out the live list, so after editing it directly call RefreshShownValue. The
    /// setter leaves the chosen index as it is.
    /// </summary>
    public List<OptionData> options { get => m_Options; set { m_Options = value ?? new(); RefreshShownValue(); } }
    public float itemHeight { get => m_ItemHeight; set => m_ItemHeight = value; }
    public int itemFontSize { get => m_ItemFontSize; set => m_ItemFontSize = value; }
    public Color listColor { get => m_ListColor; set => m_ListColor = value; }
    public Color itemTextColor { get => m_ItemTextColor; set => m_ItemTextColor = value; }

    /// <summary>The list is open.</summary>
    public bool isShown => _list is { isDestroyed: false };

    public int value
    {
        get => m_Value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    public void AddOptions(IEnumerable<string> texts)
    {
        m_Options.AddRange(texts.Select(t => new OptionData(t)));
        RefreshShownValue();
    }

    /// <summary>
    /// Writes the index directly, so onValueChanged is not raised.
    /// </summary>
    public void ClearOptions()
    {
        m_Options.Clear();
        m_Value = 0;
        RefreshShownValue();
    }

    private void Set(int v, bool notify)
    {
        // With 3 options, 7 becomes 2 and -1 becomes 0. The empty case is split off because
        // Math.Clamp throws when its maximum (-1) is below its minimum.
        v = m_Options.Count == 0 ? 0 : Math.Clamp(v, 0, m_Options.Count - 1);
        // Choosing the option already chosen raises no event, but the caption is still redrawn
        // since its text may have changed.
        if (v == m_Value) { RefreshShownValue(); return; }
        m_Value = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    public void RefreshShownValue()
    {
        // The index can lie past the end after a shorter list is assigned; the caption is then
        // blank.
        if (m_CaptionText != null) m_CaptionText.text = m_Options.Count > 0 && m_Value < m_Options.Count ? m_Options[m_Value].text : "";
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        // The blocker is not a child of this control, so it would stay over the screen if not
        // destroyed here.
        Hide();
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        if (isShown) Hide();
        else Show();
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (isShown || !IsInteractable() || canvasRoot is not { } root) return;
        int order = root.sortingOrder;

        // The blocker: a clear full-screen button under the list that closes it.
        var blocker = DefaultControls.CreateRect("Blocker", root.transform, Vector2.zero);
        blocker.Stretch();
        var blockCanvas = blocker.sceneObject.AddComponent<Canvas>();
        blockCanvas.overrideSorting = true;
        // One below the list's order, so that presses on the items reach them before the blocker:
        // a root order of 0 gives 29999 and 30000.
        blockCanvas.sortingOrder = order + 29999;
        blocker.sceneObject.AddComponent<GraphicRaycaster>();
        // Raycasts hit only graphics, so the blocker needs an image even though it shows nothing.
        blocker.sceneObject.AddComponent<Image>().color = Color.clear;
        blocker.sceneObject.AddComponent<Button>().onClick.AddListener(Hide);
        _blocker = blocker.sceneObject;

        // The list just below the control, as wide as it.
        var own = rectTransform;
        // Four options at height 36 give 152: 144 for the items plus 4 of padding above and below.
        // The width of 0 adds nothing to the stretched anchors.
        var list = DefaultControls.CreateRect("Dropdown List", own, new Vector2(0, m_ItemHeight * m_Options.Count + 8));
        list.anchorMin = new Vector2(0, 0);
        list.anchorMax = new Vector2(1, 0);
        list.pivot = new Vector2(0.5f, 1f);
        list.anchoredPosition = new Vector2(0, -4);
        var listCanvas = list.sceneObject.AddComponent<Canvas>();
        listCanvas.overrideSorting = true;
        listCanvas.sortingOrder = order + 30000;
        list.sceneObject.AddComponent<GraphicRaycaster>();
        var background = list.sceneObject.AddComponent<Image>();
        background.color = m_ListColor;
        if (targetGraphic is Image { sprite: not null } styled)
        {
            background.sprite = styled.sprite;
            background.type = styled.type;
            background.border = styled.border;
        }
        // Texts and colours are read once here; later changes to the options do not reach a list
        // already open.
        for (int i = 0; i < m_Options.Count; i++)
        {
            var item = DefaultControls.CreateButton(list, m_Options[i].text, new Vector2(0, m_ItemHeight), m_ItemFontSize);
            var rt = item.rectTransform;
            rt.anchorMin = new Vector2(0, 1);
            rt.anchorMax = new Vector2(1, 1);
            rt.pivot = new Vector2(0.5f, 1);
            rt.sizeDelta = new Vector2(-8, m_ItemHeight);
            // Measured down from the list's top edge: at height 36, item 2 sits at -76.
            rt.anchoredPosition = new Vector2(0, -4 - i * m_ItemHeight);
            item.name = $"Item {i}: {m_Options[i].text}";
            ((Image)item.targetGraphic!).color = i == m_Value ? m_ChosenColor : m_ListColor;
            var label = item.sceneObject.GetComponentInChildren<Text>()!;
            label.color = m_ItemTextColor;
            label.alignment = TextAnchor.MiddleLeft;
            label.rectTransform.offsetMin = new Vector2(12, 0);
            // A copy per pass, because the lambda would otherwise share the loop variable and see
            // its final value.
            int index = i;
            item.onClick.AddListener(() =>
            {
                // Closing first lets a listener of onValueChanged find the list closed, and reopen
                // it without this handler closing it again.
                Hide();
                value = index;
            });
        }
        _list = list.sceneObject;
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (_list is { isDestroyed: false } l) Destroy(l);
        if (_blocker is { isDestroyed: false } b) Destroy(b);
        // Clearing the fields makes isShown false at once, so Show can run again straight away.
        _list = _blocker = null;
    }

    private Canvas? canvasRoot => sceneObject.GetComponentInParent<Canvas>()?.rootCanvas;
}
