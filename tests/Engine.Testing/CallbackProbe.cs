namespace Engine.Testing;

/// <summary>
/// A script that records every callback it receives, as "label.Callback" (the label is its object's name unless
/// set), into the shared <see cref="log"/>. <see cref="onCallback"/> lets a test act inside a callback.
/// </summary>
public class CallbackProbe : ScriptComponent
{
    /// <summary>The shared record of every probe's callbacks, in the order they ran.</summary>
    public static List<string> log { get; } = new();

    /// <summary>Per-frame callbacks, which tests of the lifecycle usually leave out.</summary>
    public static readonly string[] PerFrame = ["Update", "LateUpdate", "FixedUpdate"];

    /// <summary>The log without the per-frame callbacks.</summary>
    public static List<string> Lifecycle() =>
        log.Where(e => !PerFrame.Contains(e[(e.LastIndexOf('.') + 1)..])).ToList();

    /// <summary>The name recorded; the object's name when null.</summary>
    public string? label { get; set; }

    /// <summary>Called after each callback is recorded, with the probe and the callback's name.</summary>
    public Action<CallbackProbe, string>? onCallback { get; set; }

    public static Action<CallbackProbe, string>? onAnyCallback { get; set; }

    private string Who => label ?? (isAttached ? sceneObject.name : "?");

    private void Record(string callback)
    {
        log.Add($"{Who}.{callback}");
        onCallback?.Invoke(this, callback);
        onAnyCallback?.Invoke(this, callback);
    }

    protected override void Awake() => Record(nameof(Awake));
    protected override void OnEnable() => Record(nameof(OnEnable));
    protected override void Start() => Record(nameof(Start));
    protected override void Update() => Record(nameof(Update));
    protected override void LateUpdate() => Record(nameof(LateUpdate));
    protected override void FixedUpdate() => Record(nameof(FixedUpdate));
    protected override void OnDisable() => Record(nameof(OnDisable));
    protected override void OnDestroy() => Record(nameof(OnDestroy));
    protected override void OnApplicationPause(bool pauseStatus) => Record($"{nameof(OnApplicationPause)}({pauseStatus})");
    protected override void OnApplicationQuit() => Record(nameof(OnApplicationQuit));
}

/// <summary>A probe that records only the lifecycle (no per-frame callbacks), so frame passes never visit it.</summary>
public class LifecycleProbe : ScriptComponent
{
    private string Who => label ?? (isAttached ? sceneObject.name : "?");

    public string? label { get; set; }

    public Action<LifecycleProbe, string>? onCallback { get; set; }

    private void Record(string callback)
    {
        CallbackProbe.log.Add($"{Who}.{callback}");
        onCallback?.Invoke(this, callback);
    }

    protected override void Awake() => Record(nameof(Awake));
    protected override void OnEnable() => Record(nameof(OnEnable));
    protected override void Start() => Record(nameof(Start));
    protected override void OnDisable() => Record(nameof(OnDisable));
    protected override void OnDestroy() => Record(nameof(OnDestroy));
}
