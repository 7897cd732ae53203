using Engine;
using Engine.Particles;
using Engine.Physics2D;
using Quorvik.Driving;
using Quorvik.Machines.Excavator2;
using Quorvik.Terrain;
using Quorvik.Utils;
using static Quorvik.Machines.MachinePieces;

namespace Quorvik.Machines.Explosions;

/// <summary>
/// Puts the explosions together on their stop of the road, laid out against the truck's loading dock: the blasting
/// cart at the left with its hose hanging from the mast, the dirt field the bombs carve and the hose sucks, and the
/// bomb and smoke templates. The field stands under the road tile, so the blasts find it. The art is the machines'
/// (`Quorvik/Art/Machines/`), the dirt and the hose the look's.
/// </summary>
public static class ExplosionsTemplate
{
    /// <summary>How far left of the loading dock the machine's origin (the cart's left end) stands.</summary>
    public const float DockOffset = 11.75f;

    /// <summary>The dirt field's ends and height, from the machine's origin.</summary>
    public const float FieldLeft = 3.5f, FieldRight = 9.1f, FieldHeight = 1.4f;

    /// <summary>Where the hose hangs from the mast, and where its nozzle rests, from the machine's origin.</summary>
    public static readonly Vector2 HoseAnchor = new(3.75f, 3.6f), HoseRest = new(3.75f, 1.9f);

    /// <summary>The hose's tube: a soft green, a cool blue in winter's light.</summary>
    public static readonly Color HoseSummer = new(0.24f, 0.62f, 0.33f, 1f);
    public static readonly Color HoseWinter = new(0.2f, 0.52f, 0.62f, 1f);

    /// <summary>Builds the explosions under a parent with their origin on the road at the given height, left of a dock x.</summary>
    public static ExplosionController Build(Transform parent, float dockX, float roadY, bool winter)
    {
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        PimoMesh.MeshAnimationFile.Register();
        var origin = parent.position;
        var x0 = dockX - DockOffset - origin.x;
        var y0 = roadY - origin.y;
        var field = SecondExcavatorTemplate.Heap(parent, "Blast Field", x0 + FieldLeft, x0 + FieldRight, y0, FieldHeight,
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, 0.85f), new Keyframe(0.5f, 1f), new Keyframe(0.85f, 0.8f), new Keyframe(1f, 0f)));

        var root = new SceneObject("Explosions");
        root.SetActive(false);
        root.transform.SetParent(parent, false);
        root.transform.localPosition = new Vector3(x0, y0, 0f);
        Art(root.transform, "BlastCart", Vector2.zero, 0.0125f, 0.2f);

        var sound = new SceneObject("Sounds");
        sound.transform.SetParent(root.transform, false);
        SoundSet(sound.transform, ["ClockTick", "Explosion", "GrabHose", "ReleaseHose", "Vacuum", "HoseDirt"], name => name);
        var idle = sound.AddComponent<MachineAudioController>();
        idle.EngineIdle = MachinePieces.Sound("EngineIdle");
        idle.IdleVolume = 0.2f;

        Hose(root.transform, field, winter);

        var machine = root.AddComponent<ExplosionController>();
        machine.MachineType = MachineType.Explosions;
        machine.DirtAutoDestroyLevel = Dirt.DefaultAutoDestroyLevel;
        // A blast throws about ten particles into the bed: counted threefold they stand as a heap the child sees.
        machine.DirtAddedToDumpTruckScale = 3f;
        machine.DirtTemplate = Template(DumpTruckTemplate.DirtParticle(winter), root.transform);
        machine.BombTemplate = Bomb(root.transform);
        machine.MinCurve = RoadCurve(root.transform);
        machine.OperatorSet = SecondExcavatorTemplate.Operators();
        machine.OperatorPosition = Marker(root.transform, "Operator Position", new Vector2(1.05f, 1.4f), 0.1f);
        machine.OperatorPosition.localScale = new Vector3(1.6f, 1.6f, 1f);
        root.SetActive(true);
        return machine;
    }

    private static SceneObject Template(SceneObject template, Transform parent)
    {
        template.transform.SetParent(parent, false);
        return template;
    }

    /// <summary>A line along the road, a little above it: the nozzle and the bombs never go lower.</summary>
    private static TileCurve RoadCurve(Transform parent) =>
        FlatCurve(parent, "Hose Floor", new Vector2(-8f, 0.35f), new Vector2(DockOffset + 12f, 0.35f));

    /// <summary>The hose hanging from the mast's pulley: a tube of beads to a nozzle that sucks and sprays.</summary>
    private static DirtHose Hose(Transform machine, DeformableGround field, bool winter)
    {
        var o = new SceneObject("Hose");
        o.SetActive(false);
        o.transform.SetParent(machine, false);
        o.transform.localPosition = new Vector3(0f, 0f, -0.5f);
        var anchor = Marker(machine, "Hose Anchor", HoseAnchor);
        var display = Marker(machine, "Hose Rest", HoseRest);
        var nozzle = Marker(machine, "Nozzle", HoseRest, -0.6f);
        Art(nozzle, "HoseNozzle", new Vector2(-0.24f, -0.72f), 0.008f, 0f);
        var grip = nozzle.sceneObject.AddComponent<CircleCollider2D>();
        grip.radius = 0.55f;
        grip.offset = new Vector2(0f, -0.35f);
        grip.isTrigger = true;
        var mouth = Marker(nozzle, "Nozzle End", new Vector2(0f, -0.8f));
        var startControl = Marker(anchor, "Start Control", new Vector2(0f, -1.4f));
        var endControl = Marker(nozzle, "End Control", new Vector2(0f, 1.2f));

        var carve = new SceneObject("Suck Circle") { layer = Layer("Shovel") };
        carve.transform.SetParent(nozzle, false);
        carve.transform.localPosition = new Vector3(0f, -0.85f, 0f);
        var circle = carve.AddComponent<CircleCollider2D>();
        circle.radius = 0.32f;
        circle.isTrigger = true;
        carve.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var specks = new SceneObject("Suck Particles") { layer = Layer("Dirt") };
        specks.transform.SetParent(carve.transform, false);
        var system = specks.AddComponent<ParticleSystem>();
        var main = system.main;
        main.startLifetime = 0.25f;
        main.startSpeed = 1.5f;
        main.startSize = 0.09f;
        main.startColor = DirtColour(winter);
        main.simulationSpace = ParticleSystemSimulationSpace.Local;
        system.emission.rateOverTime = 0f;
        system.shape.radius = 0.3f;
        var speckRenderer = specks.GetComponent<ParticleSystemRenderer>() ?? specks.AddComponent<ParticleSystemRenderer>();
        speckRenderer.sharedMaterial = Plain(DirtColour(winter));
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
        tube.ConstantColour = winter ? HoseWinter : HoseSummer;
        tube.SharedMaterial = VertexColour();
        // The renderer's own default control points are not wanted: the hose's are the machine's markers.
        for (var i = o.transform.childCount - 1; i >= 0; i--) EngineObject.Destroy(o.transform.GetChild(i).sceneObject);

        var hose = o.AddComponent<DirtHose>();
        hose.DefaultMode = DirtHose.Mode.Suck;
        hose.ToggleModeEachUse = true;
        hose.EmitRate = 14f;
        hose.EmitSpeed = 2.5f;
        hose.DirtTemplate = Template(DumpTruckTemplate.DirtParticle(winter), machine);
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
    private static SceneObject Bomb(Transform machine)
    {
        var bomb = new SceneObject("Bomb");
        bomb.SetActive(false);
        bomb.transform.SetParent(machine, false);
        bomb.transform.localScale = new Vector3(1.7f, 1.7f, 1f);
        Art(bomb.transform, "Bomb", new Vector2(-0.36f, -0.49f), 0.006f, 0f);
        var hand = Marker(bomb.transform, "Clock Hand", new Vector2(0f, -0.178f), -0.02f);
        hand.localEulerAngles = new Vector3(0f, 0f, 90f);
        Art(hand, "BombHand", new Vector2(-0.03f, -0.03f), 0.006f, 0f);
        var grip = bomb.AddComponent<CircleCollider2D>();
        grip.radius = 0.42f;
        grip.isTrigger = true;
        var timer = bomb.AddComponent<ExplosionTimer>();
        timer.ClockHandTransform = hand;
        // Thrown dirt is aimed at the bed's rear rim and comes down 0.8 to 1.5 past it, from the field or from the cart
        // ten units off: a spread upward as well would carry it over the bed, and half a unit a second sideways keeps
        // it within the bed's length from either.
        timer.DirtThrowVariance = new Vector2(0.5f, 0f);
        var smoke = new SceneObject("Smoke");
        smoke.SetActive(false);
        smoke.transform.SetParent(machine, false);
        Art(smoke.transform, "Smoke", new Vector2(-1f, -0.5f), 0.01f, 0f);
        smoke.AddComponent<RisingPuff>();
        timer.SmokeTemplate = smoke;
        return bomb;
    }
}
