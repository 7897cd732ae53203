using Engine;
using PimoPlayset.Eating;
using Color = Engine.Color;

namespace Pimo.Sandbox;

/// <summary>A garden thing a character may eat (the apple, the lemon), with its splat colours.</summary>
public sealed class GardenFood : ScriptComponent, IEdible
{
    private Color[] _colors = [];

    public bool IsEdible => isActiveAndEnabled;

    public IReadOnlyList<Color> EdibleColors => _colors;

    public GardenThing? Thing { get; set; }

    /// <summary>Where the food goes back to after it was eaten.</summary>
    public Vector2 Home { get; set; }

    public void SetColors(params Color[] colors) => _colors = colors;
}
