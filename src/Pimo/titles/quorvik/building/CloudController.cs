/*
 * Lines up copies of one template puff and hands them the height of the mask edge. CreateClouds
 * has to run first, since UpdateClouds and StopAll walk the list it fills and do nothing while it
 * is empty. Whether a puff emits is settled in Cloud, which tests its own point against the
 * structure colliders copied to it here.
 */
using Engine;
using Engine.Physics2D;

namespace Quorvik.Building;

/// <summary>The building's row of dust puffs along the mask's edge.</summary>
public class CloudController : ScriptComponent
{
    public const int CloudCount = 20;

    [SerializeField] public Cloud? CloudEffectTemplate;

    private List<Cloud>? m_Clouds;
    private Transform? m_Transform;

    public List<Cloud> Clouds => m_Clouds ??= [];

    public Transform Transform => m_Transform ??= transform;

    public virtual bool HasParticles
    {
        get
        {
            foreach (var c in Clouds)
            {
                if (c != null && c.HasParticles) return true;
            }
            return false;
        }
    }

    /// <summary>Twenty puffs evenly from the left point (the first) to the right point (the last).</summary>
    public virtual void CreateClouds(Vector3 left, Vector3 right, IReadOnlyList<Collider2D>? structureColliders)
    {
        if (CloudEffectTemplate == null) return;
        var z = Transform.position.z;
        for (var i = 0; i < CloudCount; i++)
        {
            var copy = Instantiate(CloudEffectTemplate.sceneObject);
            copy.SetActive(true);
            var cloud = copy.GetComponent<Cloud>()!;
            if (structureColliders != null)
            {
                foreach (var c in structureColliders) cloud.StructureColliders.Add(c);
            }
            // Dividing by 19 rather than 20 reaches both ends: i = 0 gives left and i = 19 gives
            // exactly right.
            var p = Vector3.Lerp(left, right, i / (float)(CloudCount - 1));
            copy.transform.position = new Vector3(p.x, p.y, z);
            copy.transform.SetParent(Transform, true);
            Clouds.Add(cloud);
        }
        CloudEffectTemplate.sceneObject.SetActive(false);
    }

    public virtual void UpdateClouds(float height)
    {
        foreach (var c in Clouds) c?.UpdateHeight(height);
    }

    public virtual void StopAll()
    {
        // A puff played within the last second ignores this and goes on emitting until a later
        // call.
        foreach (var c in Clouds) c?.Stop();
    }
}
