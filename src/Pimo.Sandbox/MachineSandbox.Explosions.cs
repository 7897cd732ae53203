using Engine;
using Engine.Particles;
using Engine.Physics2D;
using Engine.Rendering;
using PimoTouch;
using Quorvik.Machines;
using Quorvik.Machines.Explosions;
using Quorvik.Terrain;
using Quorvik.Utils;

namespace Pimo.Sandbox;

public static partial class MachineSandbox
{
    /// <summary>
    /// The explosions' stop: the title's blasting cart (the one that stands on the road) laid out against the bin as
    /// against the truck, its hose hanging from the mast, and the dirt field, all on a road tile of their own. A finger
    /// on the field holds a bomb until it blasts; the hose sucks dirt from the field and, after every use, sprays instead.
    /// </summary>
    private static Stop Explosives(Camera camera, StandInBed bed, bool winter)
    {
        // A tile with no parent is an authoring copy and hides itself: this one stands in a trip.
        var tile = new SceneObject("Machine Tile").AddComponent<Tile>();
        tile.transform.SetParent(new SceneObject("Trip").transform, false);
        var machine = ExplosionsTemplate.Build(tile.transform, bed.transform.position.x + 0.65f, RoadLevel, winter);
        var driver = machine.sceneObject.AddComponent<MachineStop>();
        machine.GenerateTile(0, null);
        camera.sceneObject.AddComponent<CameraShaker>();
        var x0 = machine.transform.position.x;
        return new Stop
        {
            Camera = camera,
            Machine = machine,
            Pit = tile.GetComponentInChildren<DeformableGround>(),
            Bed = bed,
            Driver = driver,
            DigAt = new Vector2(x0 + 6.3f, RoadLevel + 1.1f),
            DumpAt = new Vector2(bed.transform.position.x - 0.1f, RoadLevel + 3.2f),
            // One finger's round: it holds a bomb on the field (the hose takes a second one, ExplosivesFinger).
            Finger = _ => new Vector2(x0 + 6.3f, RoadLevel + 1.1f),
            Hose = machine.GetComponentInChildren<DirtHose>(),
        };
    }

    /// <summary>The loose dirt particle in the look's colour: brown earth in summer, snow in winter.</summary>
    private static SceneObject ThemedDirt(Palette palette)
    {
        var template = GroundSandbox.DirtTemplate();
        if (template.GetComponent<Quorvik.Terrain.Dirt>()?.Mesh is { } plain && plain.GetComponent<MeshFilter>() is { } filter)
            filter.sharedMesh = GroundSandbox.Disc(0.5f, palette.Dirt);
        return template;
    }

    /// <summary>
    /// The scripted finger of <c>--play</c> at the explosions: a bomb held on the field until it blasts, the hose
    /// dragged into the field to suck and then over the bin to spray, and a second bomb, again and again.
    /// </summary>
    private sealed class ExplosivesFinger : ScriptComponent
    {
        public Stop? Stop;
        private readonly Touch _bomb = new() { Identifier = 97 };
        private readonly Touch _hose = new() { Identifier = 98 };
        private float _clock;
        private bool _bombDown, _hoseDown;

        private Vector2 ScreenOf(Vector2 world)
        {
            var p = Stop!.Camera.WorldToScreenPoint(new Vector3(world.x, world.y, 0f));
            return new Vector2(p.x, p.y);
        }

        protected override void Update()
        {
            if (Stop?.Hose is not { } hose) return;
            _clock += Time.deltaTime;
            var t = _clock % 9f;
            var first = new Vector2(-2.6f, RoadLevel + 1.0f);
            var second = new Vector2(-0.9f, RoadLevel + 0.9f);
            var bombAt = t < 4.5f ? first : second;
            var holdBomb = t is > 0.3f and < 2.6f or > 5.6f and < 7.9f;
            if (holdBomb && !_bombDown)
            {
                _bomb.Position = ScreenOf(bombAt);
                _bombDown = Stop.Machine.OnTouchBegan(_bomb);
            }
            else if (!holdBomb && _bombDown)
            {
                _bombDown = false;
                Stop.Machine.OnTouchEnded(_bomb);
            }

            var rest = hose.DisplayPosition + new Vector2(0f, -0.3f);
            var suck = new Vector2(-3.6f, RoadLevel + 1.0f);
            var spray = Stop.DumpAt;
            Vector2? hoseAt = t switch
            {
                > 2.8f and < 3.6f => Vector2.Lerp(rest, suck, (t - 2.8f) / 0.8f),
                >= 3.6f and < 4.6f => suck,
                > 4.9f and < 6.1f => Vector2.Lerp(rest, spray, (t - 4.9f) / 1.2f),
                >= 6.1f and < 8.4f => spray,
                _ => null,
            };
            if (hoseAt is { } at)
            {
                if (!_hoseDown)
                {
                    _hose.Position = ScreenOf(hose.NozzlePosition + new Vector2(0f, -0.3f));
                    _hoseDown = hose.OnTouchBegan(_hose);
                    return;
                }
                _hose.Position = ScreenOf(at);
                hose.OnTouchMoved(_hose);
            }
            else if (_hoseDown)
            {
                _hoseDown = false;
                hose.OnTouchEnded(_hose);
            }
        }
    }
}
