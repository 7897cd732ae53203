using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Gui;

namespace PimoDebug;

// The log handler, the console, the message groups and the toasts.
public sealed partial class DevUI
{
    public const string GroupsPrefKey = "DevUI.ConsoleMessageGroups";
    public const string UngroupedName = "Ungrouped";
    public const string AutoGroupContextFormat = "AutoGroupContext-{0}";
    public const int DefaultMaxConsoleMessages = 500;
    public const float ToastSeconds = 10f;
    public const int MaxToastsShown = 10;

    private static readonly string[] LogTypeNames = ["Error", "Assert", "Warning", "Log", "Exception"];

    private ILogHandler? m_DefaultLogHandler;

    // Filled from any thread, drained on the main thread; it has its own lock.
    // Room for the default limit from the start, so the first lines of a run do not grow it.
    private readonly Queue<ConsoleMessage> m_Pending = new(DefaultMaxConsoleMessages + 1);
    private readonly Lock m_PendingLock = new();
    private volatile int m_MaxConsoleMessages = DefaultMaxConsoleMessages;
    private bool m_ClearConsole;

    /// <summary>Empties the console at the next GUI layout pass (the pending queue and the toasts are left alone).</summary>
    public void ClearConsole() => m_ClearConsole = true;

    /// <summary>The console, oldest first (main thread): a ring of the console's limit, so taking a line in allocates nothing.</summary>
    public ConsoleLines ConsoleMessages { get; } = new(DefaultMaxConsoleMessages);

    /// <summary>The messages shown as toasts, oldest first; never more than <see cref="MaxToastsShown"/>.</summary>
    public List<ConsoleMessage> ToastMessages { get; } = new(MaxToastsShown);

    /// <summary>The groups, always sorted by order and then name; the first is "Ungrouped".</summary>
    public List<ConsoleMessageGroup> ConsoleMessageGroups { get; } = new();

    /// <summary>Each group's toast-level chooser, by group name.</summary>
    public Dictionary<string, Popup> ToastGroupPopups { get; } = new(StringComparer.Ordinal);

    /// <summary>Console rows and toast lines, by log type.</summary>
    public GUIStyle[] ConsoleMessageStyles { get; private set; } = [];

    public bool ConsoleAutoScroll { get; set; }

    public Vector2 ConsoleScroller { get; set; }

    /// <summary>How many messages the console and the pending queue keep (10 to 5000 from the settings page).</summary>
    public int MaxConsoleMessages
    {
        get => m_MaxConsoleMessages;
        set => m_MaxConsoleMessages = Math.Clamp(value, 10, 5000);
    }

    /// <summary>Messages queued by the log handler and not yet moved into the console.</summary>
    public int PendingMessageCount
    {
        get
        {
            lock (m_PendingLock) return m_Pending.Count;
        }
    }

    // ---------------------------------------------------------------- the log handler (any thread)

    public void LogFormat(LogType logType, object? context, string format, params object?[] args)
    {
        AddToConsole((int)logType, Format(format, args).Trim(), context as EngineObject);
        m_DefaultLogHandler?.LogFormat(logType, context, format, args);
    }

    public void LogException(Exception exception, object? context)
    {
        AddToConsole((int)LogType.Exception, exception.ToString(), context as EngineObject);
        m_DefaultLogHandler?.LogException(exception, context);
    }

    /// <summary>
    /// Logs JSON text as the one argument of a format. An argument is never read as a format, so its braces reach
    /// the console as written (doubling them would show "{{ }}"); an empty object is shown as "{ }".
    /// </summary>
    public void LogJson(LogType logType, EngineObject? context, string format, string json) =>
        LogFormat(logType, context, format, json.Replace("{}", "{ }", StringComparison.Ordinal));

    // The engine's own formatting: a format that does not fit its arguments, or an argument whose text form throws,
    // keeps the format with a note, so a log call never throws at its caller.
    private static string Format(string? format, object?[]? args) => Engine.Debug.FormatMessage(format, args);

    private void AddToConsole(int logType, string message, EngineObject? context, bool forceToast = false)
    {
        var m = new ConsoleMessage(message, logType, context, forceToast, Now);
        lock (m_PendingLock)
        {
            m_Pending.Enqueue(m);
            while (m_Pending.Count > m_MaxConsoleMessages) m_Pending.Dequeue();
        }
    }

    // ---------------------------------------------------------------- the console (main thread)

    /// <summary>Moves what the log handler queued into the console, and the toastable messages into the toasts.</summary>
    internal void DrainPendingMessages()
    {
        ConsoleMessages.SetLimit(MaxConsoleMessages);
        lock (m_PendingLock)
        {
            while (m_Pending.Count > 0)
            {
                var m = m_Pending.Dequeue();
                ConsoleMessages.Add(m);
                if (!m.ForceToast && !IsToastable(m)) continue;
                // Only the newest toasts are ever shown: a flood of messages keeps no more than those.
                if (ToastMessages.Count == MaxToastsShown) ToastMessages.RemoveAt(0);
                ToastMessages.Add(m);
            }
        }
    }

    // A clear asked for takes effect between frames or at a GUI frame's start, so both passes of a frame show one console.
    internal void TrimConsole(bool frameStart)
    {
        if (m_ClearConsole && frameStart)
        {
            ConsoleMessages.Clear();
            m_ClearConsole = false;
        }
        ConsoleMessages.SetLimit(MaxConsoleMessages);
    }

    public ConsoleMessage[] ConsoleMessagesCopy() => ConsoleMessages.ToArray();

    public static ConsoleMessageLevel ConvertLogType(int logType) => logType switch
    {
        (int)LogType.Error => ConsoleMessageLevel.Errors,
        (int)LogType.Assert => ConsoleMessageLevel.Exceptions,
        (int)LogType.Warning => ConsoleMessageLevel.Warnings,
        (int)LogType.Log => ConsoleMessageLevel.Messages,
        (int)LogType.Exception => ConsoleMessageLevel.Exceptions,
        _ => ConsoleMessageLevel.None,
    };

    /// <summary>
    /// The groups that hold the message's context decide (any one at or above the message's level makes it
    /// toast); a message that no group holds falls to the first group, "Ungrouped".
    /// </summary>
    public bool IsToastable(ConsoleMessage message)
    {
        var level = ConvertLogType(message.LogType);
        if (message.Context is { } context)
        {
            bool claimed = false;
            for (int i = 1; i < ConsoleMessageGroups.Count; i++)
            {
                var group = ConsoleMessageGroups[i];
                if (!group.IncludesContext(context)) continue;
                if (group.ToastLevel >= level) return true;
                claimed = true;
            }
            if (claimed) return false;
        }
        return ConsoleMessageGroups.Count > 0 && ConsoleMessageGroups[0].ToastLevel >= level;
    }

    // ---------------------------------------------------------------- message groups

    /// <summary>
    /// Makes a context object "AutoGroupContext-" + name under the overlay, puts it in the group of that name
    /// (made with the order when new) and returns it; log with it as context to have the messages grouped.
    /// </summary>
    public SceneObject AddConsoleMessageGroup(string name, int order = 0)
    {
        var context = new SceneObject(string.Format(CultureInfo.InvariantCulture, AutoGroupContextFormat, name));
        context.transform.SetParent(transform, false);
        AddConsoleMessageGroup(name, context, order);
        return context;
    }

    /// <summary>Whether a context object made above still belongs to the live overlay (a new overlay needs new ones).</summary>
    public static bool IsLiveGroupContext(EngineObject? context) =>
        Current != null && context is SceneObject so && so != null && so.transform.parent == Current.transform;

    /// <summary>
    /// The context a log group keeps in <paramref name="held"/>: kept while it belongs to the live overlay, else
    /// made anew under the overlay (out of the hierarchy and out of saved scenes); none once the app is quitting.
    /// </summary>
    public static EngineObject? GroupContext(ref EngineObject? held, string name, int order = 0)
    {
        if (held != null && IsLiveGroupContext(held)) return held;
        if (Application.isQuitting) return null;
        held = Instance.AddConsoleMessageGroup(name, order);
        held.hideFlags = HideFlags.HideAndDontSave;
        return held;
    }

    /// <summary>Finds or makes the group of that name (a group that exists keeps its order) and adds the context to it.</summary>
    public void AddConsoleMessageGroup(string name, EngineObject? context, int order = 0)
    {
        var group = ConsoleMessageGroups.Find(g => g.Name == name);
        if (group == null)
        {
            group = new ConsoleMessageGroup(name, ConsoleMessageLevel.None, order);
            AddGroup(group);
            SaveConsoleMessageGroups();
        }
        // Nothing is ever attached to the first group: it takes what no other group claims.
        if (context != null && ConsoleMessageGroups[0].Name != name) group.AddContext(context);
    }

    private void AddGroup(ConsoleMessageGroup group)
    {
        if (ConsoleMessageGroups.Exists(g => g.Name == group.Name)) return;
        ConsoleMessageGroups.Add(group);
        ConsoleMessageGroups.Sort(ConsoleMessageGroup.Compare);
        var popup = Popup.Create<ConsoleMessageLevel>(new Rect(0, 0, 100, ButtonStyle.fixedHeight), "", ButtonStyle, ListBoxStyle, PopupListStyle);
        popup.SelectedIndex = (int)group.ToastLevel;
        popup.OnSelectionDidChange = (_, now) =>
        {
            group.ToastLevel = (ConsoleMessageLevel)now;
            SaveConsoleMessageGroups();
        };
        ToastGroupPopups[group.Name] = popup;
    }

    /// <summary>Writes every group's name, toast level and order to the preference (compact JSON).</summary>
    public void SaveConsoleMessageGroups() => PlayerPrefs.SetString(GroupsPrefKey, SerializableConsoleMessageGroups.ToJson(ConsoleMessageGroups));

    /// <summary>Deletes the saved groups; the groups in memory stay and the next save writes them again.</summary>
    public static void EraseSavedConsoleMessageGroups() => PlayerPrefs.DeleteKey(GroupsPrefKey);

    /// <summary>Where saved groups that could not be read whole are kept, so that nothing saved is lost unseen.</summary>
    public const string UnreadableGroupsPrefKey = GroupsPrefKey + ".unreadable";

    // Saved groups take their levels and orders from the preference; the two groups of the overlay's own keep
    // their places at the head of the list whatever was saved. Text that cannot be read whole is kept under its
    // own key with a warning, and what could be read is saved at once, so the next start is clean.
    private void LoadConsoleMessageGroups()
    {
        if (!PlayerPrefs.HasKey(GroupsPrefKey)) return;
        string saved = PlayerPrefs.GetString(GroupsPrefKey);
        var groups = SerializableConsoleMessageGroups.FromJson(saved, out int leftOut);
        foreach (var g in groups) AddGroup(OwnPlace(g));
        if (leftOut == 0) return;
        PlayerPrefs.SetString(UnreadableGroupsPrefKey, saved);
        string what = leftOut < 0 ? "could not be read" : string.Format(CultureInfo.InvariantCulture, "had {0} unreadable entries, left out", leftOut);
        LogFormat(LogType.Warning, this, "DevUI: the saved console groups \"{0}\" {1}; the saved text is kept as \"{2}\"", GroupsPrefKey, what, UnreadableGroupsPrefKey);
        SaveConsoleMessageGroups();
    }

    private static ConsoleMessageGroup OwnPlace(ConsoleMessageGroup g) => g.Name switch
    {
        UngroupedName => new ConsoleMessageGroup(g.Name, g.ToastLevel, int.MinValue),
        ObjectName => new ConsoleMessageGroup(g.Name, g.ToastLevel, int.MinValue + 1),
        _ when g.Order < int.MinValue + 2 => new ConsoleMessageGroup(g.Name, g.ToastLevel, int.MinValue + 2),
        _ => g,
    };

    // ---------------------------------------------------------------- styles, toasts

    private void BuildConsoleStyles()
    {
        var styles = new GUIStyle[LogTypeNames.Length];
        for (int i = 0; i < styles.Length; i++)
            styles[i] = Skin.FindStyle("Console" + LogTypeNames[i]) ?? Skin.label;
        ConsoleMessageStyles = styles;
    }

    private void DrawToastWindow()
    {
        for (int i = ToastMessages.Count - 1; i >= 0; i--)
            if (ToastMessages[i].Age > ToastSeconds) ToastMessages.RemoveAt(i);
        if (ToastMessages.Count == 0) return;
        float s = Scale, w = Screen.width, h = Screen.height;
        var area = new Rect((w / 2f - w / 4f) / s, (h * 0.75f - h / 8f) / s, w / 2f / s, h / 4f / s);
        GUILayout.BeginArea(area);
        GUILayout.BeginVertical(Skin.box);
        var colour = GUI.color;
        for (int i = Math.Max(0, ToastMessages.Count - MaxToastsShown); i < ToastMessages.Count; i++)
        {
            var m = ToastMessages[i];
            GUI.color = colour with { a = 1f - Mathf.InverseLerp(8.5f, ToastSeconds, m.Age) };
            GUILayout.BeginHorizontal();
            GUILayout.FlexibleSpace();
            DrawToastLine(m, area.width - 20f);
            GUILayout.FlexibleSpace();
            GUILayout.EndHorizontal();
        }
        GUI.color = colour;
        GUILayout.EndVertical();
        GUILayout.FlexibleSpace();
        GUILayout.EndArea();
    }

    /// <summary>The text a toast line shows: the first line of the message, cut with "..." to fit the width.</summary>
    public static string ToastText(string message, float maxWidth, Func<string, float> measure)
    {
        int cut = message.IndexOfAny(['\r', '\n']);
        string text = cut >= 0 ? message[..cut] : message;
        float width = measure(text);
        if (width > maxWidth && text.Length > 0)
        {
            float average = width / text.Length;
            int n = Math.Max(4, (int)MathF.Round(maxWidth / average));
            if (n < text.Length) text = text[..(n - 3)] + "...";
        }
        else if (cut >= 0) text += "...";
        return text;
    }

    private void DrawToastLine(ConsoleMessage m, float maxWidth)
    {
        var style = ConsoleMessageStyles[Math.Clamp(m.LogType, 0, ConsoleMessageStyles.Length - 1)];
        var text = ToastText(m.Message, maxWidth, t => style.CalcSize(t).x);
        if (GUILayout.Button(text, style, GUILayout.ExpandWidth(false)))
        {
            State = DevUIState.Visible;
            int console = Pages.FindIndex(p => p.Name == ConsolePageName);
            if (console >= 0) CurrentPageIndex = console;
            ConsoleAutoScroll = true;
        }
    }
}

/// <summary>The saved form of the message groups: {"Groups":[{"m_Name":…,"m_ToastLevel":…,"m_Order":…},…]}.</summary>
public static class SerializableConsoleMessageGroups
{
    public static string ToJson(IEnumerable<ConsoleMessageGroup> groups)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteStartArray("Groups");
            foreach (var g in groups)
            {
                json.WriteStartObject();
                json.WriteString("m_Name", g.Name);
                json.WriteNumber("m_ToastLevel", (int)g.ToastLevel);
                json.WriteNumber("m_Order", g.Order);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The saved groups in their saved order; text that is not the saved form counts as none saved.</summary>
    public static List<ConsoleMessageGroup> FromJson(string text) => FromJson(text, out _);

    /// <summary>
    /// As above; <paramref name="leftOut"/> counts the entries that could not be read (a group without a name, a
    /// name given twice), or is -1 when the text is not the saved form at all.
    /// </summary>
    public static List<ConsoleMessageGroup> FromJson(string text, out int leftOut)
    {
        var groups = new List<ConsoleMessageGroup>();
        leftOut = -1;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("Groups", out var list) || list.ValueKind != JsonValueKind.Array) return groups;
            leftOut = 0;
            foreach (var g in list.EnumerateArray())
            {
                if (g.ValueKind != JsonValueKind.Object || !g.TryGetProperty("m_Name", out var name) || name.ValueKind != JsonValueKind.String
                    || groups.Exists(known => known.Name == name.GetString()))
                {
                    leftOut++;
                    continue;
                }
                // A level or order that is not a whole number reads as 0 (asking a text for a number would throw).
                int level = g.TryGetProperty("m_ToastLevel", out var l) && l.ValueKind == JsonValueKind.Number && l.TryGetInt32(out var lv) ? lv : 0;
                int order = g.TryGetProperty("m_Order", out var o) && o.ValueKind == JsonValueKind.Number && o.TryGetInt32(out var ov) ? ov : 0;
                groups.Add(new ConsoleMessageGroup(name.GetString()!, (ConsoleMessageLevel)Math.Clamp(level, 0, 4), order));
            }
        }
        catch (JsonException)
        {
            groups.Clear();
            leftOut = -1;
        }
        return groups;
    }
}
