namespace Engine;

/// <summary>
/// Marks a field (public or not) as stored data: scene, template and settings files set it, and clones copy it.
/// Fields without this mark are neither read nor written.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>
/// An earlier key under which a stored field was written; files that still use it are read into the field.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true, Inherited = true)]
public sealed class OlderKeyAttribute(string key) : Attribute
{
    public string Key { get; } = key;
}

/// <summary>
/// Implemented by stored classes, structs, components and settings assets that must prepare themselves before their
/// fields are written (a clone, a saved file) or rebuild derived state after their fields were read.
/// </summary>
public interface ISerializationCallbacks
{
    void OnBeforeSerialize();
    void OnAfterDeserialize();
}
