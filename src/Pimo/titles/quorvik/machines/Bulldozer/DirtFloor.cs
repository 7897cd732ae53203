#pragma warning disable CS0649 // settings are written by scene data
using Engine;

namespace Quorvik.Machines.Bulldozer;

/// <summary>
/// The bulldozer's own floor: twenty dirt piles in a row between two bounds, copies of a template, handed to the
/// bulldozer left to right; the spew comes out of the last one.
/// </summary>
public class DirtFloor : ScriptComponent
{
    public const int DirtCount = 20;

    [SerializeField] public SceneObject? PileTemplate;
    [SerializeField] public SceneObject? Spew_Particles_Metaball;
    [SerializeField] public SceneObject? Spew_Particles_Mesh;
    [SerializeField] public Bulldozer? Bulldozer;
    [SerializeField] public Transform? Dirt_Left_Bound;
    [SerializeField] public Transform? Dirt_Right_Bound;

    protected override void Start()
    {
        if (PileTemplate == null || Dirt_Left_Bound == null || Dirt_Right_Bound == null) return;
        var start = Dirt_Left_Bound.position;
        var step = (Dirt_Right_Bound.position.x - start.x) / DirtCount;
        Transform? last = null;
        for (var i = 0; i < DirtCount; i++)
        {
            var copy = Instantiate(PileTemplate, transform);
            copy.name = "Dirt";
            copy.transform.position = start + new Vector3(i * step, 0f, 0f);
            copy.SetActive(true);
            last = copy.transform;
            if (Bulldozer != null && copy.GetComponent<DirtPile>() is { } pile) Bulldozer.DirtPiles.Add(pile);
        }
        foreach (var spew in (ReadOnlySpan<SceneObject?>)[Spew_Particles_Metaball, Spew_Particles_Mesh])
        {
            if (spew == null || last == null) continue;
            spew.transform.SetParent(last, false);
            spew.transform.localPosition = Vector3.zero;
        }
        PileTemplate.SetActive(false);
    }
}
