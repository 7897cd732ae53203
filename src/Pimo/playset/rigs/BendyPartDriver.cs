#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Effects.Bendy;

namespace PimoPlayset.Rigs;

/// <summary>
/// The part driver of a bendy part: steps its springs (unless another script does), bends the mesh by the rotation
/// spring's angle per unit of arm length, scales it with the stretch spring, and then tells its dock, whose anchors
/// follow the bent mesh.
/// </summary>
public class BendyPartDriver : SpringPartDriver
{
    [SerializeField] private BendyDock? m_BendyDock;
    [SerializeField] private BendyMesh? m_BendyMesh;
    // When selected, springs will not be updated by this part-driver. Select this option of another script will be updating the springs.
    [SerializeField] private bool m_IsSpringUpdateDisabled;

    private bool _toldNoLength;

    public BendyDock? BendyDock { get => m_BendyDock; set => m_BendyDock = value; }

    public BendyMesh? BendyMesh { get => m_BendyMesh; set => m_BendyMesh = value; }

    public bool IsSpringUpdateDisabled { get => m_IsSpringUpdateDisabled; set => m_IsSpringUpdateDisabled = value; }

    public override void UpdateDriver()
    {
        var rotation = RotationSpring;
        var stretch = StretchSpring;
        if (!m_IsSpringUpdateDisabled)
        {
            if (rotation != null) rotation.ApplySpring();
            if (stretch != null) stretch.ApplySpring();
        }
        if (m_BendyMesh != null)
        {
            if (stretch != null && stretch.Stretchable is { } stretchable) m_BendyMesh.transform.localScale = stretchable.transform.localScale;
            if (rotation != null && rotation.Rotatable is { } rotatable) Bend(rotatable);
        }
        if (m_BendyDock != null) m_BendyDock.NotifyDidUpdate();
    }

    // Degrees per world unit of arm length; an arm of no length has no bend to give (said once).
    private void Bend(Rotatable rotatable)
    {
        float length = rotatable.Length;
        if (length <= 0f)
        {
            if (!_toldNoLength) Debug.LogWarning($"[BendyPartDriver] {name}: the arm of {rotatable.name} has no length, so it bends nothing.", this);
            _toldNoLength = true;
            return;
        }
        m_BendyMesh!.BendAmount = rotatable.Degrees / length;
    }
}
