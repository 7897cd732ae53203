using Engine;

namespace Quorvik.Building;

/// <summary>One paint variant of a building (a child of it), with the palette button that chooses it.</summary>
public class PaintOption : ScriptComponent
{
    [SerializeField] private PaintOptionButton? m_PaintOptionButtonTemplate;

    public virtual PaintOptionButton? PaintOptionButtonTemplate { get => m_PaintOptionButtonTemplate; set => m_PaintOptionButtonTemplate = value; }

    public virtual void SetActive(bool active) => sceneObject.SetActive(active);
}
