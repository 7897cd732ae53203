#pragma warning disable CS0649 // settings are written by scene data
using Engine;

namespace Quorvik.Misc;

/// <summary>
/// The place of a road prop in a trip's prop template: when the template is made (a tile's spawner places it) it
/// builds the prop of its kind and look under itself (<see cref="RoadPropTemplate"/>).
/// </summary>
public class RoadPropStand : ScriptComponent
{
    [SerializeField] private RoadPropKind m_Kind;
    [SerializeField] private bool m_Winter;

    public RoadPropKind Kind { get => m_Kind; set => m_Kind = value; }

    public bool Winter { get => m_Winter; set => m_Winter = value; }

    /// <summary>The prop built, once.</summary>
    public SceneObject? Prop { get; private set; }

    protected override void Awake() => Build();

    public SceneObject Build() => Prop ??= RoadPropTemplate.Build(m_Kind, m_Winter, transform);
}
