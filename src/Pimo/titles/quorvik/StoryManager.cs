using Engine;
using Engine.Hosting;
using PimoTouch;
using PimoUtils;

namespace Quorvik;

/// <summary>
/// The title's story, kept across its scenes while the app stays in the title: the chosen machine, blueprint and
/// vehicle, how far the building stands and which paint it shows. Scenes read it through <see cref="IStory"/> and
/// follow its change notices. It lives in memory only.
/// </summary>
public class StoryManager : ScriptComponent, IStory, ISingleTouchObserver
{
    public enum StoryManagerState
    {
        Running = 0,
        Quit = 1,
    }

    public delegate void StoryCallback(IStory story);

    /// <summary>The mark used when no building gives one.</summary>
    public const float DefaultAutoCompletePercent = 0.95f;

    /// <summary>The least share of the building that the first delivery shows.</summary>
    public const float FirstDeliveryProgress = 0.2f;

    public const string ObjectName = "StoryManager";

    private static StoryManager? s_instance;

    [SerializeField] private MachineType m_Machine;
    [SerializeField] private BlueprintType m_Blueprint;
    [SerializeField] private VehicleType m_Vehicle;
    [SerializeField] private float m_BuildingSiteProgress;
    private Dictionary<MachineType, MachineOperatorName>? m_MachineOperators;

    static StoryManager() => EngineRuntime.RegisterReset(Forget);

    private static void Forget()
    {
        s_instance = null;
        State = StoryManagerState.Running;
        BuildingAutoCompletePercent = null;
    }

    public event StoryCallback? OnMachineWillChange;
    public event StoryCallback? OnMachineDidChange;
    public event StoryCallback? OnBlueprintWillChange;
    public event StoryCallback? OnBlueprintDidChange;
    public event StoryCallback? OnVehicleWillChange;
    public event StoryCallback? OnVehicleDidChange;
    public event StoryCallback? OnBuildingSiteProgressWillChange;
    public event StoryCallback? OnBuildingSiteProgressDidChange;

    /// <summary>Running until the application quits, then Quit: after that no story is made any more.</summary>
    public static StoryManagerState State { get; set; }

    /// <summary>
    /// The auto-complete mark of the building on the current building site, which the site sets while it is
    /// current and clears when it goes; null when there is no site or it has no building.
    /// </summary>
    public static float? BuildingAutoCompletePercent { get; set; }

    /// <summary>
    /// The story: while the application plays and the story runs, the stored one, else the first in the loaded
    /// scenes, else a new kept object "StoryManager". Otherwise the stored one unchanged (null when none was made).
    /// </summary>
    public static StoryManager? Instance
    {
        get
        {
            if (!Application.isPlaying || State != StoryManagerState.Running) return s_instance;
            if (s_instance == null) s_instance = FindObjectOfType<StoryManager>();
            if (s_instance == null)
            {
                var host = new SceneObject(ObjectName);
                s_instance = host.AddComponent<StoryManager>();
                DontDestroyOnLoad(host);
            }
            return s_instance;
        }
    }

    /// <summary>
    /// Above this share a growing building completes at once: the building's own mark, or 0.95 when there is no
    /// building or its mark is (about) 0.
    /// </summary>
    public static float BuildingProgressAutoCompletePercent =>
        BuildingAutoCompletePercent is { } mark && !Mathf.Approximately(mark, 0f) ? mark : DefaultAutoCompletePercent;

    public virtual MachineType Machine
    {
        get => m_Machine;
        set
        {
            if (m_Machine == value) return;
            MachineWillChange();
            m_Machine = value;
            MachineDidChange();
        }
    }

    public virtual BlueprintType Blueprint
    {
        get => m_Blueprint;
        set
        {
            if (m_Blueprint == value) return;
            BlueprintWillChange();
            m_Blueprint = value;
            BlueprintDidChange();
        }
    }

    public virtual VehicleType Vehicle
    {
        get => m_Vehicle;
        set
        {
            if (m_Vehicle == value) return;
            VehicleWillChange();
            m_Vehicle = value;
            VehicleDidChange();
        }
    }

    /// <summary>
    /// How much of the building stands. A new value is clamped to 0..1; the first delivery (from exactly 0) shows at
    /// least a fifth, and a growing building past the auto-complete mark completes at once. A lower value is
    /// stored as it is; 0 resets the building.
    /// </summary>
    public virtual float BuildingSiteProgress
    {
        get => m_BuildingSiteProgress;
        set
        {
            float v = Mathf.Clamp01(value);
            if (v == m_BuildingSiteProgress) return;
            BuildingSiteProgressWillChange();
            if (m_BuildingSiteProgress == 0f) v = Math.Max(v, FirstDeliveryProgress);
            if (m_BuildingSiteProgress < v && v > BuildingProgressAutoCompletePercent) v = 1f;
            m_BuildingSiteProgress = v;
            BuildingSiteProgressDidChange();
        }
    }

    public virtual int BuildingPaintIndex { get; set; }

    /// <summary>
    /// The operator of each machine type, Unknown included: dealt from a shuffled order of the three operators, so
    /// that neighbouring machine types never share one. Drawn again after the blueprint changes.
    /// </summary>
    public IReadOnlyDictionary<MachineType, MachineOperatorName> MachineOperators
    {
        get
        {
            if (m_MachineOperators != null) return m_MachineOperators;
            var names = Enum.GetValues<MachineOperatorName>();
            var order = new RandomArrayIndex(names.Length);
            m_MachineOperators = new Dictionary<MachineType, MachineOperatorName>();
            foreach (var type in Enum.GetValues<MachineType>().OrderBy(t => (int)t))
            {
                m_MachineOperators[type] = names[order.Advance()];
            }
            return m_MachineOperators;
        }
    }

    /// <summary>Destroys the story's object and forgets it; the next read of <see cref="Instance"/> makes a new one.</summary>
    public static void Destroy()
    {
        if (s_instance != null) EngineObject.Destroy(s_instance.sceneObject);
        s_instance = null;
    }

    /// <summary>
    /// A new story: the theme's truck, no blueprint, no machine, no building, and a paint drawn from 0 to 4.
    /// </summary>
    public void NewGame()
    {
        bool winter = ThemeSkinner.Instance?.ThemeDefinition is { ThemeType: ThemeType.Winter };
        Vehicle = winter ? VehicleType.DumpTruckWinter : VehicleType.DumpTruck;
        Blueprint = BlueprintType.Unknown;
        Machine = MachineType.Unknown;
        BuildingSiteProgress = 0f;
        BuildingPaintIndex = Engine.Random.Range(0, 5);
    }

    public void MachineWillChange() => OnMachineWillChange?.Invoke(this);

    public void MachineDidChange() => OnMachineDidChange?.Invoke(this);

    public void BlueprintWillChange() => OnBlueprintWillChange?.Invoke(this);

    public void BlueprintDidChange()
    {
        m_MachineOperators = null;
        OnBlueprintDidChange?.Invoke(this);
    }

    public void VehicleWillChange() => OnVehicleWillChange?.Invoke(this);

    public void VehicleDidChange() => OnVehicleDidChange?.Invoke(this);

    public void BuildingSiteProgressWillChange() => OnBuildingSiteProgressWillChange?.Invoke(this);

    public void BuildingSiteProgressDidChange() => OnBuildingSiteProgressDidChange?.Invoke(this);

    // The story takes no touches: nothing registers it, and it declines any it is handed.
    public virtual bool OnTouchBegan(PimoTouch.Touch touch) => false;

    public virtual void OnTouchMoved(PimoTouch.Touch touch) { }

    public virtual void OnTouchEnded(PimoTouch.Touch touch) { }

    public virtual void OnTouchCancelled(PimoTouch.Touch touch) { }

    protected override void Awake()
    {
        // A second story placed in a scene gives way to the one that exists.
        if (Instance != this) EngineObject.Destroy(sceneObject);
    }

    protected override void OnApplicationQuit() => State = StoryManagerState.Quit;
}
