using Engine.Scenes;
using Engine.Testing;

namespace Engine.Tests.Scenes;

public enum Mood
{
    Calm,
    Busy,
    Sleepy,
}

[Serializable]
public sealed class Tuning
{
    [SerializeField] public float gain;
    [SerializeField] public string? label;
    [SerializeField] public int[] steps = [];
}

[Serializable]
public struct Span
{
    [SerializeField] public float min;
    [SerializeField] public float max;
}

/// <summary>A stored private field on a base class: files and clones must reach it.</summary>
public abstract class StoredBase : ScriptComponent
{
    [SerializeField] private int m_BaseValue;

    public int BaseValue => m_BaseValue;

    public void SetBaseValue(int value) => m_BaseValue = value;
}

/// <summary>One stored field of every kind, with editor defaults for a few of them.</summary>
public sealed class FieldHolder : StoredBase
{
    [SerializeField] public bool m_Flag;
    [SerializeField] public int m_Count;
    [SerializeField] public float m_Speed;
    [SerializeField] public double m_Precise;
    [SerializeField] public long m_Big;
    [SerializeField] public byte m_Small;
    [SerializeField] public string? m_Label;
    [SerializeField] public Mood m_Mood;
    [SerializeField] public Mood m_MoodByNumber;
    [SerializeField] public Vector2 m_V2;
    [SerializeField] public Vector3 m_V3;
    [SerializeField] public Vector4 m_V4;
    [SerializeField] public Quaternion m_Euler;
    [SerializeField] public Quaternion m_Raw;
    [SerializeField] public Color m_Color;
    [SerializeField] public Color m_Hex;
    [SerializeField] public Color32 m_Color32;
    [SerializeField] public Rect m_Rect;
    [SerializeField] public Bounds m_Bounds;
    [SerializeField] public LayerMask m_Mask;
    [SerializeField] public float[]? m_Floats;
    [SerializeField] public List<string>? m_Names;
    [SerializeField] public Tuning? m_Tuning;
    [SerializeField] public Span m_Span;
    [SerializeField] public Span[]? m_Spans;
    [SerializeField, OlderKey("m_OldName")] public string? m_NewName;
    [SerializeField] public AnimationCurve? m_Curve;
    [SerializeField] public Gradient? m_Gradient;
    [field: SerializeField] public int Score { get; set; }

    /// <summary>Not marked: never read or written.</summary>
    public int notStored;

    protected override void Reset()
    {
        m_Count = 3;
        m_Speed = 5f;
        m_Label = "reset";
        m_Tuning = new Tuning { gain = 1f, label = "default" };
    }
}

public interface IMarked
{
}

/// <summary>References of every kind.</summary>
public sealed class RefHolder : ScriptComponent, IMarked
{
    [SerializeField] public SceneObject? m_Object;
    [SerializeField] public Transform? m_Transform;
    [SerializeField] public FieldHolder? m_Values;
    [SerializeField] public RefHolder? m_Peer;
    [SerializeField] public List<RefHolder>? m_Peers;
    [SerializeField] public IMarked? m_Marked;
    [SerializeField] public LevelSettings? m_Settings;
    [SerializeField] public TextAsset? m_Text;
    [SerializeField] public SceneObject? m_Template;
}

/// <summary>References through loose field types, which may hold an object as well as one of its components.</summary>
public sealed class LooseRefHolder : ScriptComponent
{
    [SerializeField] public EngineObject? m_Any;
    [SerializeField] public object? m_Thing;
    [SerializeField] public Component? m_Part;
    [SerializeField] public List<EngineObject>? m_Many;
}

/// <summary>Records, in Awake, what its fields held, so tests see that fields are set before callbacks run.</summary>
public sealed class WakeRecorder : LifecycleProbe
{
    [SerializeField] public float m_Speed;
    [SerializeField] public WakeRecorder? m_Other;

    public float speedAtAwake = float.NaN;
    public bool otherKnownAtAwake;

    /// <summary>Called from Awake (tests use it to look at the load operation mid-activation).</summary>
    public static Action<WakeRecorder>? onAwake;

    protected override void Reset() => m_Speed = 1f;

    protected override void Awake()
    {
        speedAtAwake = m_Speed;
        otherKnownAtAwake = m_Other is not null;
        onAwake?.Invoke(this);
        base.Awake();
    }
}

/// <summary>A transform of a derived kind with stored fields of its own, as layout rectangles are.</summary>
public sealed class PanelTransform : Transform
{
    [SerializeField] public Vector2 m_Size;
}

/// <summary>A settings asset with editor defaults and references to other assets.</summary>
public sealed class LevelSettings : ScriptableAsset, ISerializationCallbacks
{
    [SerializeField] public int m_Level;
    [SerializeField] public string? m_Title;
    [SerializeField] public string[]? m_Keys;
    [SerializeField] public LevelSettings? m_Fallback;
    [SerializeField] public TextAsset? m_Notes;

    /// <summary>Built after the stored data has been read, as lookup tables are.</summary>
    public Dictionary<string, int>? index;

    protected override void Reset()
    {
        m_Level = 7;
        m_Title = "untitled";
    }

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize() =>
        index = (m_Keys ?? []).Select((k, i) => (k, i)).ToDictionary(p => p.k, p => p.i);
}

/// <summary>A temporary folder with a resources folder and a scenes folder that the engine reads from.</summary>
public sealed class SceneFiles : IDisposable
{
    private static readonly string DefaultResources = Resources.rootFolder;
    private static readonly string DefaultScenes = SceneCatalog.rootFolder;

    public SceneFiles()
    {
        Root = Path.Combine(Path.GetTempPath(), "pimo-scenes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ResourcesRoot);
        Directory.CreateDirectory(ScenesRoot);
        Resources.rootFolder = ResourcesRoot;
        SceneCatalog.rootFolder = ScenesRoot;
    }

    public string Root { get; }
    public string ResourcesRoot => Path.Combine(Root, "Resources");
    public string ScenesRoot => Path.Combine(Root, "Scenes");

    /// <summary>Writes a resource file (path with extension, relative to the resources folder).</summary>
    public SceneFiles Resource(string relativePath, string content)
    {
        Write(ResourcesRoot, relativePath, content);
        Resources.rootFolder = ResourcesRoot;
        return this;
    }

    /// <summary>Writes a scene file (path with extension, relative to the scenes folder).</summary>
    public SceneFiles Scene(string relativePath, string content)
    {
        Write(ScenesRoot, relativePath, content);
        SceneCatalog.rootFolder = ScenesRoot;
        return this;
    }

    private static void Write(string root, string relativePath, string content)
    {
        string full = Path.Combine(root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, content);
    }

    public void Dispose()
    {
        Resources.rootFolder = DefaultResources;
        SceneCatalog.rootFolder = DefaultScenes;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
