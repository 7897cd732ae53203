namespace Quorvik.Misc;

/// <summary>The props a trip puts on its road.</summary>
public enum RoadPropKind
{
    Cone = 0,
    Crate = 1,
    Snowball = 2,
    BabyBird = 3,
    Waver = 4,
    Puddle = 5,
}
