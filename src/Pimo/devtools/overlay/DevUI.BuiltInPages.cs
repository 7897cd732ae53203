/*
 * Draws the overlay's console and settings pages and carries out their buttons within the same
 * draw calls. The console page lists the ring that DrainPendingMessages fills, while its buttons
 * change state shared with the rest of DevUI: the row styles, the scroll position, the auto-scroll
 * flag and the request to clear. The settings page edits the console limit, the docking and scale
 * choices, and the toast level of each message group. Its popups take two steps:
 * DrawDevUISettingsPage places them in the layout, then DrawDevUISettingsPagePost draws their open
 * lists and has to come after the window.
 */
using System.Globalization;
using Engine;
using Engine.Gui;
using EngineInput = Engine.Input.Input;

namespace PimoDebug;

// The overlay's own pages: "Settings" and "Console".
public sealed partial class DevUI
{
    public const string SettingsPageName = "Settings";
    public const string ConsolePageName = "Console";
    public const string ExportedConsoleFileName = "exportedConsole.txt";

    /// <summary>
    /// Pointer position at the previous repaint, kept so that StopAutoScrollOnDrag can tell a drag
    /// from a button held still.
    /// </summary>
    private Vector3 m_LastPointer;

    public static string ExportedConsolePath => Application.persistentDataPath + "/" + ExportedConsoleFileName;

    // ---------------------------------------------------------------- console

    public void DrawDevUIConsolePage(DevUIPage page)
    {
        // Comes before the list is drawn, so a drag clears the flag before the end of this method
        // would pull the scroll position back to the last row.
        StopAutoScrollOnDrag(page);

        GUILayout.BeginHorizontal();
        GUILayout.FlexibleSpace();
        if (GUILayout.Button("System Info", ButtonStyle, GUILayout.Width(130))) LogSystemInfo();
        // While a report is on its way, neither it nor the file can be started again.
        var reporter = BugReporter.Existing;
        bool sending = reporter != null && reporter.IsSendingBugReport;
        // Restored after the two buttons, so a disabled state set by the caller is neither lifted
        // nor spread to the rest of the row.
        bool wasEnabled = GUI.enabled;
        GUI.enabled = wasEnabled && !sending;
        if (GUILayout.Button(sending ? "Exporting..." : "Export", ButtonStyle, GUILayout.Width(130))) BugReporter.Instance.SendBugReport();
        if (GUILayout.Button("Write to file", ButtonStyle, GUILayout.Width(130))) WriteConsoleToFile();
        GUI.enabled = wasEnabled;
        // The error style speaks for all of them, because SetConsoleStyles writes one wrap value
        // to every style. BuildConsoleStyles must have run first: the array starts empty and this
        // index would throw.
        var error = ConsoleMessageStyles[(int)LogType.Error];
        if (GUILayout.Button("Wrap", error.wordWrap ? ActiveStyle(ButtonStyle) : ButtonStyle, GUILayout.MinWidth(50)))
            SetConsoleStyles(s => s with { wordWrap = !error.wordWrap });
        GUILayout.Space(10);
        // Each style steps from its own size, so differences between styles last until one meets a
        // bound: sizes 6 and 8 become 6 and 7.
        if (GUILayout.Button("f-", ButtonStyle, GUILayout.MinWidth(50))) SetConsoleStyles(s => s with { fontSize = Math.Clamp(s.fontSize - 1, 6, 30) });
        if (GUILayout.Button("F+", ButtonStyle, GUILayout.MinWidth(50))) SetConsoleStyles(s => s with { fontSize = Math.Clamp(s.fontSize + 1, 6, 30) });
        GUILayout.Space(10);
        if (GUILayout.Button("ˇ", ConsoleAutoScroll ? ActiveStyle(ButtonStyle) : ButtonStyle, GUILayout.MinWidth(50))) ConsoleAutoScroll = !ConsoleAutoScroll;
        GUILayout.Space(30);
        // Only sets a flag. The rows below are still drawn in this pass, and TrimConsole empties
        // the ring at a frame start.
        if (GUILayout.Button("Clear", ButtonStyle, GUILayout.Width(130))) ClearConsole();
        GUILayout.EndHorizontal();
        GUILayout.Label(ExportNotice, RowLabelStyle);

        GUILayout.BeginVertical(Skin.box, GUILayout.ExpandHeight(true));
        ConsoleScroller = GUILayout.BeginScrollView(ConsoleScroller);
        float bottom = 0f;
        // Each row is a switch: on, the debug camera follows the object the message was logged with.
        var followed = HasDebugCameraTarget ? DebugCameraTarget : null;
        foreach (var m in ConsoleMessages)
        {
            // A log type outside the array takes the nearest style instead of throwing: with five
            // styles, 7 uses index 4 and -1 uses index 0.
            var style = ConsoleMessageStyles[Math.Clamp(m.LogType, 0, ConsoleMessageStyles.Length - 1)];
            // The context is resolved only while something is followed. The null test below keeps
            // rows without an object unlit, and rows that share the followed object light up
            // together.
            var target = followed is null ? null : TransformOf(m.Context);
            bool on = target != null && target == followed;
            if (GUILayout.Button(m.Content, on ? ActiveStyle(style) : style))
            {
                if (on) SetDebugCameraTarget(null, stopNow: true);
                else SetDebugCameraTarget(TransformOf(m.Context), stopNow: false);
            }
            // Overwritten by each row, so after the loop it holds the lower edge of the last one,
            // the offset used to follow the end.
            bottom = GUILayoutUtility.GetLastRect().yMax;
        }
        if (ConsoleMessages.Count == 0) GUILayout.Label("The console is empty.", ConsoleMessageStyles[(int)LogType.Log]);
        GUILayout.EndScrollView();
        GUILayout.EndVertical();
        // Following the end: the list's scroll view shows the last row (it stops where the content ends).
        if (Event.current.type == EventType.Repaint && ConsoleAutoScroll && ConsoleMessages.Count > 0) ConsoleScroller = new Vector2(0f, bottom);
    }

    // Dragging (or wheeling) inside the list stops it from following new messages.
    private void StopAutoScrollOnDrag(DevUIPage page)
    {
        // One sample per repaint, so the movement is measured from one repaint to the next and not
        // between events of the same frame.
        if (Event.current.type != EventType.Repaint) return;
        var pointer = EngineInput.mousePosition;
        // The frame of the press is left out: the pointer may have travelled there with the button
        // up, and a plain click would otherwise count as a drag.
        bool moved = EngineInput.GetMouseButton(0) && !EngineInput.GetMouseButtonDown(0) && pointer != m_LastPointer;
        m_LastPointer = pointer;
        if ((moved || EngineInput.mouseScrollDelta.y != 0f) && page.LastRect.Contains(PointerGuiPosition())) ConsoleAutoScroll = false;
    }

    /// <summary>
    /// Expects a function that returns a changed copy, as the "with" expressions do. A slot may
    /// hold Skin.label itself, which changing in place would alter for other users of the skin.
    /// </summary>
    private void SetConsoleStyles(Func<GUIStyle, GUIStyle> change)
    {
        var styles = ConsoleMessageStyles.ToArray();
        for (int i = 0; i < styles.Length; i++) styles[i] = change(styles[i]);
        ConsoleMessageStyles = styles;
    }

    /// <summary>What Export sends, said before it is pressed: the report names this device.</summary>
    public static string ExportNotice => BugReporter.GetExportUrl().Length == 0
        ? "Export: no support service is set in this edition, so nothing is sent."
        : "Export sends the console with this device's name and unique identifier to the support service.";

    /// <summary>Logs the device's facts as the bug report holds them.</summary>
    public static void LogSystemInfo() => Debug.Log(Json.SystemInfo.Default.GetFields());

    /// <summary>
    /// Appends every console message, oldest first, one per line, to "exportedConsole.txt" in the data folder. A
    /// file that cannot be written (no room, no access) is logged as an error; nothing then claims success.
    /// </summary>
    public void WriteConsoleToFile()
    {
        var path = ExportedConsolePath;
        try
        {
            // Appending means a second press writes the lines still in the console again. The
            // writer is disposed inside the try, so a failure while flushing is caught too, and
            // the file is closed before success is logged.
            using var writer = File.AppendText(path);
            foreach (var m in ConsoleMessages) writer.WriteLine(m.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Could not write the console log to file {0}: {1}", path, e.Message));
            return;
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Wrote console log to file {0}", path));
    }

    // ---------------------------------------------------------------- settings

    public void DrawDevUISettingsPage(DevUIPage page)
    {
        GUILayout.BeginHorizontal();
        GUILayout.Label("GUI Scale:", RowLabelStyle, GUILayout.Width(200));
        DrawPopupInPage(ScalePopup, page);
        GUILayout.FlexibleSpace();
        GUILayout.EndHorizontal();

        GUILayout.BeginHorizontal();
        GUILayout.Label(string.Format(CultureInfo.InvariantCulture, "Max Console Messages ({0}):", MaxConsoleMessages), RowLabelStyle, GUILayout.Width(200));
        // The new limit reaches the ring at the next SetLimit call, which drops the oldest lines
        // for good: going from 500 to 100 with a full console loses 400.
        MaxConsoleMessages = (int)MathF.Round(GUILayout.HorizontalSlider(MaxConsoleMessages, 10, 5000));
        GUILayout.EndHorizontal();

        GUILayout.BeginHorizontal();
        GUILayout.Label("Window Docking:", RowLabelStyle, GUILayout.Width(200));
        DrawPopupInPage(WindowDockPopup, page);
        GUILayout.FlexibleSpace();
        GUILayout.EndHorizontal();

        GUILayout.BeginVertical(Skin.box);
        GUILayout.Label("Show Toast Message Groups:");
        GUILayout.BeginHorizontal();
        GUILayout.Space(50);
        GUILayout.BeginVertical();
        foreach (var group in ConsoleMessageGroups)
        {
            GUILayout.BeginHorizontal();
            GUILayout.Label(group.Name, RowLabelStyle, GUILayout.Width(200));
            // AddGroup enters each group in both the list and this dictionary. A group put
            // straight into the list would have no popup and throw here.
            DrawPopupInPage(ToastGroupPopups[group.Name], page);
            GUILayout.FlexibleSpace();
            GUILayout.EndHorizontal();
        }
        GUILayout.EndVertical();
        if (GUILayout.Button("Erase\nSaved\nSettings", ButtonStyle with { fixedHeight = 0 }, GUILayout.ExpandWidth(false))) EraseSavedConsoleMessageGroups();
        GUILayout.EndHorizontal();
        GUILayout.EndVertical();
    }

    /// <summary>After the window: the settings page's open lists, drawn over everything.</summary>
    public void DrawDevUISettingsPagePost(DevUIPage page)
    {
        ScalePopup.DrawOutsideContainer();
        WindowDockPopup.DrawOutsideContainer();
        foreach (var group in ConsoleMessageGroups) ToastGroupPopups[group.Name].DrawOutsideContainer();
    }

    /// <summary>
    /// Reserves room of the popup's own width in the layout, then passes the page's rectangle and
    /// scroll offset along with it, since the later DrawOutsideContainer call takes no position.
    /// </summary>
    private void DrawPopupInPage(Popup popup, DevUIPage page)
    {
        var r = GUILayoutUtility.GetRect(popup.DrawRect.width, ButtonStyle.fixedHeight, ButtonStyle, GUILayout.Width(popup.DrawRect.width));
        popup.DrawInsideContainer(r, page.LastRect, page.Scroller);
    }
}
