using Engine.Scenes;

namespace PimoPlayset.Utils.PropertyAttributes;

/// <summary>
/// Marks a text field that stores a type by its assembly-qualified name (piece SKUs, toggle keys, anchor kinds,
/// spot message types); the empty text is no type. Such texts are compared exactly. The flags only shape the
/// editor's list of choices.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SubclassAttribute(Type baseType) : Attribute
{
    public Type BaseType { get; } = baseType;

    public bool IsUsingNamespaces { get; set; }

    public bool IsUsingFirstLetters { get; set; }

    /// <summary>The type's assembly-qualified name; the empty text for no type.</summary>
    public static string GetSerializedName(Type? type) => type?.AssemblyQualifiedName ?? "";

    /// <summary>The type of that stored name; none for the empty text or a name no loaded assembly has.</summary>
    public static Type? GetKeyType(string? name) => string.IsNullOrEmpty(name) ? null : TypeRegistry.FindType(name);
}

/// <summary>Marks a reference field that must hold a component of one type implementing one interface (scene-editor metadata).</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class ImplementsAttribute(Type objectType, Type interfaceType) : PimoSignalFlow.ImplementsAttribute(objectType, interfaceType);
