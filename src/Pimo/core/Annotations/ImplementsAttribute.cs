// Annotations that steer the editor's inspector. They carry data only: nothing in the app reads them.

using Engine;

namespace PimoCore.Serialization;

/// <summary>A field holding an object of a stored kind that must implement an interface.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ImplementsAttribute(Type serializedType, Type interfaceType) : Attribute
{
    /// <summary>The stored kind of object.</summary>
    public Type ObjectType { get; } = serializedType;

    /// <summary>The interface the object must implement.</summary>
    public Type InterfaceType { get; } = interfaceType;
}
