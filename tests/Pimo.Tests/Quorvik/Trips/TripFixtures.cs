using System.Collections;
using Engine;
using Quorvik.Terrain;

namespace Pimo.Tests.Quorvik.Trips;

/// <summary>Small tiles, tile sets and trip parts made in code, as a designer would author them.</summary>
internal static class TripFixtures
{
    /// <summary>
    /// An inactive holder for templates: a template under it is active itself, so its copies wake, but it never does,
    /// as with the engine's own prototypes.
    /// </summary>
    public static Transform Holder()
    {
        var holder = new SceneObject("Templates");
        holder.SetActive(false);
        return holder.transform;
    }

    /// <summary>
    /// A tile template: a straight road curve from (-width/2, 0) to (width/2, rise) under a child named
    /// "Foreground", with a road marker at each end unless <paramref name="markers"/> is false.
    /// </summary>
    public static SceneObject Tile(Transform holder, string name, float width, float rise = 0f, bool markers = true, Action<Transform, TileCurve>? dress = null)
    {
        var root = new SceneObject(name);
        root.transform.SetParent(holder, false);
        root.AddComponent<Tile>();
        var foreground = new SceneObject("Foreground");
        foreground.transform.SetParent(root.transform, false);
        var curve = foreground.AddComponent<TileCurve>();
        curve.AnchorA = new Vector2(-width / 2f, 0f);
        curve.AnchorB = new Vector2(width / 2f, rise);
        curve.Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        if (markers)
        {
            Marker(foreground.transform, "Start", curve.PointAt(0f));
            Marker(foreground.transform, "End", curve.PointAt(1f));
        }
        dress?.Invoke(foreground.transform, curve);
        return root;
    }

    public static void Marker(Transform parent, string name, Vector2 at)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.transform.localPosition = new Vector3(at.x, at.y, 0f);
        o.AddComponent<RoadMarker>();
    }

    /// <summary>A standard tile set of the templates, each with the weight and cap given (weight 100, no cap by default).</summary>
    public static StandardTileSet Set(string name, params (SceneObject template, int weight, int cap)[] tiles)
    {
        var set = ScriptableAsset.CreateInstance<StandardTileSet>();
        set.name = name;
        foreach (var (template, weight, cap) in tiles)
            set.TileConfigs.Add(new TileConfig { Template = template, RandomWeight = weight, MaximumSpawnsPerTrip = cap });
        return set;
    }

    public static StandardTileSet Set(string name, params SceneObject[] templates) =>
        Set(name, templates.Select(t => (t, 100, -1)).ToArray());

    /// <summary>A builder (enabled, under no driving scene) with that outline.</summary>
    public static TripBuilder Builder(params TileSet[] outline)
    {
        var builder = new SceneObject("Trip").AddComponent<TripBuilder>();
        builder.TripOutline.AddRange(outline);
        return builder;
    }

    public static SceneObject Child(TripBuilder builder, int index) => builder.GeneratedTripRoot!.transform.GetChild(index).sceneObject;

    /// <summary>The road's world end points of each placed tile.</summary>
    public static (Vector3 start, Vector3 end) Ends(Tile tile)
    {
        var c = tile.PrimaryCurve!;
        var a = c.PointAt(0f);
        var b = c.PointAt(1f);
        return (c.transform.TransformPoint(new Vector3(a.x, a.y, 0f)), c.transform.TransformPoint(new Vector3(b.x, b.y, 0f)));
    }
}

/// <summary>A trip part that records the seeds it was handed, in the order of all parts of the test.</summary>
internal sealed class RecordingPart : ScriptComponent, ITripBuilder
{
    public static readonly List<(string tile, int seed)> Seeds = new();

    public bool HasGeneratedTile { get; private set; }

    public int TileRandomSeed { get; private set; }

    public void GenerateTile(int seed, TripBuilder tripBuilder)
    {
        TileRandomSeed = seed;
        HasGeneratedTile = true;
        Seeds.Add((GetComponentInParent<Tile>()!.name, seed));
    }

    public void DeleteGeneratedTile() => HasGeneratedTile = false;
}

/// <summary>A part that finishes over frames: it takes <see cref="Frames"/> frames, and may wait for the truck at the machine.</summary>
internal sealed class SlowPart : ScriptComponent, ITripBuilder, ITripBuilderAsync
{
    public static readonly List<string> Finished = new();

    [SerializeField] private bool m_WaitsForTruck;
    [SerializeField] private int m_Frames = 3;

    public bool WaitsForTruck { get => m_WaitsForTruck; set => m_WaitsForTruck = value; }

    public int Frames { get => m_Frames; set => m_Frames = value; }

    public float StartedAt { get; private set; } = -1f;

    public bool HasGeneratedTile => true;

    public int TileRandomSeed { get; private set; }

    public bool IsGeneratedPostTripCompletion => m_WaitsForTruck;

    public void GenerateTile(int seed, TripBuilder tripBuilder) => TileRandomSeed = seed;

    public void DeleteGeneratedTile()
    {
    }

    public IEnumerator GenerateTileAsync(TripBuilder tripBuilder)
    {
        StartedAt = Time.time;
        for (var i = 0; i < m_Frames; i++) yield return null;
        Finished.Add(name);
    }
}

/// <summary>A machine with a loading dock (and camera placement) at the given local points of its tile.</summary>
internal sealed class DockedMachine : ScriptComponent, ITripMachine
{
    [SerializeField] private Transform? m_LoadingDock;
    [SerializeField] private Transform? m_CameraPlacement;

    public Transform? LoadingDock { get => m_LoadingDock; set => m_LoadingDock = value; }

    public Transform? CameraPlacement { get => m_CameraPlacement; set => m_CameraPlacement = value; }
}

/// <summary>The driving scene as the trip waits for it.</summary>
internal sealed class FakeDrivingScene : ScriptComponent, ITripDrivingScene
{
    public bool HasStoppedAtMachine { get; set; }

    public bool IsDrivingOrEarlier { get; set; } = true;

    public Transform? CameraTransform { get; set; }

    public int Restores { get; private set; }

    /// <summary>The truck position saved with the trip, as the scene read it while restoring.</summary>
    public Vector2 RestoredAt { get; private set; }

    public void OnRestoreSavedTrip(TripBuilder tripBuilder)
    {
        Restores++;
        RestoredAt = TripBuilder.RestoreVehiclePosition;
    }
}
