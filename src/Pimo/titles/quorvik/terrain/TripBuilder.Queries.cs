using Engine;

namespace Quorvik.Terrain;

// Measures of the trip, its seeded randomness, and saving and restoring a trip.
public partial class TripBuilder
{
    // ---------------------------------------------------------------- tiles and measures

    /// <summary>The tile of the root's child at that index; none out of range or without a trip.</summary>
    public Tile? GetTile(int tileIndex)
    {
        if (m_generatedTripRoot == null || tileIndex < 0) return null;
        var root = m_generatedTripRoot.transform;
        if (tileIndex >= root.childCount) return null;
        return root.GetChild(tileIndex).GetComponent<Tile>();
    }

    /// <summary>The index of the first root child whose tile is this one, else -1.</summary>
    public int GetTileId(Tile? tile)
    {
        if (m_generatedTripRoot == null || tile == null) return -1;
        var root = m_generatedTripRoot.transform;
        for (var i = 0; i < root.childCount; i++)
            if (root.GetChild(i).GetComponent<Tile>() == tile) return i;
        return -1;
    }

    /// <summary>The sum of the tiles' widths along their road curves.</summary>
    public float GetLength() => SumLength(false);

    /// <summary>The sum of the tiles' widths along their background curves.</summary>
    public float GetLengthSecondary() => SumLength(true);

    private float SumLength(bool secondary)
    {
        if (m_generatedTripRoot == null) return 0f;
        var length = 0f;
        foreach (Transform child in m_generatedTripRoot.transform)
        {
            var tile = child.GetComponent<Tile>();
            var curve = tile == null ? null : secondary ? tile.SecondaryCurve : tile.PrimaryCurve;
            if (curve != null) length += Mathf.Abs(curve.AnchorB.x - curve.AnchorA.x);
        }
        return length;
    }

    /// <summary>The world box of every tile's road curve.</summary>
    public Bounds GetTripCurveBounds() => CurveBounds(false);

    /// <summary>The world box of every tile's background curve.</summary>
    public Bounds GetTripCurveBoundsSecondary() => CurveBounds(true);

    private Bounds CurveBounds(bool secondary)
    {
        var bounds = new Bounds();
        var any = false;
        if (m_generatedTripRoot == null) return bounds;
        foreach (Transform child in m_generatedTripRoot.transform)
        {
            var tile = child.GetComponent<Tile>();
            if (tile == null) continue;
            var curve = secondary ? tile.SecondaryCurve : tile.PrimaryCurve;
            if (curve == null) continue;
            var b = curve.CalculateBounds(10f);
            if (!any) bounds = b;
            else bounds.Encapsulate(b);
            any = true;
        }
        return bounds;
    }

    /// <summary>
    /// The trip's length as the props measured along it see it: every tile but the last (the destination), the
    /// first one from its machine's loading dock on. <paramref name="startX"/> and <paramref name="endX"/> are where
    /// the tile at <paramref name="childIndex"/> begins and ends along it; the last tile runs on past the length.
    /// </summary>
    public float GetDistances(int childIndex, out float startX, out float endX)
    {
        startX = 0f;
        endX = 1f;
        var total = 0f;
        if (m_generatedTripRoot == null) return total;
        var root = m_generatedTripRoot.transform;
        var count = root.childCount;
        for (var i = 0; i < count; i++)
        {
            var tile = root.GetChild(i).GetComponent<Tile>();
            var curve = tile == null ? null : tile.PrimaryCurve;
            if (curve == null) continue;
            var a = Mathf.Abs(curve.AnchorB.x - curve.AnchorA.x);
            if (i == 0 && tile!.GetComponentInChildren<ITripMachine>() is { LoadingDock: { } dock })
            {
                var dockX = curve.Transform.InverseTransformPoint(dock.position).x;
                a = Mathf.Max(curve.AnchorA.x, curve.AnchorB.x) - dockX;
            }
            if (i < childIndex) startX += a;
            if (i == childIndex) endX = startX + a;
            if (i < count - 1) total += a;
        }
        return total;
    }

    /// <summary>
    /// The box spanned by the road markers under the builder. A trip without markers has no road: the box is
    /// then the empty box at the builder's position, never an infinite one.
    /// </summary>
    public Bounds CalculateRoadBounds()
    {
        var min = new Vector3(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);
        var any = false;
        foreach (var marker in GetComponentsInChildren<RoadMarker>())
        {
            var p = marker.transform.position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            any = true;
        }
        if (!any) return new Bounds(transform.position, Vector3.zero);
        var bounds = new Bounds();
        bounds.SetMinMax(min, max);
        return bounds;
    }

    // ---------------------------------------------------------------- randomness

    /// <summary>A generator seeded with the seed; a seed of 0 is first replaced by a fresh nonzero one, written back.</summary>
    public static TripRandom GetRandom(ref int seed)
    {
        if (seed == 0) seed = NonZero(NewFreshRandom().Next());
        return new TripRandom(seed);
    }

    /// <summary>An integer in [lowerInclusive, upperExclusive); lowerInclusive when the range is reversed or empty.</summary>
    public static int RandomRange(TripRandom random, int lowerInclusive, int upperExclusive) =>
        upperExclusive < lowerInclusive ? lowerInclusive : random.Next(lowerInclusive, upperExclusive);

    /// <summary>A float in [lower, upper); lower, with nothing drawn, when the range is reversed.</summary>
    public static float RandomRange(TripRandom random, float lower, float upper) =>
        upper < lower ? lower : lower + (upper - lower) * (float)random.NextDouble();

    private static int NonZero(int seed) => seed == 0 ? 1 : seed;

    // Fresh seeds come from the engine's generator, which the clock seeds at start-up: every launch draws other trips,
    // two builders in the same tick still get different seeds, and a run seeded by InitState draws the same trips again.
    private static TripRandom NewFreshRandom() => new(Engine.Random.Range(int.MinValue, int.MaxValue));

    // ---------------------------------------------------------------- saving

    /// <summary>Keeps the current trip's seeds and the truck's position for the next visit; false when nothing is saved.</summary>
    public static bool SaveTrip(Vector2 vehiclePosition)
    {
        var builder = Current;
        if (builder == null || builder.m_suppressTripSave) return false;
        RestoreTileRandomSeeds = builder.TripRandomSeeds;
        builder.GetComponentInParent<MultiTripController>(true)?.SaveCurrentTrip();
        RestoreVehiclePosition = vehiclePosition;
        return true;
    }

    /// <summary>Builds the saved trip and lets the driving scene carry on from the saved position.</summary>
    public void RestoreSavedTrip()
    {
        Debug.Log(string.Format("Restoring Saved Trip (in {0})", name));
        GenerateTrip(RestoreTileRandomSeeds);
        DrivingSceneController?.OnRestoreSavedTrip(this);
    }

    public static void ClearSavedTrip()
    {
        RestoreTileRandomSeeds = null;
        RestoreVehiclePosition = Vector2.zero;
    }
}
