using Engine;

namespace PimoPlayset.Core;

/// <summary>An object that can be moved: it has a body (pieces, socketables).</summary>
public interface IMoveable
{
    Moveable? Moveable { get; }
}

/// <summary>A component that provides a body.</summary>
public interface IMoveableProvider
{
    Moveable? Value { get; }
}

/// <summary>Anything with a mass.</summary>
public interface IMass
{
    float Mass { get; }
}

/// <summary>Anything that takes a force (a change of velocity times mass, per step).</summary>
public interface IForceable
{
    void ApplyForce(Vector2 force);
}

/// <summary>Anything that takes a torque.</summary>
public interface ITorqueable
{
    void ApplyTorque(float torque);
}

/// <summary>A marker: an object that a dragger may carry; it is expected to be also grabbable and moveable.</summary>
public interface IDraggable
{
}

/// <summary>Reaches an object's body through <see cref="IMoveable"/>; empty when the object has none.</summary>
public static class MoveableUtil
{
    public static Moveable? GetMoveable(object? item) => item is IMoveable moveable && moveable.Moveable is { } body && body.IsAlive() ? body : null;

    public static Transform? GetTransform(object? item) => GetMoveable(item) is { } body ? body.transform : null;
}
