using Engine;
using Engine.Gui;
using Engine.Scenes;
using PimoCrew.Creator;
using PimoCrew.Creator.Moments;
using PimoCrew.Creator.Outfits;
using PimoCrew.Storage;
using PimoDebug;
using PimoUtils;

namespace PimoCrew.Creator.CharacterManager;

/// <summary>
/// The developer overlay's "Character Manager" page for testing the creator: a date that decides which outfits are
/// released, the stored start of the last creator session, the stored characters and the creator's moment history.
/// </summary>
public sealed class CrewCharacterManagerDevUI : ScriptComponent
{
    public const string PageName = "Character Manager";
    public const string ObjectName = "CrewCharacterManagerDevUI";
    public const int StoredSlotCount = 5;

    private GUIStyle? _buttonStyle;
    private GUIStyle? _labelStyle;
    private GUIStyle? _infoStyle;
    private GUIStyle? _subtitleStyle;

    public string? DateEntryText { get; set; }

    public bool IsShowingDatesSection { get; set; }

    public bool IsShowingSaveFileSection { get; set; }

    public bool IsShowingMomentsSection { get; set; }

    public GUIStyle ButtonStyle => _buttonStyle ??= GUI.skin.button with { fixedHeight = 50, fixedWidth = 300 };

    public GUIStyle LabelStyle => _labelStyle ??= GUI.skin.label with { fixedWidth = 150 };

    public GUIStyle InfoStyle => _infoStyle ??= GUI.skin.label with { fontSize = GUI.skin.label.fontSize - 4 };

    public GUIStyle SubtitleStyle => _subtitleStyle ??= GUI.skin.label with { fontSize = 14, textColor = new Color(0.8f, 0.5f, 0.75f, 1f) };

    /// <summary>
    /// After the first scene of a developer run (<see cref="DevUI.IsDeveloperRun"/>) the page is in the overlay, for a
    /// developer who opens it: its buttons erase the stored characters, so an ordinary run never offers it.
    /// </summary>
    [StartupHook(StartupGroup.AfterFirstScene)]
    public static void AddToDevUI()
    {
        if (Application.isQuitting || !DevUI.IsDeveloperRun) return;
        var host = new SceneObject(ObjectName);
        DontDestroyOnLoad(host);
        var page = host.AddComponent<CrewCharacterManagerDevUI>();
        DevUI.AddPage(PageName, page, page.OnDrawDevUIPage, silent: true, availableInRelease: true);
    }

    public void OnDrawDevUIPage(DevUIPage page)
    {
        IsShowingDatesSection = Section("Dates", IsShowingDatesSection, DrawDates);
        IsShowingSaveFileSection = Section("Save Files", IsShowingSaveFileSection, DrawSaveFiles);
        IsShowingMomentsSection = Section("Moments", IsShowingMomentsSection, DrawMoments);
    }

    private bool Section(string title, bool open, Action draw)
    {
        GUILayout.Space(10);
        GUILayout.BeginVertical(GUI.skin.box);
        GUILayout.BeginHorizontal();
        open = GUILayout.Toggle(open, string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}", open ? "" : "Show ", title), ButtonStyle);
        GUILayout.FlexibleSpace();
        GUILayout.EndHorizontal();
        if (open) draw();
        GUILayout.EndVertical();
        return open;
    }

    private void DrawDates()
    {
        GUILayout.Label("Release Date", SubtitleStyle);
        var tint = GUI.color;
        var chosen = ApplyDateEntry(DateEntryText);
        if (chosen is { } valid) GUI.color = valid ? Color.yellow : Color.red;
        GUILayout.BeginHorizontal();
        GUILayout.Label("Creator Will Use", LabelStyle);
        var testing = ReleaseAfterOutfitFilter.TestingCurrentDateTime;
        GUILayout.Label(testing == default ? "Current date/time" : DateTimeUtil.ToString(testing));
        GUILayout.EndHorizontal();
        GUILayout.BeginHorizontal();
        GUILayout.Label("Override Date", LabelStyle);
        DateEntryText = GUILayout.TextField(DateEntryText ?? "");
        var fieldTint = GUI.color;
        GUI.color = tint;
        if (GUILayout.Button("X", GUILayout.Width(25))) DateEntryText = "";
        GUI.color = fieldTint;
        GUILayout.EndHorizontal();
        GUI.color = tint;

        GUILayout.Label("Last Opened Creator", SubtitleStyle);
        GUILayout.BeginHorizontal();
        GUILayout.Label("Saved value", LabelStyle);
        GUILayout.Label(SavedSessionText());
        if (GUILayout.Button("Clear", GUILayout.Width(60))) CharacterCreatorUtil.ClearLastSessionDateTime();
        GUILayout.EndHorizontal();
    }

    /// <summary>The stored start of the last creator session as the page shows it: "n/a" when none is stored.</summary>
    public static string SavedSessionText()
    {
        var last = CharacterCreatorUtil.GetLastSessionDateTime();
        return last == default ? "n/a" : DateTimeUtil.ToString(last);
    }

    /// <summary>Sets the release filter's testing date from the typed text: none for an empty text; true for a date, false for one that does not read.</summary>
    public static bool? ApplyDateEntry(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            ReleaseAfterOutfitFilter.TestingCurrentDateTime = default;
            return null;
        }
        if (DateTimeUtil.TryParse(text, out var date))
        {
            ReleaseAfterOutfitFilter.TestingCurrentDateTime = date;
            return true;
        }
        ReleaseAfterOutfitFilter.TestingCurrentDateTime = default;
        return false;
    }

    private void DrawSaveFiles()
    {
        GUILayout.Label("Erase the saved character definitions.  You will need to exit the character manager to see the effect.", InfoStyle);
        if (GUILayout.Button("Erase Character Save Files", ButtonStyle)) EraseSaveFiles();
    }

    public static void EraseSaveFiles()
    {
        for (int slot = 0; slot < StoredSlotCount; slot++) CrewCharacterStorage.Delete(slot, null);
    }

    private void DrawMoments()
    {
        GUILayout.Label("The Character Creator keeps copies of the characters and when they were saved to determine when to send (and not send) new Moments.", InfoStyle);
        GUILayout.Label("Clearing this history will ensure a Moment is created the next time each character leaves the Creator.", InfoStyle);
        if (GUILayout.Button("Clear Creator Moment History", ButtonStyle)) CreatorMomentsController.ClearHistory();
    }
}
