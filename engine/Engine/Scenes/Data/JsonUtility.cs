/*
 * Turns plain objects into JSON text and back by reflection, using the DataNode tree as the middle
 * step. Writing walks from WriteRecord to WriteValue and back for each nested record, then hands
 * the finished tree to DataJson.Write. Reading parses first, then ReadRecord and ReadValue recurse
 * the same way, setting fields on an object that already holds its defaults. Both directions take
 * their fields from FieldsOf, whose per-type cache is the shared state, and their type tests must
 * stay in step so that what one writes the other accepts.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Engine.Scenes;

namespace Engine;

/// <summary>
/// Plain-record JSON: an object's public fields and its <see cref="SerializeFieldAttribute"/> fields, by field
/// name, in declaration order (base classes first). Reading keeps the default of every member the text does not
/// name and ignores names the record does not have. A null text is written as "", a null list or array as [], a
/// null nested record as an object of its defaults. Numbers, booleans, texts, enumerations (as their number),
/// arrays, lists and nested records (classes with a parameterless constructor, or structs) are supported; a
/// non-finite float is written as the text "NaN", "Infinity" or "-Infinity" and read back from it.
/// </summary>
/// <remarks>Text is parsed by the scene format's reader, so a malformed text fails with a <see cref="SceneDataException"/>.</remarks>
public static class JsonUtility
{
    private const string Source = "JSON text";

    /// <summary>The record as JSON: compact, or indented by two spaces.</summary>
    public static string ToJson(object? obj, bool prettyPrint = false)
    {
        // The empty text pairs with FromJson, which gives null for a class when the text is blank.
        if (obj is null) return "";
        return DataJson.Write(WriteRecord(obj, obj.GetType(), 0), prettyPrint);
    }

    /// <summary>A new record of type T with the members the text names.</summary>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T))!;

    /// <summary>A new record of the given type with the members the text names; null for an empty text.</summary>
    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // A struct gets its default instance rather than null, because the generic overload
        // unboxes the result to T and unboxing null would throw.
        if (string.IsNullOrWhiteSpace(json)) return type.IsValueType ? Activator.CreateInstance(type) : null;
        var root = DataJson.Parse(json, Source);
        if (root is not DataObject obj) throw new SceneDataException(Source, null, null, $"expected an object, found {root.KindName}");
        object record = NewRecord(type);
        return ReadRecord(obj, record, "");
    }

    /// <summary>Writes the members the text names into an existing record (a class; structs are copied).</summary>
    public static void FromJsonOverwrite(string json, object objectToOverwrite)
    {
        ArgumentNullException.ThrowIfNull(objectToOverwrite);
        // A struct arrives here as a boxed copy, so writing into it would never reach the caller's
        // variable.
        if (objectToOverwrite.GetType().IsValueType)
            throw new ArgumentException("A struct cannot be overwritten in place; use FromJson.", nameof(objectToOverwrite));
        if (string.IsNullOrWhiteSpace(json)) return;
        var root = DataJson.Parse(json, Source);
        if (root is not DataObject obj) throw new SceneDataException(Source, null, null, $"expected an object, found {root.KindName}");
        // Fields are set one by one as they are read, so when a later member throws, the earlier
        // ones already hold their new values.
        ReadRecord(obj, objectToOverwrite, "");
    }

    // ---------------------------------------------------------------- fields

    private static readonly Dictionary<Type, FieldInfo[]> Fields = new();

    /// <summary>
    /// The returned array is the cached one, shared by all callers, so it must not be modified.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (Fields)
        {
            if (Fields.TryGetValue(type, out var cached)) return cached;
            var chain = new List<Type>();
            // The walk runs from derived to base, so C : B : A is collected as C, B, A and the
            // reversal gives the base-first order.
            for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            var fields = new List<FieldInfo>();
            foreach (var t in chain)
            {
                // Reflection on a derived type does not return the private fields of its bases, so
                // each level is asked for its own; DeclaredOnly keeps inherited fields from
                // appearing twice.
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A non-public read-only field is left out even when it carries
                    // SerializeField.
                    if (f.IsInitOnly && !f.IsPublic) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), true))
                        if (!f.IsDefined(typeof(NonSerializedAttribute), false)) fields.Add(f);
                }
            }
            var result = fields.ToArray();
            Fields[type] = result;
            return result;
        }
    }

    /// <summary>
    /// The type's own constructor and field initializers supply the defaults that unnamed members
    /// keep; for a class, the parameterless constructor may be private.
    /// </summary>
    private static object NewRecord(Type type)
    {
        if (type.IsValueType) return Activator.CreateInstance(type)!;
        if (type.IsAbstract || type.IsInterface || type == typeof(string))
            throw new ArgumentException($"{type.Name} is not a plain record.");
        return Activator.CreateInstance(type, nonPublic: true)
            ?? throw new ArgumentException($"{type.Name} cannot be made.");
    }

    /// <summary>
    /// Matches only arrays and List&lt;&gt; itself; a null result sends the type on to be handled
    /// as a nested record.
    /// </summary>
    private static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    // ---------------------------------------------------------------- writing

    private const int MaxDepth = 64;

    private static DataObject WriteRecord(object record, Type type, int depth)
    {
        // Without this check a reference cycle would recurse until the stack overflowed, which
        // cannot be caught. The outermost record is depth 0, so depth 64 still passes and 65
        // throws.
        if (depth > MaxDepth) throw new InvalidOperationException($"{type.Name}: records nest deeper than {MaxDepth} levels (a cycle?).");
        var obj = new DataObject();
        // DataObject.Add throws on a repeated name, so field names must be unique along the whole
        // inheritance chain.
        foreach (var field in FieldsOf(type)) obj.Add(field.Name, WriteValue(field.GetValue(record), field.FieldType, depth + 1));
        return obj;
    }

    /// <summary>
    /// The declared type picks the form, not the value's runtime type. Float, double and ulong must
    /// be tested before the general primitive case, whose conversion to a 64-bit signed integer
    /// would round fractions and overflow on large unsigned values. A char falls into that case and
    /// is written as its code, 'A' as 65.
    /// </summary>
    private static DataNode WriteValue(object? value, Type type, int depth)
    {
        if (type == typeof(string)) return new DataString((string?)value ?? "");
        if (type == typeof(bool)) return DataBool.Of((bool)value!);
        if (type.IsEnum) return new DataNumber(System.Convert.ToInt64(value, CultureInfo.InvariantCulture));
        if (type == typeof(float)) return WriteFloat((float)value!);
        if (type == typeof(double))
        {
            double d = (double)value!;
            return double.IsFinite(d) ? new DataNumber(d) : new DataString(NonFinite(d));
        }
        if (type == typeof(ulong)) return new DataNumber((ulong)value!);
        if (type.IsPrimitive) return new DataNumber(System.Convert.ToInt64(value, CultureInfo.InvariantCulture));
        if (type == typeof(decimal)) return new DataNumber((double)(decimal)value!);
        if (ElementType(type) is { } element)
        {
            var array = new DataArray();
            // Null is not an IList, so it leaves the array empty. Items keep the same depth, since
            // only records count as levels.
            if (value is IList list)
                foreach (object? item in list) array.Add(WriteValue(item, element, depth));
            return array;
        }
        return WriteRecord(value ?? NewRecord(type), type, depth);
    }

    /// <summary>
    /// Passing the float itself selects DataNumber's single-precision constructor, so 0.1f is
    /// written as 0.1.
    /// </summary>
    private static DataNode WriteFloat(float f) => float.IsFinite(f) ? new DataNumber(f) : new DataString(NonFinite(f));

    /// <summary>
    /// NaN has to be tested first: it compares false with 0 and would otherwise come out as
    /// "-Infinity".
    /// </summary>
    private static string NonFinite(double d) => double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity";

    // ---------------------------------------------------------------- reading

    private static object ReadRecord(DataObject obj, object record, string path)
    {
        foreach (var field in FieldsOf(record.GetType()))
        {
            // Looping over fields rather than members is what ignores unknown names and leaves
            // unnamed fields untouched.
            if (!obj.TryGet(field.Name, out var node)) continue;
            string memberPath = path.Length == 0 ? field.Name : $"{path}.{field.Name}";
            object? current = field.GetValue(record);
            // Storing the result back matters for a nested struct, because GetValue returned a
            // boxed copy of it.
            field.SetValue(record, ReadValue(node, field.FieldType, current, memberPath));
        }
        return record;
    }

    /// <summary>
    /// The current value matters only to nested records and to a null given for a struct; other
    /// values are replaced outright. The path, such as items[2].name, serves error messages.
    /// </summary>
    private static object? ReadValue(DataNode node, Type type, object? current, string path)
    {
        if (type == typeof(string))
        {
            return node switch
            {
                DataString s => s.Value,
                DataNull => null,
                _ => throw Wrong(path, "a text", node),
            };
        }
        if (type == typeof(bool)) return node is DataBool b ? b.Value : throw Wrong(path, "a boolean", node);
        if (type == typeof(float) || type == typeof(double))
        {
            double d = node switch
            {
                DataNumber n => n.Double,
                DataString { Value: "NaN" } => double.NaN,
                DataString { Value: "Infinity" } => double.PositiveInfinity,
                DataString { Value: "-Infinity" } => double.NegativeInfinity,
                _ => throw Wrong(path, "a number", node),
            };
            // A double beyond the float range becomes an infinity here instead of failing.
            if (type == typeof(float)) return (float)d;
            return d;
        }
        if (type.IsEnum || type.IsPrimitive || type == typeof(decimal))
        {
            if (node is not DataNumber n) throw Wrong(path, "a number", node);
            // ChangeType cannot produce an enum, so the number is converted to the underlying type
            // first and turned into the enum below.
            var target = type.IsEnum ? Enum.GetUnderlyingType(type) : type;
            try
            {
                // Integers take their exact 64-bit value, as a double loses precision above 2^53.
                // Fractions are cut towards zero first, because ChangeType would round: 2.9 gives
                // 2, not 3.
                object number = n.IsInteger
                    ? System.Convert.ChangeType(n.Integer, target, CultureInfo.InvariantCulture)
                    : n.UnsignedHuge is { } huge
                        ? System.Convert.ChangeType(huge, target, CultureInfo.InvariantCulture)
                        : System.Convert.ChangeType(Math.Truncate(n.Double), target, CultureInfo.InvariantCulture);
                return type.IsEnum ? Enum.ToObject(type, number) : number;
            }
            catch (OverflowException)
            {
                // For example, 300 read into a byte field ends here.
                throw new SceneDataException(Source, null, path, $"{n} does not fit a {type.Name}");
            }
        }
        if (ElementType(type) is { } element)
        {
            if (node is DataNull) return null;
            if (node is not DataArray array) throw Wrong(path, "an array", node);
            var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            // Elements are always built anew, never merged with the list's former items. A struct
            // element starts from its default, which a null element then keeps.
            for (int i = 0; i < array.Count; i++)
                items.Add(ReadValue(array[i], element, element.IsValueType ? Activator.CreateInstance(element) : null, $"{path}[{i}]"));
            if (!type.IsArray) return items;
            var result = Array.CreateInstance(element, items.Count);
            items.CopyTo(result, 0);
            return result;
        }
        // A struct cannot hold null, so it keeps its current value, while a class field is
        // cleared.
        if (node is DataNull) return type.IsValueType ? current : null;
        if (node is not DataObject obj) throw Wrong(path, "an object", node);
        // An existing nested object is filled in place, so it keeps its identity and the members
        // the text leaves out.
        return ReadRecord(obj, current ?? NewRecord(type), path);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions
    /// inside a switch or conditional.
    /// </summary>
    private static SceneDataException Wrong(string path, string expected, DataNode found) =>
        new(Source, null, path, $"expected {expected}, found {found.KindName}");
}
