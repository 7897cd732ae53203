using System.Reflection;

namespace Engine;

/// <summary>
/// One script callback, named by its method, and the list of live components whose type overrides it.
/// The list holds only components that are enabled on active objects (and, for per-frame callbacks, started),
/// so the frame loop never visits a component that does not implement the callback.
/// </summary>
/// <remarks>
/// Folders that declare more <c>protected virtual</c> callbacks in a partial of <see cref="ScriptComponent"/>
/// define them here with <see cref="ScriptCallbacks.Define"/> and iterate <see cref="GetEnumerator"/> or call
/// <see cref="Invoke"/>. Iteration sees the list as it was when the pass began: components added during a pass
/// wait for the next one; components removed during a pass are skipped at once.
/// <code>
/// public partial class ScriptComponent
/// {
///     protected virtual void OnGUI() { }
///     internal static readonly ScriptCallback OnGuiCallback = ScriptCallbacks.Define(nameof(OnGUI), static c => c.OnGUI());
///
///     protected virtual void OnCollisionEnter2D(Collision2D collision) { }
///     internal static readonly ScriptCallback CollisionEnterCallback =
///         ScriptCallbacks.Define(nameof(OnCollisionEnter2D), null, false, typeof(Collision2D));
///     internal void SendCollisionEnter2D(Collision2D c) => OnCollisionEnter2D(c);
/// }
/// // each frame:  ScriptComponent.OnGuiCallback.Invoke();
/// // per object:  foreach (var c in obj.GetComponents&lt;ScriptComponent&gt;())
/// //                  if (CollisionEnterCallback.IsListed(c)) c.SendCollisionEnter2D(collision);
/// </code>
/// </remarks>
public sealed class ScriptCallback
{
    /// <summary>
    /// How many components a list has room for from the start: a scene's particles and pieces starting one by one
    /// would otherwise grow the per-frame lists in the middle of play.
    /// </summary>
    internal const int InitialRoom = 128;

    private ScriptComponent?[] _items = new ScriptComponent?[InitialRoom];
    private int _count;
    private int _holes;
    private int _iterating;

    internal ScriptCallback(int index, string methodName, Type[] parameterTypes, bool requiresStart,
        Action<ScriptComponent>? invoker)
    {
        this.index = index;
        MethodName = methodName;
        ParameterTypes = parameterTypes;
        RequiresStart = requiresStart;
        Invoker = invoker;
    }

    internal readonly int index;

    public string MethodName { get; }

    public IReadOnlyList<Type> ParameterTypes { get; }

    /// <summary>Only started components are listed (per-frame callbacks follow Start).</summary>
    public bool RequiresStart { get; }

    /// <summary>Calls the callback on one component; null for callbacks that take parameters.</summary>
    public Action<ScriptComponent>? Invoker { get; }

    /// <summary>How many components are listed (for diagnostics and tests).</summary>
    public int Count => _count - _holes;

    /// <summary>Whether the type overrides this callback (found once per type, then cached).</summary>
    public bool IsOverriddenBy(Type type) => ScriptCallbacks.Overrides(type, this);

    /// <summary>Calls the callback on every listed component; an exception is logged and the pass goes on.</summary>
    public void Invoke()
    {
        var invoker = Invoker ?? throw new InvalidOperationException($"{MethodName} takes parameters; iterate the list instead.");
        _iterating++;
        try
        {
            int n = _count;
            for (int i = 0; i < n; i++)
            {
                // Read the array each time: an Add during the pass may have replaced it, and removals go to the new one.
                var c = _items[i];
                if (c is null) continue;
                try
                {
                    invoker(c);
                }
                catch (Exception e)
                {
                    Debug.LogException(e, c);
                }
            }
        }
        finally
        {
            EndIteration();
        }
    }

    /// <summary>Calls the callback on the listed components of one object, in component order.</summary>
    public void InvokeOn(SceneObject target, Action<ScriptComponent>? invoker = null)
    {
        invoker ??= Invoker ?? throw new InvalidOperationException($"{MethodName} takes parameters; pass an invoker.");
        var list = target.components;
        // Components added by a callback of this pass wait for the next one, as in every other pass.
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is not ScriptComponent c || !IsListed(c)) continue;
            try
            {
                invoker(c);
            }
            catch (Exception e)
            {
                Debug.LogException(e, c);
            }
        }
    }

    /// <summary>Whether the component is in this list right now.</summary>
    public bool IsListed(ScriptComponent c) => c.GetSlot(index) >= 0;

    /// <summary>Enumerates the listed components without allocating; skips those removed meanwhile.</summary>
    public Enumerator GetEnumerator()
    {
        _iterating++;
        return new Enumerator(this, _count);
    }

    public struct Enumerator : IDisposable
    {
        private readonly ScriptCallback _owner;
        private readonly int _end;
        private int _i;

        internal Enumerator(ScriptCallback owner, int end)
        {
            _owner = owner;
            _end = end;
            _i = -1;
            Current = null!;
        }

        public ScriptComponent Current { get; private set; }

        public bool MoveNext()
        {
            while (++_i < _end)
            {
                var c = _owner._items[_i];
                if (c is null) continue;
                Current = c;
                return true;
            }
            return false;
        }

        public void Dispose()
        {
            if (_i == int.MaxValue) return;
            _i = int.MaxValue;
            _owner.EndIteration();
        }
    }

    internal void Add(ScriptComponent c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        c.SetSlot(index, _count);
        _items[_count++] = c;
    }

    internal void Remove(ScriptComponent c)
    {
        int slot = c.GetSlot(index);
        if (slot < 0) return;
        _items[slot] = null;
        c.SetSlot(index, -1);
        _holes++;
        if (_iterating == 0 && _holes > 32 && _holes * 2 > _count) Compact();
    }

    private void EndIteration()
    {
        if (--_iterating == 0 && _holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            if (w != r)
            {
                _items[w] = c;
                c.SetSlot(index, w);
            }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    internal void Clear()
    {
        for (int i = 0; i < _count; i++) _items[i]?.SetSlot(index, -1);
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }

    public override string ToString() => $"{MethodName} ({Count} listed)";
}

/// <summary>The registry of script callbacks and of which component types override them.</summary>
public static class ScriptCallbacks
{
    private static readonly List<ScriptCallback> All = new();
    private static readonly Dictionary<string, ScriptCallback> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, TypeCallbacks> Types = new();

    /// <summary>
    /// Defines (or returns the already defined) callback of that method name. The method must be a
    /// <c>protected virtual</c> (or public virtual) method declared on <see cref="ScriptComponent"/>.
    /// </summary>
    /// <param name="methodName">The virtual method's name.</param>
    /// <param name="invoker">Calls it on one component (a static lambda in the partial that declares it); for a
    /// parameterless callback it may be left out and is then bound once by reflection.</param>
    /// <param name="requiresStart">List only components whose Start has run (per-frame passes).</param>
    /// <param name="parameterTypes">The method's parameter types, to tell overloads apart.</param>
    public static ScriptCallback Define(string methodName, Action<ScriptComponent>? invoker = null,
        bool requiresStart = false, params Type[] parameterTypes)
    {
        lock (All)
        {
            if (ByName.TryGetValue(methodName, out var existing)) return existing;
            var method = typeof(ScriptComponent).GetMethod(methodName,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameterTypes, null);
            if (method is null || !method.IsVirtual || method.DeclaringType != typeof(ScriptComponent))
                throw new ArgumentException($"ScriptComponent declares no virtual method {methodName}.", nameof(methodName));
            if (invoker is null && parameterTypes.Length == 0)
                invoker = (Action<ScriptComponent>)method.CreateDelegate(typeof(Action<ScriptComponent>));
            var cb = new ScriptCallback(All.Count, methodName, parameterTypes, requiresStart, invoker);
            All.Add(cb);
            ByName.Add(methodName, cb);
            ScriptComponent.RegisterExistingForNewCallback(cb);
            return cb;
        }
    }

    /// <summary>The callback of that method name, if defined.</summary>
    public static ScriptCallback? Get(string methodName) => ByName.GetValueOrDefault(methodName);

    public static IReadOnlyList<ScriptCallback> all => All;

    internal static int count => All.Count;

    public static bool Overrides(Type type, ScriptCallback cb) => For(type).overrides[cb.index];

    internal static TypeCallbacks For(Type type)
    {
        lock (Types)
        {
            if (Types.TryGetValue(type, out var t) && t.overrides.Length == All.Count) return t;
            t = new TypeCallbacks(type);
            Types[type] = t;
            return t;
        }
    }

    internal static ScriptCallback At(int index) => All[index];

    /// <summary>Which callbacks one script type overrides, found once by reflection.</summary>
    internal sealed class TypeCallbacks
    {
        public readonly bool[] overrides;
        public readonly int[] overridden;

        public TypeCallbacks(Type type)
        {
            overrides = new bool[All.Count];
            var list = new List<int>();
            foreach (var cb in All)
            {
                if (!DetectOverride(type, cb)) continue;
                overrides[cb.index] = true;
                list.Add(cb.index);
            }
            overridden = list.ToArray();
        }

        private static bool DetectOverride(Type type, ScriptCallback cb)
        {
            var types = (Type[])cb.ParameterTypes;
            for (var t = type; t is not null && t != typeof(ScriptComponent); t = t.BaseType)
            {
                var m = t.GetMethod(cb.MethodName,
                    BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    null, types, null);
                if (m is not null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(ScriptComponent))
                    return true;
            }
            return false;
        }
    }
}
