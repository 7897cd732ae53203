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
    /// <summary>The hose's tube: a soft green, a shade darker in winter's light.</summary>
    private static readonly Color HoseSummer = new(0.24f, 0.62f, 0.33f, 1f);
    private static readonly Color HoseWinter = new(0.2f, 0.52f, 0.62f, 1f);

    /// <summary>
    /// The explosions' stop: the blasting cart at the left with its hose hanging from the mast, the dirt field of the
    /// road tile, and the bin. A finger on the field holds a bomb until it blasts; the hose sucks dirt from the field and,
    /// after every use, sprays instead.
    /// </summary>
    private static Stop Explosives(Camera camera, StandInBed bed, Palette palette, bool winter)
    {
        // A tile with no parent is an authoring copy and hides itself: this one stands in a trip.
        var tile = new SceneObject("Machine Tile").AddComponent<Tile>();
        tile.transform.SetParent(new SceneObject("Trip").transform, false);
        var field = Heap("Blast Field", -5.2f, 0.4f, 1.4f, palette, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, 0.85f),
            new Keyframe(0.5f, 1f), new Keyframe(0.85f, 0.8f), new Keyframe(1f, 0f)));
        field.transform.parent!.SetParent(tile.transform, true);

        var root = new SceneObject("Explosions");
        root.SetActive(false);
        root.transform.SetParent(tile.transform, false);
        root.transform.position = new Vector3(-8.7f, RoadLevel, 0f);
        Art(root.transform, "BlastCart", Vector2.zero, 0.0125f, 0.2f);

        var sound = new SceneObject("Sounds");
        sound.transform.SetParent(root.transform, false);
        SoundSet(sound.transform, "ClockTick", "Explosion", "GrabHose", "ReleaseHose", "Vacuum", "HoseDirt");
        var idle = sound.AddComponent<MachineAudioController>();
        idle.EngineIdle = Sound("EngineIdle");
        idle.IdleVolume = 0.2f;

        var hose = Hose(root.transform, field, winter ? HoseWinter : HoseSummer, palette);

        var machine = root.AddComponent<ExplosionController>();
        machine.MachineType = Quorvik.MachineType.Explosions;
        machine.DirtAutoDestroyLevel = Quorvik.Machines.Dirt.DefaultAutoDestroyLevel;
        machine.DirtAddedToDumpTruckScale = 1f;
        machine.DirtTemplate = ThemedDirt(palette);
        machine.BombTemplate = BombTemplate(root.transform);
        machine.MinCurve = RoadCurve(root.transform);
        var driver = root.AddComponent<MachineStop>();
        machine.OperatorSet = Operators();
        machine.OperatorPosition = Marker(root.transform, "Operator Position", new Vector2(1.05f, 1.4f));
        machine.OperatorPosition.localPosition += new Vector3(0f, 0f, 0.1f);
        machine.OperatorPosition.localScale = new Vector3(1.6f, 1.6f, 1f);
        root.SetActive(true);
        machine.GenerateTile(0, null);
        camera.sceneObject.AddComponent<CameraShaker>();
        return new Stop
        {
            Camera = camera,
            Machine = machine,
            Pit = field,
            Bed = bed,
            Driver = driver,
            DigAt = new Vector2(-2.4f, RoadLevel + 1.1f),
            DumpAt = new Vector2(2.3f, RoadLevel + 3.2f),
            // One finger's round: it holds a bomb on the field (the hose takes a second one, ExplosivesFinger).
            Finger = _ => new Vector2(-2.4f, RoadLevel + 1.1f),
            Hose = hose,
        };
    }

    /// <summary>The loose dirt particle in the look's colour: brown earth in summer, snow in winter.</summary>
    private static SceneObject ThemedDirt(Palette palette)
    {
        var template = GroundSandbox.DirtTemplate();
        if (template.GetComponent<Quorvik.Machines.Dirt>()?.Mesh is { } plain && plain.GetComponent<MeshFilter>() is { } filter)
            filter.sharedMesh = GroundSandbox.Disc(0.5f, palette.Dirt);
        return template;
    }

    /// <summary>A curve along the road, a little above it: the hose's nozzle never goes lower.</summary>
    private static TileCurve RoadCurve(Transform parent)
    {
        var curve = new SceneObject("Hose Floor").AddComponent<TileCurve>();
        curve.transform.SetParent(parent, false);
        curve.transform.position = Vector3.zero;
        curve.AnchorA = new Vector2(-16f, RoadLevel + 0.35f);
        curve.AnchorB = new Vector2(16f, RoadLevel + 0.35f);
        curve.Curve = AnimationCurve.Linear(0f, 0f, 1f, 0f);
        return curve;
    }

    /// <summary>The hose hanging from the mast's pulley: a tube of beads to a nozzle that sucks and sprays.</summary>
    private static DirtHose Hose(Transform machine, DeformableGround field, Color colour, Palette palette)
    {
        var o = new SceneObject("Hose");
        o.SetActive(false);
        o.transform.SetParent(machine, false);
        o.transform.localPosition = new Vector3(0f, 0f, -0.5f);
        var anchor = Marker(machine, "Hose Anchor", new Vector2(3.75f, 3.6f));
        var display = Marker(machine, "Hose Rest", new Vector2(3.75f, 1.9f));
        var nozzle = Marker(machine, "Nozzle", new Vector2(3.75f, 1.9f));
        nozzle.localPosition += new Vector3(0f, 0f, -0.6f);
        Art(nozzle, "HoseNozzle", new Vector2(-0.24f, -0.72f), 0.008f, 0f);
        var grip = nozzle.sceneObject.AddComponent<CircleCollider2D>();
        grip.radius = 0.55f;
        grip.offset = new Vector2(0f, -0.35f);
        grip.isTrigger = true;
        var mouth = Marker(nozzle, "Nozzle End", new Vector2(0f, -0.8f));
        var startControl = Marker(anchor, "Start Control", new Vector2(0f, -1.4f));
        var endControl = Marker(nozzle, "End Control", new Vector2(0f, 1.2f));

        var carve = new SceneObject("Suck Circle") { layer = GroundSandbox.ShovelLayer };
        carve.transform.SetParent(nozzle, false);
        carve.transform.localPosition = new Vector3(0f, -0.85f, 0f);
        var circle = carve.AddComponent<CircleCollider2D>();
        circle.radius = 0.32f;
        circle.isTrigger = true;
        carve.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var specks = new SceneObject("Suck Particles") { layer = GroundSandbox.DirtLayer };
        specks.transform.SetParent(carve.transform, false);
        var system = specks.AddComponent<ParticleSystem>();
        var main = system.main;
        main.startLifetime = 0.25f;
        main.startSpeed = 1.5f;
        main.startSize = 0.09f;
        main.startColor = palette.Dirt;
        main.simulationSpace = ParticleSystemSimulationSpace.Local;
        system.emission.rateOverTime = 0f;
        system.shape.radius = 0.3f;
        var speckRenderer = specks.GetComponent<ParticleSystemRenderer>() ?? specks.AddComponent<ParticleSystemRenderer>();
        speckRenderer.sharedMaterial = GroundSandbox.Solid(palette.Dirt);
        system.Play();

        var tube = o.AddComponent<KnobAndTubeBezierRenderer>();
        tube.Redraw = BezierRenderer.UpdateMode.Manual;
        tube.SampleCount = 24;
        tube.KnobVertCount = 12;
        tube.StartPoint = anchor;
        tube.StartControl = startControl;
        tube.EndControl = endControl;
        tube.EndPoint = nozzle;
        tube.Thickness = BezierRenderer.ThicknessMode.Constant;
        tube.ConstantThickness = 0.24f;
        tube.Colour = BezierRenderer.ColourMode.Constant;
        tube.ConstantColour = colour;
        tube.SharedMaterial = GroundSandbox.Vertex();
        // The renderer's own default control points are not wanted: the hose's are the machine's markers.
        for (var i = o.transform.childCount - 1; i >= 0; i--) EngineObject.Destroy(o.transform.GetChild(i).sceneObject);

        var hose = o.AddComponent<DirtHose>();
        hose.DefaultMode = DirtHose.Mode.Suck;
        hose.ToggleModeEachUse = true;
        hose.EmitRate = 14f;
        hose.EmitSpeed = 2.5f;
        hose.DirtTemplate = ThemedDirt(palette);
        hose.DirtPoolSize = 30;
        hose.SuckCarvingCollider = circle;
        hose.DirtPile = field;
        hose.HiddenMarker = anchor;
        hose.DisplayMarker = display;
        hose.NozzleEnd = mouth;
        o.SetActive(true);
        return hose;
    }

    /// <summary>The bomb: a round blue bomb with a clock face whose red hand turns with the fuse, and a puff of smoke.</summary>
    private static SceneObject BombTemplate(Transform machine)
    {
        var bomb = new SceneObject("Bomb");
        bomb.SetActive(false);
        bomb.transform.SetParent(machine, false);
        bomb.transform.localScale = new Vector3(1.7f, 1.7f, 1f);
        Art(bomb.transform, "Bomb", new Vector2(-0.36f, -0.49f), 0.006f, 0f);
        var hand = Marker(bomb.transform, "Clock Hand", new Vector2(0f, -0.178f));
        hand.localPosition += new Vector3(0f, 0f, -0.02f);
        hand.localEulerAngles = new Vector3(0f, 0f, 90f);
        Art(hand, "BombHand", new Vector2(-0.03f, -0.03f), 0.006f, 0f);
        var grip = bomb.AddComponent<CircleCollider2D>();
        grip.radius = 0.42f;
        grip.isTrigger = true;
        var timer = bomb.AddComponent<ExplosionTimer>();
        timer.ClockHandTransform = hand;
        var smoke = new SceneObject("Smoke");
        smoke.SetActive(false);
        smoke.transform.SetParent(machine, false);
        Art(smoke.transform, "Smoke", new Vector2(-1f, -0.5f), 0.01f, 0f);
        smoke.AddComponent<RisingPuff>();
        timer.SmokeTemplate = smoke;
        return bomb;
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
