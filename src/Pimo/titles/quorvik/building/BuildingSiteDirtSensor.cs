using Engine;
using Engine.Physics2D;
using Quorvik.Machines;
using Quorvik.Terrain;

namespace Quorvik.Building;

/// <summary>
/// The trigger inside the hopper: the first dirt particle that reaches it after the site has initialised it credits
/// the whole truckload to the site, once; every particle that reaches it is swallowed, jiggling the hopper.
/// </summary>
public class BuildingSiteDirtSensor : ScriptComponent
{
    [SerializeField] private BuildingSite? m_BuildingSite;
    [SerializeField] private Engine.LayerMask m_DirtLayerMask;

    public virtual BuildingSite? BuildingSite { get => m_BuildingSite; set => m_BuildingSite = value; }

    public virtual Engine.LayerMask DirtLayerMask { get => m_DirtLayerMask; set => m_DirtLayerMask = value; }

    public bool IsInitialized { get; private set; }

    public bool HasAddedDirt { get; private set; }

    public float TotalDirtAmount { get; private set; }

    public Hopper? Hopper { get; private set; }

    public virtual void Initialize(float totalDirtAmount)
    {
        HasAddedDirt = false;
        IsInitialized = true;
        TotalDirtAmount = totalDirtAmount;
        Hopper = GetComponentInParent<Hopper>(true);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => OnDirtContact(other);

    protected override void OnTriggerStay2D(Collider2D other) => OnDirtContact(other);

    public virtual void OnDirtContact(Collider2D other)
    {
        if (!IsInitialized || other == null) return;
        if ((m_DirtLayerMask.value & (1 << other.sceneObject.layer)) == 0) return;
        var dirt = other.GetComponent<Dirt>();
        if (dirt == null || !dirt.IsInPlay) return;
        if (!HasAddedDirt)
        {
            HasAddedDirt = true;
            m_BuildingSite?.AddDirt(TotalDirtAmount);
        }
        Hopper?.AddDirt(dirt);
        dirt.Destroy();
    }
}
