using Engine;
using Engine.Physics2D;

namespace PimoSignalFlow;

/// <summary>Marks a data output: a provider's value.</summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class DataProviderAttribute : Attribute;
