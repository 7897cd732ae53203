using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Quorvik.Machines.Drill;
using Quorvik.Terrain;

namespace Pimo.Sandbox;

public static partial class MachineSandbox
{
    /// <summary>Where the drill's bit turns, over the middle of its mound.</summary>
    public const float DrillX = -2.4f;

    /// <summary>The stencil mark of the bit: its stripes show only where the bit is drawn.</summary>
    private const int BitStencil = 2;

    /// <summary>
    /// The drill's stop: a tracked carrier with a scissor lift on its nose, the lift holding up the housing that the
    /// striped bit turns in, over a mound of dirt; the auger lifts what it grinds up to the spout, which flings it into
    /// the bin on the right.
    /// </summary>
    private static Stop Drill(Camera camera, StandInBed bed, Palette palette)
    {
        var mound = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 0.75f), new Keyframe(0.55f, 1f),
            new Keyframe(0.85f, 0.75f), new Keyframe(1f, 0f));
        var pit = Heap("Pit", -4.4f, -0.6f, 1.5f, palette, mound);
        var surface = RoadLevel + 1.5f * mound.Evaluate((DrillX + 4.4f) / 3.8f);

        var root = new SceneObject("Drill Machine");
        root.SetActive(false);
        var origin = new Vector2(-8.6f, RoadLevel);
        root.transform.position = new Vector3(origin.x, origin.y, 0f);
        Vector2 Local(float x, float y) => new Vector2(x, y) - origin;
        Art(root.transform, "ExcavatorBody", Vector2.zero, 0.013f, 0.2f);

        // The lift stands on the carrier's nose; its arms are made from the template when the scene starts.
        var liftObject = new SceneObject("Scissor Lift");
        liftObject.transform.SetParent(root.transform, false);
        var liftFoot = Local(-5f, -1.52f);
        liftObject.transform.localPosition = new Vector3(liftFoot.x, liftFoot.y, 0.25f);
        var armTemplate = new SceneObject("Scissor Arm");
        armTemplate.transform.SetParent(liftObject.transform, false);
        armTemplate.SetActive(false);
        Art(armTemplate.transform, "ScissorArm", new Vector2(-0.09f, -0.09f), 0.01f, 0f);
        armTemplate.AddComponent<ScissorArm>().ArmSpot = Marker(armTemplate.transform, "Arm Spot", new Vector2(0f, 0.6f));
        var lift = liftObject.AddComponent<ScissorLift>();
        lift.ArmTemplate = armTemplate;
        lift.BottomLeftArmSpot = Marker(liftObject.transform, "Bottom Left Arm Spot", Vector2.zero);
        lift.BottomRightArmSpot = Marker(liftObject.transform, "Bottom Right Arm Spot", Vector2.zero);

        // The housing: a beam over the lift and the gearbox round the bit, with the spout on its right.
        var bodyObject = new SceneObject("Drill Body");
        bodyObject.transform.SetParent(root.transform, false);
        var bodyRest = Local(DrillX, 1.2f);
        bodyObject.transform.localPosition = new Vector3(bodyRest.x, bodyRest.y, 0.15f);
        Art(bodyObject.transform, "DrillHousing", new Vector2(-3.2f, -0.4f), 0.01f, 0f);
        var body = bodyObject.AddComponent<DrillBody>();
        body.BodyRestingPoint = Marker(root.transform, "Body Resting Point", bodyRest);
        body.BodyRestingPoint.localPosition += new Vector3(0f, 0f, 0.15f);
        body.BodyCompressedPoint = Marker(root.transform, "Body Compressed Point", Local(DrillX, -0.2f));
        body.BodyCompressedPoint.localPosition += new Vector3(0f, 0f, 0.15f);
        lift.Top = Marker(bodyObject.transform, "Lift Top", new Vector2(-2.84f, -0.3f));
        var spout = Marker(bodyObject.transform, "Dirt Spawn", new Vector2(1f, 0.05f));

        // The bit, its origin at the tip, behind the dirt: it shows in the hole it grinds.
        var bitObject = new SceneObject("Drill Bit");
        bitObject.transform.SetParent(root.transform, false);
        var rest = Local(DrillX, -0.5f);
        bitObject.transform.localPosition = new Vector3(rest.x, rest.y, 0.6f);
        Art(bitObject.transform, "DrillShaft", new Vector2(-0.09f, 2.2f), 0.01f, 0.04f);
        var auger = Art(bitObject.transform, "DrillBit", new Vector2(-0.25f, 0f), 0.01f, 0.02f);
        auger.GetComponent<MeshRenderer>()!.sharedMaterial = Marking(GroundSandbox.Vertex(), BitStencil);
        var bit = bitObject.AddComponent<DrillBit>();
        bit.Bit_Tip = Marker(bitObject.transform, "Bit Tip", Vector2.zero);
        bit.StripeWrap = Marker(bitObject.transform, "Stripe Wrap", new Vector2(0f, 2.25f));
        var stripes = OnlyOn(GroundSandbox.Vertex(), BitStencil);
        bit.StripMesh1 = Art(bitObject.transform, "DrillStripe", new Vector2(-0.25f, 0.35f), 0.01f, 0f).transform;
        bit.StripMesh2 = Art(bitObject.transform, "DrillStripe", new Vector2(-0.25f, 0.35f - 1.9f), 0.01f, 0f).transform;
        bit.StripMesh1.GetComponent<MeshRenderer>()!.sharedMaterial = stripes;
        bit.StripMesh2.GetComponent<MeshRenderer>()!.sharedMaterial = stripes;
        foreach (var metaball in new[] { true, false })
        {
            var spray = Pouring(bitObject.transform, metaball, palette);
            spray.sceneObject.name = metaball ? "Spray Metaball" : "Spray Mesh";
            spray.transform.localPosition = new Vector3(0f, 0.15f, -0.7f);
            var main = spray.main;
            main.startLifetime = 0.4f;
            main.startSpeed = 2.2f;
            spray.shape.enabled = true;
            spray.shape.radius = 0.25f;
            // A splash thrown every way out of the hole, not a column.
            spray.shape.randomDirectionAmount = 0.7f;
        }
        var carve = new SceneObject("Carving") { layer = GroundSandbox.ShovelLayer };
        carve.transform.SetParent(bitObject.transform, false);
        var carver = carve.AddComponent<BoxCollider2D>();
        carver.size = new Vector2(0.56f, 0.3f);
        carver.offset = new Vector2(0f, 0.15f);
        carver.isTrigger = true;
        carve.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;

        var sound = new SceneObject("Sounds");
        sound.transform.SetParent(root.transform, false);
        var set = NamedSoundSet(sound.transform, ("Spin", "DrillSpin"), ("Grind", "DrillGrind"), ("Engage", "DrillEngage"));
        var audio = set.sceneObject.AddComponent<DrillAudioController>();
        audio.EngineIdle = Sound("EngineIdle");
        audio.IdleVolume = 0.2f;
        var notes = new List<(string, string)>();
        for (var i = 0; i < DrillNoteCount; i++) notes.Add((DrillAudioController.NoteName(i), "DrillNote_" + i));
        notes.Add(("Chord", "DrillChord"));
        audio.Notes = NamedSoundSet(sound.transform, [.. notes]);
        // A note every fourth frame rings on under the next one.
        foreach (var element in audio.Notes.GetComponentsInChildren<PimoAudio.AudioSetElement>(true)) element.MaxChannels = 16;

        var cameraBase = Marker(root.transform, "Camera Base", Local(camera.transform.position.x, camera.transform.position.y));
        var machine = root.AddComponent<DrillController>();
        machine.MachineType = Quorvik.MachineType.Drill;
        machine.DirtAutoDestroyLevel = Quorvik.Machines.Dirt.DefaultAutoDestroyLevel;
        machine.DirtAddedToDumpTruckScale = 1f;
        machine.CameraPlacement = Marker(cameraBase, "Camera Placement", Vector2.zero);
        machine.DirtTemplate = ThemedDirt(palette);
        machine.DirtSpawn = spout;
        machine.DirtPit = pit;
        machine.CarvingCollider = carver;
        machine.RestingPoint = Marker(root.transform, "Resting Point", rest);
        machine.Ground = Marker(root.transform, "Ground", Local(DrillX, surface));
        machine.Bottom = Marker(root.transform, "Bottom", Local(DrillX, RoadLevel + 0.15f));
        machine.Rock_Level = Marker(root.transform, "Rock Level", Local(DrillX, RoadLevel + 0.55f));
        var driver = root.AddComponent<MachineStop>();
        machine.OperatorSet = Operators();
        machine.OperatorPosition = Marker(root.transform, "Operator Position", new Vector2(2.37f, 1.53f));
        machine.OperatorPosition.localPosition += new Vector3(0f, 0f, 0.1f);
        machine.OperatorPosition.localScale = new Vector3(1.8f, 1.8f, 1f);
        root.SetActive(true);
        machine.GenerateTile(0, null);
        return new Stop
        {
            Camera = camera,
            Machine = machine,
            Pit = pit,
            Bed = bed,
            Driver = driver,
            DigAt = new Vector2(DrillX, RoadLevel - 0.5f),
            DumpAt = new Vector2(DrillX, 2f),
            Finger = DrillFinger,
        };
    }

    /// <summary>The drill's notes: a scale of eight, "0" the lowest.</summary>
    public const int DrillNoteCount = 8;

    /// <summary>The drill's round of 9 s: the finger pushes the bit down into the mound for 6 s, then lifts it out for 3.</summary>
    private static Vector2 DrillFinger(float clock) =>
        new(DrillX, clock % 9f < 6f ? RoadLevel - 0.5f : 2f);

    /// <summary>A sound set whose sounds have names of their own, each from a machine sound file.</summary>
    private static PimoAudio.AudioSet NamedSoundSet(Transform parent, params (string Name, string File)[] sounds)
    {
        var o = new SceneObject("Sound Set");
        o.transform.SetParent(parent, false);
        foreach (var (name, file) in sounds)
        {
            var element = new SceneObject(name);
            element.transform.SetParent(o.transform, false);
            element.AddComponent<PimoAudio.AudioSetElement>().AudioClip = Sound(file);
        }
        return o.AddComponent<PimoAudio.AudioSet>();
    }

    /// <summary>A material that marks the stencil with a value wherever it draws.</summary>
    private static Material Marking(Material material, int mark)
    {
        material.stencilCompare = CompareFunction.Always;
        material.stencilReference = mark;
        material.stencilPass = StencilOp.Replace;
        return material;
    }

    /// <summary>A material that draws only where the stencil holds a value.</summary>
    private static Material OnlyOn(Material material, int mark)
    {
        material.stencilCompare = CompareFunction.Equal;
        material.stencilReference = mark;
        return material;
    }
}
