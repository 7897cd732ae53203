using System.Collections;

namespace Quorvik.Terrain;

/// <summary>A trip part that finishes over several frames; the builder runs its routine after the synchronous pass.</summary>
public interface ITripBuilderAsync
{
    /// <summary>The part runs only once the truck has stopped at the machine.</summary>
    bool IsGeneratedPostTripCompletion { get; }

    /// <summary>The routine the builder runs to its end.</summary>
    IEnumerator GenerateTileAsync(TripBuilder tripBuilder);
}
