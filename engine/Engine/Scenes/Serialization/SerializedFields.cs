using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Scenes;

/// <summary>One stored field of a type: its key in files, the earlier keys it still accepts, and the field itself.</summary>
public sealed class SerializedField
{
    internal SerializedField(FieldInfo field, string[] olderKeys)
    {
        Field = field;
        Key = KeyOf(field);
        OlderKeys = olderKeys;
    }

    public FieldInfo Field { get; }

    /// <summary>The field's name; a property's backing field (<c>[field: SerializeField]</c>) goes by the property's name.</summary>
    public string Key { get; }
    public IReadOnlyList<string> OlderKeys { get; }
    public Type FieldType => Field.FieldType;

    internal static string KeyOf(FieldInfo field)
    {
        string name = field.Name;
        const string Suffix = ">k__BackingField";
        return name.StartsWith('<') && name.EndsWith(Suffix, StringComparison.Ordinal) ? name[1..^Suffix.Length] : name;
    }
}

/// <summary>
/// The stored fields of a type: those marked <see cref="SerializeFieldAttribute"/>, public or not, on the type and all
/// its base classes, base class fields first. Found once per type and cached.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, SerializedFieldSet> Cache = new();

    public static SerializedFieldSet For(Type type) => Cache.GetOrAdd(type, Build);

    private static SerializedFieldSet Build(Type type)
    {
        var chain = new List<Type>();
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
        }
        chain.Reverse();

        var fields = new List<SerializedField>();
        var byKey = new Dictionary<string, SerializedField>(StringComparer.Ordinal);
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (Type t in chain)
        {
            foreach (FieldInfo field in t.GetFields(Flags))
            {
                if (field.GetCustomAttribute<SerializeFieldAttribute>() == null)
                {
                    continue;
                }
                if (field.IsInitOnly || field.IsLiteral)
                {
                    throw new InvalidOperationException(
                        $"{t.FullName}.{field.Name} is marked as stored but is read-only; stored fields must be writable.");
                }
                string[] older = field.GetCustomAttributes<OlderKeyAttribute>().Select(a => a.Key).ToArray();
                var entry = new SerializedField(field, older);
                if (byKey.TryGetValue(entry.Key, out SerializedField? hidden))
                {
                    // A derived class that declares a field of the same name hides the base one in files.
                    fields.Remove(hidden);
                }
                byKey[entry.Key] = entry;
                fields.Add(entry);
            }
        }

        var lookup = new Dictionary<string, SerializedField>(StringComparer.Ordinal);
        foreach (SerializedField f in fields)
        {
            lookup[f.Key] = f;
        }
        foreach (SerializedField f in fields)
        {
            foreach (string key in f.OlderKeys)
            {
                lookup.TryAdd(key, f);
            }
        }
        return new SerializedFieldSet(fields, lookup);
    }
}

/// <summary>The stored fields of one type, in writing order, with a lookup by current or older key.</summary>
public sealed class SerializedFieldSet
{
    private readonly Dictionary<string, SerializedField> _lookup;

    internal SerializedFieldSet(List<SerializedField> fields, Dictionary<string, SerializedField> lookup)
    {
        Fields = fields;
        _lookup = lookup;
    }

    public IReadOnlyList<SerializedField> Fields { get; }

    public SerializedField? Find(string key) => _lookup.TryGetValue(key, out SerializedField? f) ? f : null;
}
