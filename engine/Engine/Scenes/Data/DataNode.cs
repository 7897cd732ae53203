using System.Globalization;

namespace Engine.Scenes;

/// <summary>
/// One value of a scene, template or settings document. Files are read into this tree, and live objects are
/// written into it when they are cloned; the loader only ever reads this tree, so both paths share one set of rules.
/// </summary>
public abstract class DataNode
{
    /// <summary>A short description of the node's kind, for error messages ("a number", "a text").</summary>
    public abstract string KindName { get; }

    /// <summary>
    /// The line the value starts on in the text <see cref="DataJson.Parse"/> read it from, counted from 1; 0 for a
    /// value that was not read from a text (written by code, or a clone's).
    /// </summary>
    public int Line { get; internal set; }

    /// <summary>
    /// The column of the value's first character on its <see cref="Line"/>, counted from 1 in characters (code
    /// points, so a letter outside ASCII counts once); 0 when the value was not read from a text.
    /// </summary>
    public int Column { get; internal set; }
}

/// <summary>The JSON null.</summary>
public sealed class DataNull : DataNode
{
    /// <summary>The null of values made by code; a null read from a text is a node of its own, with its position.</summary>
    public static readonly DataNull Instance = new();
    internal DataNull() { }
    public override string KindName => "null";
}

public sealed class DataBool(bool value) : DataNode
{
    public static readonly DataBool True = new(true);
    public static readonly DataBool False = new(false);
    public bool Value { get; } = value;
    public override string KindName => "a boolean";
    public static DataBool Of(bool value) => value ? True : False;
}

/// <summary>A number; integers are kept exactly (64-bit) beside their floating value.</summary>
public sealed class DataNumber : DataNode
{
    public DataNumber(double value)
    {
        Double = value;
        IsInteger = false;
    }

    /// <summary>A single-precision number: kept exactly, and written in its shortest single-precision form.</summary>
    public DataNumber(float value)
    {
        Double = value;
        IsSingle = true;
    }

    public DataNumber(long value)
    {
        Integer = value;
        Double = value;
        IsInteger = true;
    }

    public DataNumber(ulong value)
    {
        Double = value;
        if (value <= long.MaxValue)
        {
            Integer = (long)value;
            IsInteger = true;
        }
        else
        {
            UnsignedHuge = value;
        }
    }

    public double Double { get; }
    public long Integer { get; }
    public bool IsInteger { get; }

    /// <summary>Whether the number came from a single-precision value (written as "0.1", not "0.10000000149").</summary>
    public bool IsSingle { get; }

    /// <summary>Set only for an unsigned value above <see cref="long.MaxValue"/>.</summary>
    public ulong? UnsignedHuge { get; }

    public override string KindName => "a number";

    public override string ToString() =>
        UnsignedHuge is { } u ? u.ToString(CultureInfo.InvariantCulture)
        : IsInteger ? Integer.ToString(CultureInfo.InvariantCulture)
        : IsSingle ? ((float)Double).ToString("R", CultureInfo.InvariantCulture)
        : Double.ToString("R", CultureInfo.InvariantCulture);
}

public sealed class DataString(string value) : DataNode
{
    public string Value { get; } = value;
    public override string KindName => "a text";
}

public sealed class DataArray : DataNode
{
    public DataArray() => Items = [];
    public DataArray(List<DataNode> items) => Items = items;
    public List<DataNode> Items { get; }
    public int Count => Items.Count;
    public DataNode this[int index] => Items[index];
    public void Add(DataNode item) => Items.Add(item);
    public override string KindName => "an array";
}

/// <summary>An object with its members in document order; a name occurs at most once.</summary>
public sealed class DataObject : DataNode
{
    private readonly List<KeyValuePair<string, DataNode>> _members = [];
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    public IReadOnlyList<KeyValuePair<string, DataNode>> Members => _members;
    public int Count => _members.Count;
    public override string KindName => "an object";

    /// <summary>Adds a member; a name that is already present is an error, because one of the two would be lost.</summary>
    public void Add(string name, DataNode value)
    {
        if (!_index.TryAdd(name, _members.Count))
        {
            throw new ArgumentException($"duplicate member \"{name}\"", nameof(name));
        }
        _members.Add(new(name, value));
    }

    /// <summary>Sets a member, replacing an existing one in place.</summary>
    public void Set(string name, DataNode value)
    {
        if (_index.TryGetValue(name, out int i))
        {
            _members[i] = new(name, value);
        }
        else
        {
            Add(name, value);
        }
    }

    public bool TryGet(string name, out DataNode value)
    {
        if (_index.TryGetValue(name, out int i))
        {
            value = _members[i].Value;
            return true;
        }
        value = null!;
        return false;
    }

    public DataNode? Get(string name) => TryGet(name, out DataNode v) ? v : null;
    public bool Contains(string name) => _index.ContainsKey(name);
}

/// <summary>
/// A direct link to a live object. Never read from or written to a file: clones use it for references that leave the
/// copied tree and for assets, which the copy shares with its original.
/// </summary>
public sealed class DataLink(object? target) : DataNode
{
    public object? Target { get; } = target;
    public override string KindName => "a live object link";
}
