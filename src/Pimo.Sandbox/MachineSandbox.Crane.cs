using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using PimoMesh;
using PimoTouch;
using Quorvik.Machines.Crane;
using Quorvik.Terrain;
using Quorvik.Utils;

namespace Pimo.Sandbox;

public static partial class MachineSandbox
{
    /// <summary>The crane's tower stands on the road at this x; its arm reaches over the pit to the bin.</summary>
    private const float CraneTowerLeft = -8.6f;

    /// <summary>The trolley's track along the arm, from the arm's hinge.</summary>
    private const float TrolleyLeft = 2.2f;

    private const float TrolleyRight = 10.3f;

    /// <summary>
    /// The crane's stop: the tower with its cab on the left, the arm over the crane's own pit with the trolley, rope and
    /// claw, the drum on the tower, and the bin beyond the pit. The crane's origin is the world's: the claw reaches from
    /// 1 below it (2 above the road) to 5.2 above it. Its pit may hide the monster.
    /// </summary>
    private static Stop Crane(Camera camera, StandInBed bed, Palette palette)
    {
        var root = new SceneObject("Crane");
        root.SetActive(false);

        var pit = CranePit(root.transform, palette);
        var lowest = new SceneObject("Minimum Dirt Pile").AddComponent<TileCurve>();
        lowest.transform.SetParent(root.transform, false);
        lowest.AnchorA = new Vector2(-5.6f, RoadLevel);
        lowest.AnchorB = new Vector2(-1f, RoadLevel + 1.45f);
        lowest.Curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(0.8f, 1f), new Keyframe(1f, 0f));

        // The tower and its cab rumble together about their resting place.
        var rest = Marker(root.transform, "Cab Rest", new Vector2(CraneTowerLeft, RoadLevel));
        var cab = Marker(root.transform, "Cab", new Vector2(CraneTowerLeft, RoadLevel));
        cab.localPosition += new Vector3(0f, 0f, 0.2f);
        Art(cab, "CraneTower", Vector2.zero, 0.01f, 0f);
        var shake = root.AddComponent<CabShake>();
        shake.Stationary_Container = rest;
        shake.Shake_Target = cab;
        shake.Radius = 0.012f;
        shake.Speed = 0.08f;
        shake.Damping = 0.75f;

        var hinge = Marker(root.transform, "Arm Hinge", new Vector2(CraneTowerLeft + 1.1f, RoadLevel + 6.45f));
        var armObject = new SceneObject("Arm");
        armObject.transform.SetParent(root.transform, false);
        armObject.transform.position = hinge.position + new Vector3(0f, 0f, 0.1f);
        Art(armObject.transform, "CraneArm", new Vector2(-0.315f, -0.3f), new Vector2(0.0105f, 0.01f), 0f);
        var arm = armObject.AddComponent<CraneArm>();
        var left = Marker(armObject.transform, "Trolley Left Bound", new Vector2(TrolleyLeft, 0f));
        var right = Marker(armObject.transform, "Trolley Right Bound", new Vector2(TrolleyRight, 0f));
        _ = arm;

        var trolleyObject = new SceneObject("Trolley");
        trolleyObject.transform.SetParent(root.transform, false);
        trolleyObject.transform.position = new Vector3(hinge.position.x + 6f, hinge.position.y, -0.1f);
        Art(trolleyObject.transform, "CraneTrolley", new Vector2(-0.35f, -0.58f), 0.01f, 0f);
        var trolley = trolleyObject.AddComponent<CraneRope>();
        trolley.Arm_Hinge = hinge;
        trolley.Left_Bound = left;
        trolley.Right_Bound = right;
        var ropeTop = Marker(trolleyObject.transform, "Rope Top", new Vector2(0f, -0.46f));

        var gearObject = new SceneObject("Gear");
        gearObject.transform.SetParent(root.transform, false);
        gearObject.transform.position = new Vector3(CraneTowerLeft + 1.1f, RoadLevel + 5.9f, -0.15f);
        var drum = Marker(gearObject.transform, "Drum", Vector2.zero);
        Art(drum, "CraneGear", new Vector2(-0.3f, -0.3f), 0.01f, 0f);
        var sideRope = Marker(gearObject.transform, "Side Rope", Vector2.zero);
        sideRope.localPosition = new Vector3(0f, 0f, 0.05f);
        Art(sideRope, "CraneRope", new Vector2(0f, -0.03f), 0.01f, 0f);
        var gear = gearObject.AddComponent<CraneGear>();
        gear.Gear_Mesh = drum;
        gear.Side_Rope = sideRope;

        var clawStart = Marker(root.transform, "Claw Start", new Vector2(-1.5f, 2.2f));
        var claw = CraneClaw(root.transform, clawStart.position, palette, out var monster);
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
        rope.SharedMaterial = GroundSandbox.Vertex();
        monster.Monster_Surprise_Position = Marker(root.transform, "Monster Surprise Position", new Vector2(-3f, RoadLevel + 2.4f));

        var sound = new SceneObject("Sounds");
        sound.transform.SetParent(root.transform, false);
        AddSounds(sound, ["Slide", "Click", "Snap", "Grab", "Release", "Dump"], name => name == "Dump" ? "Dump" : "Crane" + name);
        var audio = sound.AddComponent<CraneAudioController>();
        audio.EngineIdle = Sound("EngineIdle");
        audio.IdleVolume = 0.2f;
        var notes = new SceneObject("Notes");
        notes.transform.SetParent(sound.transform, false);
        AddSounds(notes, Enumerable.Range(0, 8).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), name => "CraneNote" + name);
        audio.Notes = notes.GetComponent<PimoAudio.AudioSet>();
        // A claw swung up and down quickly clicks and rings the same note again before the last one has died away.
        foreach (var element in sound.GetComponentsInChildren<PimoAudio.AudioSetElement>(true)) element.MaxChannels = 4;
        audio.Top_Audio_Bound = Marker(root.transform, "Top Audio Bound", new Vector2(0f, Quorvik.Machines.Crane.Claw.MaxTargetHeight));
        audio.Bottom_Audio_Bound = Marker(root.transform, "Bottom Audio Bound", new Vector2(0f, Quorvik.Machines.Crane.Claw.MinTargetHeight));

        var machine = root.AddComponent<CraneController>();
        machine.MachineType = Quorvik.MachineType.Crane;
        machine.DirtAutoDestroyLevel = Quorvik.Machines.Dirt.DefaultAutoDestroyLevel;
        machine.DirtAddedToDumpTruckScale = 1f;
        machine.Target_Left_Bound = Marker(root.transform, "Target Left Bound", new Vector2(-5.5f, 0f));
        // The bin's near rim: over it the claw keeps above this corner.
        machine.Safe_Area = Marker(root.transform, "Safe Area", new Vector2(bed.transform.parent!.position.x, -0.6f));
        machine.Claw_Start = clawStart;
        machine.Truck_Marker = Marker(root.transform, "Truck Marker", new Vector2(bed.transform.parent.position.x + 0.2f, -1f));
        var driver = root.AddComponent<MachineStop>();
        machine.OperatorSet = Operators();
        machine.OperatorPosition = Marker(cab, "Operator Position", new Vector2(0.77f, 0.8f));
        machine.OperatorPosition.localPosition += new Vector3(0f, 0f, -0.05f);
        machine.OperatorPosition.localScale = new Vector3(1.8f, 1.8f, 1f);
        root.SetActive(true);
        machine.GenerateTile(0, null);

        var dig = new Vector2(-3.2f, -1.2f);
        var dump = new Vector2(bed.transform.position.x, 0.8f);
        return new Stop
        {
            Camera = camera,
            Machine = machine,
            Pit = pit,
            Bed = bed,
            Driver = driver,
            DigAt = dig,
            DumpAt = dump,
            Finger = CraneFinger(dig, dump),
        };
    }

    /// <summary>
    /// The crane's own pit: a heap on the road over dirt that goes 1.3 below it, so that it refills once dug that far
    /// down to its floor; among the crane's objects, so that the crane finds it.
    /// </summary>
    private static Quorvik.Terrain.DeformableGround CranePit(Transform root, Palette palette)
    {
        TileCurve Curve(string name, Vector2 a, Vector2 b, AnimationCurve shape)
        {
            var curve = new SceneObject(name).AddComponent<TileCurve>();
            curve.AnchorA = a;
            curve.AnchorB = b;
            curve.Curve = shape;
            return curve;
        }
        var flat = AnimationCurve.Linear(0f, 0f, 1f, 0f);
        var foot = Curve("Crane Pit Foot", new Vector2(-5.8f, RoadLevel), new Vector2(-0.6f, RoadLevel), flat);
        var floor = Curve("Crane Pit Floor", new Vector2(-5.8f, RoadLevel - 1.3f), new Vector2(-0.6f, RoadLevel - 1.3f), flat);
        var top = Curve("Crane Pit", new Vector2(-5.8f, 0f), new Vector2(-0.6f, 1.9f), new AnimationCurve(new Keyframe(0f, 0f),
            new Keyframe(0.25f, 0.9f), new Keyframe(0.55f, 1f), new Keyframe(0.85f, 0.8f), new Keyframe(1f, 0f)));
        top.MasterTileCurve = foot;
        // Made awake, so that its meshes are built, then put among the crane's (the crane stands at the origin).
        var ground = Dirt(top, floor, palette, 10f);
        top.transform.SetParent(root, false);
        return ground;
    }

    /// <summary>The crane's round of 7 s: the claw down into the pit, a moment there, up, over the bin and a pause while it empties.</summary>
    private static Func<float, Vector2> CraneFinger(Vector2 dig, Vector2 dump)
    {
        var high = new Vector2(dig.x + 0.4f, 1.8f);
        return clock =>
        {
            var t = clock % 7f;
            return t switch
            {
                < 1.2f => Vector2.Lerp(high, dig, t / 1.2f),
                < 2.4f => dig,
                < 3.4f => Vector2.Lerp(dig, high, t - 2.4f),
                < 4.8f => Vector2.Lerp(high, dump, (t - 3.4f) / 1.4f),
                _ => dump,
            };
        };
    }

    /// <summary>
    /// The claw: its hub, two jaws on pivots, the bite that carves the pit, the trickle and burst of dirt, the marker
    /// that opens the jaws as it drops and the monster that may hang below it.
    /// </summary>
    private static Claw CraneClaw(Transform root, Vector3 start, Palette palette, out CraneMonster monster)
    {
        var o = new SceneObject("Claw");
        o.transform.SetParent(root, false);
        o.transform.position = new Vector3(start.x, start.y, 0f);
        o.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        Art(o.transform, "CraneClawBody", new Vector2(-0.45f, -0.25f), 0.01f, -0.3f);
        var jawLeft = Marker(o.transform, "Claw Left", new Vector2(-0.22f, -0.15f));
        jawLeft.localPosition += new Vector3(0f, 0f, -0.25f);
        Art(jawLeft, "CraneJaw", new Vector2(-0.1f, -0.56f), 0.01f, 0f);
        var jawRight = Marker(o.transform, "Claw Right", new Vector2(0.22f, -0.15f));
        jawRight.localPosition += new Vector3(0f, 0f, -0.25f);
        Art(jawRight, "CraneJaw", new Vector2(0.1f, -0.56f), new Vector2(-0.01f, 0.01f), 0f);

        var bite = new SceneObject("Bite") { layer = GroundSandbox.ShovelLayer };
        bite.transform.SetParent(o.transform, false);
        bite.transform.localPosition = new Vector3(0f, -0.45f, 0f);
        var biteCollider = bite.AddComponent<CircleCollider2D>();
        biteCollider.radius = 0.45f;
        biteCollider.isTrigger = true;
        bite.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;

        var clump = GroundSandbox.DirtTemplate(palette.Dirt);
        clump.name = "Dirt Clump";
        clump.transform.SetParent(root, false);
        clump.GetComponent<Rigidbody2D>()!.mass = 1f;
        clump.GetComponent<Quorvik.Machines.Dirt>()!.DirtValue = 0.09f;

        var marker = new SceneObject("Jaw Marker");
        marker.transform.SetParent(root, false);
        marker.transform.position = o.transform.position + new Vector3(0f, 0.4f, 0f);
        marker.AddComponent<JawMarker>().Claw = o.transform;

        monster = Monster(root, o.GetComponent<Rigidbody2D>()!);
        var claw = o.AddComponent<Claw>();
        claw.Crane_Monster = monster;
        claw.MonsterHinge = monster.GetComponent<HingeJoint2D>();
        claw.Minimum_Dirt_Pile = root.Find("Minimum Dirt Pile")!.GetComponent<TileCurve>();
        claw.Dirt_Metaball_Particles = Pouring(o.transform, true, palette);
        claw.Dirt_Mesh_Particles = Pouring(o.transform, false, palette);
        claw.Dirt_Metaball_Particles.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        claw.Dirt_Mesh_Particles.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        claw.DirtClumpTemplate = clump;
        claw.Velocity_Marker = marker.transform;
        claw.Claw_Left = jawLeft;
        claw.Claw_Right = jawRight;
        claw.m_CarveColliders.Add(biteCollider);
        return claw;
    }

    public const string MonsterAnimationFolder = "Quorvik/Animations/Monster/";

    /// <summary>The monster: a body that hangs by its hands on a hinge to the claw, its three clips under one multiplexer.</summary>
    private static CraneMonster Monster(Transform root, Rigidbody2D claw)
    {
        var o = new SceneObject("Crane Monster");
        o.SetActive(false);
        o.transform.SetParent(root, false);
        // Behind the pit's dirt: it comes up out of the heap.
        o.transform.position = new Vector3(-3f, RoadLevel, 1f);
        var body = o.AddComponent<Rigidbody2D>();
        body.mass = 1f;
        body.angularDrag = 2f;
        var hinge = o.AddComponent<HingeJoint2D>();
        hinge.connectedBody = claw;
        hinge.autoConfigureConnectedAnchor = false;
        hinge.anchor = Vector2.zero;
        hinge.connectedAnchor = new Vector2(0f, -Quorvik.Machines.Crane.Claw.LowerEdge);
        hinge.enabled = false;
        var character = new SceneObject("Character");
        character.transform.SetParent(o.transform, false);
        foreach (var clip in new[] { "Idle", "Surprise", "Bye" })
        {
            var animatorObject = new SceneObject(clip);
            animatorObject.transform.SetParent(character.transform, false);
            var animation = Resources.Load<MeshAnimation>(MonsterAnimationFolder + clip);
            if (animation == null) Debug.LogError("[MachineSandbox] No clip at " + MonsterAnimationFolder + clip);
            animatorObject.AddComponent<MeshAnimationSource>().Animation = animation;
            animatorObject.AddComponent<MeshAnimator>().IsLoop = clip == "Idle";
            animatorObject.AddComponent<Quorvik.Machines.Excavator2.VertexColourLayers>();
        }
        character.AddComponent<MeshAnimatorMultiplexer>();
        return o.AddComponent<CraneMonster>();
    }

    /// <summary>
    /// The crane's scripted finger of <c>--play</c>: it plays the crane's round, lifting at the end of each, and in its
    /// second round a second finger rests on the screen during the dip, so the claw pulls the monster out; the monster
    /// lets go two rounds' ends later.
    /// </summary>
    private sealed class CraneFingers : ScriptComponent
    {
        public Stop? Stop;
        private readonly Touch _touch = new() { Identifier = 99 };
        private readonly Touch _second = new() { Identifier = 98 };
        private float _clock;
        private int _round = -1;
        private bool _secondDown;

        protected override void Update()
        {
            if (Stop is null || Stop.Machine is not CraneController crane || crane.Claw is not { } claw) return;
            _clock += Time.deltaTime;
            if (_clock < 0.5f) return;
            var clock = _clock - 0.5f;
            var round = (int)(clock / 7f);
            if (round != _round)
            {
                if (_round >= 0)
                {
                    crane.OnTouchEnded(_touch);
                    claw.OnTouchEnded(_touch);
                }
                _round = round;
                Place(_touch, Stop.Finger(clock));
                claw.OnTouchBegan(_touch);
                crane.OnTouchBegan(_touch);
            }
            Place(_touch, Stop.Finger(clock));
            var dipping = round == 1 && clock % 7f is > 1.0f and < 2.4f;
            if (dipping && !_secondDown) claw.OnTouchBegan(_second);
            else if (!dipping && _secondDown) claw.OnTouchEnded(_second);
            _secondDown = dipping;
        }

        private void Place(Touch touch, Vector2 at)
        {
            var screen = Stop!.Camera.WorldToScreenPoint(new Vector3(at.x, at.y, 0f));
            touch.Position = new Vector2(screen.x, screen.y);
        }
    }
}
