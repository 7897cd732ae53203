using System.Collections;
using Engine;
using Engine.Hosting;

namespace Quorvik.Terrain;

/// <summary>
/// The road of the driving scene: a row of tiles placed end to start, left to right, one per position of the trip
/// outline. Every choice comes from the seed list (one seed per position picks the tile, one per placed tile feeds
/// its parts), so the same seeds give the same trip on every machine.
/// </summary>
public partial class TripBuilder : ScriptComponent
{
    public const string GeneratedTripRootName = "Generated Trip";

    [SerializeField] private List<TileSet?> m_tripOutline = new();
    [SerializeField] private bool m_suppressTripSave;
    [SerializeField] private List<RandomSpawnSet?> m_referencedSpawnSets = new();
    [SerializeField] private SceneObject? m_generatedTripRoot;
    [SerializeField] private List<int>? m_tripRandomSeeds;

    private Coroutine? m_PropagationRoutine;
    private bool m_IsGeneratedTripComplete;
    private Bounds m_RoadBounds;
    // The outline position and template of each placed tile, in the root's child order.
    private readonly List<int> _placedPositions = new();
    private readonly List<SceneObject> _placedTemplates = new();
    private bool _subscribed;
    // The meshes built for each tile template, shared by its copies in every trip of this builder.
    private readonly Dictionary<SceneObject, TileGeneratedMeshes> _builtMeshes = new();

    static TripBuilder() => EngineRuntime.RegisterReset(Forget);

    private static void Forget()
    {
        RestoreTileRandomSeeds = null;
        RestoreVehiclePosition = Vector2.zero;
    }

    /// <summary>The enabled builder of the loaded scenes (the driving scene's trip); none while there is none.</summary>
    public static TripBuilder? Current => SceneRoots.FindBelow<TripBuilder>();

    /// <summary>The seeds of a saved trip; none when nothing is saved.</summary>
    public static List<int>? RestoreTileRandomSeeds { get; private set; }

    /// <summary>The truck's position saved with the trip.</summary>
    public static Vector2 RestoreVehiclePosition { get; private set; }

    public List<TileSet?> TripOutline => m_tripOutline;

    public bool SuppressTripSave { get => m_suppressTripSave; internal set => m_suppressTripSave = value; }

    public List<RandomSpawnSet?> ReferencedSpawnSets { get => m_referencedSpawnSets; set => m_referencedSpawnSets = value; }

    public SceneObject? GeneratedTripRoot { get => m_generatedTripRoot; set => m_generatedTripRoot = value; }

    /// <summary>The seeds of the current trip: 2N for an outline of N sets.</summary>
    public List<int> TripRandomSeeds { get => m_tripRandomSeeds ??= new List<int>(); set => m_tripRandomSeeds = value; }

    public bool HasGeneratedTrip => m_generatedTripRoot != null;

    public int TileCount => m_generatedTripRoot == null ? 0 : m_generatedTripRoot.transform.childCount;

    /// <summary>Every synchronous part, and every asynchronous one that does not wait for the truck, has run.</summary>
    public bool IsGeneratedTripComplete => m_IsGeneratedTripComplete;

    /// <summary>The box spanned by the trip's road markers: the drivable world.</summary>
    public Bounds RoadBounds => m_RoadBounds;

    /// <summary>The driving scene among the builder's parents.</summary>
    public ITripDrivingScene? DrivingSceneController => GetComponentInParent<ITripDrivingScene>(true);

    // ---------------------------------------------------------------- lifetime

    protected override void OnEnable()
    {
        var story = StoryManager.Instance;
        if (story != null)
        {
            story.OnMachineDidChange += OnMachineDidChange;
            _subscribed = true;
            // One build at most for both reactions: the machine's tile and the blueprint both follow the story.
            if (HasGeneratedTrip && (!MachineTileMatches(story) || BlueprintAllowsRebuild())) RegenerateTrip();
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed && StoryManager.Instance is { } story) story.OnMachineDidChange -= OnMachineDidChange;
        _subscribed = false;
    }

    protected override void Start()
    {
        if (HasGeneratedTrip)
        {
            RealignTiles();
            return;
        }
        if (m_suppressTripSave || RestoreTileRandomSeeds is null)
        {
            GenerateTrip(TripRandomSeeds);
            return;
        }
        RestoreSavedTrip();
        ClearSavedTrip();
    }

    /// <summary>The story's machine changed: its tile is put in place of the old one, the rest of the trip stays.</summary>
    public void OnMachineDidChange(IStory story)
    {
        if (!HasGeneratedTrip) return;
        ReplaceMachineTiles();
    }

    /// <summary>A blueprint change rebuilds the trip with the same seeds unless the truck is past driving.</summary>
    public void OnBlueprintDidChange(IStory story)
    {
        if (HasGeneratedTrip && BlueprintAllowsRebuild()) RegenerateTrip();
    }

    private bool BlueprintAllowsRebuild()
    {
        var scene = DrivingSceneController;
        return scene == null || scene.IsDrivingOrEarlier;
    }

    // ---------------------------------------------------------------- generation

    /// <summary>Builds the trip with fresh seeds.</summary>
    public void GenerateTrip()
    {
        var random = NewFreshRandom();
        var seeds = new List<int>(2 * m_tripOutline.Count);
        for (var i = 0; i < 2 * m_tripOutline.Count; i++) seeds.Add(NonZero(random.Next()));
        GenerateTrip(seeds);
    }

    /// <summary>Builds the trip again with its own seeds.</summary>
    public void RegenerateTrip() => GenerateTrip(TripRandomSeeds);

    /// <summary>Builds the trip for the seeds; a list of the wrong length is replaced by fresh seeds.</summary>
    public void GenerateTrip(List<int>? seeds)
    {
        if (HasGeneratedTrip) DeleteGeneratedTrip();
        if (seeds is null || seeds.Count != 2 * m_tripOutline.Count)
        {
            GenerateTrip();
            return;
        }
        m_tripRandomSeeds = seeds;
        m_IsGeneratedTripComplete = false;
        var root = new SceneObject(GeneratedTripRootName);
        root.transform.SetParent(transform, false);
        root.transform.position = Vector3.zero;
        root.transform.rotation = Quaternion.identity;
        m_generatedTripRoot = root;
        Check(false);
        var n = m_tripOutline.Count;
        foreach (var set in m_tripOutline) set!.OnGenerateStart();
        foreach (var set in m_referencedSpawnSets)
            if (set != null) set.OnNewTrip();
        _placedPositions.Clear();
        _placedTemplates.Clear();
        SceneObject? previous = null;
        for (var i = 0; i < n; i++)
        {
            var seed = seeds[i];
            var random = GetRandom(ref seed);
            var template = m_tripOutline[i]!.GetTemplateToSpawn(random);
            if (template == null) continue;
            var placed = PlaceTile(template, i, _placedPositions.Count);
            if (placed is null) continue;
            _placedPositions.Add(i);
            _placedTemplates.Add(template);
            if (previous != null) AlignNextTile(previous.GetComponent<Tile>(), placed.GetComponent<Tile>());
            previous = placed;
        }
        PropagateToAllTiles();
        m_RoadBounds = CalculateRoadBounds();
        if (Application.isPlaying && sceneObject.activeInHierarchy) StartCoroutine(RecalcRoadBoundsCo());
        else TellVehicle();
    }

    /// <summary>
    /// Puts a copy of the template under the root at that sibling index, its meshes and road collider built; a
    /// tile that cannot join a trip is refused with an error naming it.
    /// </summary>
    private SceneObject? PlaceTile(SceneObject template, int position, int siblingIndex)
    {
        var instance = Instantiate(template, Vector3.zero, Quaternion.identity);
        instance.name = string.Format("{0:D2}_{1}", position, instance.name);
        instance.transform.SetParent(m_generatedTripRoot!.transform, true);
        instance.transform.SetSiblingIndex(siblingIndex);
        // An object that is no tile joins the trip as it is: it has no length and nothing aligns to it.
        if (instance.GetComponent<Tile>() is not { } tile) return instance;
        if (tile.Refusal() is { } refusal)
        {
            Debug.LogError(refusal + ": it is left out of the trip", this);
            DestroyImmediate(instance);
            return null;
        }
        if (tile.MeshesAsset == null)
        {
            if (!_builtMeshes.TryGetValue(template, out var store))
            {
                store = ScriptableAsset.CreateInstance<TileGeneratedMeshes>();
                store.name = template.name;
                _builtMeshes[template] = store;
            }
            tile.MeshesAsset = store;
        }
        tile.BuildMeshes();
        return instance;
    }

    /// <summary>Destroys the trip's root (its parts are not told during play) and forgets it.</summary>
    public void DeleteGeneratedTrip()
    {
        if (m_generatedTripRoot == null)
        {
            m_generatedTripRoot = null;
            return;
        }
        if (!Application.isPlaying)
        {
            foreach (var part in m_generatedTripRoot.GetComponentsInChildren<ITripBuilder>(true)) part.DeleteGeneratedTile();
            DestroyImmediate(m_generatedTripRoot);
        }
        else
        {
            Destroy(m_generatedTripRoot);
        }
        m_generatedTripRoot = null;
        m_IsGeneratedTripComplete = false;
        _placedPositions.Clear();
        _placedTemplates.Clear();
    }

    /// <summary>Puts the first tile at the origin and each further one at the end of the one before.</summary>
    public void RealignTiles()
    {
        if (m_generatedTripRoot == null) return;
        var root = m_generatedTripRoot.transform;
        Transform? previous = null;
        for (var i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (!child.IsAlive()) continue;
            if (previous == null) child.position = Vector3.zero;
            else AlignNextTile(previous.GetComponent<Tile>(), child.GetComponent<Tile>());
            previous = child;
        }
    }

    /// <summary>Moves the next tile so that its start point lies on the previous tile's end point.</summary>
    public static void AlignNextTile(Tile? previous, Tile? next)
    {
        if (previous == null || next == null) return;
        var endLocal = previous.PointAt(1f);
        var end = previous.transform.TransformPoint(new Vector3(endLocal.x, endLocal.y, 0f));
        var start = next.PointAt(0f);
        next.transform.position = new Vector3(end.x - start.x, end.y - start.y, end.z);
    }

    /// <summary>Replaces the tile of one outline position with a new random choice.</summary>
    public void GenerateNewTile(int index)
    {
        if (!TryTileAt(index, out var old)) return;
        var set = m_tripOutline[index]!;
        set.OnGenerateStart();
        var seed = 0;
        var random = GetRandom(ref seed);
        var template = set.GetTemplateToSpawn(random);
        if (template == null) return;
        TripRandomSeeds[index] = seed;
        ReplaceTile(index, old, template, TripRandomSeeds[index + m_tripOutline.Count]);
        RealignTiles();
        m_RoadBounds = CalculateRoadBounds();
    }

    /// <summary>Gives the parts of one position's tile a fresh seed and builds them again.</summary>
    public void GenerateNewTileItems(int index)
    {
        if (!TryTileAt(index, out var tile)) return;
        var seed = NonZero(NewFreshRandom().Next());
        TripRandomSeeds[index + m_tripOutline.Count] = seed;
        PropagateGeneration(tile.sceneObject, seed);
    }

    private bool TryTileAt(int index, out Transform tile)
    {
        tile = null!;
        if (!HasGeneratedTrip || index < 0 || index >= m_tripOutline.Count || m_tripOutline[index] == null) return false;
        var root = m_generatedTripRoot!.transform;
        if (index >= root.childCount) return false;
        tile = root.GetChild(index);
        return tile.IsAlive();
    }

    /// <summary>Removes the old tile at once, so the new one takes its place in the child order, and builds the new one's parts.</summary>
    private SceneObject? ReplaceTile(int siblingIndex, Transform old, SceneObject template, int partSeed)
    {
        var position = siblingIndex < _placedPositions.Count ? _placedPositions[siblingIndex] : siblingIndex;
        DestroyImmediate(old.sceneObject);
        var placed = PlaceTile(template, position, siblingIndex);
        if (siblingIndex < _placedTemplates.Count)
        {
            if (placed != null) _placedTemplates[siblingIndex] = template;
            else
            {
                _placedTemplates.RemoveAt(siblingIndex);
                _placedPositions.RemoveAt(siblingIndex);
            }
        }
        if (placed != null) PropagateGeneration(placed, partSeed);
        return placed;
    }

    /// <summary>
    /// Puts the story's machine's tile in place of the machine positions' tiles, with the same seeds, and realigns
    /// the trip; the props measured along the whole trip are placed again, since the trip's length may change.
    /// </summary>
    private void ReplaceMachineTiles()
    {
        var root = m_generatedTripRoot!.transform;
        var n = m_tripOutline.Count;
        var changed = false;
        for (var k = 0; k < _placedPositions.Count && k < root.childCount; k++)
        {
            var position = _placedPositions[k];
            if (m_tripOutline[position] is not MachineTileSet set) continue;
            var seed = TripRandomSeeds[position];
            var template = set.GetTemplateToSpawn(GetRandom(ref seed));
            if (template == null || k >= _placedTemplates.Count || template == _placedTemplates[k]) continue;
            var child = root.GetChild(k);
            var sceneSeed = TripRandomSeeds[n + k];
            if (ReplaceTile(k, child, template, sceneSeed) is null) continue;
            changed = true;
        }
        if (!changed) return;
        RealignTiles();
        for (var k = 0; k < root.childCount; k++)
        {
            var child = root.GetChild(k);
            if (!child.IsAlive()) continue;
            foreach (var spawner in child.GetComponentsInChildren<TileCurveSpawner>())
                if (spawner.TripDistanceSpawnSet != null) spawner.RegenerateTile(this);
        }
        m_RoadBounds = CalculateRoadBounds();
        TellVehicle();
    }

    // A machine not chosen yet matches whatever tile stands.
    private bool MachineTileMatches(IStory story)
    {
        if (m_generatedTripRoot == null || story.Machine == MachineType.Unknown) return true;
        var root = m_generatedTripRoot.transform;
        for (var k = 0; k < _placedPositions.Count && k < root.childCount; k++)
        {
            if (m_tripOutline[_placedPositions[k]] is not MachineTileSet set) continue;
            var template = set.GetLocationTemplate(story.Machine);
            if (template != null && k < _placedTemplates.Count && template != _placedTemplates[k]) return false;
        }
        return true;
    }

    // ---------------------------------------------------------------- propagation

    private void PropagateToAllTiles()
    {
        var root = m_generatedTripRoot!.transform;
        var n = m_tripOutline.Count;
        var parts = new List<ITripBuilderAsync>();
        var k = 0;
        for (var i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (!child.IsAlive()) continue;
            parts.AddRange(PropagateGeneration(child.sceneObject, TripRandomSeeds[n + k]));
            k++;
        }
        if (m_PropagationRoutine != null)
        {
            StopCoroutine(m_PropagationRoutine);
            m_PropagationRoutine = null;
        }
        if (parts.Count > 0 && sceneObject.activeInHierarchy) m_PropagationRoutine = StartCoroutine(PropagateAsync(parts));
        else m_IsGeneratedTripComplete = true;
    }

    /// <summary>Hands every trip part of the tile its own seed, drawn in hierarchy order; gives back the asynchronous ones.</summary>
    public List<ITripBuilderAsync> PropagateGeneration(SceneObject tile, int seed)
    {
        var random = GetRandom(ref seed);
        var collected = new List<ITripBuilderAsync>();
        foreach (var part in tile.GetComponentsInChildren<ITripBuilder>())
        {
            part.GenerateTile(random.Next(), this);
            if (part is ITripBuilderAsync later) collected.Add(later);
        }
        return collected;
    }

    private IEnumerator PropagateAsync(List<ITripBuilderAsync> parts)
    {
        foreach (var part in parts)
        {
            if (part.IsGeneratedPostTripCompletion) continue;
            yield return StartCoroutine(part.GenerateTileAsync(this));
        }
        m_IsGeneratedTripComplete = true;
        if (Application.isPlaying)
        {
            while (TripScene.DrivingScene is not { HasStoppedAtMachine: true }) yield return null;
            yield return new WaitForSeconds(0.5f);
        }
        foreach (var part in parts)
        {
            if (!part.IsGeneratedPostTripCompletion) continue;
            yield return StartCoroutine(part.GenerateTileAsync(this));
        }
        m_PropagationRoutine = null;
    }

    private IEnumerator RecalcRoadBoundsCo()
    {
        yield return new WaitForEndOfFrame();
        m_RoadBounds = CalculateRoadBounds();
        TellVehicle();
    }

    private static void TellVehicle() => FindObjectOfType<ITripVehicle>()?.RecalculateDrivableArea();

    // ---------------------------------------------------------------- checks and sorting

    /// <summary>Removes missing entries from the outline, from the last to the first, each with a warning.</summary>
    public void Check(bool verbose)
    {
        var removed = false;
        for (var i = m_tripOutline.Count - 1; i >= 0; i--)
        {
            if (m_tripOutline[i] != null) continue;
            Debug.LogWarning(string.Format("Removed missing entry for TileSet from TripBuilder's Trip Outline (position {0})", i), this);
            m_tripOutline.RemoveAt(i);
            removed = true;
        }
        if (verbose && !removed) Debug.Log("Trip Outline looks OK.");
    }

    /// <summary>Orders the trip's tiles by name.</summary>
    public void SortTrip()
    {
        if (m_generatedTripRoot == null) return;
        var root = m_generatedTripRoot.transform;
        var before = new List<Transform>();
        foreach (Transform child in root) before.Add(child);
        root.SortChildrenByName();
        for (var i = 0; i < before.Count; i++)
        {
            if (root.GetChild(i) == before[i]) continue;
            if (!Application.isPlaying) Debug.Log("Sorted Trip");
            break;
        }
    }

    public void MenuCheck() => Check(true);

    public void MenuRegenerate() => GenerateTrip(TripRandomSeeds);

    public void MenuDeleteGeneratedTrip() => DeleteGeneratedTrip();

    public void MenuRealignGeneratedTrip() => RealignTiles();

    public void MenuSortTrip() => SortTrip();
}
