namespace Quorvik.Terrain;

/// <summary>An entry a trip draws by weight: a tile of a tile set, an object of a spawn set.</summary>
public interface IWeightedEntry
{
    /// <summary>The entry may be drawn now (it is under its caps).</summary>
    bool CanSpawn { get; }

    int RandomWeight { get; }
}
