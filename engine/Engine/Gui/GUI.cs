using System.Numerics;
using ImGuiNET;

namespace Engine.Gui;

using Engine.Canvas;
using V2 = System.Numerics.Vector2;

public enum EventType { Layout, Repaint }

/// <summary>The pass the GUI is in: each frame the OnGUI callbacks run once to lay out, then once to draw and take input.</summary>
public sealed class Event
{
    internal Event() { }

    public static Event current { get; } = new();

    public EventType type { get; internal set; }
}

/// <summary>
/// Immediate-mode controls at rectangles given in GUI units (origin at the top left of the screen, y down;
/// <see cref="matrix"/> scales them to pixels). Call them from OnGUI. Interactive controls answer in the
/// drawing pass (a button is true in the frame its press is released over it).
/// </summary>
public static class GUI
{
    private static GUISkin s_skin = new();

    /// <summary>Controls made while false are greyed and take no input.</summary>
    public static bool enabled { get; set; } = true;

    /// <summary>Tints everything: text and fills.</summary>
    public static Color color { get; set; } = Color.white;

    /// <summary>Tints the fills of buttons, fields and boxes.</summary>
    public static Color backgroundColor { get; set; } = Color.white;

    /// <summary>Tints text.</summary>
    public static Color contentColor { get; set; } = Color.white;

    /// <summary>Maps GUI units to screen pixels; a uniform scale (<c>Matrix4x4.Scale(new Vector3(2, 2, 1))</c>) enlarges the GUI.</summary>
    public static Matrix4x4 matrix { get; set; } = Matrix4x4.identity;

    /// <summary>
    /// Boxes and labels made while true are drawn over everything else the GUI draws in the frame, windows and
    /// scroll views included (a drop-down's open list). They take no input of their own.
    /// </summary>
    public static bool drawOnTop { get; set; }

    public static GUISkin skin
    {
        get => s_skin;
        set => s_skin = value ?? new GUISkin();
    }

    internal static void ResetState()
    {
        enabled = true;
        color = Color.white;
        backgroundColor = Color.white;
        contentColor = Color.white;
        matrix = Matrix4x4.identity;
        drawOnTop = false;
    }

    private static bool drawing => Event.current.type == EventType.Repaint && GuiSystem.inFrame;

    /// <summary>
    /// Names the next button, toggle, text field, slider or scroll view within its window, area or scroll view (and
    /// script). A control's focus, press and drag belong to its id: by default its kind and its place among the
    /// controls of that kind in its scope, so controls of one scope that come and go move no other's; a named control
    /// keeps its id wherever it stands in its scope, and takes no place from the unnamed ones.
    /// </summary>
    public static void SetNextControlName(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        GuiSystem.NameNextControl(name);
    }

    public static void Label(Rect position, string text) => Label(position, text, skin.label);

    public static void Label(Rect position, string text, GUIStyle style)
    {
        if (!drawing) return;
        var r = GuiSystem.ToScreen(position);
        GuiSystem.Fill(r, style.background, style.rounding);
        GuiSystem.DrawText(r, text ?? "", style, enabled);
    }

    public static void Box(Rect position, string text) => Box(position, text, skin.box);

    public static void Box(Rect position, string text, GUIStyle style) => Label(position, text, style);

    public static bool Button(Rect position, string text) => Button(position, text, skin.button);

    public static bool Button(Rect position, string text, GUIStyle style) => ButtonCore(position, text, style, repeat: false);

    /// <summary>True in every frame while the button is held down.</summary>
    public static bool RepeatButton(Rect position, string text) => ButtonCore(position, text, skin.button, repeat: true);

    public static bool RepeatButton(Rect position, string text, GUIStyle style) => ButtonCore(position, text, style, repeat: true);

    private static bool ButtonCore(Rect position, string text, GUIStyle style, bool repeat, bool chosen = false)
    {
        if (!drawing) return false;
        var r = GuiSystem.ToScreen(position);
        using var _ = GuiSystem.Control(style, r, chosen);
        bool clicked = ImGui.Button(GuiSystem.NextId(GuiSystem.ControlKind.Button), new V2(r.width, r.height));
        bool held = ImGui.IsItemActive() && ImGui.IsMouseDown(ImGuiMouseButton.Left);
        GuiSystem.DrawText(r, text ?? "", style, enabled);
        return enabled && (repeat ? held : clicked);
    }

    public static bool Toggle(Rect position, bool value, string text) => Toggle(position, value, text, skin.toggle);

    public static bool Toggle(Rect position, bool value, string text, GUIStyle style)
    {
        if (!drawing) return value;
        var r = GuiSystem.ToScreen(position);
        float box = MathF.Min(r.height, GuiSystem.LineHeight(style) + 6f * GuiSystem.scale);
        using (GuiSystem.Control(style, new Rect(r.x, r.y + (r.height - box) / 2f, box, box)))
        {
            ImGui.PushStyleVar(ImGuiStyleVar.FramePadding, new V2(3f * GuiSystem.scale, (box - ImGui.GetFontSize()) / 2f));
            bool v = value;
            if (ImGui.Checkbox(GuiSystem.NextId(GuiSystem.ControlKind.Toggle), ref v) && enabled) value = v;
            ImGui.PopStyleVar();
        }
        var label = new Rect(r.x + box + 6f * GuiSystem.scale, r.y, MathF.Max(0f, r.width - box - 6f * GuiSystem.scale), r.height);
        GuiSystem.DrawText(label, text ?? "", style, enabled, TextAnchor.MiddleLeft, padded: false);
        return value;
    }

    public static string TextField(Rect position, string text, int maxLength = 256) => TextField(position, text, maxLength, skin.textField);

    public static string TextField(Rect position, string text, int maxLength, GUIStyle style)
    {
        text ??= "";
        if (!drawing) return text;
        var r = GuiSystem.ToScreen(position);
        using var _ = GuiSystem.Control(style, r);
        ImGui.SetNextItemWidth(r.width);
        float padY = MathF.Max(0f, (r.height - ImGui.GetFontSize()) / 2f);
        ImGui.PushStyleVar(ImGuiStyleVar.FramePadding, new V2(style.padding.left * GuiSystem.scale, padY));
        string value = text;
        bool changed = ImGui.InputText(GuiSystem.NextId(GuiSystem.ControlKind.TextField), ref value, (uint)Math.Max(1, maxLength));
        ImGui.PopStyleVar();
        return changed && enabled ? value : text;
    }

    public static float HorizontalSlider(Rect position, float value, float leftValue, float rightValue) =>
        HorizontalSlider(position, value, leftValue, rightValue, skin.horizontalSlider);

    public static float HorizontalSlider(Rect position, float value, float leftValue, float rightValue, GUIStyle style)
    {
        if (!drawing) return value;
        var r = GuiSystem.ToScreen(position);
        using var _ = GuiSystem.Control(style, r);
        ImGui.SetNextItemWidth(r.width);
        ImGui.PushStyleVar(ImGuiStyleVar.FramePadding, new V2(4f, MathF.Max(0f, (r.height - ImGui.GetFontSize()) / 2f)));
        float v = value;
        bool changed = ImGui.SliderFloat(GuiSystem.NextId(GuiSystem.ControlKind.Slider), ref v, leftValue, rightValue, "");
        ImGui.PopStyleVar();
        return changed && enabled ? v : value;
    }

    /// <summary>A row-by-row grid of buttons of which one is chosen; returns the chosen index.</summary>
    public static int SelectionGrid(Rect position, int selected, string[] texts, int xCount) =>
        SelectionGrid(position, selected, texts, xCount, skin.button);

    public static int SelectionGrid(Rect position, int selected, string[] texts, int xCount, GUIStyle style)
    {
        if (!drawing || texts.Length == 0) return selected;
        xCount = Math.Max(1, xCount);
        int rows = (texts.Length + xCount - 1) / xCount;
        float gap = 4f;
        float w = (position.width - gap * (xCount - 1)) / xCount, h = (position.height - gap * (rows - 1)) / rows;
        for (int i = 0; i < texts.Length; i++)
        {
            var cell = new Rect(position.x + i % xCount * (w + gap), position.y + i / xCount * (h + gap), w, h);
            if (ButtonCore(cell, texts[i], style, repeat: false, chosen: i == selected)) selected = i;
        }
        return selected;
    }

    /// <summary>A window that the user can drag by its title; returns its rectangle (moved by a drag).</summary>
    public static Rect Window(int id, Rect clientRect, Action<int> func, string text) => Window(id, clientRect, func, text, skin.window);

    public static Rect Window(int id, Rect clientRect, Action<int> func, string text, GUIStyle style)
    {
        ArgumentNullException.ThrowIfNull(func);
        return GuiSystem.Window(id, clientRect, func, text ?? "", style);
    }

    /// <summary>Begins a scrolling region showing <paramref name="viewRect"/> (the content's size) inside <paramref name="position"/>.</summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect) =>
        GuiSystem.BeginScrollView(position, scrollPosition, viewRect.size, layout: false);

    public static void EndScrollView() => GuiSystem.EndScrollView(layout: false);
}

/// <summary>
/// Controls placed by layout: areas and windows hold vertical columns, groups stack their contents down
/// (vertical) or across (horizontal), flexible space takes what is left, and options fix or free sizes.
/// </summary>
public static class GUILayout
{
    public static GUILayoutOption Width(float width) => new(GUILayoutOption.Kind.Width, width);
    public static GUILayoutOption Height(float height) => new(GUILayoutOption.Kind.Height, height);
    public static GUILayoutOption MinWidth(float width) => new(GUILayoutOption.Kind.MinWidth, width);
    public static GUILayoutOption MinHeight(float height) => new(GUILayoutOption.Kind.MinHeight, height);
    public static GUILayoutOption ExpandWidth(bool expand) => new(GUILayoutOption.Kind.ExpandWidth, expand ? 1 : 0);
    public static GUILayoutOption ExpandHeight(bool expand) => new(GUILayoutOption.Kind.ExpandHeight, expand ? 1 : 0);

    private static GuiLayoutTree tree => GuiSystem.layout;

    private static Rect Place(Vector2 preferred, GUIStyle style, ReadOnlySpan<GUILayoutOption> options) =>
        tree.Next(GuiLayoutTree.Kind.Control, preferred, style, options);

    /// <summary>A column in a rectangle; its controls are numbered apart from those around it (see <see cref="GUI.SetNextControlName"/>).</summary>
    public static void BeginArea(Rect screenRect)
    {
        tree.BeginRoot(screenRect);
        GuiSystem.BeginAreaScope();
    }

    public static void EndArea()
    {
        GuiSystem.EndAreaScope();
        tree.EndRoot();
    }

    public static void BeginHorizontal(params ReadOnlySpan<GUILayoutOption> options) => BeginHorizontal(GUIStyle.none, options);

    public static void BeginHorizontal(GUIStyle style, params ReadOnlySpan<GUILayoutOption> options)
    {
        var r = tree.BeginGroup(false, style, options);
        if (style.background.a > 0) GUI.Box(r, "", style);
    }

    public static void EndHorizontal() => tree.EndGroup();

    public static void BeginVertical(params ReadOnlySpan<GUILayoutOption> options) => BeginVertical(GUIStyle.none, options);

    public static void BeginVertical(GUIStyle style, params ReadOnlySpan<GUILayoutOption> options)
    {
        var r = tree.BeginGroup(true, style, options);
        if (style.background.a > 0) GUI.Box(r, "", style);
    }

    public static void EndVertical() => tree.EndGroup();

    /// <summary>Space that grows to take what the group has left along its axis.</summary>
    public static void FlexibleSpace() => tree.Next(GuiLayoutTree.Kind.Flexible, Vector2.zero, GUIStyle.none, default);

    /// <summary>Fixed space along the group's axis.</summary>
    public static void Space(float pixels) => tree.Next(GuiLayoutTree.Kind.Space, Vector2.zero, GUIStyle.none, default, pixels);

    public static void Label(string text, params ReadOnlySpan<GUILayoutOption> options) => Label(text, GUI.skin.label, options);

    public static void Label(string text, GUIStyle style, params ReadOnlySpan<GUILayoutOption> options) =>
        GUI.Label(Place(GuiSystem.Measure(text, style), style, options), text, style);

    public static void Box(string text, params ReadOnlySpan<GUILayoutOption> options) => Box(text, GUI.skin.box, options);

    public static void Box(string text, GUIStyle style, params ReadOnlySpan<GUILayoutOption> options) =>
        GUI.Box(Place(GuiSystem.Measure(text, style), style, options), text, style);

    public static bool Button(string text, params ReadOnlySpan<GUILayoutOption> options) => Button(text, GUI.skin.button, options);

    public static bool Button(string text, GUIStyle style, params ReadOnlySpan<GUILayoutOption> options) =>
        GUI.Button(Place(GuiSystem.Measure(text, style), style, options), text, style);

    public static bool RepeatButton(string text, params ReadOnlySpan<GUILayoutOption> options) => RepeatButton(text, GUI.skin.button, options);

    public static bool RepeatButton(string text, GUIStyle style, params ReadOnlySpan<GUILayoutOption> options) =>
        GUI.RepeatButton(Place(GuiSystem.Measure(text, style), style, options), text, style);

    public static bool Toggle(bool value, string text, params ReadOnlySpan<GUILayoutOption> options) => Toggle(value, text, GUI.skin.toggle, options);

    public static bool Toggle(bool value, string text, GUIStyle style, params ReadOnlySpan<GUILayoutOption> options)
    {
        var size = GuiSystem.Measure(text, style) - new Vector2(style.padding.horizontal, style.padding.vertical);
        float box = size.y + 6f;
        return GUI.Toggle(Place(new Vector2(box + 6f + size.x, MathF.Max(box, size.y)), style, options), value, text, style);
    }

    public static string TextField(string text, params ReadOnlySpan<GUILayoutOption> options) => TextField(text, 256, GUI.skin.textField, options);

    public static string TextField(string text, int maxLength, GUIStyle style, params ReadOnlySpan<GUILayoutOption> options)
    {
        var size = GuiSystem.Measure(text ?? "", style);
        return GUI.TextField(Place(new Vector2(MathF.Max(size.x, 120f), size.y + 4f), style, options), text ?? "", maxLength, style);
    }

    public static float HorizontalSlider(float value, float leftValue, float rightValue, params ReadOnlySpan<GUILayoutOption> options) =>
        HorizontalSlider(value, leftValue, rightValue, GUI.skin.horizontalSlider, options);

    public static float HorizontalSlider(float value, float leftValue, float rightValue, GUIStyle style, params ReadOnlySpan<GUILayoutOption> options) =>
        GUI.HorizontalSlider(Place(new Vector2(120f, 20f), style, options), value, leftValue, rightValue, style);

    public static int SelectionGrid(int selected, string[] texts, int xCount, params ReadOnlySpan<GUILayoutOption> options) =>
        SelectionGrid(selected, texts, xCount, GUI.skin.button, options);

    public static int SelectionGrid(int selected, string[] texts, int xCount, GUIStyle style, params ReadOnlySpan<GUILayoutOption> options)
    {
        xCount = Math.Max(1, xCount);
        float w = 0f, h = 0f;
        foreach (var t in texts)
        {
            var s = GuiSystem.Measure(t, style);
            w = MathF.Max(w, s.x);
            h = MathF.Max(h, s.y);
        }
        int rows = (texts.Length + xCount - 1) / xCount;
        var preferred = new Vector2(w * xCount + 4f * (xCount - 1), h * rows + 4f * Math.Max(0, rows - 1));
        var rect = tree.Next(GuiLayoutTree.Kind.Control, preferred, style, options, freeSize: true);
        return GUI.SelectionGrid(rect, selected, texts, xCount, style);
    }

    /// <summary>A window whose contents are laid out in a column; returns its rectangle.</summary>
    public static Rect Window(int id, Rect screenRect, Action<int> func, string text) =>
        GuiSystem.Window(id, screenRect, func, text ?? "", GUI.skin.window, layout: true);

    /// <summary>A scrolling column that takes the room its group gives it (or the size its options fix).</summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, params ReadOnlySpan<GUILayoutOption> options)
    {
        var r = tree.Next(GuiLayoutTree.Kind.Control, new Vector2(100f, 100f), GUI.skin.scrollView, options);
        return GuiSystem.BeginScrollView(r, scrollPosition, Vector2.zero, layout: true);
    }

    public static void EndScrollView() => GuiSystem.EndScrollView(layout: true);
}

/// <summary>Room in the current layout group for controls drawn with <see cref="GUI"/> at rectangles of one's own.</summary>
public static class GUILayoutUtility
{
    /// <summary>Reserves room for an element of that size (and style's margins and fixed sizes) in the current group; its rectangle, empty while laying out.</summary>
    public static Rect GetRect(float width, float height, GUIStyle style, params ReadOnlySpan<GUILayoutOption> options) =>
        GuiSystem.layout.Next(GuiLayoutTree.Kind.Control, new Vector2(width, height), style, options);

    /// <summary>The rectangle of the element, group or scroll view placed last by layout (empty while laying out).</summary>
    public static Rect GetLastRect() => GuiSystem.layout.lastRect;
}
