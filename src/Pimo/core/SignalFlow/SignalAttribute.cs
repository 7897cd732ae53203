using Engine;
using Engine.Physics2D;

namespace PimoSignalFlow;

/// <summary>Marks a signal output.</summary>
[AttributeUsage(AttributeTargets.Event, AllowMultiple = false, Inherited = true)]
public sealed class SignalAttribute : Attribute;
