using Engine;
using Engine.Physics2D;

// The signal-flow kit wires behaviour between components in scene data instead of code. A provider raises
// Signal, a notification without payload; a receiver names one provider in its data, subscribes while it is
// enabled and acts in OnSignal, pulling whatever values it needs from the value providers its data names.
//
// Wiring fields are references to script components, used through one interface; a component that does not
// implement it counts as no provider. A reference is "set" when the field holds one (even a destroyed one) and
// "present" when it is set and alive. Values are read when needed; nothing is cached between signals.
namespace PimoSignalFlow;

public interface ISignalProvider
{
    [Signal] event Action Signal;
}

public interface IBoolProvider
{
    [DataProvider] bool Value { get; }
}

public interface IIntProvider
{
    [DataProvider] int Value { get; }
}

public interface IFloatProvider
{
    [DataProvider] float Value { get; }
}

public interface IVectorProvider
{
    [DataProvider] Vector3 Value { get; }
}

public interface ITransformProvider
{
    [DataProvider] Transform? Value { get; }
}

public interface ICollider2DProvider
{
    Collider2D? Value { get; }
}

public interface IEnumerableObjectsProvider
{
    IEnumerable<object> Value { get; }
}

public interface IParametricFloat
{
    float Evaluate(float t);
}

public interface IParametricVector3
{
    Vector3 Evaluate(float t);
}

public interface IUnaryOperation
{
    void ApplyOperation(object operand);
}

/// <summary>Marks a reference field that must hold an object of one type implementing one interface (scene-editor metadata).</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public class ImplementsAttribute(Type objectType, Type interfaceType) : Attribute
{
    public Type ObjectType { get; set; } = objectType;

    public Type InterfaceType { get; set; } = interfaceType;
}

/// <summary>Marks a reference field that is a data input of the wiring.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class DataReceiverAttribute(Type objectType, Type interfaceType) : ImplementsAttribute(objectType, interfaceType);

/// <summary>Marks a data output: a provider's value.</summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class DataProviderAttribute : Attribute;

/// <summary>Marks a signal output.</summary>
[AttributeUsage(AttributeTargets.Event, AllowMultiple = false, Inherited = true)]
public sealed class SignalAttribute : Attribute;

internal static class Wiring
{
    /// <summary>The object as a script component, or null: only script components can be wired.</summary>
    internal static ScriptComponent? AsComponent(object? value) => value as ScriptComponent;

    internal static bool IsSet(object? reference) => reference is not null;

    internal static bool IsPresent(ScriptComponent? reference) => reference is not null && reference.IsAlive();
}
