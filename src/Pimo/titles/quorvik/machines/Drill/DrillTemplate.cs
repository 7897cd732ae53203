using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using PimoAudio;
using Quorvik.Driving;
using Quorvik.Machines.Excavator2;
using Quorvik.Terrain;

namespace Quorvik.Machines.Drill;

/// <summary>
/// Puts the drill together on its stop of the road, laid out against the truck's loading dock: the tracked carrier with
/// the scissor lift on its nose, the housing on the lift, the striped bit over the mound it grinds, and the spout whose
/// arc comes down over the truck's bed. The art is the machines' (`Quorvik/Art/Machines/`), the dirt the theme's.
/// </summary>
public static class DrillTemplate
{
    /// <summary>How far left of the loading dock the machine's origin stands: the spout's arc then comes down in the bed.</summary>
    public const float DockOffset = 11.3f;

    /// <summary>The bit's x from the machine's origin.</summary>
    public const float BitX = 6.2f;

    /// <summary>
    /// How high the mound stands over the road: under the bit its surface is about 0.3 below the resting tip, within
    /// the reach of one tap (a tap's target climbing back a tenth a frame lets the bit sink about 0.4).
    /// </summary>
    public const float MoundHeight = 2.2f;

    /// <summary>How far under the mound's surface the rock lies, where the grinding's run of notes ends in its chord.</summary>
    public const float RockDepth = 0.94f;

    public const int NoteCount = 8;

    /// <summary>The stencil mark of the bit: its stripes show only where the bit is drawn.</summary>
    public const int BitStencil = 2;

    /// <summary>Builds the drill under a parent with its origin on the road at the given height, left of a dock x.</summary>
    public static DrillController Build(Transform parent, float dockX, float roadY, bool winter)
    {
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        PimoMesh.MeshAnimationFile.Register();
        var origin = parent.position;
        var x0 = dockX - DockOffset - origin.x;
        var y0 = roadY - origin.y;
        var mound = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 0.75f), new Keyframe(0.55f, 1f),
            new Keyframe(0.85f, 0.75f), new Keyframe(1f, 0f));
        var pit = SecondExcavatorTemplate.Heap(parent, "Pit", x0 + 4.2f, x0 + 8f, y0, MoundHeight, mound);
        var surface = MoundHeight * mound.Evaluate((BitX - 4.2f) / 3.8f);

        var root = new SceneObject("Drill");
        root.SetActive(false);
        root.transform.SetParent(parent, false);
        root.transform.localPosition = new Vector3(x0, y0, 0f);
        MachinePieces.Art(root.transform, "ExcavatorBody", Vector2.zero, 0.013f, 0.2f);

        var liftObject = new SceneObject("Scissor Lift");
        liftObject.transform.SetParent(root.transform, false);
        liftObject.transform.localPosition = new Vector3(3.6f, 1.48f, 0.25f);
        var armTemplate = new SceneObject("Scissor Arm");
        armTemplate.transform.SetParent(liftObject.transform, false);
        armTemplate.SetActive(false);
        MachinePieces.Art(armTemplate.transform, "ScissorArm", new Vector2(-0.09f, -0.09f), 0.01f, 0f);
        armTemplate.AddComponent<ScissorArm>().ArmSpot = MachinePieces.Marker(armTemplate.transform, "Arm Spot", new Vector2(0f, 0.6f), 0f);
        var lift = liftObject.AddComponent<ScissorLift>();
        lift.ArmTemplate = armTemplate;
        lift.BottomLeftArmSpot = MachinePieces.Marker(liftObject.transform, "Bottom Left Arm Spot", Vector2.zero, 0f);
        lift.BottomRightArmSpot = MachinePieces.Marker(liftObject.transform, "Bottom Right Arm Spot", Vector2.zero, 0f);

        var bodyObject = new SceneObject("Drill Body");
        bodyObject.transform.SetParent(root.transform, false);
        var bodyRest = new Vector2(BitX, 4.2f);
        bodyObject.transform.localPosition = new Vector3(bodyRest.x, bodyRest.y, 0.15f);
        MachinePieces.Art(bodyObject.transform, "DrillHousing", new Vector2(-3.2f, -0.4f), 0.01f, 0f);
        var body = bodyObject.AddComponent<DrillBody>();
        body.BodyRestingPoint = MachinePieces.Marker(root.transform, "Body Resting Point", bodyRest, 0.15f);
        body.BodyCompressedPoint = MachinePieces.Marker(root.transform, "Body Compressed Point", new Vector2(BitX, 2.8f), 0.15f);
        lift.Top = MachinePieces.Marker(bodyObject.transform, "Lift Top", new Vector2(-2.84f, -0.3f), 0f);
        var spout = MachinePieces.Marker(bodyObject.transform, "Dirt Spawn", new Vector2(1f, 0.05f), 0f);

        var bitObject = new SceneObject("Drill Bit");
        bitObject.transform.SetParent(root.transform, false);
        var rest = new Vector2(BitX, 2.5f);
        bitObject.transform.localPosition = new Vector3(rest.x, rest.y, 0.6f);
        MachinePieces.Art(bitObject.transform, "DrillShaft", new Vector2(-0.09f, 2.2f), 0.01f, 0.04f);
        var auger = MachinePieces.Art(bitObject.transform, "DrillBit", new Vector2(-0.25f, 0f), 0.01f, 0.02f);
        auger.GetComponent<MeshRenderer>()!.sharedMaterial = Marking(BitStencil);
        var bit = bitObject.AddComponent<DrillBit>();
        bit.Bit_Tip = MachinePieces.Marker(bitObject.transform, "Bit Tip", Vector2.zero, 0f);
        bit.StripeWrap = MachinePieces.Marker(bitObject.transform, "Stripe Wrap", new Vector2(0f, 2.25f), 0f);
        var stripes = OnlyOn(BitStencil);
        bit.StripMesh1 = MachinePieces.Art(bitObject.transform, "DrillStripe", new Vector2(-0.25f, 0.35f), 0.01f, 0f).transform;
        bit.StripMesh2 = MachinePieces.Art(bitObject.transform, "DrillStripe", new Vector2(-0.25f, 0.35f - 1.9f), 0.01f, 0f).transform;
        bit.StripMesh1.GetComponent<MeshRenderer>()!.sharedMaterial = stripes;
        bit.StripMesh2.GetComponent<MeshRenderer>()!.sharedMaterial = stripes;
        var dirtColour = MachinePieces.DirtColour(winter);
        foreach (var metaball in new[] { true, false })
        {
            var spray = MachinePieces.Pouring(bitObject.transform, metaball, dirtColour);
            spray.sceneObject.name = metaball ? "Spray Metaball" : "Spray Mesh";
            spray.transform.localPosition = new Vector3(0f, 0.15f, -0.7f);
            var main = spray.main;
            main.startLifetime = 0.4f;
            main.startSpeed = 2.2f;
            spray.shape.enabled = true;
            spray.shape.radius = 0.25f;
            spray.shape.randomDirectionAmount = 0.7f;
        }
        var carve = new SceneObject("Carving") { layer = MachinePieces.Layer("Shovel") };
        carve.transform.SetParent(bitObject.transform, false);
        var carver = carve.AddComponent<BoxCollider2D>();
        carver.size = new Vector2(0.56f, 0.3f);
        carver.offset = new Vector2(0f, 0.15f);
        carver.isTrigger = true;
        carve.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;

        var sound = new SceneObject("Sounds");
        sound.transform.SetParent(root.transform, false);
        var set = SoundSet(sound.transform, ("Spin", "DrillSpin"), ("Grind", "DrillGrind"), ("Engage", "DrillEngage"));
        var audio = set.sceneObject.AddComponent<DrillAudioController>();
        audio.EngineIdle = MachinePieces.Sound("EngineIdle");
        audio.IdleVolume = 0.2f;
        var notes = new List<(string, string)>();
        for (var i = 0; i < NoteCount; i++) notes.Add((DrillAudioController.NoteName(i), "DrillNote_" + i));
        notes.Add(("Chord", "DrillChord"));
        audio.Notes = SoundSet(sound.transform, [.. notes]);
        // A note every fourth frame rings on under the next ones.
        foreach (var element in audio.Notes.GetComponentsInChildren<AudioSetElement>(true)) element.MaxChannels = 16;

        var machine = root.AddComponent<DrillController>();
        machine.MachineType = MachineType.Drill;
        machine.DirtAutoDestroyLevel = Dirt.DefaultAutoDestroyLevel;
        machine.DirtAddedToDumpTruckScale = 1f;
        machine.DirtTemplate = DumpTruckTemplate.DirtParticle(winter, root.transform);
        machine.DirtSpawn = spout;
        machine.DirtPit = pit;
        machine.CarvingCollider = carver;
        machine.RestingPoint = MachinePieces.Marker(root.transform, "Resting Point", rest, 0f);
        machine.Ground = MachinePieces.Marker(root.transform, "Ground", new Vector2(BitX, surface), 0f);
        machine.Bottom = MachinePieces.Marker(root.transform, "Bottom", new Vector2(BitX, 0.15f), 0f);
        machine.Rock_Level = MachinePieces.Marker(root.transform, "Rock Level", new Vector2(BitX, surface - RockDepth), 0f);
        machine.OperatorSet = SecondExcavatorTemplate.Operators();
        machine.OperatorPosition = MachinePieces.Marker(root.transform, "Operator Position", new Vector2(2.37f, 1.53f), 0.1f);
        machine.OperatorPosition.localScale = new Vector3(1.8f, 1.8f, 1f);
        root.SetActive(true);
        return machine;
    }

    private static AudioSet SoundSet(Transform parent, params (string Name, string File)[] sounds)
    {
        var o = new SceneObject("Sound Set");
        o.transform.SetParent(parent, false);
        foreach (var (name, file) in sounds)
        {
            var element = new SceneObject(name);
            element.transform.SetParent(o.transform, false);
            element.AddComponent<AudioSetElement>().AudioClip = MachinePieces.Sound(file);
        }
        return o.AddComponent<AudioSet>();
    }

    private static Material Marking(int mark) => new(Shader.Find(Shader.Names.VertexColorTransparent)!)
    {
        name = "Drill Bit",
        stencilCompare = CompareFunction.Always,
        stencilReference = mark,
        stencilPass = StencilOp.Replace,
    };

    private static Material OnlyOn(int mark) => new(Shader.Find(Shader.Names.VertexColorTransparent)!)
    {
        name = "Drill Stripes",
        stencilCompare = CompareFunction.Equal,
        stencilReference = mark,
    };
}
