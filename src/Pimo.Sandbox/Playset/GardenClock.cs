using Engine;
using Engine.Input;
using Engine.Rendering;
using PimoPlayset.Proximity;
using PimoPlayset.Scene;
using PimoPlayset.Scene.Restoring;

namespace Pimo.Sandbox;

/// <summary>
/// Steps the demo playset once per frame, only while its scene controller runs (ready and not paused): the things,
/// then the flowers they brush past (found in the flower map near each moving thing), then the lantern. R leaves the
/// garden and comes back to it: the scene is saved, built again and restored as it was.
/// </summary>
public sealed class GardenClock : ScriptComponent
{
    /// <summary>How far from a flower's head a moving thing brushes it.</summary>
    public const float BrushDistance = 85f;

    private readonly List<GardenThing> _things = new();
    private readonly List<GardenFlower> _flowers = new();
    private readonly List<GardenFlower> _near = new();
    private readonly ProximityObjectsProvider.Point _low = new(), _high = new();

    public PlaysetSceneController? Controller { get; set; }

    public Camera? Camera { get; set; }

    public FlowerMap? Flowers { get; set; }

    public GardenLamp? Lamp { get; set; }

    public GardenSounds? Sounds { get; set; }

    public PlaysetSceneRestorer? Restorer { get; set; }

    public bool Winter { get; set; }

    /// <summary>Where the things bounce off the world's ends (world x): the garden's, unless the meadow widens it.</summary>
    public float LeftWall { get; set; } = -PlaysetDemo.WorldEnd;

    public float RightWall { get; set; } = PlaysetDemo.WorldEnd;

    public IReadOnlyList<GardenThing> Things => _things;

    public void Add(GardenThing thing) => _things.Add(thing);

    public void Add(GardenFlower flower) => _flowers.Add(flower);

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.R)) LeaveAndComeBack();
        if (Controller == null || !Controller.IsEnabled) return;
        foreach (var thing in _things)
        {
            thing.Step(LeftWall, RightWall, PlaysetDemo.DesignHalfHeight, Sounds);
            if (thing.Moveable is not { } body) continue;
            Vector2 v = body.Velocity;
            if (v.sqrMagnitude < 2f) continue;
            Vector2 centre = thing.Centre;
            BrushFlowers(centre, v);
            if (Lamp?.Body is { } lamp && !Lamp.IsHeld && (lamp.EndPoint - centre).magnitude < 90f) Lamp.Push(v * 0.4f);
        }
        foreach (var flower in _flowers) flower.Step();
        Lamp?.Step();
    }

    /// <summary>Saves the garden, takes it down, builds it again and puts it back as it was.</summary>
    public void LeaveAndComeBack()
    {
        if (Restorer == null) return;
        Restorer.SaveState();
        var root = transform.root.sceneObject;
        root.SetActive(false);
        DestroyImmediate(root);
        var controller = PlaysetDemo.Build();
        // The view comes back where it was, on the page it was left at: no opening glide.
        controller.GetComponent<PimoPlayset.Pieces.StagingController>()?.DisablePanning();
        controller.GetComponent<PlaysetSceneRestorer>()?.RestoreState();
    }

    private void BrushFlowers(Vector2 centre, Vector2 velocity)
    {
        if (Flowers == null) return;
        _low.Position = centre - new Vector2(BrushDistance, 0f);
        _high.Position = centre + new Vector2(BrushDistance, 0f);
        Flowers.GetPoints(_low, _high, _near);
        foreach (var flower in _near)
            if ((flower.Position - centre).magnitude < BrushDistance) flower.Push(velocity * 0.35f, Sounds);
        _near.Clear();
    }
}
