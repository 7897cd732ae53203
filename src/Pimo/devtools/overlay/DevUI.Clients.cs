using Engine;
using Engine.Gui;

namespace PimoDebug;

/// <summary>Draws a debug client's own GUI, anywhere on the screen.</summary>
public delegate void DebugGuiCallback();

/// <summary>A callback that draws its own GUI on every GUI event while enabled; it goes when its context object does.</summary>
public sealed class DebugGuiClient
{
    private bool m_IsEnabled;

    public DebugGuiClient(string name, EngineObject? context, DebugGuiCallback? onDebugGUI, Func<Vector2, bool>? hitTest = null)
    {
        Name = name;
        ContextObject = context;
        OnDebugGUI = onDebugGUI;
        HitTestGuiPositionImpl = hitTest;
    }

    public string Name { get; set; }

    /// <summary>The toggle's content on the "External" page: the client's name.</summary>
    public string ToggleContent => Name;

    public DebugGuiCallback? OnDebugGUI { get; }

    public EngineObject? ContextObject { get; }

    /// <summary>Whether the client's drawing covers a GUI point (asked only while the client is enabled).</summary>
    public Func<Vector2, bool>? HitTestGuiPositionImpl { get; }

    /// <summary>Told, with the client, when <see cref="IsEnabled"/> changes.</summary>
    public event Action<DebugGuiClient>? OnEnabledDidChange;

    /// <summary>Off when made: the client draws nothing until its owner or the "External" page turns it on.</summary>
    public bool IsEnabled
    {
        get => m_IsEnabled;
        set
        {
            if (value == m_IsEnabled) return;
            m_IsEnabled = value;
            OnEnabledDidChange?.Invoke(this);
        }
    }

    internal bool IsGone => OnDebugGUI is null || ContextObject is null || ContextObject == null;
}

// Debug clients and the "External" page that switches them.
public sealed partial class DevUI
{
    public const string ExternalPageName = "External";

    public List<DebugGuiClient> Clients { get; } = new();

    /// <summary>Adds a debug client (disabled); only a call with <paramref name="availableInRelease"/> adds anything.</summary>
    public static DebugGuiClient? AddDebugGui(string name, EngineObject? context, DebugGuiCallback onDebugGUI, bool silent = false, bool availableInRelease = false) =>
        AddDebugGui(name, context, onDebugGUI, null, silent, availableInRelease);

    /// <summary>As above, with a test of the points that the client's drawing covers, so that touches there stay off the app.</summary>
    public static DebugGuiClient? AddDebugGui(string name, EngineObject? context, DebugGuiCallback onDebugGUI, Func<Vector2, bool>? guiHitTestFunc,
        bool silent = false, bool availableInRelease = false)
    {
        var overlay = Instance;
        if (!availableInRelease) return null;
        var client = new DebugGuiClient(name, context, onDebugGUI, guiHitTestFunc);
        overlay.Clients.Add(client);
        overlay.RefreshGui();
        if (!silent) overlay.LogFormat(LogType.Log, context, "DevUI: Added Client: {0}", name);
        return client;
    }

    private void RemoveClientAt(int index)
    {
        var client = Clients[index];
        LogFormat(LogType.Warning, client.ContextObject, "DevUI: Removed Client: {0}", client.Name);
        Clients.RemoveAt(index);
    }

    // Every GUI event, last to first: clients that lost their object or callback go, enabled ones draw.
    private void DrawClients()
    {
        for (int i = Clients.Count - 1; i >= 0; i--)
        {
            var client = Clients[i];
            if (client.IsGone)
            {
                RemoveClientAt(i);
                continue;
            }
            if (!client.IsEnabled) continue;
            GUI.skin = Skin;
            client.OnDebugGUI!();
        }
    }

    private bool ClientsHit(Vector2 guiPoint)
    {
        foreach (var client in Clients)
            if (client.IsEnabled && client.HitTestGuiPositionImpl is { } hit && hit(guiPoint)) return true;
        return false;
    }

    public void DrawDevUIClientsPage(DevUIPage page)
    {
        if (Clients.Count == 0)
        {
            GUILayout.Label("No debug clients have been added.");
            return;
        }
        var colour = GUI.color;
        foreach (var client in Clients)
        {
            GUI.color = client.IsEnabled ? new Color(0.55f, 1f, 0.6f, 1f) : new Color(1f, 0.55f, 0.55f, 1f);
            if (GUILayout.Button(client.ToggleContent, Skin.button)) client.IsEnabled = !client.IsEnabled;
        }
        GUI.color = colour;
    }
}
