using System.Collections;
using System.Diagnostics;
using Engine;
using Engine.Gui;
using Engine.Rendering;
using Debug = Engine.Debug;

namespace PimoDebug;

/// <summary>
/// A floating window of the overlay with this process's memory figures and the managed heap's, a button that
/// unloads unused assets, and test textures to allocate and release to watch the figures move. It is the
/// overlay's debug client "Memory Stats".
/// </summary>
public sealed class MemoryStatsWindow : ScriptComponent
{
    public const string ClientName = "Memory Stats";

    /// <summary>What one test texture adds, roughly: 1024 × 1024.</summary>
    public const long TestTextureBytes = 1024 * 1024;

    private static readonly GUILayoutOption[] LabelOptions = [GUILayout.Width(120)];
    private static readonly GUILayoutOption[] TestLabelOptions = [GUILayout.Width(140)];

    /// <summary>The window's first place: the top-left corner, tall enough for every row at a readable size.</summary>
    public static readonly Rect FirstRect = new(0, 0, 300, 220);

    private Action<int>? m_WindowFunction;
    private readonly string[] m_Values = new string[6];
    private long m_TestShown = -1;
    private string m_TestText = "";
    private GUIStyle? m_Label, m_Button, m_Box;
    private GUISkin? m_StyledFrom;

    public Rect WindowRect { get; set; }

    public DebugGuiClient? DebugGUIClient { get; private set; }

    /// <summary>The unload of unused assets that runs now, or none.</summary>
    public AsyncOperation? UnloadingOp { get; private set; }

    /// <summary>The test textures, or none.</summary>
    public List<Texture2D>? MemoryTestBuffer { get; private set; }

    /// <summary>The figures the window shows, in bytes.</summary>
    public readonly record struct Figures(long Allocated, long Reserved, long Unreserved, long UsedHeap, long ManagedHeap, long ManagedUsed);

    public static readonly string[] Captions = ["Total Allocated", "Total Reserved", "Total Unreserved", "Used Heap Size", "Managed Heap Size", "Managed Heap Used"];

    /// <summary>
    /// This process's figures: the memory it has committed (allocated), its address space (reserved), the part of
    /// that not committed, what is resident in memory (the heap in use), and the managed heap's size and use.
    /// </summary>
    public static Figures Measure()
    {
        using var process = Process.GetCurrentProcess();
        long allocated = process.PrivateMemorySize64, reserved = process.VirtualMemorySize64;
        var gc = GC.GetGCMemoryInfo();
        return new Figures(allocated, reserved, Math.Max(0, reserved - allocated), process.WorkingSet64, gc.HeapSizeBytes, GC.GetTotalMemory(false));
    }

    protected override void Start()
    {
        WindowRect = FirstRect;
        DebugGUIClient = DevUI.AddDebugGui(ClientName, this, DrawWindow, p => WindowRect.Contains(p), silent: true, availableInRelease: true);
        if (m_ShowOnStart) Show();
    }

    private bool m_ShowOnStart;

    /// <summary>Shows the window (once it has started, when it has not yet).</summary>
    public void Show()
    {
        m_ShowOnStart = DebugGUIClient == null;
        if (DebugGUIClient != null) DebugGUIClient.IsEnabled = true;
    }

    /// <summary>Allocates one more test texture.</summary>
    public void Allocate() => (MemoryTestBuffer ??= new()).Add(new Texture2D(1024, 1024));

    /// <summary>Lets the test textures go.</summary>
    public void Release() => MemoryTestBuffer = null;

    public IEnumerator UnloadUnusedAssets()
    {
        Debug.LogFormat("UnloadUnusedAssets: start: {0}", DebugUtils.ByteFormat(Measure().Allocated));
        UnloadingOp = Resources.UnloadUnusedAssets();
        yield return UnloadingOp;
        UnloadingOp = null;
        Debug.LogFormat("UnloadUnusedAssets: complete: {0}", DebugUtils.ByteFormat(Measure().Allocated));
    }

    /// <summary>Keeps a window (GUI units at the given scale) inside the screen.</summary>
    public static Rect ClampToScreen(Rect rect, float scale) => StatsWindowChrome.ClampToScreen(rect, scale);

    private void DrawWindow()
    {
        var overlay = DevUI.Current;
        if (overlay == null) return;
        float scale = overlay.Scale;
        GUI.matrix = Matrix4x4.Scale(new Vector3(scale, scale, 1f));
        // The figures are read once a frame, in the layout pass; both passes show the same texts.
        if (Event.current.type == EventType.Layout) Refresh();
        m_WindowFunction ??= WindowFunction;
        var moved = GUILayout.Window(GetHashCode(), WindowRect, m_WindowFunction, "Memory");
        WindowRect = ClampToScreen(moved, scale);
    }

    private void Refresh()
    {
        var f = Measure();
        long[] bytes = [f.Allocated, f.Reserved, f.Unreserved, f.UsedHeap, f.ManagedHeap, f.ManagedUsed];
        for (int i = 0; i < bytes.Length; i++) m_Values[i] = DebugUtils.ByteFormat(bytes[i]);
        long test = (MemoryTestBuffer?.Count ?? 0) * TestTextureBytes;
        if (test != m_TestShown)
        {
            m_TestShown = test;
            m_TestText = DebugUtils.ByteFormat(test);
        }
    }

    private void WindowFunction(int id)
    {
        if (GUI.Button(StatsWindowChrome.CloseButtonRect(WindowRect), "X", StatsWindowChrome.CloseStyle(GUI.skin)) && DebugGUIClient != null) DebugGUIClient.IsEnabled = false;
        if (!ReferenceEquals(m_StyledFrom, GUI.skin))
        {
            // Compact rows, so that every figure fits the small window.
            m_StyledFrom = GUI.skin;
            m_Label = GUI.skin.label with { stretchWidth = false, fontSize = 13, padding = new GUIOffset(2, 2, 1, 1), margin = GUIOffset.All(1) };
            m_Button = GUI.skin.button with { fontSize = 13, padding = new GUIOffset(10, 10, 3, 3), margin = GUIOffset.All(2) };
            m_Box = GUI.skin.box with { padding = GUIOffset.All(4), margin = GUIOffset.All(2), background = new Color(1f, 1f, 1f, 0.06f) };
        }
        var label = m_Label!;
        var button = m_Button!;
        for (int i = 0; i < Captions.Length; i++)
        {
            GUILayout.BeginHorizontal();
            GUILayout.Label(Captions[i], label, LabelOptions);
            GUILayout.Label(m_Values[i] ?? "", label);
            GUILayout.EndHorizontal();
        }
        bool wasEnabled = GUI.enabled;
        GUI.enabled = wasEnabled && !(UnloadingOp is { isDone: false });
        if (GUILayout.Button("UnloadUnusedAssets", button)) StartCoroutine(UnloadUnusedAssets());
        GUI.enabled = wasEnabled;
        GUILayout.BeginVertical(m_Box!);
        GUILayout.BeginHorizontal();
        GUILayout.Label("Test Memory (approx)", label, TestLabelOptions);
        GUILayout.Label(m_TestText, label);
        GUILayout.EndHorizontal();
        GUILayout.BeginHorizontal();
        if (GUILayout.Button("Allocate", button)) Allocate();
        if (GUILayout.Button("Release", button)) Release();
        GUILayout.EndHorizontal();
        GUILayout.EndVertical();
    }
}
