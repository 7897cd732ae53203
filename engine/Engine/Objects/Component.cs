namespace Engine;

/// <summary>
/// A part of a scene object. Engine components (renderers, colliders, sources) react to their lifecycle through
/// the internal hooks; scripts derive from <see cref="ScriptComponent"/>.
/// </summary>
public abstract partial class Component : EngineObject
{
    private SceneObject? _sceneObject;

    /// <summary>Wake ran (once, when the object first became active in the hierarchy).</summary>
    internal bool awoken;

    /// <summary>The enable hook ran and the matching disable hook has not yet.</summary>
    internal bool enabledState;

    protected Component() { }

    /// <summary>The object this component is attached to.</summary>
    public SceneObject sceneObject
    {
        get => _sceneObject ?? throw new InvalidOperationException($"The component {GetType().Name} is not attached to an object.");
        internal set => _sceneObject = value;
    }

    internal bool isAttached => _sceneObject is not null;

    public Transform transform => sceneObject.transform;

    public override string name
    {
        get => _sceneObject?.name ?? base.name;
        set
        {
            if (_sceneObject is null) base.name = value;
            else _sceneObject.name = value;
        }
    }

    public string tag
    {
        get => sceneObject.tag;
        set => sceneObject.tag = value;
    }

    public bool CompareTag(string tag) => sceneObject.CompareTag(tag);

    /// <summary>Engine components without an enabled flag count as always enabled.</summary>
    internal virtual bool enabledFlag => true;

    // Lifecycle hooks for engine components. Scripts see them as Awake, OnEnable, OnDisable and OnDestroy.
    internal virtual void EngineAwake() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }

    /// <summary>
    /// Brings the component's callbacks in step with its state: wake once the object is active in the hierarchy,
    /// then enable or disable as the object's activity and the enabled flag say.
    /// </summary>
    internal void Refresh()
    {
        if (isDestroyed || _sceneObject is null) return;
        if (!awoken && _sceneObject.activeInHierarchy)
        {
            awoken = true;
            Lifecycle.Guard(this, static c => c.EngineAwake());
            if (isDestroyed) return;
        }
        bool want = !isDestroyed && _sceneObject.activeInHierarchy && enabledFlag;
        if (want && !enabledState)
        {
            enabledState = true;
            Lifecycle.Guard(this, static c => c.EngineEnable());
        }
        else if (!want && enabledState)
        {
            enabledState = false;
            Lifecycle.Guard(this, static c => c.EngineDisable());
        }
        // Whatever was switched off first, the object going inactive ends what runs on it.
        if (!_sceneObject.activeInHierarchy) EngineInactive();
    }

    /// <summary>The object is inactive in the hierarchy (or has just become so); the component may already be disabled.</summary>
    internal virtual void EngineInactive() { }

    /// <summary>Runs the disable hook if it is due, for an object about to be destroyed.</summary>
    internal void DisableForDestroy()
    {
        if (!enabledState) return;
        enabledState = false;
        Lifecycle.Guard(this, static c => c.EngineDisable());
    }

    // ---------------------------------------------------------------- forwarding queries

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => sceneObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => sceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => sceneObject.GetComponents(results);
    public Component[] GetComponents(Type type) => sceneObject.GetComponents(type);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        sceneObject.GetComponentInChildren<T>(includeInactive);

    public Component? GetComponentInChildren(Type type, bool includeInactive = false) =>
        sceneObject.GetComponentInChildren(type, includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        sceneObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results) where T : class => sceneObject.GetComponentsInChildren(false, results);

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class =>
        sceneObject.GetComponentsInChildren(includeInactive, results);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        sceneObject.GetComponentInParent<T>(includeInactive);

    public Component? GetComponentInParent(Type type, bool includeInactive = false) =>
        sceneObject.GetComponentInParent(type, includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class =>
        sceneObject.GetComponentsInParent<T>(includeInactive);

    public void GetComponentsInParent<T>(bool includeInactive, List<T> results) where T : class =>
        sceneObject.GetComponentsInParent(includeInactive, results);

    public void SendMessage(string methodName, object? value = null,
        SendMessageOptions options = SendMessageOptions.DontRequireReceiver) =>
        sceneObject.SendMessage(methodName, value, options);

    public void SendMessage(string methodName, SendMessageOptions options) => sceneObject.SendMessage(methodName, null, options);
}

/// <summary>A component with an enabled flag.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    protected Behaviour() { }

    /// <summary>Setting it runs the enable or disable callbacks before it returns (when the object is active).</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Refresh();
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool isActiveAndEnabled => !isDestroyed && isAttached && _enabled && sceneObject.activeInHierarchy;

    internal override bool enabledFlag => _enabled;

    /// <summary>Sets the flag without callbacks, for components being built by the scene loader.</summary>
    internal void SetEnabledSilently(bool value) => _enabled = value;
}
