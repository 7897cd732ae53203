using Engine.Scenes;

namespace Engine;

/// <summary>
/// Base of data assets (settings assets): plain engine objects whose stored fields (<see cref="SerializeFieldAttribute"/>)
/// are read from a JSON file of their own. A file-made asset gets <see cref="Reset"/> (its editor defaults) before its
/// fields are read; an asset made by code with <see cref="CreateInstance{T}"/> starts from zero values.
/// </summary>
public abstract class ScriptableAsset : EngineObject
{
    /// <summary>The asset's GUID when it was loaded from a file that carries one, else null.</summary>
    public string? assetGuid { get; internal set; }

    /// <summary>Writes the editor defaults. Runs for file-made assets before their fields are read.</summary>
    protected virtual void Reset()
    {
    }

    internal void InvokeReset() => Reset();

    /// <summary>A new asset of type T with zero-valued fields.</summary>
    public static T CreateInstance<T>() where T : ScriptableAsset => (T)CreateInstance(typeof(T));

    /// <summary>A new asset of the given type with zero-valued fields.</summary>
    public static ScriptableAsset CreateInstance(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(ScriptableAsset).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete settings asset type.", nameof(type));
        }
        var asset = (ScriptableAsset)ValueCodecs.CreateInstance(type);
        asset.name = "";
        return asset;
    }

    /// <summary>A new asset of the named type (short or full name, as files name it).</summary>
    public static ScriptableAsset CreateInstance(string typeName) => CreateInstance(TypeRegistry.Resolve(typeName));
}
