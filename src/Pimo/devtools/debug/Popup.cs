using Engine;
using Engine.Gui;
using Engine.Hosting;
using EngineInput = Engine.Input.Input;

namespace PimoDebug;

/// <summary>
/// A drop-down list for the immediate-mode GUI: a button showing the chosen item that opens a one-column list of
/// the choices below it. The button may sit inside a scrolled page; the list is drawn afterwards at the top level
/// (<see cref="DrawList"/>), over everything, so that it may hang past the page's edge. One list is open at a time.
/// </summary>
public sealed class Popup
{
    private static Popup? s_open;

    static Popup() => EngineRuntime.RegisterReset(static () => s_open = null);

    private string[] m_ListContent = [""];
    private int m_SelectedIndex;

    public Popup(Rect drawRect, string buttonContent, string[] listContent, GUIStyle? buttonStyle, GUIStyle? boxStyle, GUIStyle? listStyle)
    {
        DrawRect = drawRect;
        ButtonContent = buttonContent;
        ButtonStyle = buttonStyle;
        BoxStyle = boxStyle;
        ListStyle = listStyle;
        ListContent = listContent;
    }

    public static Popup Create(Rect drawRect, string buttonContent, string[] listContent, GUIStyle? buttonStyle, GUIStyle? boxStyle, GUIStyle? listStyle) =>
        new(drawRect, buttonContent, listContent, buttonStyle, boxStyle, listStyle);

    /// <summary>A popup over the names of an enumeration, in ascending order of their values.</summary>
    public static Popup Create<TEnum>(Rect drawRect, string buttonContent, GUIStyle? buttonStyle, GUIStyle? boxStyle, GUIStyle? listStyle)
        where TEnum : struct, Enum => new(drawRect, buttonContent, EnumToGUIContent(typeof(TEnum)), buttonStyle, boxStyle, listStyle);

    public static string[] EnumToGUIContent(Type enumType)
    {
        if (!enumType.IsEnum) throw new ArgumentException("EnumType must be an enumerated type");
        return Enum.GetValues(enumType).Cast<object>()
            .OrderBy(v => Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture))
            .Select(v => Enum.GetName(enumType, v)!).ToArray();
    }

    public Rect DrawRect { get; set; }

    /// <summary>Where the button was drawn last, in the coordinates it was drawn in.</summary>
    public Rect LastRect { get; private set; }

    /// <summary>The button's last place in top-level GUI units, plus the open list.</summary>
    public Rect LastScreenRect { get; private set; }

    /// <summary>The open list's rectangle in top-level GUI units (empty while closed).</summary>
    public Rect ListRect { get; private set; }

    public string ButtonContent { get; private set; }

    public GUIStyle? ButtonStyle { get; set; }
    public GUIStyle? BoxStyle { get; set; }
    public GUIStyle? ListStyle { get; set; }

    public bool IsOpen { get; set; }

    /// <summary>Told (old index, new index) when the selection changes.</summary>
    public Action<int, int>? OnSelectionDidChange { get; set; }

    public string[] ListContent
    {
        get => m_ListContent;
        set
        {
            m_ListContent = value is { Length: > 0 } ? value : [""];
            int clamped = Math.Clamp(m_SelectedIndex, 0, m_ListContent.Length - 1);
            if (clamped != m_SelectedIndex) SelectedIndex = clamped;
            ButtonContent = m_ListContent[m_SelectedIndex];
        }
    }

    public int SelectedIndex
    {
        get => m_SelectedIndex;
        set
        {
            if (value == m_SelectedIndex) return;
            int old = m_SelectedIndex;
            m_SelectedIndex = value;
            ButtonContent = value >= 0 && value < m_ListContent.Length ? m_ListContent[value] : "";
            OnSelectionDidChange?.Invoke(old, value);
        }
    }

    private void FillStyles()
    {
        ButtonStyle ??= GUI.skin.button;
        BoxStyle ??= GUI.skin.box;
        ListStyle ??= GUI.skin.box;
    }

    /// <summary>
    /// Draws the button at <paramref name="rect"/> (in the current coordinates), which lies at
    /// <paramref name="screenRect"/> in top-level GUI units; a press opens the list, or closes it when open.
    /// </summary>
    public int DrawButton(Rect rect, Rect screenRect)
    {
        FillStyles();
        if (GUI.Button(rect, ButtonContent + "  ▾", ButtonStyle!))
        {
            bool open = !IsOpen;
            if (open && s_open != null && s_open != this) s_open.Close();
            IsOpen = open;
            s_open = open ? this : null;
        }
        if (Event.current.type == EventType.Repaint)
        {
            LastRect = rect;
            LastScreenRect = screenRect;
        }
        if (IsOpen) UpdateListRect();
        return m_SelectedIndex;
    }

    /// <summary>A button inside a scrolled container: placed by the container's rectangle and scroll offset; it closes when scrolled out of view.</summary>
    public int DrawInsideContainer(Rect rect, Rect container, Vector2 scroll)
    {
        var screen = new Rect(rect.x + container.x - scroll.x, rect.y + container.y - scroll.y, rect.width, rect.height);
        DrawButton(rect, screen);
        if (IsOpen && Event.current.type == EventType.Repaint)
        {
            var centre = rect.center - scroll;
            if (!new Rect(0, 0, container.width, container.height).Contains(centre)) Close();
        }
        return m_SelectedIndex;
    }

    private void UpdateListRect()
    {
        var b = LastScreenRect;
        float h = ItemHeight();
        ListRect = new Rect(b.x, b.yMax, b.width, h * m_ListContent.Length);
        LastScreenRect = new Rect(b.x, b.y, b.width, b.height + ListRect.height);
    }

    private float ItemHeight()
    {
        var style = ListStyle!;
        if (style.fixedHeight > 0) return style.fixedHeight;
        return (style with { fixedWidth = 1 }).CalcSize(m_ListContent[0]).y;
    }

    /// <summary>Draws the open list over everything (call it at the top level, after the page); a release on an item picks it.</summary>
    public int DrawList()
    {
        if (!IsOpen) return m_SelectedIndex;
        FillStyles();
        var button = new Rect(LastScreenRect.x, LastScreenRect.y, LastScreenRect.width, LastScreenRect.height - ListRect.height);
        var list = ListRect;
        bool wasOnTop = GUI.drawOnTop;
        GUI.drawOnTop = true;
        GUI.Box(list, "", BoxStyle!);
        var pointer = PointerPosition();
        float h = list.height / m_ListContent.Length;
        var style = ListStyle!;
        for (int i = 0; i < m_ListContent.Length; i++)
        {
            var row = new Rect(list.x, list.y + i * h, list.width, h);
            bool chosen = i == m_SelectedIndex, over = row.Contains(pointer);
            var rowStyle = chosen || over ? style with { background = over ? style.hoverBackground : style.activeBackground } : style with { background = Color.clear };
            GUI.Label(row, m_ListContent[i], rowStyle);
        }
        GUI.drawOnTop = wasOnTop;
        if (Event.current.type == EventType.Repaint && EngineInput.GetMouseButtonUp(0))
        {
            if (list.Contains(pointer))
            {
                SelectedIndex = Math.Clamp((int)((pointer.y - list.y) / h), 0, m_ListContent.Length - 1);
                Close();
            }
            else if (!button.Contains(pointer)) Close();
        }
        return m_SelectedIndex;
    }

    /// <summary>The list of a popup whose button was drawn inside a container (see <see cref="DrawInsideContainer"/>).</summary>
    public int DrawOutsideContainer() => DrawList();

    public void Close()
    {
        IsOpen = false;
        ListRect = default;
        if (s_open == this) s_open = null;
    }

    private static Vector2 PointerPosition()
    {
        var m = EngineInput.mousePosition;
        float s = GUI.matrix.m00 > 0 ? GUI.matrix.m00 : 1f;
        return new Vector2(m.x / s, (Screen.height - m.y) / s);
    }
}
