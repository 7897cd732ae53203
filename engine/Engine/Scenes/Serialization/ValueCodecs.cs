/*
 * Turns field values into document nodes and back, choosing the form by the declared type. Read
 * and Write take the same path: nullable wrapper, reference, registered codec, simple value, list,
 * and last a plain stored class or struct, whose fields are handled one by one through
 * SerializedFields and lead back into Read or Write. What is known of a type is learned once and
 * kept in a cache that Register empties. References are left to the IReferenceResolver or
 * IReferenceWriter the caller passes in. A depth counter runs through the recursion and ends it
 * when values nest too deeply.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Scenes;

/// <summary>Resolves the references a document holds while values are read.</summary>
public interface IReferenceResolver
{
    /// <summary>The object or component of that file-local id, as the wanted type. Throws <see cref="SceneDataException"/> when it cannot.</summary>
    object? ResolveRef(long id, Type wanted, ReadContext context, string field);

    /// <summary>The asset of that resource path or GUID, as the wanted type. Throws <see cref="SceneDataException"/> when it cannot.</summary>
    object? ResolveAsset(string pathOrGuid, Type wanted, ReadContext context, string field);
}

/// <summary>Turns references into document nodes while values are written.</summary>
public interface IReferenceWriter
{
    /// <summary>
    /// Called with a target that is not null; null and engine objects no longer alive are written
    /// as null before it comes to this. The declared type is the type of the field or element,
    /// which SceneWriter needs to tell a transform from its object.
    /// </summary>
    DataNode WriteReference(object target, Type declared);
}

/// <summary>Where a value is being read: the file and object that error messages name, and the reference resolver.</summary>
public sealed class ReadContext(string file, IReferenceResolver resolver)
{
    public string File { get; } = file;
    /// <summary>
    /// Settable, so one context can serve several objects in turn. An error carries the name that
    /// is set when it is made, so set it before reading the object's values.
    /// </summary>
    public string? ObjectName { get; set; }
    public IReferenceResolver Resolver { get; } = resolver;

    /// <summary>
    /// Builds the exception without throwing it; the caller writes "throw", which also lets it
    /// stand inside an expression.
    /// </summary>
    public SceneDataException Error(string field, string detail) => new(File, ObjectName, field, detail);
}

/// <summary>
/// Reads and writes stored values of every kind a field may have: booleans, integers, floating numbers, texts,
/// enumerations (by name or number), the engine's value types, arrays and lists, plain stored classes and structs
/// (marked <see cref="SerializableAttribute"/>), and references to objects, components and assets.
/// </summary>
public static class ValueCodecs
{
    /// <summary>
    /// The deepest level still allowed: depth 10 passes, 11 fails. A list adds a level for its
    /// elements and a plain stored value one for its fields; a nullable wrapper adds none.
    /// </summary>
    private const int MaxNesting = 10;

    /// <summary>
    /// The registered delegates with their type boxed away, so that codecs of all types fit in one
    /// dictionary. Neither side handles null: Read and Write deal with it before they call a codec.
    /// </summary>
    private sealed record Codec(Func<DataNode, ReadContext, string, object> Read, Func<object, DataNode> Write);

    /// <summary>
    /// Locked on itself wherever it is used, since a plain dictionary must not be read while it is
    /// being changed.
    /// </summary>
    private static readonly Dictionary<Type, Codec> Custom = [];

    /// <summary>What the reader and writer need to know of a type, found once (attribute and interface lookups are slow).</summary>
    private sealed record Facts(bool Reference, Type? NullableOf, Codec? Codec, Type? Element, bool Plain, bool Flags, bool Callbacks);

    /// <summary>
    /// Holds results derived from Custom as well as from the type, so a change there makes its
    /// entries stale.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Facts> FactsCache = new();

    /// <summary>Adds the stored form of a value type (or replaces it). Engine folders use this for their own value types.</summary>
    public static void Register<T>(Func<DataNode, ReadContext, string, T> read, Func<T, DataNode> write) where T : notnull
    {
        lock (Custom)
        {
            // The last registration for a type wins.
            Custom[typeof(T)] = new Codec((n, c, f) => read(n, c, f), v => write((T)v));
            // Facts contain the codec, or the lack of one, so types learned earlier have to be
            // learned again to see the new registration.
            FactsCache.Clear();
        }
    }

    private static Facts FactsOf(Type type) => FactsCache.TryGetValue(type, out Facts? facts) ? facts : FactsCache.GetOrAdd(type, Learn);

    private static Facts Learn(Type type)
    {
        // Must come before the lookup: otherwise the first type asked for, say Vector3, would be
        // learned as having no codec.
        EnsureBuiltIns();
        Codec? codec;
        lock (Custom)
        {
            codec = Custom.TryGetValue(type, out Codec? c) ? c : null;
        }
        // Interfaces and object count as references, since their declared type does not tell what
        // to store. The serializable mark is looked up without inheritance, so a derived class
        // needs its own. Lists carry that mark in .NET too, which is why Read and Write test for
        // an element type before they test for a plain stored value.
        return new Facts(
            typeof(EngineObject).IsAssignableFrom(type) || type.IsInterface || type == typeof(object),
            Nullable.GetUnderlyingType(type),
            codec,
            ElementType(type),
            type.GetCustomAttribute<SerializableAttribute>(false) != null && !type.IsAbstract && !type.IsGenericTypeDefinition
                && !typeof(Delegate).IsAssignableFrom(type) && !type.IsPrimitive && !type.IsEnum && type != typeof(string),
            type.IsEnum && type.GetCustomAttribute<FlagsAttribute>() != null,
            typeof(ISerializationCallbacks).IsAssignableFrom(type));
    }

    private static Codec? FindCustom(Type type) => FactsOf(type).Codec;

    private static bool s_builtIns;

    private static void EnsureBuiltIns()
    {
        if (s_builtIns)
        {
            return;
        }
        s_builtIns = true;
        EngineValueCodecs.RegisterAll();
        CurveCodecs.RegisterAll();
    }

    /// <summary>Whether a field of this type holds a reference (to an engine object, or through an interface).</summary>
    public static bool IsReference(Type type) => FactsOf(type).Reference;

    /// <summary>Whether a field of this type can be stored.</summary>
    public static bool IsStorable(Type type, int depth = 0)
    {
        // Counts only the levels of nested lists; the fields inside a plain stored type are not
        // examined here.
        if (depth > MaxNesting)
        {
            return false;
        }
        if (type.IsPrimitive || type == typeof(string) || type == typeof(decimal) || type.IsEnum || IsReference(type)
            || FindCustom(type) != null)
        {
            // The two pointer types are primitive to reflection and would pass the test above.
            return type != typeof(IntPtr) && type != typeof(UIntPtr);
        }
        if (ElementType(type) is { } element)
        {
            return IsStorable(element, depth + 1);
        }
        return IsPlainStored(type);
    }

    private static bool IsPlainStored(Type type) => FactsOf(type).Plain;

    private static Type? ElementType(Type type)
    {
        // Only arrays of one dimension count: int[,] has no element type here, while int[][] has
        // int[] and is stored as a list of lists.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return type.GetElementType();
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return type.GetGenericArguments()[0];
        }
        return null;
    }

    /// <summary>
    /// Reads a value of the given type. <paramref name="existing"/> is the field's current value: a plain stored class
    /// or struct keeps the members the document leaves out.
    /// </summary>
    public static object? Read(DataNode node, Type type, ReadContext context, string field, object? existing = null) =>
        Read(node, type, context, field, existing, 0);

    private static object? Read(DataNode node, Type type, ReadContext context, string field, object? existing, int depth)
    {
        if (depth > MaxNesting)
        {
            throw context.Error(field, $"values are nested more than {MaxNesting} levels deep");
        }
        // Unwraps int? to int and reads on at the same depth. The boxed int that results can be
        // set into the nullable field directly.
        if (FactsOf(type).NullableOf is { } inner)
        {
            return node is DataNull ? null : Read(node, inner, context, field, null, depth);
        }
        if (IsReference(type))
        {
            return ReadReference(node, type, context, field);
        }
        if (node is DataLink link)
        {
            return link.Target;
        }
        if (FindCustom(type) is { } codec)
        {
            // A class-valued field (a curve, a gradient) may be empty.
            return node is DataNull && !type.IsValueType ? null : codec.Read(node, context, field);
        }
        if (type == typeof(string))
        {
            return node switch
            {
                DataString s => s.Value,
                DataNull => null,
                _ => throw Mismatch(node, "a text", context, field),
            };
        }
        if (type == typeof(bool))
        {
            // Bool, char, float and double are primitive types as well, so their cases must stand
            // before the general one, which reads whole numbers only.
            return node is DataBool b ? b.Value : throw Mismatch(node, "true or false", context, field);
        }
        if (type.IsEnum)
        {
            return ReadEnum(node, type, context, field);
        }
        if (type == typeof(char))
        {
            // A character is stored as a text of that one character.
            return node is DataString { Value.Length: 1 } c ? c.Value[0] : throw Mismatch(node, "a text of one character", context, field);
        }
        if (type == typeof(float))
        {
            double d = ReadDouble(node, context, field);
            float f = (float)d;
            // Catches a number that fits a double but not a float: 1e39 would silently become
            // infinity. The text "Infinity" passes, because there the double is infinite already.
            if (float.IsInfinity(f) && !double.IsInfinity(d))
            {
                throw context.Error(field, $"{d.ToString(CultureInfo.InvariantCulture)} is out of range for a float");
            }
            return f;
        }
        if (type == typeof(double))
        {
            return ReadDouble(node, context, field);
        }
        if (type == typeof(decimal))
        {
            // A whole number is taken from the integer directly, as a trip through double would
            // round large ones.
            return node is DataNumber dn ? (dn.IsInteger ? dn.Integer : (decimal)dn.Double) : throw Mismatch(node, "a number", context, field);
        }
        if (type.IsPrimitive)
        {
            return ReadInteger(node, type, context, field);
        }
        if (FactsOf(type).Element is { } element)
        {
            return ReadList(node, type, element, context, field, depth);
        }
        if (IsPlainStored(type))
        {
            return ReadPlain(node, type, context, field, existing, depth);
        }
        throw context.Error(field, $"values of type {type.Name} cannot be stored");
    }

    private static SceneDataException Mismatch(DataNode node, string expected, ReadContext context, string field) =>
        context.Error(field, $"expected {expected}, found {node.KindName}");

    /// <summary>
    /// The three texts are exactly those NonFinite writes, compared with case; any other text, even
    /// "1.5", is no number.
    /// </summary>
    private static double ReadDouble(DataNode node, ReadContext context, string field) => node switch
    {
        DataNumber n => n.Double,
        DataString { Value: "Infinity" } => double.PositiveInfinity,
        DataString { Value: "-Infinity" } => double.NegativeInfinity,
        DataString { Value: "NaN" } => double.NaN,
        _ => throw Mismatch(node, "a number", context, field),
    };

    /// <summary>
    /// Accepts fractions only when nothing is lost: 3.0 is read as 3, while 2.5 falls through to
    /// the last error. Convert checks the range of the target type, so 300 for a byte overflows and
    /// is reported as out of range.
    /// </summary>
    private static object ReadInteger(DataNode node, Type type, ReadContext context, string field)
    {
        if (node is not DataNumber n)
        {
            throw Mismatch(node, "a whole number", context, field);
        }
        try
        {
            if (n.UnsignedHuge is { } huge)
            {
                return Convert.ChangeType(huge, type, CultureInfo.InvariantCulture);
            }
            if (n.IsInteger)
            {
                return Convert.ChangeType(n.Integer, type, CultureInfo.InvariantCulture);
            }
            // The limit lies just under the largest long (about 9.223e18), so the cast below
            // cannot overflow.
            if (Math.Floor(n.Double) == n.Double && Math.Abs(n.Double) < 9.2e18)
            {
                return Convert.ChangeType((long)n.Double, type, CultureInfo.InvariantCulture);
            }
        }
        catch (OverflowException)
        {
            throw context.Error(field, $"{n} is out of range for {type.Name}");
        }
        throw context.Error(field, $"expected a whole number, found {n}");
    }

    private static object ReadEnum(DataNode node, Type type, ReadContext context, string field)
    {
        bool flags = FactsOf(type).Flags;
        switch (node)
        {
            case DataString s:
                // Enum.TryParse would also take "3" as a number, so texts made only of digits and
                // minus signs are turned away; a number has to be stored as a number. An empty
                // text fails here too, since All holds for no characters. Names joined by commas,
                // the form written for combined flags, are parsed.
                if (!s.Value.All(c => char.IsDigit(c) || c == '-')
                    && Enum.TryParse(type, s.Value, ignoreCase: false, out object? named))
                {
                    return named!;
                }
                throw context.Error(field, $"\"{s.Value}\" is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
            case DataNumber n when n.IsInteger:
                object value = Enum.ToObject(type, n.Integer);
                // A combination of flags, such as 1 | 4 = 5, usually has no name of its own, so
                // only plain enums must match a declared value.
                if (!flags && !Enum.IsDefined(type, value))
                {
                    throw context.Error(field, $"{n.Integer} is not a value of {type.Name}");
                }
                return value;
            default:
                throw Mismatch(node, $"a name or number of {type.Name}", context, field);
        }
    }

    private static object ReadList(DataNode node, Type type, Type element, ReadContext context, string field, int depth)
    {
        // Null reads as an empty list, the counterpart of Write, which stores a missing list as an
        // empty array.
        List<DataNode> items = node switch
        {
            DataArray a => a.Items,
            DataNull => [],
            _ => throw Mismatch(node, "an array", context, field),
        };
        IList list;
        if (type.IsArray)
        {
            list = Array.CreateInstance(element, items.Count);
        }
        else
        {
            // The count is only the capacity of a List, which starts out empty; that is why the
            // loop adds to a list but assigns by index to an array.
            list = (IList)Activator.CreateInstance(type, items.Count)!;
        }
        for (int i = 0; i < items.Count; i++)
        {
            string itemField = $"{field}[{i}]";
            // Null is allowed in an int?[] but not in an int[].
            if (items[i] is DataNull && element.IsValueType && Nullable.GetUnderlyingType(element) == null)
            {
                throw context.Error(itemField, "an element of a value type cannot be null");
            }
            object? item = Read(items[i], element, context, itemField, null, depth + 1);
            if (type.IsArray)
            {
                list[i] = item;
            }
            else
            {
                list.Add(item);
            }
        }
        return list;
    }

    private static object? ReadPlain(DataNode node, Type type, ReadContext context, string field, object? existing, int depth)
    {
        if (node is DataNull)
        {
            return type.IsValueType ? throw context.Error(field, $"a {type.Name} cannot be null") : null;
        }
        if (node is not DataObject members)
        {
            throw Mismatch(node, $"an object of {type.Name}", context, field);
        }
        // With an existing value the document is merged into it. A class instance is changed in
        // place; a struct is a boxed copy, so the change counts only once the caller stores the
        // returned object.
        object target = existing ?? CreateInstance(type);
        ReadFields(target, members, context, field, depth + 1);
        (target as ISerializationCallbacks)?.OnAfterDeserialize();
        return target;
    }

    /// <summary>
    /// A class is made through its parameterless constructor, public or not. Without one it is
    /// created bare: no constructor and no field initialiser runs, so fields the document leaves
    /// out stay zero or null.
    /// </summary>
    internal static object CreateInstance(Type type)
    {
        if (type.IsValueType)
        {
            return Activator.CreateInstance(type)!;
        }
        ConstructorInfo? ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return ctor != null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>
    /// Sets the stored fields of an object (component, settings asset, or plain stored value) from a document object.
    /// A member the type has no stored field for is an error; a field the document leaves out keeps its value.
    /// </summary>
    public static void ReadFields(object target, DataObject members, ReadContext context, string prefix = "") =>
        ReadFields(target, members, context, prefix, 0);

    /// <summary>
    /// Walks the members of the document, not the fields of the type, which is how a field left out
    /// keeps its value. The fields come from the target's runtime type, and they are set one by
    /// one, so an error halfway leaves the earlier ones changed.
    /// </summary>
    private static void ReadFields(object target, DataObject members, ReadContext context, string prefix, int depth)
    {
        SerializedFieldSet set = SerializedFields.For(target.GetType());
        foreach (KeyValuePair<string, DataNode> member in members.Members)
        {
            string field = prefix.Length == 0 ? member.Key : $"{prefix}.{member.Key}";
            // Find also knows older keys, so stored.Key can differ from member.Key from here on.
            SerializedField? stored = set.Find(member.Key);
            if (stored == null)
            {
                throw context.Error(field, $"{target.GetType().Name} has no stored field \"{member.Key}\"");
            }
            if (member.Key != stored.Key && members.Contains(stored.Key))
            {
                // Data that carries both keys: the value under the current key is the newer one, wherever it stands.
                continue;
            }
            // Only a plain stored value merges into what the field holds; everything else is replaced whole.
            object? current = FactsOf(stored.FieldType).Plain ? stored.Field.GetValue(target) : null;
            object? value = Read(member.Value, stored.FieldType, context, field, current, depth);
            // Only a nullable value type may be set to null; for the others the error names the
            // field.
            if (value == null && stored.FieldType.IsValueType && Nullable.GetUnderlyingType(stored.FieldType) == null)
            {
                throw context.Error(field, $"a {stored.FieldType.Name} cannot be null");
            }
            stored.Field.SetValue(target, value);
        }
    }

    /// <summary>
    /// Accepts null, a direct link, an id within the document, a transform by its object's id, or
    /// an asset. The member counts are part of the patterns, so an object with an extra key matches
    /// none of them and ends in the error at the bottom.
    /// </summary>
    private static object? ReadReference(DataNode node, Type type, ReadContext context, string field)
    {
        switch (node)
        {
            case DataNull:
                return null;
            case DataLink link:
                // A link skips the resolver, so the type is checked here; a link to nothing passes
                // as null.
                if (link.Target != null && !type.IsInstanceOfType(link.Target))
                {
                    throw context.Error(field, $"a {link.Target.GetType().Name} cannot be stored in a field of type {type.Name}");
                }
                return link.Target;
            case DataObject obj when obj.Count == 1 && obj.TryGet("ref", out DataNode id):
                if (id is not DataNumber { IsInteger: true } n)
                {
                    throw context.Error(field, "\"ref\" must be a whole number, the id of an object or component in this file");
                }
                return context.Resolver.ResolveRef(n.Integer, type, context, field);
            case DataObject obj when obj.Count == 2 && obj.TryGet("ref", out DataNode id) && obj.TryGet("transform", out DataNode flag):
                // An object's transform in a field that could also hold the object itself.
                if (id is not DataNumber { IsInteger: true } tn || flag is not DataBool { Value: true })
                {
                    throw context.Error(field, "a transform reference is { \"ref\": id, \"transform\": true }");
                }
                // The id belongs to the object, because SceneWriter gives a plain Transform no id
                // of its own. It is therefore resolved as a SceneObject, and the transform is
                // taken from that.
                var owner = (SceneObject?)context.Resolver.ResolveRef(tn.Integer, typeof(SceneObject), context, field);
                if (owner != null && !type.IsInstanceOfType(owner.transform))
                {
                    throw context.Error(field, $"a Transform cannot be stored in a field of type {type.Name}");
                }
                return owner?.transform;
            case DataObject obj when obj.Count == 1 && obj.TryGet("asset", out DataNode asset):
                if (asset is not DataString { Value.Length: > 0 } path)
                {
                    throw context.Error(field, "\"asset\" must be a resource path or GUID");
                }
                return context.Resolver.ResolveAsset(path.Value, type, context, field);
            default:
                throw context.Error(field, $"expected {{ \"ref\": id }}, {{ \"asset\": path }} or null, found {node.KindName}");
        }
    }

    /// <summary>Writes a value of the given declared type.</summary>
    public static DataNode Write(object? value, Type type, IReferenceWriter references) => Write(value, type, references, 0);

    private static DataNode Write(object? value, Type type, IReferenceWriter references, int depth)
    {
        // An object that holds itself through plain stored fields would recurse without end; this
        // stops it at the eleventh level.
        if (depth > MaxNesting)
        {
            throw new InvalidOperationException($"Stored values are nested more than {MaxNesting} levels deep (a cycle?).");
        }
        if (FactsOf(type).NullableOf is { } inner)
        {
            // A boxed int? is either null or a plain int, so going on with the inner type is
            // enough; null is caught further down.
            type = inner;
        }
        if (IsReference(type))
        {
            // An engine object that is no longer alive is stored like an empty field and does not
            // reach the reference writer.
            if (value == null || (value is EngineObject eo && !eo.IsAlive()))
            {
                return DataNull.Instance;
            }
            return references.WriteReference(value, type);
        }
        if (value == null)
        {
            // An empty array for a missing list means that it reads back as an empty list, not as
            // null.
            return FactsOf(type).Element != null ? new DataArray() : DataNull.Instance;
        }
        if (FindCustom(type) is { } codec)
        {
            return codec.Write(value);
        }
        switch (value)
        {
            case string s:
                return new DataString(s);
            case char c:
                return new DataString(c.ToString());
            case bool b:
                return DataBool.Of(b);
            case float f:
                return WriteFloat(f);
            case double d:
                return double.IsFinite(d) ? new DataNumber(d) : new DataString(NonFinite(d));
            case decimal m:
                return new DataNumber((double)m);
            case Enum e:
                return WriteEnum(e, type);
        }
        if (type.IsPrimitive)
        {
            // Values of ulong above the largest long would overflow in ToInt64, so that type goes
            // to the number node as it is.
            return value is ulong u ? new DataNumber(u) : new DataNumber(Convert.ToInt64(value, CultureInfo.InvariantCulture));
        }
        if (FactsOf(type).Element is { } element)
        {
            var array = new DataArray();
            foreach (object? item in (IEnumerable)value)
            {
                // Items are written by the declared element type, which Read will use for them as
                // well.
                array.Add(Write(item, element, references, depth + 1));
            }
            return array;
        }
        if (IsPlainStored(type))
        {
            if (value is ISerializationCallbacks callbacks)
            {
                // Work on a copy of a struct so that writing never changes the source.
                callbacks.OnBeforeSerialize();
            }
            // Reads the same boxed object the callback ran on, so whatever OnBeforeSerialize
            // stored in its fields is written.
            return WriteFields(value, references, depth + 1);
        }
        throw new InvalidOperationException($"Values of type {type.Name} cannot be stored.");
    }

    /// <summary>Writes a float so that it reads back as the same float and reads well ("0.1", not "0.10000000149").</summary>
    public static DataNode WriteFloat(float f) => float.IsFinite(f) ? new DataNumber(f) : new DataString(NonFinite(f));

    /// <summary>
    /// Expects an infinite or NaN value; callers test IsFinite first. ReadDouble recognises these
    /// same texts.
    /// </summary>
    private static string NonFinite(double d) => double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity";

    /// <summary>
    /// Writes the name where there is one, and otherwise the number. ToString yields digits for a
    /// value without a name, which the first-character test detects. Flags may give a joined text
    /// such as "A, B", which IsDefined would refuse, so they skip that test.
    /// </summary>
    private static DataNode WriteEnum(Enum e, Type type)
    {
        string text = e.ToString();
        if (!char.IsDigit(text[0]) && text[0] != '-' && (FactsOf(type).Flags || Enum.IsDefined(type, e)))
        {
            return new DataString(text);
        }
        return new DataNumber(Convert.ToInt64(e, CultureInfo.InvariantCulture));
    }

    /// <summary>Writes every stored field of an object, in field order.</summary>
    public static DataObject WriteFields(object source, IReferenceWriter references) => WriteFields(source, references, 0);

    /// <summary>
    /// Passes the depth on unchanged, because the caller has already counted the level. Fields
    /// follow the order of SerializedFields, base classes first, each under its current key.
    /// </summary>
    private static DataObject WriteFields(object source, IReferenceWriter references, int depth)
    {
        var members = new DataObject();
        foreach (SerializedField stored in SerializedFields.For(source.GetType()).Fields)
        {
            members.Add(stored.Key, Write(stored.Field.GetValue(source), stored.FieldType, references, depth));
        }
        return members;
    }
}
