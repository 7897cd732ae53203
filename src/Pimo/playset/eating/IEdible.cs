using Color = Engine.Color;

namespace PimoPlayset.Eating;

/// <summary>Something a mouth may eat, with the colours its splat is drawn in.</summary>
public interface IEdible
{
    bool IsEdible { get; }

    IReadOnlyList<Color> EdibleColors { get; }
}

public static class EdibleUtil
{
    public static bool IsEdible(object? item) => item is IEdible edible && edible.IsEdible;
}
