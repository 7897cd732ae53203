namespace Quorvik.Terrain;

/// <summary>A part of a tile that builds its content from a seed the trip builder hands it.</summary>
public interface ITripBuilder
{
    /// <summary>Builds the part's content for the seed, replacing any earlier content.</summary>
    void GenerateTile(int seed, TripBuilder tripBuilder);

    /// <summary>Removes the content.</summary>
    void DeleteGeneratedTile();

    bool HasGeneratedTile { get; }

    /// <summary>The seed of the content last built.</summary>
    int TileRandomSeed { get; }
}
