using System.Reflection;
using Engine;
using PimoCore.Resources;

namespace PimoParents;

/// <summary>
/// Marks a view class whose screen template the views table maps: every marked class gets a row in the table of
/// the parents' settings asset when the table is brought up to date.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class ReferenceableViewAttribute(bool isOptional = false) : Attribute
{
    /// <summary>Whether the view may go without a template; kept with the mark for the people who edit the table.</summary>
    public bool IsOptional { get; } = isOptional;
}

/// <summary>One row of the views table: a view type and the GUID of its screen template (possibly empty).</summary>
[Serializable]
public sealed class ViewReference
{
    [SerializeField] private string m_ResourceGuid = "";
    [SerializeField] private string m_AssemblyQualifiedName = "";

    public ViewReference() { }

    public ViewReference(string assemblyQualifiedName, string resourceGuid = "")
    {
        m_AssemblyQualifiedName = assemblyQualifiedName ?? "";
        m_ResourceGuid = resourceGuid ?? "";
    }

    /// <summary>The GUID of the view's template in the resource map; empty while none is chosen.</summary>
    public string ResourceGuid
    {
        get => m_ResourceGuid;
        set => m_ResourceGuid = value ?? "";
    }

    /// <summary>The view type's assembly-qualified name.</summary>
    public string AssemblyQualifiedName
    {
        get => m_AssemblyQualifiedName;
        set => m_AssemblyQualifiedName = value ?? "";
    }
}

/// <summary>
/// The views table of the parents' settings asset: which screen template each view type opens with. Rows are
/// stored by the type's assembly-qualified name and read into a type-to-GUID map on first use.
/// </summary>
[Serializable]
public sealed class ParentsViewsPrefs
{
    [SerializeField] private List<ViewReference> m_ViewReferences = [];
    [SerializeField] private List<string> m_PrefabSearchLocations = [];

    private Dictionary<Type, string>? m_ViewResourceGuidDict;

    /// <summary>The table's rows, at most one per view type.</summary>
    public IReadOnlyList<ViewReference> ViewReferences => m_ViewReferences;

    /// <summary>Folders where the templates are kept, for the people who edit the table; assigning it changes nothing.</summary>
    public List<string> PrefabSearchLocations
    {
        get => m_PrefabSearchLocations;
        set { }
    }

    /// <summary>The view types whose rows name a type that exists, with their GUIDs; built once, on first use.</summary>
    public IReadOnlyDictionary<Type, string> ViewResourceGuidDict => m_ViewResourceGuidDict ??= BuildGuidDict();

    /// <summary>
    /// A reference to the view type's template, or none: silently when the table has no row for the type, with
    /// an error when its row has no GUID or the GUID is not in the resource map.
    /// </summary>
    public ResourceReference? GetViewPrefabForType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!ViewResourceGuidDict.TryGetValue(type, out string? guid)) return null;
        if (string.IsNullOrEmpty(guid))
        {
            Debug.LogError(
                $"No view template is set for type {type.Name}. Set one in the views table of the parents' settings asset (ParentsPrefs).", ParentsContext.Store);
            return null;
        }
        if (!IsInResourceMap(guid))
        {
            Debug.LogError(
                $"Could not get find prefab guid for type {type.Name} in resource map. Make sure you update the resource map", ParentsContext.Store);
            return null;
        }
        var reference = ScriptableAsset.CreateInstance<ResourceReference>();
        reference.Guid = guid;
        return reference;
    }

    /// <summary>
    /// Brings the table up to date with the code while the templates are edited: one row for every marked view
    /// class (its existing row kept, a new one without GUID added), no row for anything else, ordered by type name.
    /// </summary>
    public void UpdateViewReferences()
    {
        var rows = new List<(string Key, ViewReference Row)>();
        foreach (Type type in MarkedViewTypes())
        {
            string name = type.AssemblyQualifiedName ?? type.FullName ?? type.Name;
            ViewReference row = m_ViewReferences.FirstOrDefault(r => r.AssemblyQualifiedName == name) ?? new ViewReference(name);
            rows.Add((type.Name, row));
        }
        // A stable order, so rows with the same type name keep the order they had.
        m_ViewReferences = [.. rows.OrderBy(r => r.Key, StringComparer.Ordinal).Select(r => r.Row)];
        // The map was made from the old rows.
        m_ViewResourceGuidDict = null;
    }

    private Dictionary<Type, string> BuildGuidDict()
    {
        var map = new Dictionary<Type, string>();
        foreach (ViewReference row in m_ViewReferences)
        {
            if (FindType(row.AssemblyQualifiedName) is not { } type)
            {
                Debug.LogWarning($"Could not find type for name {row.AssemblyQualifiedName}", ParentsContext.Store);
                continue;
            }
            map.TryAdd(type, row.ResourceGuid);
        }
        return map;
    }

    /// <summary>
    /// The view type a row names: only a class of the app's own code marked <see cref="ReferenceableViewAttribute"/>;
    /// any other name (another type, a platform type, a malformed name) names no type.
    /// </summary>
    private static Type? FindType(string assemblyQualifiedName) =>
        Engine.Scenes.TypeRegistry.FindAppType(assemblyQualifiedName) is { } type && type.IsDefined(typeof(ReferenceableViewAttribute), inherit: false)
            ? type
            : null;

    private static bool IsInResourceMap(string guid)
    {
        try
        {
            return ResourceMap.Contains(guid);
        }
        catch (InvalidOperationException)
        {
            // No resource map packaged: it holds nothing.
            return false;
        }
    }

    private static IEnumerable<Type> MarkedViewTypes()
    {
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (Type? type in types)
            {
                if (type is { IsClass: true } && type.IsDefined(typeof(ReferenceableViewAttribute), inherit: false)) yield return type;
            }
        }
    }
}
