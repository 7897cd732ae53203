using Engine;
using Engine.Gui;
using Engine.Hosting;
using EngineDebug = Engine.Debug;

namespace PimoDebug;

/// <summary>
/// The overlay's "Crash Test" page: one button per kind of failure, each raising it in the running app, so that
/// the log, the console and the exception reporting can be watched. Two of them (the stack overflow and the
/// failure on another thread) end a .NET process outright, so the page is offered only in a developer run
/// (<see cref="DevUI.IsDeveloperRun"/>), never in an ordinary run of the app. Other code may add named failures.
/// </summary>
public sealed class CrashTest : ScriptComponent
{
    public const string ObjectName = "CrashTest";
    public const string PageName = "Crash Test";

    private static readonly GUILayoutOption[] ButtonWidth = [GUILayout.Width(300)];

    // Shared by the process: other code adds its failures before or after the page is made.
    private static readonly List<CrashTestItem> Custom = new();

    static CrashTest() => EngineRuntime.RegisterReset(static () => Custom.Clear());

    /// <summary>The failures other code has added, in the order they were first added.</summary>
    public static IReadOnlyList<CrashTestItem> CustomCrashes => Custom;

    /// <summary>The page, when it was offered.</summary>
    public DevUIPage? Page { get; private set; }

    /// <summary>Makes the kept object "CrashTest" that holds the page.</summary>
    public static CrashTest Create()
    {
        var so = new SceneObject(ObjectName);
        DontDestroyOnLoad(so);
        return so.AddComponent<CrashTest>();
    }

    /// <summary>Adds a failure under a name (replacing one of the same name); an empty name or a missing action is ignored.</summary>
    public static void AddCrashTestItem(string? name, Action? crashMethod)
    {
        if (string.IsNullOrEmpty(name) || crashMethod is null) return;
        var item = new CrashTestItem(name, crashMethod);
        int at = Custom.FindIndex(c => c.Name == name);
        if (at >= 0) Custom[at] = item;
        else Custom.Add(item);
    }

    protected override void Start()
    {
        if (!DevUI.IsDeveloperRun) return;
        Page = DevUI.AddPage(PageName, this, DrawPage, null, silent: false, availableInRelease: true);
    }

    /// <summary>Reads itself plus one: the recursion never ends and the stack overflows.</summary>
    public int OverflowStack => OverflowStack + 1;

    private void DrawPage(DevUIPage page)
    {
        if (GUILayout.Button("Application Exception", ButtonWidth)) throw new ApplicationException("Crash test: an application exception.");
        if (GUILayout.Button("Null Reference", ButtonWidth))
        {
            SceneObject? missing = null;
            EngineDebug.Log(missing!.name);
        }
        if (GUILayout.Button("Float Divide By Zero", ButtonWidth))
        {
            float zero = 0f;
            EngineDebug.Log(1f / zero);
            throw new DivideByZeroException();
        }
        if (GUILayout.Button("Integer Divide By Zero", ButtonWidth))
        {
            int zero = 0;
            EngineDebug.Log(1 / zero);
        }
        if (GUILayout.Button("Stack Overflow", ButtonWidth)) EngineDebug.Log(OverflowStack);
        if (GUILayout.Button("Duplicates in Dictionary", ButtonWidth))
        {
            var map = new Dictionary<string, string>();
            map.Add("key1", "value1");
            map.Add("key1", "value1");
        }
        if (GUILayout.Button("Out of Range in Array", ButtonWidth))
        {
            var texts = new string[3];
            EngineDebug.Log(texts[10]);
        }
        if (GUILayout.Button("Null Reference in Thread", ButtonWidth))
        {
            new Thread(() =>
            {
                SceneObject? missing = null;
                EngineDebug.Log(missing!.name);
            })
            { Name = "Crash test" }.Start();
        }
        if (GUILayout.Button("Native Crash", ButtonWidth))
            throw new PlatformNotSupportedException("Crash test: java.util.ArrayList.invalidMethod(null, 10, 52) cannot be called: this platform has no Java bridge.");
        // By index: a failure may add another.
        for (int i = 0; i < Custom.Count; i++)
            if (GUILayout.Button(Custom[i].Name, ButtonWidth)) Custom[i].CrashMethod();
    }
}
