using System.Collections;
using Engine;
using PimoCore.Resources;
using Quorvik.Utils;

namespace Quorvik.Terrain;

/// <summary>
/// Places one object, chosen by weight from a list of resource references, once the trip is complete and the truck
/// has reached the machine; the object is loaded asynchronously and put at the spawner's place.
/// </summary>
public class TripDelayedSpawner : ScriptComponent, ITripBuilder, ITripBuilderAsync
{
    /// <summary>One candidate: the template to load, its weight, and whether a slow device goes without it.</summary>
    [Serializable]
    public class SpawnConfig
    {
        [SerializeField, ResourceReferenceType(typeof(SceneObject))] private ResourceReference? m_Resource;
        [SerializeField] private int m_RandomWeight = 100;
        [SerializeField] private bool m_NeverOnSlowDevice;

        public virtual string? AssetPath => m_Resource?.AssetPath;

        public virtual ResourceReference? Resource => m_Resource;

        public virtual bool NeverOnSlowDevice { get => m_NeverOnSlowDevice; set => m_NeverOnSlowDevice = value; }

        public virtual bool CanSpawn => !string.IsNullOrEmpty(AssetPath) && RandomWeight > 0;

        /// <summary>0 on a slow device for an entry kept off slow devices, else the weight.</summary>
        public virtual int RandomWeight
        {
            get => m_NeverOnSlowDevice && DeviceUtil.IsSlowDevice ? 0 : m_RandomWeight;
            set => m_RandomWeight = value;
        }

        public void SetResource(ResourceReference? resource) => m_Resource = resource;
    }

    public delegate void OnSpawnDelegate(TripDelayedSpawner spawner, SceneObject spawned);

    [SerializeField] private List<SpawnConfig> m_SpawnConfigs = new();
    [SerializeField] private int m_RandomSeed;
    private Transform? m_Transform;

    public virtual List<SpawnConfig> SpawnConfigs { get => m_SpawnConfigs; set => m_SpawnConfigs = value; }

    public virtual Transform Transform => m_Transform ??= transform;

    public virtual SceneObject? SpawnedObject { get; set; }

    public virtual OnSpawnDelegate? OnSpawn { get; set; }

    public virtual bool HasGeneratedTile => SpawnedObject != null;

    public virtual int TileRandomSeed { get => m_RandomSeed; set => m_RandomSeed = value; }

    public virtual bool IsGeneratedPostTripCompletion => true;

    public int TotalWeight
    {
        get
        {
            var total = 0;
            foreach (var config in m_SpawnConfigs)
                if (config.CanSpawn) total += config.RandomWeight;
            return total;
        }
    }

    /// <summary>Only keeps the seed: the object comes once the truck is at the machine.</summary>
    public virtual void GenerateTile(int seed, TripBuilder tripBuilder) => m_RandomSeed = seed;

    public virtual void DeleteGeneratedTile()
    {
        if (!Application.isPlaying || SpawnedObject == null) return;
        Destroy(SpawnedObject);
        SpawnedObject = null;
    }

    /// <summary>The reference of an entry drawn by weight; null, with a warning, when none may be placed.</summary>
    public ResourceReference? GetResource(TripRandom random)
    {
        var total = TotalWeight;
        if (total == 0)
        {
            Debug.LogWarning(string.Format("TripDelayedSpawner '{0}' has no more valid items to spawn", name), this);
            return null;
        }
        var r = TripBuilder.RandomRange(random, 1, total + 1);
        var sum = 0;
        foreach (var config in m_SpawnConfigs)
        {
            if (!config.CanSpawn) continue;
            sum += config.RandomWeight;
            if (sum >= r) return config.Resource;
        }
        return null;
    }

    public virtual IEnumerator GenerateTileAsync(TripBuilder tripBuilder)
    {
        var seed = m_RandomSeed;
        var random = TripBuilder.GetRandom(ref seed);
        m_RandomSeed = seed;
        var reference = GetResource(random);
        if (reference == null) yield break;
        ResourceReferenceLoaderRequest request;
        if (Application.isPlaying)
        {
            request = ResourceReferenceLoader.LoadAsync<SceneObject>(reference);
            while (request.keepWaiting) yield return null;
        }
        else
        {
            request = ResourceReferenceLoader.Load<SceneObject>(reference);
        }
        var template = request.asset as SceneObject;
        if (this == null) yield break;
        if (template == null)
        {
            Debug.LogError(string.Format("Failed to load {0}", reference.AssetPath ?? reference.Guid), this);
            yield break;
        }
        var instance = Instantiate(template, Transform.position, Transform.rotation);
        SpawnedObject = instance;
        instance.transform.SetParent(Transform, true);
        OnSpawn?.Invoke(this, instance);
    }
}
