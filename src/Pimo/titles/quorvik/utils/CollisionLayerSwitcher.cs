/*
 * Reacts to both solid contacts and triggers by testing the other object's layer against a mask
 * and overwriting it on a match.
 */
using Engine;
using Engine.Canvas;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Rendering;

namespace Quorvik.Utils;

/// <summary>Moves objects that touch it from chosen layers to another layer.</summary>
public class CollisionLayerSwitcher : ScriptComponent
{
    [SerializeField] private Engine.LayerMask m_LayersToSwitchFrom;
    /// <summary>
    /// A layer index, unlike the mask above, which holds one bit per layer.
    /// </summary>
    [SerializeField] private int m_ChangeToLayer;

    public Engine.LayerMask LayersToSwitchFrom { get => m_LayersToSwitchFrom; set => m_LayersToSwitchFrom = value; }

    public int ChangeToLayer { get => m_ChangeToLayer; set => m_ChangeToLayer = value; }

    protected override void OnCollisionEnter2D(Collision2D collision) => Switch(collision.sceneObject);

    protected override void OnTriggerEnter2D(Collider2D other) => Switch(other.sceneObject);

    private void Switch(SceneObject other)
    {
        // Shifting turns the index into its mask bit: layer 8 tests bit 256. Objects on unselected
        // layers keep theirs.
        if ((m_LayersToSwitchFrom.value & (1 << other.layer)) != 0) other.layer = m_ChangeToLayer;
    }
}
