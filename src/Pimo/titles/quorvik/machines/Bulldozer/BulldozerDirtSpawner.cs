#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Quorvik.Terrain;
using Random = Engine.Random;

namespace Quorvik.Machines.Bulldozer;

/// <summary>
/// Turns the bulldozer's spew into loose dirt: ten particles made when the scene starts, handed out one at a time
/// around the spawner and taken back when they are done (fallen away, or taken in by the truck's bed).
/// </summary>
public class BulldozerDirtSpawner : ScriptComponent
{
    public const int PoolSize = 10;

    /// <summary>The dirt each particle carries.</summary>
    public const float DirtArea = 0.022035f;

    public const float SpawnRadius = 0.575f;

    [SerializeField] public SceneObject? DirtTemplate;

    public List<Dirt> DirtObjects { get; } = [];

    protected override void Start()
    {
        if (DirtTemplate == null) return;
        for (var i = 0; i < PoolSize; i++)
        {
            var o = Instantiate(DirtTemplate, transform);
            if (o.GetComponent<Dirt>() is not { } dirt)
            {
                Debug.LogError("[BulldozerDirtSpawner] The dirt template carries no loose dirt particle.", this);
                Destroy(o);
                break;
            }
            dirt.DestroyDelegate = RepoolDirt;
            o.SetActive(false);
            DirtObjects.Add(dirt);
        }
        DirtTemplate.SetActive(false);
    }

    /// <summary>Releases a free particle round the spawner; with all ten out, nothing happens.</summary>
    public void Spawn()
    {
        Dirt? free = null;
        foreach (var dirt in DirtObjects)
        {
            if (dirt.sceneObject.activeSelf) continue;
            free = dirt;
            break;
        }
        if (free == null) return;
        var s = Random.Range(0.7f, 1.4f);
        var o = free.sceneObject;
        o.SetActive(true);
        o.transform.localScale = new Vector3(s, s, s);
        var at = transform.position;
        var offset = Random.insideUnitCircle * SpawnRadius;
        o.transform.position = new Vector3(at.x + offset.x, at.y + offset.y, at.z);
        free.CircleCollider.enabled = true;
        free.Initialize(DirtArea, s);
    }

    /// <summary>A particle that is done comes back ready for the next spawn.</summary>
    public void RepoolDirt(Dirt dirt)
    {
        dirt.Initialize(DirtArea, 1f);
        dirt.sceneObject.SetActive(false);
    }
}
