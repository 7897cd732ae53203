using PimoPlayset.Core;
using PimoPlayset.Sockets;
using Color = Engine.Color;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>
/// Something a mouth may eat: a piece that sockets hold and that has a body and a mass, with the colours its splat is
/// drawn in.
/// </summary>
public interface IEdible : ISocketable, IMoveable, IMass
{
    bool IsEdible { get; }

    IReadOnlyList<Color> EdibleColors { get; }
}

public static class EdibleUtil
{
    public static bool IsEdible(object? item) => item is IEdible edible && edible.IsEdible;
}
