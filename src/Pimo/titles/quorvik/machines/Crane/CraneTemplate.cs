using Engine;
using Engine.Physics2D;
using PimoMesh;
using Quorvik.Driving;
using Quorvik.Machines.Excavator2;
using Quorvik.Terrain;
using Quorvik.Utils;
using static Quorvik.Machines.MachinePieces;

namespace Quorvik.Machines.Crane;

/// <summary>
/// Puts the crane together on its stop of the road, laid out against the truck's loading dock: the tower with its cab
/// at the left, the arm over the crane's own pit with the trolley, rope and claw, the drum on the tower, and the
/// monster the pit may hide. The crane's origin stands <see cref="OriginHeight"/> over the road: the claw reaches from
/// 1 below it to 5.2 above it. The art is the machines' (`Quorvik/Art/Machines/`), the dirt the look's.
/// </summary>
public static class CraneTemplate
{
    /// <summary>How far left of the loading dock the machine's origin stands.</summary>
    public const float DockOffset = 2.55f;

    /// <summary>How far into the bed the claw must be before it empties: its clumps scatter up to half a unit round it.</summary>
    public const float ClumpReach = 0.6f;

    /// <summary>The dirt each of the claw's four clumps carries.</summary>
    public const float ClumpArea = 0.2f;

    /// <summary>How high over the road the machine's origin stands.</summary>
    public const float OriginHeight = 3f;

    /// <summary>The tower's x from the machine's origin.</summary>
    public const float TowerLeft = -8.6f;

    /// <summary>The trolley's track along the arm, from the arm's hinge.</summary>
    public const float TrolleyLeft = 2.2f, TrolleyRight = 10.3f;

    /// <summary>Where the claw waits, from the machine's origin.</summary>
    public static readonly Vector2 ClawStart = new(-1.5f, 2.2f);

    /// <summary>The pit's ends, from the machine's origin, and how deep its dirt goes under the road (it refills from there).</summary>
    public const float PitLeft = -5.8f, PitRight = -0.6f, PitDepth = 1.3f;

    /// <summary>The claw's bite, a circle this far under the claw and of this radius: it carves the pit as the jaws close.</summary>
    public const float BiteDepth = 0.6f, BiteRadius = 0.5f;

    /// <summary>The lumps of the claw's load, from the load's place 0.42 under the claw: their places and how wide each is.</summary>
    public static readonly (Vector2 At, float Size)[] LoadLumps =
    [
        (new Vector2(-0.1f, 0.05f), 0.34f), (new Vector2(0.11f, 0.03f), 0.34f), (new Vector2(0.02f, -0.14f), 0.34f), (new Vector2(0f, 0.14f), 0.28f),
        (new Vector2(-0.17f, -0.1f), 0.2f), (new Vector2(0.17f, -0.17f), 0.16f),
    ];

    public const string MonsterAnimationFolder = "Quorvik/Animations/Monster/";

    /// <summary>Builds the crane under a parent with its road at the given height, left of a dock x.</summary>
    public static CraneController Build(Transform parent, float dockX, float roadY, bool winter)
    {
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        MeshAnimationFile.Register();
        var origin = parent.position;
        const float Road = -OriginHeight;
        var x0 = dockX - DockOffset - origin.x;
        var y0 = roadY + OriginHeight - origin.y;

        // The pit is made among the stand's objects, so that its meshes are built at once, then put among the crane's.
        var pit = SecondExcavatorTemplate.Heap(parent, "Crane Pit", x0 + PitLeft, x0 + PitRight, roadY - origin.y, 1.9f,
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 0.9f), new Keyframe(0.55f, 1f), new Keyframe(0.85f, 0.8f), new Keyframe(1f, 0f)));
        if (pit.FloorTileCurve is { } floor)
        {
            // Its dirt goes down under the road, so that it refills once dug that far.
            floor.AnchorA -= new Vector2(0f, PitDepth - 0.15f);
            floor.AnchorB -= new Vector2(0f, PitDepth - 0.15f);
            pit.RegenerateMeshes(65000);
        }

        var root = new SceneObject("Crane");
        root.SetActive(false);
        root.transform.SetParent(parent, false);
        root.transform.localPosition = new Vector3(x0, y0, 0f);
        pit.transform.parent!.SetParent(root.transform, true);

        var lowest = new SceneObject("Minimum Dirt Pile").AddComponent<TileCurve>();
        lowest.transform.SetParent(root.transform, false);
        lowest.AnchorA = new Vector2(-5.6f, Road);
        lowest.AnchorB = new Vector2(-1f, Road + 1.45f);
        lowest.Curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(0.8f, 1f), new Keyframe(1f, 0f));

        // The tower and its cab rumble together about their resting place.
        var rest = Marker(root.transform, "Cab Rest", new Vector2(TowerLeft, Road));
        var cab = Marker(root.transform, "Cab", new Vector2(TowerLeft, Road), 0.2f);
        Art(cab, "CraneTower", Vector2.zero, 0.01f, 0f);
        var shake = root.AddComponent<CabShake>();
        shake.Stationary_Container = rest;
        shake.Shake_Target = cab;
        shake.Radius = 0.012f;
        shake.Speed = 0.08f;
        shake.Damping = 0.75f;

        var hinge = Marker(root.transform, "Arm Hinge", new Vector2(TowerLeft + 1.1f, Road + 6.45f));
        var armObject = new SceneObject("Arm");
        armObject.transform.SetParent(root.transform, false);
        armObject.transform.localPosition = hinge.localPosition + new Vector3(0f, 0f, 0.1f);
        Art(armObject.transform, "CraneArm", new Vector2(-0.315f, -0.3f), new Vector2(0.0105f, 0.01f), 0f);
        armObject.AddComponent<CraneArm>();
        var left = Marker(armObject.transform, "Trolley Left Bound", new Vector2(TrolleyLeft, 0f));
        var right = Marker(armObject.transform, "Trolley Right Bound", new Vector2(TrolleyRight, 0f));

        var trolleyObject = new SceneObject("Trolley");
        trolleyObject.transform.SetParent(root.transform, false);
        trolleyObject.transform.localPosition = new Vector3(hinge.localPosition.x + 6f, hinge.localPosition.y, -0.1f);
        Art(trolleyObject.transform, "CraneTrolley", new Vector2(-0.35f, -0.58f), 0.01f, 0f);
        var trolley = trolleyObject.AddComponent<CraneRope>();
        trolley.Arm_Hinge = hinge;
        trolley.Left_Bound = left;
        trolley.Right_Bound = right;
        var ropeTop = Marker(trolleyObject.transform, "Rope Top", new Vector2(0f, -0.46f));

        var gearObject = new SceneObject("Gear");
        gearObject.transform.SetParent(root.transform, false);
        gearObject.transform.localPosition = new Vector3(TowerLeft + 1.1f, Road + 5.9f, -0.15f);
        var drum = Marker(gearObject.transform, "Drum", Vector2.zero);
        Art(drum, "CraneGear", new Vector2(-0.3f, -0.3f), 0.01f, 0f);
        var sideRope = Marker(gearObject.transform, "Side Rope", Vector2.zero, 0.05f);
        Art(sideRope, "CraneRope", new Vector2(0f, -0.03f), 0.01f, 0f);
        var gear = gearObject.AddComponent<CraneGear>();
        gear.Gear_Mesh = drum;
        gear.Side_Rope = sideRope;

        var clawStart = Marker(root.transform, "Claw Start", ClawStart);
        var claw = Claw(root.transform, lowest, winter, out var monster);
        var rope = claw.sceneObject.AddComponent<Quorvik.Utils.BezierRenderer>();
        rope.Redraw = Quorvik.Utils.BezierRenderer.UpdateMode.Continuous;
        rope.SampleCount = 2;
        var clawTop = Marker(claw.transform, "Rope End", new Vector2(0f, 0.25f));
        rope.StartPoint = ropeTop;
        rope.StartControl = clawTop;
        rope.EndControl = ropeTop;
        rope.EndPoint = clawTop;
        rope.ConstantThickness = 0.06f;
        rope.ConstantColour = new Color(0.29f, 0.25f, 0.22f, 1f);
        rope.SharedMaterial = VertexColour();
        monster.Monster_Surprise_Position = Marker(root.transform, "Monster Surprise Position", new Vector2(-3f, Road + 2.4f));

        var sound = new SceneObject("Sounds");
        sound.transform.SetParent(root.transform, false);
        // A claw swung up and down quickly clicks and rings the same note again before the last one has died away.
        Sounds(sound, ["Slide", "Click", "Snap", "Grab", "Release", "Dump"], name => name == "Dump" ? "Dump" : "Crane" + name, 4);
        var audio = sound.AddComponent<CraneAudioController>();
        audio.EngineIdle = MachinePieces.Sound("EngineIdle");
        audio.IdleVolume = 0.2f;
        var notes = new SceneObject("Notes");
        notes.transform.SetParent(sound.transform, false);
        audio.Notes = Sounds(notes, NoteNames(0, 7), name => "CraneNote" + name, 4);
        audio.Top_Audio_Bound = Marker(root.transform, "Top Audio Bound", new Vector2(0f, Crane.Claw.MaxTargetHeight));
        audio.Bottom_Audio_Bound = Marker(root.transform, "Bottom Audio Bound", new Vector2(0f, Crane.Claw.MinTargetHeight));

        // The truck's bed begins 1.8 left of the dock; its rim stands TruckRim over the road.
        var bedLeft = DockOffset - 1.8f - 0.35f;
        var machine = root.AddComponent<CraneController>();
        machine.MachineType = MachineType.Crane;
        machine.DirtAutoDestroyLevel = Dirt.DefaultAutoDestroyLevel;
        machine.DirtAddedToDumpTruckScale = 1f;
        machine.Target_Left_Bound = Marker(root.transform, "Target Left Bound", new Vector2(-5.5f, 0f));
        // The bed's near rim: over it the claw keeps above this corner.
        machine.Safe_Area = Marker(root.transform, "Safe Area", new Vector2(bedLeft, Road + TruckRim + 1.15f));
        machine.Claw_Start = clawStart;
        // The claw empties once it is well over the bed: its clumps scatter half a unit round it and all land inside.
        machine.Truck_Marker = Marker(root.transform, "Truck Marker", new Vector2(DockOffset - 1.8f + ClumpReach, Road + TruckRim + 0.75f));
        machine.OperatorSet = SecondExcavatorTemplate.Operators();
        machine.OperatorPosition = Marker(cab, "Operator Position", new Vector2(0.77f, 0.8f), -0.05f);
        machine.OperatorPosition.localScale = new Vector3(1.8f, 1.8f, 1f);
        root.SetActive(true);
        return machine;
    }

    /// <summary>
    /// The claw: its hub, two jaws on pivots, the bite that carves the pit, the trickle and burst of dirt, the marker
    /// that opens the jaws as it drops and the monster that may hang below it.
    /// </summary>
    private static Claw Claw(Transform root, TileCurve lowest, bool winter, out CraneMonster monster)
    {
        var o = new SceneObject("Claw");
        o.transform.SetParent(root, false);
        o.transform.localPosition = new Vector3(ClawStart.x, ClawStart.y, 0f);
        o.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        Art(o.transform, "CraneClawBody", new Vector2(-0.45f, -0.25f), 0.01f, -0.3f);
        var jawLeft = Marker(o.transform, "Claw Left", new Vector2(-0.22f, -0.15f), -0.25f);
        Art(jawLeft, "CraneJaw", new Vector2(-0.1f, -0.56f), 0.01f, 0f);
        var jawRight = Marker(o.transform, "Claw Right", new Vector2(0.22f, -0.15f), -0.25f);
        Art(jawRight, "CraneJaw", new Vector2(0.1f, -0.56f), new Vector2(-0.01f, 0.01f), 0f);

        var bite = new SceneObject("Bite") { layer = Layer("Shovel") };
        bite.transform.SetParent(o.transform, false);
        // The bite reaches 0.45 under the claw's lower edge: a claw that fills as it grazes the heap leaves a dent the
        // child sees where it took its load.
        bite.transform.localPosition = new Vector3(0f, -BiteDepth, 0f);
        var biteCollider = bite.AddComponent<CircleCollider2D>();
        biteCollider.radius = BiteRadius;
        biteCollider.isTrigger = true;
        bite.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;

        // What the full claw holds, drawn as the dirt it drops: lumps filling its closed jaws and bulging out under
        // them, behind the jaws and the hub, so the dirt shows between the tines.
        var load = new SceneObject("Dirt Load");
        load.transform.SetParent(o.transform, false);
        load.transform.localPosition = new Vector3(0f, -0.42f, -0.2f);
        foreach (var (at, size) in LoadLumps)
        {
            var lump = DumpTruckTemplate.DirtLook(load.transform, Layer("Dirt"), winter);
            lump.transform.localPosition = new Vector3(at.x, at.y, 0f);
            lump.transform.localScale = new Vector3(size, size, 1f);
        }

        var clump = DumpTruckTemplate.DirtParticle(winter);
        clump.name = "Dirt Clump";
        clump.transform.SetParent(root, false);
        clump.GetComponent<Rigidbody2D>()!.mass = 1f;
        // Four clumps a dump make a heap the child sees standing in the bed.
        clump.GetComponent<Dirt>()!.DirtValue = ClumpArea;

        var marker = new SceneObject("Jaw Marker");
        marker.transform.SetParent(root, false);
        marker.transform.localPosition = o.transform.localPosition + new Vector3(0f, 0.4f, 0f);
        marker.AddComponent<JawMarker>().Claw = o.transform;

        monster = Monster(root, o.GetComponent<Rigidbody2D>()!);
        var claw = o.AddComponent<Claw>();
        claw.Crane_Monster = monster;
        claw.MonsterHinge = monster.GetComponent<HingeJoint2D>();
        claw.Minimum_Dirt_Pile = lowest;
        claw.Dirt_Metaball_Particles = Pouring(o.transform, true, winter);
        claw.Dirt_Mesh_Particles = Pouring(o.transform, false, winter);
        claw.Dirt_Metaball_Particles.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        claw.Dirt_Mesh_Particles.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        claw.DirtClumpTemplate = clump;
        claw.Velocity_Marker = marker.transform;
        claw.Claw_Left = jawLeft;
        claw.Claw_Right = jawRight;
        claw.m_CarveColliders.Add(biteCollider);
        claw.Dirt_Load = load.transform;
        return claw;
    }

    /// <summary>The monster: a body that hangs by its hands on a hinge to the claw, its three clips under one multiplexer.</summary>
    private static CraneMonster Monster(Transform root, Rigidbody2D claw)
    {
        var o = new SceneObject("Crane Monster");
        o.SetActive(false);
        o.transform.SetParent(root, false);
        // Behind the pit's dirt: it comes up out of the heap.
        o.transform.localPosition = new Vector3(-3f, -OriginHeight, 1f);
        var body = o.AddComponent<Rigidbody2D>();
        body.mass = 1f;
        body.angularDrag = 2f;
        var hinge = o.AddComponent<HingeJoint2D>();
        hinge.connectedBody = claw;
        hinge.autoConfigureConnectedAnchor = false;
        hinge.anchor = Vector2.zero;
        hinge.connectedAnchor = new Vector2(0f, -Crane.Claw.LowerEdge);
        hinge.enabled = false;
        var character = new SceneObject("Character");
        character.transform.SetParent(o.transform, false);
        foreach (var clip in new[] { "Idle", "Surprise", "Bye" })
        {
            var animatorObject = new SceneObject(clip);
            animatorObject.transform.SetParent(character.transform, false);
            var animation = Resources.Load<MeshAnimation>(MonsterAnimationFolder + clip);
            if (animation == null) Debug.LogError("[CraneTemplate] No clip at " + MonsterAnimationFolder + clip);
            animatorObject.AddComponent<MeshAnimationSource>().Animation = animation;
            animatorObject.AddComponent<MeshAnimator>().IsLoop = clip == "Idle";
            animatorObject.AddComponent<VertexColourLayers>();
        }
        character.AddComponent<MeshAnimatorMultiplexer>();
        return o.AddComponent<CraneMonster>();
    }
}
