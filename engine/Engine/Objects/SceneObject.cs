using System.Reflection;
using Engine.Scenes;

namespace Engine;

/// <summary>Whether a message sent by name must find a receiver.</summary>
public enum SendMessageOptions
{
    RequireReceiver = 0,
    DontRequireReceiver = 1,
}

/// <summary>
/// An object in a scene: a name, a layer, a tag, an active flag, a transform and an ordered list of components.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    private Transform _transform;
    private int _layer;
    private string _tag = Tags.Untagged;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>The scene this object belongs to while it is a root; children take their root's scene.</summary>
    internal Scene? ownScene;

    public SceneObject() : this("New Object") { }

    public SceneObject(string name) : this(name, Type.EmptyTypes) { }

    /// <summary>Creates an active root object in the active scene and adds the given components in order.</summary>
    public SceneObject(string name, params Type[] componentTypes)
    {
        this.name = name;
        _transform = new Transform();
        _transform.sceneObject = this;
        components.Add(_transform);
        SceneRegistry.AddNewRoot(this);
        _activeInHierarchy = true;
        foreach (var t in componentTypes) AddComponent(t);
    }

    /// <summary>Builds an object without placing it in any scene or running callbacks; the scene loader places it.</summary>
    internal SceneObject(string name, bool activeSelf, Scene? scene)
    {
        this.name = name;
        _activeSelf = activeSelf;
        _transform = new Transform();
        _transform.sceneObject = this;
        components.Add(_transform);
        if (scene is not null) SceneRegistry.AddRoot(this, scene);
        _activeInHierarchy = false;
    }

    public Transform transform => _transform;

    public SceneObject sceneObject => this;

    /// <summary>The render and physics layer, 0 to 31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentException($"A layer is a number from 0 to 31, not {value}.", nameof(value));
            if (_layer == value) return;
            _layer = value;
            _transform?.watcher?.LayerChanged();
        }
    }

    /// <summary>The tag, exact text; it must be one of the defined tags.</summary>
    public string tag
    {
        get => _tag;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!Tags.IsDefined(value)) throw new ArgumentException($"Tag '{value}' is not defined.", nameof(value));
            _tag = value;
        }
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>The scene of this object's root.</summary>
    public Scene scene => _transform.root.sceneObject.ownScene ?? SceneRegistry.activeScene;

    /// <summary>Sets the active flag. Enable and disable callbacks of the affected tree run before this returns.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || isDestroyed) return;
        _activeSelf = value;
        Lifecycle.HierarchyActivationChanged(this);
    }

    /// <summary>
    /// Brings a tree built without callbacks (by the scene loader or a clone) to life: its activity is computed
    /// and the wake and enable callbacks run, depth first, parent first.
    /// </summary>
    internal void ActivateBuiltTree() => Lifecycle.HierarchyActivationChanged(this);

    internal void SetActiveInHierarchyFlag(bool value) => _activeInHierarchy = value;

    internal bool ComputeActiveInHierarchy()
    {
        var p = _transform.parent;
        return _activeSelf && !isDestroyed && (p is null || p.sceneObject._activeInHierarchy);
    }

    internal void ReplaceTransform(Transform replacement)
    {
        _transform = replacement;
        components[0] = replacement;
    }

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of the given type, adding the components it requires first.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (isDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{name}'.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a component type that can be added.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type)) return Transform.Replace(this, type);

        foreach (var req in RequireComponentAttribute.RequiredBy(type))
            if (GetComponent(req) is null) AddComponent(req);

        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        component.sceneObject = this;
        components.Add(component);
        component.Refresh();
        return component;
    }

    /// <summary>Builds a component without running any callback; the scene loader calls this and wakes it later.</summary>
    internal Component AddComponentSilently(Type type)
    {
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        component.sceneObject = this;
        components.Add(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].isDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].isDestroyed && type.IsInstanceOfType(list[i])) return list[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>All components of type T in component order, enabled or not.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of type T in component order.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        Queries.AppendOwn(this, results);
    }

    public Component[] GetComponents(Type type)
    {
        var list = new List<Component>();
        foreach (var c in components)
            if (!c.isDestroyed && type.IsInstanceOfType(c)) list.Add(c);
        return list.ToArray();
    }

    /// <summary>The first T on this object or its descendants, depth first, self first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Queries.FirstInChildren<T>(this, includeInactive);

    public Component? GetComponentInChildren(Type type, bool includeInactive = false) =>
        Queries.FirstInChildren(this, type, includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Queries.AllInChildren(this, includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results) where T : class => GetComponentsInChildren(false, results);

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        Queries.AllInChildren(this, includeInactive, results);
    }

    /// <summary>The first T on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        Queries.FirstInParents<T>(this, includeInactive);

    public Component? GetComponentInParent(Type type, bool includeInactive = false) =>
        Queries.FirstInParents(this, type, includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Queries.AllInParents(this, includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInParent<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        Queries.AllInParents(this, includeInactive, results);
    }

    // ---------------------------------------------------------------- messages

    public void SendMessage(string methodName, SendMessageOptions options) => SendMessage(methodName, null, options);

    /// <summary>
    /// Calls the method of that name (with no parameter, or one that accepts <paramref name="value"/>) on every
    /// script component of this object, enabled or not, in component order. An inactive object receives nothing.
    /// </summary>
    public void SendMessage(string methodName, object? value = null,
        SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        bool received = false;
        if (_activeInHierarchy && !isDestroyed)
        {
            // A snapshot of the components, so receivers may add and remove some; pooled, so a message sent every
            // physics step allocates nothing.
            int n = components.Count;
            var snapshot = ScratchArrays<Component>.Rent(n);
            components.CopyTo(snapshot);
            try
            {
                for (int i = 0; i < n; i++)
                {
                    var c = snapshot[i];
                    if (c.isDestroyed || c is not ScriptComponent script) continue;
                    var method = MessageMethods.Find(c.GetType(), methodName, value, out bool takesValue);
                    if (method is null) continue;
                    received = true;
                    try
                    {
                        method.Invoke(script, takesValue ? [value] : null);
                    }
                    catch (TargetInvocationException e)
                    {
                        Debug.LogException(e.InnerException ?? e, script);
                    }
                }
            }
            finally
            {
                ScratchArrays<Component>.Return(snapshot, n);
            }
        }
        if (!received && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessage '{methodName}' on '{name}' has no receiver.", this);
    }

    // ---------------------------------------------------------------- finding

    /// <summary>
    /// Finds an active object by name in the loaded scenes, or by a path from a root ("Root/Child/Leaf";
    /// a leading '/' is allowed).
    /// </summary>
    public static SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Contains('/'))
        {
            var path = name.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            string rest = slash < 0 ? "" : path[(slash + 1)..];
            foreach (var scene in SceneRegistry.AllScenesForQueries())
                foreach (var root in scene.roots)
                {
                    if (root.isDestroyed || root.name != rootName) continue;
                    var t = rest.Length == 0 ? root.transform : root.transform.Find(rest);
                    if (t is not null && t.sceneObject._activeInHierarchy) return t.sceneObject;
                }
            return null;
        }
        foreach (var scene in SceneRegistry.AllScenesForQueries())
            foreach (var root in scene.roots)
            {
                var found = FindActiveByName(root, name);
                if (found is not null) return found;
            }
        return null;
    }

    private static SceneObject? FindActiveByName(SceneObject o, string name)
    {
        if (o.isDestroyed || !o._activeInHierarchy) return null;
        if (o.name == name) return o;
        var children = o.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindActiveByName(children[i].sceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }
}

/// <summary>Cached look-up of message receivers by type and method name.</summary>
internal static class MessageMethods
{
    private static readonly Dictionary<(Type, string), (MethodInfo method, Type? parameter)[]> Cache = new();

    /// <summary>
    /// The method of that name the value can be passed to (or one without a parameter); <paramref name="takesValue"/>
    /// says whether it has the parameter. Methods are looked up once per type and name.
    /// </summary>
    public static MethodInfo? Find(Type type, string name, object? value, out bool takesValue)
    {
        takesValue = false;
        if (!Cache.TryGetValue((type, name), out var candidates))
        {
            var list = new List<MethodInfo>();
            for (var t = type; t is not null && t != typeof(ScriptComponent); t = t.BaseType)
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                               BindingFlags.DeclaredOnly))
                    if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition &&
                        !list.Exists(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                        list.Add(m);
            candidates = list.Select(m => (m, m.GetParameters() is [var p] ? p.ParameterType : null)).ToArray();
            Cache[(type, name)] = candidates;
        }
        MethodInfo? noArg = null;
        foreach (var (m, pt) in candidates)
        {
            if (pt is not null)
            {
                if (value is null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) is not null : pt.IsInstanceOfType(value))
                {
                    takesValue = true;
                    return m;
                }
            }
            else noArg ??= m;
        }
        return noArg;
    }
}

/// <summary>Declares components that must be on the object before this one is added; they are added first.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute : Attribute
{
    public RequireComponentAttribute(params Type[] requiredComponents)
    {
        ArgumentNullException.ThrowIfNull(requiredComponents);
        this.requiredComponents = requiredComponents;
    }

    public IReadOnlyList<Type> requiredComponents { get; }

    private static readonly Dictionary<Type, Type[]> Cache = new();

    /// <summary>Every type the component type requires (through its base classes too), transforms left out.</summary>
    internal static Type[] RequiredBy(Type type)
    {
        if (Cache.TryGetValue(type, out var r)) return r;
        var list = new List<Type>();
        foreach (RequireComponentAttribute a in type.GetCustomAttributes(typeof(RequireComponentAttribute), true))
            foreach (var t in a.requiredComponents)
                if (t is not null && !typeof(Transform).IsAssignableFrom(t) && !list.Contains(t)) list.Add(t);
        r = list.ToArray();
        Cache[type] = r;
        return r;
    }
}
