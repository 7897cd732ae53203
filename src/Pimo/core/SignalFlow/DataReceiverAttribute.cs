using Engine;
using Engine.Physics2D;

namespace PimoSignalFlow;

/// <summary>Marks a reference field that is a data input of the wiring.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class DataReceiverAttribute(Type objectType, Type interfaceType) : ImplementsAttribute(objectType, interfaceType);
