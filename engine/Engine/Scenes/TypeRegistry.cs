using System.Reflection;

namespace Engine.Scenes;

/// <summary>
/// The component and settings-asset types that files may name. Built on first use by scanning the loaded assemblies
/// that use the engine (assemblies loaded later are added as they load), plus explicit registrations.
/// A type is found by its short name, its full name ("PimoApp.HomeButton") or a registered alias.
/// Two scanned types that share a short name can only be named by their full names; naming such a short name is an
/// error that lists both. Registering a name that is already taken is an error.
/// </summary>
public static class TypeRegistry
{
    private static readonly object Gate = new();
    // The storable types found in the scanned assemblies, by short and by full name: read from the assemblies' type
    // tables, and each loaded only when a name asks for it (loading thousands of types up front takes as long as a
    // window takes to open).
    private static readonly Dictionary<string, List<StorableType>> ByShortName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, StorableType> ByFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> Registered = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = [];
    private static readonly Dictionary<string, Type?> PlainByName = new(StringComparer.Ordinal);
    private static bool s_started;

    /// <summary>Whether a type can be named in files: a concrete component or settings asset type.</summary>
    public static bool IsStorableType(Type type) =>
        !type.IsAbstract && !type.ContainsGenericParameters
        && (typeof(Component).IsAssignableFrom(type) || typeof(ScriptableAsset).IsAssignableFrom(type));

    /// <summary>Registers a type under a name of its own choosing; a name that names another type already is an error.</summary>
    public static void Register(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!IsStorableType(type))
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component or settings asset type.", nameof(type));
        }
        lock (Gate)
        {
            EnsureStarted();
            Type? existing = FindLocked(name, out _);
            if (existing != null && existing != type)
            {
                throw new InvalidOperationException(
                    $"The type name \"{name}\" is already taken by {existing.FullName}; {type.FullName} cannot have it too.");
            }
            Registered[name] = type;
        }
    }

    /// <summary>
    /// Scans these assemblies now (each only once) rather than when a file first names a type, so the cost can be paid
    /// on a worker thread while the window opens; the registry answers the same either way.
    /// </summary>
    public static void Scan(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        lock (Gate)
        {
            EnsureStarted();
            foreach (Assembly assembly in assemblies) ScanLocked(assembly);
        }
    }

    /// <summary>Registers a type under its short name; fails when that short name already names another type.</summary>
    public static void Register(Type type) => Register(type, type.Name);

    /// <summary>The type of that name, or null when there is none or the short name is shared by several types.</summary>
    public static Type? Find(string name)
    {
        lock (Gate)
        {
            EnsureStarted();
            return FindLocked(name, out _);
        }
    }

    /// <summary>The type of that name; an unknown or shared name fails with a message saying which.</summary>
    public static Type Resolve(string name)
    {
        lock (Gate)
        {
            EnsureStarted();
            Type? type = FindLocked(name, out List<Type>? shared);
            if (type != null)
            {
                return type;
            }
            if (shared != null)
            {
                throw new KeyNotFoundException(
                    $"the type name \"{name}\" is shared by {string.Join(" and ", shared.Select(t => t.FullName))}; use the full name");
            }
            throw new KeyNotFoundException($"unknown type \"{name}\"");
        }
    }

    /// <summary>
    /// Any type, not only a storable one, named exactly by its full name ("PimoApp.Project.ProjectNavigator"; a nested
    /// type with "+" or "."), or by an assembly-qualified name ("PimoApp.HomeButton, Pimo"). Short names and aliases
    /// are not accepted: code that keeps a type's name as text keeps its full name. The assemblies that use the engine
    /// are searched before the others; null when no loaded assembly has such a type.
    /// </summary>
    public static Type? FindType(string? fullName)
    {
        if (string.IsNullOrWhiteSpace(fullName))
        {
            return null;
        }
        if (fullName.Contains(','))
        {
            // Resolved on each use, so an assembly loaded later is found too.
            return Type.GetType(fullName, throwOnError: false);
        }
        lock (Gate)
        {
            EnsureStarted();
            if (ByFullName.TryGetValue(fullName, out StorableType? storable) && storable.Type is { } storableType)
            {
                return storableType;
            }
            if (PlainByName.TryGetValue(fullName, out Type? known) && known != null)
            {
                return known;
            }
        }
        Type? found = SearchLoadedAssemblies(fullName);
        lock (Gate)
        {
            // Only hits are kept: an assembly that loads later may still bring a type that is missing now.
            if (found != null)
            {
                PlainByName[fullName] = found;
            }
        }
        return found;
    }

    /// <summary>
    /// A type of the app's own code named exactly by its full name (a nested type with "+" or ".") or by an
    /// assembly-qualified name: only the loaded assemblies that use the engine are searched, and no assembly is loaded
    /// for a name, so a file that names a type (a map, a table) never reaches the platform's own types
    /// ("System.IO.File, System.Private.CoreLib" finds nothing, nor does a generic type over one). Null when there is
    /// no such type or the name cannot be read.
    /// </summary>
    public static Type? FindAppType(string? fullName)
    {
        if (string.IsNullOrWhiteSpace(fullName))
        {
            return null;
        }
        try
        {
            Type? type = Type.GetType(fullName,
                assemblyName => AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(a =>
                    !a.IsDynamic && StartupHooks.UsesEngine(a) && AssemblyName.ReferenceMatchesDefinition(assemblyName, a.GetName())),
                (assembly, typeName, ignoreCase) => assembly != null
                    ? assembly.GetType(typeName, throwOnError: false, ignoreCase)
                    : SearchLoadedAssemblies(typeName, appOnly: true),
                throwOnError: false);
            return type != null && StartupHooks.UsesEngine(type.Assembly) ? type : null;
        }
        catch (Exception e) when (e is ArgumentException or IOException or BadImageFormatException or TypeLoadException)
        {
            return null;
        }
    }

    private static Type? SearchLoadedAssemblies(string fullName, bool appOnly)
    {
        if (appOnly)
        {
            foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && StartupHooks.UsesEngine(a)))
            {
                if (assembly.GetType(fullName, throwOnError: false) is { } own)
                {
                    return own;
                }
            }
            return null;
        }
        return SearchLoadedAssemblies(fullName);
    }

    private static Type? SearchLoadedAssemblies(string fullName)
    {
        Assembly[] assemblies = AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic)
            .OrderBy(a => StartupHooks.UsesEngine(a) ? 0 : 1).ToArray();
        foreach (Assembly assembly in assemblies)
        {
            if (assembly.GetType(fullName, throwOnError: false) is { } exact)
            {
                return exact;
            }
        }
        // A nested type written with "." between the outer and the inner name.
        int dot = fullName.LastIndexOf('.');
        while (dot > 0)
        {
            string nested = fullName[..dot] + "+" + fullName[(dot + 1)..].Replace('.', '+');
            foreach (Assembly assembly in assemblies)
            {
                if (assembly.GetType(nested, throwOnError: false) is { } inner)
                {
                    return inner;
                }
            }
            dot = fullName.LastIndexOf('.', dot - 1);
        }
        return null;
    }

    /// <summary>The name a writer uses for a type: its short name when that is unambiguous, else its full name.</summary>
    public static string NameOf(Type type)
    {
        lock (Gate)
        {
            EnsureStarted();
            if (FindLocked(type.Name, out _) == type)
            {
                return type.Name;
            }
            return type.FullName ?? type.Name;
        }
    }

    private static Type? FindLocked(string name, out List<Type>? shared)
    {
        shared = null;
        if (Registered.TryGetValue(name, out Type? registered))
        {
            return registered;
        }
        if (ByFullName.TryGetValue(name, out StorableType? full) && full.Type is { } fullType)
        {
            return fullType;
        }
        if (ByShortName.TryGetValue(name, out List<StorableType>? list))
        {
            if (list.Count == 1)
            {
                return list[0].Type;
            }
            shared = [];
            // Loading a type may load an assembly, whose scan may add to this list.
            foreach (StorableType entry in list.ToArray())
            {
                if (entry.Type is { } type) shared.Add(type);
            }
        }
        return null;
    }

    private static void EnsureStarted()
    {
        if (s_started)
        {
            return;
        }
        s_started = true;
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
        {
            lock (Gate)
            {
                ScanLocked(e.LoadedAssembly);
            }
        };
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            ScanLocked(assembly);
        }
    }

    private static void ScanLocked(Assembly assembly)
    {
        if (!Scanned.Add(assembly) || !StartupHooks.UsesEngine(assembly))
        {
            return;
        }
        IReadOnlyList<string> names = StorableTypeTable.Names(assembly) ?? ScannedNames(assembly);
        foreach (string fullName in names)
        {
            if (ByFullName.TryGetValue(fullName, out StorableType? other))
            {
                // Same full name from two assemblies: neither can be named safely by it.
                Debug.LogError($"Two component types share the full name {fullName} ({other.Assembly.GetName().Name} and {assembly.GetName().Name}).");
                continue;
            }
            var entry = new StorableType(assembly, fullName);
            ByFullName[fullName] = entry;
            if (fullName.Contains('+'))
            {
                ByFullName.TryAdd(fullName.Replace('+', '.'), entry);
            }
            string shortName = ShortName(fullName);
            if (!ByShortName.TryGetValue(shortName, out List<StorableType>? list))
            {
                ByShortName[shortName] = list = [];
            }
            list.Add(entry);
        }
    }

    private static string ShortName(string fullName)
    {
        int end = Math.Max(fullName.LastIndexOf('.'), fullName.LastIndexOf('+'));
        return end < 0 ? fullName : fullName[(end + 1)..];
    }

    // The storable types of an assembly whose type tables cannot be read in place, found by loading every type.
    internal static IReadOnlyList<string> ScannedNames(Assembly assembly)
    {
        var names = new List<string>();
        foreach (Type type in StartupHooks.LoadableTypes(assembly))
        {
            if (IsStorableType(type))
            {
                names.Add(type.FullName ?? type.Name);
            }
        }
        return names;
    }

    /// <summary>A storable type of a scanned assembly, by its full name; the type itself is loaded on first use.</summary>
    private sealed class StorableType(Assembly assembly, string fullName)
    {
        private Type? _type;
        private bool _loaded;

        public Assembly Assembly { get; } = assembly;

        /// <summary>The type; null when it cannot be loaded (a missing dependency) or is not storable after all.</summary>
        public Type? Type
        {
            get
            {
                if (_loaded) return _type;
                _loaded = true;
                try
                {
                    Type? type = Assembly.GetType(fullName, throwOnError: false);
                    _type = type != null && IsStorableType(type) ? type : null;
                }
                catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    _type = null;
                }
                return _type;
            }
        }
    }
}
