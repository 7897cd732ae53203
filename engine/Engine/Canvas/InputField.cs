/*
 * Edits one string through a caret index and an anchor index, and displays it in a Text component.
 * Presses and OnUpdateSelected move the indexes or change the string; changes go through SetText,
 * which filters, clamps the indexes, redraws and, if asked, notifies. Show copies the string to
 * the Text and keeps a separate InputCaret graphic aligned with it, which calls back into
 * FillCaret to draw the selection or the caret. An edit runs from Focus, which remembers the text
 * for Escape, to DeactivateInputField, which reports the end.
 */
namespace Engine.Canvas;

using Engine.Input;

/// <summary>
/// A line (or lines) of text the user types. A press focuses it and puts the caret where it pressed; typing
/// replaces the selection; Backspace, Delete, the arrows, Home and End edit and move (with Shift they select);
/// Return ends the edit of a single line, Escape ends it and restores the text from before the edit. Every
/// end of an edit (also losing the focus) calls <see cref="onEndEdit"/>. A password field shows a dot for each
/// character; the placeholder shows while the text is empty.
/// </summary>
public sealed class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler
{
    public enum ContentType { Standard, Password, IntegerNumber }
    public enum LineType { SingleLine, MultiLine }

    [SerializeField] private Text? m_TextComponent;
    [SerializeField] private Graphic? m_Placeholder;
    [SerializeField] private string m_Text = "";
    [SerializeField] private int m_CharacterLimit;
    [SerializeField] private ContentType m_ContentType = ContentType.Standard;
    [SerializeField] private LineType m_LineType = LineType.SingleLine;
    [SerializeField] private char m_AsteriskChar = '\u25CF';
    [SerializeField] private float m_CaretBlinkRate = 0.85f;
    [SerializeField] private int m_CaretWidth = 2;
    [SerializeField] private Color m_CaretColor = new(0.2f, 0.2f, 0.24f, 1f);
    [SerializeField] private Color m_SelectionColor = new(0.66f, 0.81f, 1f, 0.75f);
    [SerializeField] private bool m_ReadOnly;

    public readonly UIEvent<string> onValueChanged = new();
    public readonly UIEvent<string> onEndEdit = new();

    private bool _focused;
    /// <summary>
    /// Indexes into m_Text, from 0 to its length, standing between characters. Equal values mean
    /// that nothing is selected; the anchor may lie on either side of the caret.
    /// </summary>
    private int _caret, _anchor;
    private string _original = "";
    /// <summary>
    /// Start of the current blink cycle. Moves and edits reset it, so the caret is visible right
    /// after them.
    /// </summary>
    private float _blinkStart;
    private InputCaret? _caretGraphic;
    /// <summary>
    /// Scratch list shared by IndexAt and FillCaret; both refill it before reading.
    /// </summary>
    private readonly List<Vector2> _positions = new();

    public Text? textComponent { get => m_TextComponent; set { m_TextComponent = value; Show(); } }
    public Graphic? placeholder { get => m_Placeholder; set { m_Placeholder = value; Show(); } }
    /// <summary>
    /// Zero means no limit. A new limit applies from the next change of the text; the present text
    /// is not cut here.
    /// </summary>
    public int characterLimit { get => m_CharacterLimit; set => m_CharacterLimit = Math.Max(0, value); }
    public ContentType contentType { get => m_ContentType; set { m_ContentType = value; Show(); } }
    public LineType lineType { get => m_LineType; set => m_LineType = value; }
    public char asteriskChar { get => m_AsteriskChar; set { m_AsteriskChar = value; Show(); } }
    public float caretBlinkRate { get => m_CaretBlinkRate; set => m_CaretBlinkRate = value; }
    public int caretWidth { get => m_CaretWidth; set => m_CaretWidth = Math.Max(1, value); }
    public Color caretColor { get => m_CaretColor; set => m_CaretColor = value; }
    public Color selectionColor { get => m_SelectionColor; set => m_SelectionColor = value; }
    public bool readOnly { get => m_ReadOnly; set => m_ReadOnly = value; }

    public bool isFocused => _focused;

    public string text
    {
        get => m_Text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Caret and selection, as character indexes (the selection runs between the anchor and the caret).</summary>
    public int caretPosition
    {
        get => _caret;
        // Moving both indexes together drops the selection.
        set { _caret = _anchor = Math.Clamp(value, 0, m_Text.Length); Show(); }
    }

    public int selectionAnchorPosition
    {
        get => _anchor;
        set { _anchor = Math.Clamp(value, 0, m_Text.Length); Show(); }
    }

    public int selectionFocusPosition
    {
        get => _caret;
        // The anchor stays, so this stretches or shrinks the selection.
        set { _caret = Math.Clamp(value, 0, m_Text.Length); Show(); }
    }

    private void SetText(string value, bool notify)
    {
        value = Filter(value ?? "");
        // Text that is equal after filtering ends here, with no redraw and no event. Callers that
        // have moved the caret therefore call Show themselves.
        if (m_Text == value) return;
        m_Text = value;
        _caret = Math.Min(_caret, m_Text.Length);
        _anchor = Math.Min(_anchor, m_Text.Length);
        Show();
        // Listeners run last, when the text, the indexes and the display already agree.
        if (notify) onValueChanged.Invoke(m_Text);
    }

    private string Filter(string value)
    {
        // The order matters: line breaks and refused characters go first, so that the limit counts
        // just what is kept.
        if (m_LineType == LineType.SingleLine) value = value.Replace("\r", "").Replace("\n", "");
        // A minus survives at index 0 alone: "-5" stays as it is, while "12-3" becomes "123".
        if (m_ContentType == ContentType.IntegerNumber)
            value = new string(value.Where((c, i) => char.IsAsciiDigit(c) || (c == '-' && i == 0)).ToArray());
        if (m_CharacterLimit > 0 && value.Length > m_CharacterLimit) value = value[..WholeCharactersWithin(value, m_CharacterLimit)];
        return value;
    }

    // The length of the longest start of the text, within the limit, that ends on a whole character: a surrogate
    // pair, a letter with its marks or an emoji sequence is never split.
    private static int WholeCharactersWithin(string text, int limit)
    {
        // For two letters followed by an emoji of two chars and a limit of 3, the end moves to 1
        // and 2, then stops because the next one would be 4.
        int end = 0;
        while (end < text.Length)
        {
            int next = end + System.Globalization.StringInfo.GetNextTextElementLength(text, end);
            if (next > limit) break;
            end = next;
        }
        return end;
    }

    /// <summary>Focuses the field (as a press would), with the whole text selected.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        Select();
        // For a field already being edited Focus changes nothing, so the text that Escape restores
        // stays the one from the start of that edit.
        Focus();
        _anchor = 0;
        _caret = m_Text.Length;
        Show();
    }

    /// <summary>Ends the edit: the caret goes and <see cref="onEndEdit"/> is called with the text.</summary>
    public void DeactivateInputField()
    {
        // Return or Escape may already have ended the edit before a deselect or disable arrives;
        // this test keeps onEndEdit from being called a second time.
        if (!_focused) return;
        // Cleared before the event, so a listener that calls this method again returns at once.
        _focused = false;
        _anchor = _caret;
        Show();
        onEndEdit.Invoke(m_Text);
    }

    private void Focus()
    {
        // A further press during an edit must not replace the remembered text.
        if (_focused) return;
        _focused = true;
        _original = m_Text;
        _blinkStart = Time.unscaledTime;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected override void OnDisable()
    {
        // Ends a running edit first, so listeners get the final text also when the field is
        // switched off.
        DeactivateInputField();
        base.OnDisable();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        Focus();
        _caret = _anchor = IndexAt(eventData);
        _blinkStart = Time.unscaledTime;
        Show();
    }

    public void OnPointerClick(PointerEventData eventData) { }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        // Ending an edit does not deselect the field, so a selected field without focus must
        // ignore the keys.
        if (!_focused) return;
        bool shift = Engine.Input.Input.GetKey(KeyCode.LeftShift) || Engine.Input.Input.GetKey(KeyCode.RightShift);
        bool ctrl = Engine.Input.Input.GetKey(KeyCode.LeftControl) || Engine.Input.Input.GetKey(KeyCode.RightControl);
        bool moved = false;
        if (Engine.Input.Input.GetKeyDown(KeyCode.Escape))
        {
            // Restored before the edit ends, so onEndEdit receives the old text; onValueChanged is
            // called too if the text differed.
            SetText(_original, true);
            _caret = _anchor = m_Text.Length;
            DeactivateInputField();
            eventData.Use();
            return;
        }
        if (Engine.Input.Input.GetKeyDown(KeyCode.Return) || Engine.Input.Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            if (m_LineType == LineType.SingleLine)
            {
                DeactivateInputField();
                eventData.Use();
                return;
            }
            Insert("\n");
        }
        if (ctrl && Engine.Input.Input.GetKeyDown(KeyCode.A)) { _anchor = 0; _caret = m_Text.Length; moved = true; }
        // Without Shift a selection collapses to its start: for 2 to 5, the + 1 and - 1 cancel out
        // and the caret lands on 2. With Shift the caret steps by one and the anchor stays.
        if (Engine.Input.Input.GetKeyDown(KeyCode.LeftArrow)) { Move(Math.Max(0, (HasSelection && !shift ? Math.Min(_caret, _anchor) + 1 : _caret) - 1), shift); moved = true; }
        // The mirror case: without Shift a selection of 2 to 5 collapses to 5, its end.
        if (Engine.Input.Input.GetKeyDown(KeyCode.RightArrow)) { Move(Math.Min(m_Text.Length, (HasSelection && !shift ? Math.Max(_caret, _anchor) - 1 : _caret) + 1), shift); moved = true; }
        if (Engine.Input.Input.GetKeyDown(KeyCode.Home)) { Move(0, shift); moved = true; }
        if (Engine.Input.Input.GetKeyDown(KeyCode.End)) { Move(m_Text.Length, shift); moved = true; }
        if (!m_ReadOnly)
        {
            if (Engine.Input.Input.GetKeyDown(KeyCode.Backspace))
            {
                // With nothing selected, the character before the caret is selected first, so both
                // cases share DeleteSelection. At index 0 nothing happens.
                if (HasSelection) DeleteSelection();
                else if (_caret > 0) { _anchor = _caret - 1; DeleteSelection(); }
            }
            if (Engine.Input.Input.GetKeyDown(KeyCode.Delete))
            {
                // The same with the character after the caret; at the end of the text nothing
                // happens.
                if (HasSelection) DeleteSelection();
                else if (_caret < m_Text.Length) { _anchor = _caret + 1; DeleteSelection(); }
            }
            var typed = Engine.Input.Input.inputString;
            if (typed.Length > 0) Insert(typed);
        }
        // Edits redraw on their own, so this is needed for pure caret moves.
        if (moved) { _blinkStart = Time.unscaledTime; Show(); }
        eventData.Use();
    }

    private bool HasSelection => _caret != _anchor;

    private void Move(int to, bool select)
    {
        _caret = to;
        if (!select) _anchor = to;
    }

    private void DeleteSelection()
    {
        int a = Math.Min(_caret, _anchor), b = Math.Max(_caret, _anchor);
        // Set before SetText, so listeners already see the caret where the removed text began.
        _caret = _anchor = a;
        _blinkStart = Time.unscaledTime;
        SetText(m_Text.Remove(a, b - a), true);
        Show();
    }

    private void Insert(string s)
    {
        int a = Math.Min(_caret, _anchor), b = Math.Max(_caret, _anchor);
        // The filter sees the whole resulting text, not just the typed part, because the place of
        // a minus and the limit depend on what surrounds it.
        var next = m_Text.Remove(a, b - a).Insert(a, s);
        var filtered = Filter(next);
        // What the filter or the limit kept of the typed text moves the caret on.
        int added = filtered.Length - (m_Text.Length - (b - a));
        // A letter typed into the number "12" is filtered out and changes nothing, so the caret
        // stays put. If "2" was selected, the filtered text is "1", so the method goes on and the
        // selection is removed.
        if (added <= 0 && filtered == m_Text) return;
        _caret = _anchor = Math.Clamp(a + Math.Max(0, added), 0, filtered.Length);
        _blinkStart = Time.unscaledTime;
        SetText(filtered, true);
        // Typing the same character over a selected one leaves the text equal, so SetText returns
        // early and this call draws the moved caret.
        Show();
    }

    /// <summary>
    /// One mask character for each char of the text keeps the caret indexes valid for both strings.
    /// </summary>
    private string shown => m_ContentType == ContentType.Password ? new string(m_AsteriskChar, m_Text.Length) : m_Text;

    private int IndexAt(PointerEventData e)
    {
        // With no Text to measure, a press puts the caret at the end.
        if (m_TextComponent == null) return m_Text.Length;
        var rt = m_TextComponent.rectTransform;
        var cam = e.pressEventCamera;
        Vector3 world = e.position;
        // ScreenToWorldPoint needs a depth: the distance from the camera to the text along the
        // camera's forward direction. Without a camera the pointer position serves as the world
        // position.
        if (cam != null) world = cam.ScreenToWorldPoint(new Vector3(e.position.x, e.position.y, Vector3.Dot(rt.position - cam.transform.position, cam.transform.forward)));
        var local = rt.worldToLocalMatrix.MultiplyPoint3x4(world);
        m_TextComponent.GetCaretPositions(_positions);
        float line = m_TextComponent.lineHeight;
        int best = m_Text.Length;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _positions.Count && i <= m_Text.Length; i++)
        {
            var p = _positions[i];
            // A position's y is the top of its line, so dy is 0 within the line and otherwise the
            // gap to its nearer edge. The factor 1000 makes the line count before the column: 2
            // units off the line costs 2000, more than a position 500 units away on the right
            // line.
            float dy = local.y > p.y ? local.y - p.y : local.y < p.y - line ? p.y - line - local.y : 0f;
            float d = MathF.Abs(local.x - p.x) + dy * 1000f;
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    private void Show()
    {
        if (m_TextComponent != null)
        {
            // Typed tags have to appear as plain characters, or the displayed text would no longer
            // match the caret indexes.
            m_TextComponent.supportRichText = false;
            m_TextComponent.text = shown;
        }
        if (m_Placeholder != null) m_Placeholder.enabled = m_Text.Length == 0;
        if (m_TextComponent == null || !isAttached) return;
        // Made on first need, and again if the caret object was destroyed.
        if (_caretGraphic == null || _caretGraphic.isDestroyed)
        {
            var rt = DefaultControls.CreateRect("Caret", m_TextComponent.transform.parent, Vector2.zero);
            // Taking the Text's own sibling index puts the caret before it, so the text is drawn
            // on top.
            rt.SetSiblingIndex(m_TextComponent.transform.GetSiblingIndex());
            _caretGraphic = rt.sceneObject.AddComponent<InputCaret>();
            _caretGraphic.raycastTarget = false;
            _caretGraphic.field = this;
        }
        var t = m_TextComponent.rectTransform;
        var c = _caretGraphic.rectTransform;
        // With the same rectangle as the Text, the caret positions measured there can be used
        // unchanged in the caret's mesh.
        c.anchorMin = t.anchorMin; c.anchorMax = t.anchorMax; c.pivot = t.pivot; c.sizeDelta = t.sizeDelta; c.anchoredPosition = t.anchoredPosition;
        _caretGraphic.SetVerticesDirty();
    }

    protected override void Update()
    {
        base.Update();
        if (_focused && _caretGraphic != null && m_CaretBlinkRate > 0f) _caretGraphic.UpdateBlink(CaretVisible());
    }

    internal bool CaretVisible()
    {
        if (!_focused) return false;
        if (m_CaretBlinkRate <= 0f) return true;
        // A rate of 0.85 gives a period of about 1.18 seconds, with the caret visible for the
        // first half. A rate of 0 or less was handled above as a steady caret.
        float period = 1f / m_CaretBlinkRate;
        return (Time.unscaledTime - _blinkStart) % period < period / 2f;
    }

    internal void FillCaret(VertexHelper vh)
    {
        if (!_focused || m_TextComponent == null) return;
        m_TextComponent.GetCaretPositions(_positions);
        if (_positions.Count == 0) return;
        float line = m_TextComponent.lineHeight;
        var white = Font.defaultFont.whiteUv;
        int a = Math.Min(_caret, _anchor), b = Math.Max(_caret, _anchor);
        if (a != b)
        {
            Color32 sel = m_SelectionColor;
            // Draws one quad for each selected character, from its position to the next; the
            // second test stops before the list runs out.
            for (int i = a; i < b && i + 1 < _positions.Count; i++)
            {
                var p = _positions[i];
                var q = _positions[i + 1];
                // When the next position lies on another line, its x says nothing about this one,
                // so a stub a third of the line height marks the line end.
                float right = q.y == p.y ? q.x : p.x + line / 3f;
                vh.AddQuad(p.x, p.y - line, right, p.y, sel, white, white);
            }
            return;
        }
        if (!CaretVisible()) return;
        // The text may yield fewer positions than the caret index asks for, so the last one is
        // taken then.
        var at = _positions[Math.Min(_caret, _positions.Count - 1)];
        vh.AddQuad(at.x, at.y - line, at.x + m_CaretWidth, at.y, (Color32)m_CaretColor, white, white);
    }
}

/// <summary>Draws an input field's caret or selection behind its text.</summary>
public sealed class InputCaret : Graphic
{
    /// <summary>
    /// The state last drawn. Comparing with it limits mesh rebuilds to the moments when the blink
    /// changes.
    /// </summary>
    private bool _shown;

    internal InputField? field { get; set; }

    internal void UpdateBlink(bool visible)
    {
        if (visible == _shown) return;
        _shown = visible;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (field == null || field.isDestroyed) return;
        // Brought up to date here too, as a redraw may come from a caret move rather than from
        // UpdateBlink.
        _shown = field.CaretVisible();
        field.FillCaret(vh);
    }
}
