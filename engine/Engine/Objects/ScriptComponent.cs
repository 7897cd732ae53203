using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// The base of script components. Override the callbacks you need; the frame loop visits a component only for
/// the callbacks its type overrides.
/// </summary>
/// <remarks>
/// Order within one component's life: <see cref="Awake"/> once, when its object first becomes active in the
/// hierarchy (also while the component is disabled); <see cref="OnEnable"/> at every enabling while active, inside
/// the call that caused it; <see cref="Start"/> once, before its first <see cref="Update"/>; <see cref="OnDisable"/>
/// at every disabling and before destruction; <see cref="OnDestroy"/> last.
/// </remarks>
public abstract partial class ScriptComponent : Behaviour
{
    internal static readonly ScriptCallback UpdateCallback =
        ScriptCallbacks.Define(nameof(Update), static c => c.Update(), requiresStart: true);

    internal static readonly ScriptCallback LateUpdateCallback =
        ScriptCallbacks.Define(nameof(LateUpdate), static c => c.LateUpdate(), requiresStart: true);

    internal static readonly ScriptCallback FixedUpdateCallback =
        ScriptCallbacks.Define(nameof(FixedUpdate), static c => c.FixedUpdate(), requiresStart: true);

    internal static readonly ScriptCallback ApplicationPauseCallback =
        ScriptCallbacks.Define(nameof(OnApplicationPause), null, false, typeof(bool));

    internal static readonly ScriptCallback ApplicationQuitCallback =
        ScriptCallbacks.Define(nameof(OnApplicationQuit), static c => c.OnApplicationQuit());

    private int[] _slots = [];
    private ScriptCallbacks.TypeCallbacks? _typeCallbacks;
    internal bool started;
    internal bool startQueued;
    internal List<Coroutine>? routines;

    // Run before the first component is made (a type without a static constructor may define its callbacks only when
    // a frame first asks for one): a callback defined late lists the components already started in the order their
    // scenes are walked, not the order they started, and the frame's Update order would depend on what ran first.
    static ScriptComponent() { }

    // Which callbacks the type overrides is looked up as the component is made (a pool's fill), not as it is first
    // switched on in play; so is its room in the callback lists, when it has any to be in.
    protected ScriptComponent()
    {
        var tc = _typeCallbacks = ScriptCallbacks.For(GetType());
        if (tc.overridden.Length > 0) GrowSlots(ScriptCallbacks.count);
    }

    /// <summary>Called once, when the object first becomes active in the hierarchy, even if this is disabled.</summary>
    protected virtual void Awake() { }

    /// <summary>Called each time the component becomes enabled on an active object.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Called once, before the first Update (at the start of the next update pass).</summary>
    protected virtual void Start() { }

    /// <summary>Called every frame while enabled and active.</summary>
    protected virtual void Update() { }

    /// <summary>Called every frame after all Updates and routines.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Called on every physics step, before the simulation steps.</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>Called each time the component is disabled, its object deactivated, or before it is destroyed.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Called last, when the component or its object is destroyed (only if it ever woke).</summary>
    protected virtual void OnDestroy() { }

    /// <summary>Writes the defaults of a component made from data, before its fields are read.</summary>
    protected virtual void Reset() { }

    /// <summary>Called when the application loses (true) or regains (false) the foreground.</summary>
    protected virtual void OnApplicationPause(bool pauseStatus) { }

    /// <summary>Called once when the application is about to quit.</summary>
    protected virtual void OnApplicationQuit() { }

    internal void InvokeReset() => Reset();
    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void InvokeStart() => Start();

    internal override void EngineAwake() => Awake();

    internal override void EngineEnable()
    {
        // A throwing OnEnable is logged by the caller; the component is enabled all the same and must get its
        // Start and frame callbacks like any other.
        try
        {
            OnEnable();
        }
        finally
        {
            UpdateRegistrations();
        }
    }

    internal override void EngineDisable()
    {
        UpdateRegistrations();
        if (isDestroyed || !sceneObject.activeInHierarchy) Routines.StopAll(this);
        OnDisable();
    }

    internal override void EngineInactive()
    {
        if (routines is { Count: > 0 }) Routines.StopAll(this);
    }

    internal override void EngineDestroy() => OnDestroy();

    // ---------------------------------------------------------------- callback lists

    internal int GetSlot(int index) => index < _slots.Length ? _slots[index] : -1;

    internal void SetSlot(int index, int slot)
    {
        if (index >= _slots.Length) GrowSlots(Math.Max(ScriptCallbacks.count, index + 1));
        _slots[index] = slot;
    }

    private void GrowSlots(int length)
    {
        int old = _slots.Length;
        Array.Resize(ref _slots, length);
        for (int i = old; i < length; i++) _slots[i] = -1;
    }

    /// <summary>Puts the component in, or takes it out of, every callback list its type overrides.</summary>
    internal void UpdateRegistrations()
    {
        var tc = _typeCallbacks;
        if (tc is null || tc.overrides.Length != ScriptCallbacks.count)
            _typeCallbacks = tc = ScriptCallbacks.For(GetType());
        bool live = !isDestroyed && enabledState;
        foreach (int idx in tc.overridden)
        {
            var cb = ScriptCallbacks.At(idx);
            bool want = live && (started || !cb.RequiresStart);
            bool listed = GetSlot(idx) >= 0;
            if (want && !listed) cb.Add(this);
            else if (!want && listed) cb.Remove(this);
        }
        if (live && !started && !startQueued) Lifecycle.QueueStart(this);
    }

    /// <summary>A callback defined after components exist picks up the live ones that override it.</summary>
    internal static void RegisterExistingForNewCallback(ScriptCallback cb)
    {
        foreach (var scene in Engine.Scenes.SceneRegistry.AllScenesForQueries())
            foreach (var root in scene.roots)
                Visit(root);

        void Visit(SceneObject o)
        {
            foreach (var c in o.components)
                if (c is ScriptComponent s && !s.isDestroyed && s.enabledState) s.UpdateRegistrations();
            foreach (var child in o.transform.children) Visit(child.sceneObject);
        }
    }

    // ---------------------------------------------------------------- routines

    /// <summary>
    /// Starts a routine on this component and runs it to its first yield before returning. Fails (logs an error and
    /// returns null) when the object is not active in the hierarchy.
    /// </summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Routines.Start(this, routine, null);
    }

    /// <summary>Starts the routine method of that name (with no parameter or one taking <paramref name="value"/>).</summary>
    public Coroutine? StartCoroutine(string methodName, object? value = null)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        var method = RoutineMethods.Find(GetType(), methodName, value);
        if (method is null)
        {
            Debug.LogError($"Routine '{methodName}' could not be started: {GetType().Name} has no such routine method.", this);
            return null;
        }
        IEnumerator body;
        try
        {
            body = (IEnumerator)method.Invoke(this, method.GetParameters().Length == 0 ? null : [value])!;
        }
        catch (TargetInvocationException e)
        {
            Debug.LogException(e.InnerException ?? e, this);
            return null;
        }
        return Routines.Start(this, body, methodName);
    }

    /// <summary>
    /// Starts a routine on the handle of one of this component's routines that has ended, so a routine run again and
    /// again makes no garbage: whoever still holds that handle sees the new run. A handle that is still running or
    /// still queued (stopped in this frame), another component's, one started by name, or none makes a new one, as
    /// <see cref="StartCoroutine(IEnumerator)"/> does.
    /// </summary>
    public Coroutine? RestartCoroutine(Coroutine? ended, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Routines.Restart(this, ended, routine);
    }

    /// <summary>
    /// Makes an ended handle of this component's for <paramref name="routine"/>, and room for it in the component's
    /// list of routines, without running anything; given to <see cref="RestartCoroutine"/> later, even the first run
    /// of a routine run again and again makes no garbage. Works on an inactive object too.
    /// </summary>
    public Coroutine PrepareCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Routines.Prepare(this, routine);
    }

    /// <summary>Stops a routine of this component by its handle.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.host, this)) Routines.Stop(routine);
    }

    /// <summary>Stops the routine of this component whose body is that enumerator.</summary>
    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is null || routines is null) return;
        foreach (var r in routines.ToArray())
            if (ReferenceEquals(r.body, routine)) Routines.Stop(r);
    }

    /// <summary>Stops every routine of this component started by that method name.</summary>
    public void StopCoroutine(string methodName)
    {
        if (routines is null) return;
        foreach (var r in routines.ToArray())
            if (r.methodName == methodName) Routines.Stop(r);
    }

    public void StopAllCoroutines() => Routines.StopAll(this);

    // ---------------------------------------------------------------- delayed calls

    /// <summary>Calls the parameterless method of that name after <paramref name="time"/> seconds of game time
    /// (with no delay: at the next pass of delayed calls, never within this call).</summary>
    public void Invoke(string methodName, float time) => Invocations.Schedule(this, methodName, time, -1f);

    /// <summary>Calls the method after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (repeatRate <= 0f)
            throw new ArgumentOutOfRangeException(nameof(repeatRate), "A repeating call needs a repeat rate above 0.");
        Invocations.Schedule(this, methodName, time, repeatRate);
    }

    public void CancelInvoke() => Invocations.Cancel(this, null);

    public void CancelInvoke(string methodName) => Invocations.Cancel(this, methodName);

    public bool IsInvoking() => Invocations.IsPending(this, null);

    public bool IsInvoking(string methodName) => Invocations.IsPending(this, methodName);
}

/// <summary>Cached look-up of routine methods by type and name.</summary>
internal static class RoutineMethods
{
    private static readonly Dictionary<(Type, string), MethodInfo[]> Cache = new();

    public static MethodInfo? Find(Type type, string name, object? value)
    {
        if (!Cache.TryGetValue((type, name), out var candidates))
        {
            var list = new List<MethodInfo>();
            for (var t = type; t is not null && t != typeof(ScriptComponent); t = t.BaseType)
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                               BindingFlags.DeclaredOnly))
                    if (m.Name == name && m.GetParameters().Length <= 1 && typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
                        list.Add(m);
            candidates = list.ToArray();
            Cache[(type, name)] = candidates;
        }
        MethodInfo? noArg = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) noArg ??= m;
            else if (value is not null ? ps[0].ParameterType.IsInstanceOfType(value) : !ps[0].ParameterType.IsValueType)
                return m;
        }
        return noArg;
    }
}
