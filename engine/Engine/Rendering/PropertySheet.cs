/*
 * Stores shader property values in a dictionary keyed by integer property id, as the common base
 * of materials and per-renderer override blocks. The typed setters wrap their argument in a tagged
 * struct and pass it to Set, which replaces the entry and advances the version. The getters read
 * one field of the stored struct without checking its tag, and fall back to a default only when
 * the id is absent. Overloads taking a name turn it into an id through Shader.PropertyToID first.
 */
namespace Engine.Rendering;

/// <summary>One stored shader property value.</summary>
public readonly struct PropertyValue : IEquatable<PropertyValue>
{
    /// <summary>
    /// An array carries the Vector tag too, so only a non-null array field tells it from a single
    /// vector.
    /// </summary>
    public readonly ShaderPropertyType type;
    public readonly Vector4 vector;
    public readonly Texture? texture;
    public readonly Vector4[]? array;
    public readonly Matrix4x4 matrix;

    /// <summary>
    /// Private, so values come from the factories below, which leave unused fields at their
    /// defaults; Equals compares all the fields and relies on that.
    /// </summary>
    private PropertyValue(ShaderPropertyType type, Vector4 vector, Texture? texture, Vector4[]? array, Matrix4x4 matrix)
    {
        this.type = type;
        this.vector = vector;
        this.texture = texture;
        this.array = array;
        this.matrix = matrix;
    }

    public static PropertyValue Float(float f) => new(ShaderPropertyType.Float, new Vector4(f, 0, 0, 0), null, null, default);
    /// <summary>
    /// The integer is held as a float, exact up to 16777216 in magnitude; 16777217 reads back as
    /// 16777216.
    /// </summary>
    public static PropertyValue Int(int i) => new(ShaderPropertyType.Int, new Vector4(i, 0, 0, 0), null, null, default);
    public static PropertyValue Vector(Vector4 v) => new(ShaderPropertyType.Vector, v, null, null, default);
    public static PropertyValue Tex(Texture? t) => new(ShaderPropertyType.Texture, default, t, null, default);
    /// <summary>
    /// Keeps the reference it is given, so the caller must hand over an array nobody else will
    /// edit.
    /// </summary>
    public static PropertyValue Array(Vector4[] values) => new(ShaderPropertyType.Vector, default, null, values, default);
    public static PropertyValue Matrix(Matrix4x4 m) => new(ShaderPropertyType.Matrix, default, null, null, m);

    /// <summary>
    /// Textures match by identity but arrays by content, so two separately cloned arrays with the
    /// same elements are equal.
    /// </summary>
    public bool Equals(PropertyValue other) =>
        type == other.type && vector.Equals(other.vector) && ReferenceEquals(texture, other.texture)
        && matrix.Equals(other.matrix)
        && (ReferenceEquals(array, other.array) || (array != null && other.array != null && array.AsSpan().SequenceEqual(other.array)));

    public override bool Equals(object? obj) => obj is PropertyValue v && Equals(v);
    /// <summary>
    /// Leaves out matrix and array: equal values still hash alike, while values differing only in
    /// those collide and are told apart by Equals.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(type, vector, texture);
}

/// <summary>
/// Property values keyed by property id, shared by <see cref="Material"/> and <see cref="MaterialPropertyBlock"/>.
/// Every change bumps <see cref="version"/>, which lets a backend skip re-sending unchanged uniforms.
/// </summary>
public class PropertySheet
{
    private readonly Dictionary<int, PropertyValue> _values = new();
    private int _version;

    public int version => _version;
    public bool isEmpty => _values.Count == 0;
    internal IReadOnlyDictionary<int, PropertyValue> values => _values;

    /// <summary>
    /// Counts writes, not differences: storing the same value again still advances the version.
    /// </summary>
    internal void Set(int id, PropertyValue value)
    {
        _values[id] = value;
        _version++;
    }

    internal bool TryGet(int id, out PropertyValue value) => _values.TryGetValue(id, out value);
    public bool HasValue(int id) => _values.ContainsKey(id);

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => Set(id, PropertyValue.Float(value));
    public void SetInt(string name, int value) => SetInt(Shader.PropertyToID(name), value);
    public void SetInt(int id, int value) => Set(id, PropertyValue.Int(value));
    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => Set(id, PropertyValue.Vector(value));
    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => Set(id, PropertyValue.Vector(new Vector4(value.r, value.g, value.b, value.a)));
    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture? value) => Set(id, PropertyValue.Tex(value));
    public void SetMatrix(string name, Matrix4x4 value) => SetMatrix(Shader.PropertyToID(name), value);
    public void SetMatrix(int id, Matrix4x4 value) => Set(id, PropertyValue.Matrix(value));
    public void SetVectorArray(string name, Vector4[] values) => SetVectorArray(Shader.PropertyToID(name), values);
    /// <summary>
    /// Cloned so that a caller editing its array later cannot change the stored value without a
    /// version bump.
    /// </summary>
    public void SetVectorArray(int id, Vector4[] values) => Set(id, PropertyValue.Array((Vector4[])values.Clone()));
    public void SetVectorArray(int id, List<Vector4> values) => Set(id, PropertyValue.Array(values.ToArray()));

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => _values.TryGetValue(id, out var v) ? v.vector.x : DefaultFloat(id);
    public int GetInt(string name) => GetInt(Shader.PropertyToID(name));
    /// <summary>
    /// Truncates toward zero, so a stored 2.7 gives 2; a missing id goes through DefaultFloat.
    /// </summary>
    public int GetInt(int id) => (int)GetFloat(id);
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => _values.TryGetValue(id, out var v) ? v.vector : DefaultVector(id);
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id)
    {
        var v = GetVector(id);
        return new Color(v.x, v.y, v.z, v.w);
    }
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    /// <summary>
    /// Null means either no entry or a stored null; HasValue tells the two apart.
    /// </summary>
    public Texture? GetTexture(int id) => _values.TryGetValue(id, out var v) ? v.texture : null;
    public Matrix4x4 GetMatrix(string name) => GetMatrix(Shader.PropertyToID(name));
    public Matrix4x4 GetMatrix(int id) => _values.TryGetValue(id, out var v) ? v.matrix : Matrix4x4.identity;
    public Vector4[]? GetVectorArray(string name) => GetVectorArray(Shader.PropertyToID(name));
    public Vector4[]? GetVectorArray(int id) => _values.TryGetValue(id, out var v) && v.array != null ? (Vector4[])v.array.Clone() : null;
    public void GetVectorArray(int id, List<Vector4> values)
    {
        values.Clear();
        if (_values.TryGetValue(id, out var v) && v.array != null) values.AddRange(v.array);
    }

    /// <summary>
    /// Subclasses override these two to supply values for absent ids; GetInt and GetColor reach
    /// them as well.
    /// </summary>
    protected virtual float DefaultFloat(int id) => 0f;
    protected virtual Vector4 DefaultVector(int id) => default;

    /// <summary>Removes every value.</summary>
    public void Clear()
    {
        // Clearing an empty sheet changes nothing, so the version stays put.
        if (_values.Count == 0) return;
        _values.Clear();
        _version++;
    }

    internal void CopyFrom(PropertySheet other)
    {
        // Emptied before the copy, so the other sheet must not be this one. Arrays are then shared
        // by reference, which holds because setters replace a stored array rather than write into
        // it.
        _values.Clear();
        foreach (var (k, v) in other._values) _values[k] = v;
        _version++;
    }

    internal bool SameValues(PropertySheet? other)
    {
        // A missing sheet counts as an empty one.
        if (other is null) return _values.Count == 0;
        if (ReferenceEquals(this, other)) return true;
        // With equal counts, finding each key of this sheet in the other also rules out extra keys
        // there.
        if (other._values.Count != _values.Count) return false;
        foreach (var (k, v) in _values)
            if (!other._values.TryGetValue(k, out var o) || !o.Equals(v)) return false;
        return true;
    }
}

/// <summary>
/// Per-renderer property overrides: a renderer draws with its material's values, replaced by the block's
/// where the block has one, without touching the material (so renderers sharing a material stay batched
/// and independent).
/// </summary>
public sealed class MaterialPropertyBlock : PropertySheet
{
    /// <summary>A value copy of this block, so later edits do not reach what was drawn with it.</summary>
    internal MaterialPropertyBlock Snapshot()
    {
        // The copy counts its own versions, starting at 1 after CopyFrom, so its version says
        // nothing about the source's.
        var copy = new MaterialPropertyBlock();
        copy.CopyFrom(this);
        return copy;
    }
}
