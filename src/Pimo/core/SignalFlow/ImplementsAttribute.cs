using Engine;
using Engine.Physics2D;

namespace PimoSignalFlow;

/// <summary>Marks a reference field that must hold an object of one type implementing one interface (scene-editor metadata).</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public class ImplementsAttribute(Type objectType, Type interfaceType) : Attribute
{
    public Type ObjectType { get; set; } = objectType;

    public Type InterfaceType { get; set; } = interfaceType;
}
