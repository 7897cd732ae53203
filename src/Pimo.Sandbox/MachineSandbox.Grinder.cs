using Engine;
using Engine.Particles;
using Engine.Physics2D;
using Engine.Rendering;
using PimoTouch;
using Quorvik.Machines;
using Quorvik.Machines.Grinder;
using Quorvik.Utils;

namespace Pimo.Sandbox;

public static partial class MachineSandbox
{
    public const float GrinderScale = 0.0135f;

    /// <summary>The grinder's art placed at a point of its 500 × 260 picture (x right, y down from its top left).</summary>
    private static Vector2 GrinderArt(float x, float y) => new(x * GrinderScale, (260f - y) * GrinderScale);

    /// <summary>
    /// The grinder's stop: the grinder on its springs beside the bin, its chute over the bin, and the hook that lowers a
    /// rock, a crate or a barrel over the hopper. The grinder has no ground of its own: the stop's pit is the bin's load.
    /// </summary>
    private static Stop Grinder(Camera camera, StandInBed bed, Palette palette)
    {
        var root = new SceneObject("Grinder");
        root.SetActive(false);
        root.transform.position = new Vector3(-4.8f, RoadLevel, 0f);

        // The body rides on two springs; what it carries shakes with it.
        var bodyObject = new SceneObject("Grinder Body");
        bodyObject.transform.SetParent(root.transform, false);
        var body = bodyObject.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        body.mass = 40f;
        body.angularDrag = 4f;
        body.drag = 1f;
        foreach (var x in new[] { 1f, 4.5f })
        {
            var spring = bodyObject.AddComponent<SpringJoint2D>();
            spring.autoConfigureConnectedAnchor = false;
            spring.autoConfigureDistance = false;
            spring.anchor = new Vector2(x, 0.5f);
            spring.connectedAnchor = new Vector2(root.transform.position.x + x, RoadLevel + 0.5f);
            spring.distance = 0.005f;
            spring.frequency = 3f;
            spring.dampingRatio = 0.4f;
        }
        var mask = Stenciled(GroundSandbox.Vertex());
        Art(bodyObject.transform, "GrinderBody", Vector2.zero, GrinderScale, 0.2f).GetComponent<MeshRenderer>()!.sharedMaterial = mask;
        Art(bodyObject.transform, "HopperInside", GrinderArt(145f, 112f), GrinderScale, 0.15f).GetComponent<MeshRenderer>()!.sharedMaterial = mask;
        // The grind line (half a unit under the target) lies on the hopper's rim: a ground object sinks into it.
        var grindTarget = Marker(bodyObject.transform, "Grind Target", GrinderArt(235f, -37f));
        var left = Marker(bodyObject.transform, "Left Grind", GrinderArt(150f, 10f));
        var right = Marker(bodyObject.transform, "Right Grind", GrinderArt(320f, 10f));
        var throwHeight = Marker(bodyObject.transform, "Throw Height", GrinderArt(235f, -118f));
        var chute = Marker(bodyObject.transform, "Chute Mouth", GrinderArt(478f, 140f));
        var tap = root.AddComponent<BoxCollider2D>();
        tap.isTrigger = true;
        tap.offset = GrinderArt(175f, 160f);
        tap.size = new Vector2(330f * GrinderScale, 100f * GrinderScale);

        var dust = new[] { Dust(bodyObject.transform, true, palette), Dust(bodyObject.transform, false, palette) };
        foreach (var d in dust) d.transform.localPosition = new Vector3(grindTarget.localPosition.x, grindTarget.localPosition.y - 0.4f, -0.3f);

        var sound = new SceneObject("Sounds");
        sound.transform.SetParent(root.transform, false);
        var names = new List<string> { "Grind" };
        for (var k = 1; k <= GrinderAudioController.CycleCount; k++) names.AddRange(["Grind_" + k, "Pluck_" + k, "Finish_" + k]);
        var set = SoundSet(sound.transform, [.. names]);
        var audio = set.sceneObject.AddComponent<GrinderAudioController>();
        audio.EngineIdle = Sound("EngineIdle");
        audio.IdleVolume = 0.2f;

        var hook = Hook(root.transform, [Grindable("Rock", 1.2f, 0.96f, grindTarget, left, right, throwHeight),
            Grindable("Crate", 1f, 1f, grindTarget, left, right, throwHeight),
            Grindable("Barrel", 0.8f, 1.1f, grindTarget, left, right, throwHeight)]);

        var machine = root.AddComponent<GrinderController>();
        machine.MachineType = Quorvik.MachineType.Grinder;
        machine.DirtAutoDestroyLevel = Quorvik.Machines.Dirt.DefaultAutoDestroyLevel;
        machine.DirtAddedToDumpTruckScale = 1f;
        machine.DirtTemplate = ThemedDirt(palette);
        machine.Dirt_Spawn_Position = chute;
        machine.Grinder_Body = body;
        machine.Cab_Body = body;
        machine.Particle_System_Metaball = dust[0];
        machine.Particle_System_Mesh = dust[1];
        var driver = root.AddComponent<MachineStop>();
        machine.OperatorSet = Operators();
        machine.OperatorPosition = Marker(bodyObject.transform, "Operator Position", GrinderArt(68f, 104f));
        machine.OperatorPosition.localPosition += new Vector3(0f, 0f, 0.1f);
        machine.OperatorPosition.localScale = new Vector3(1.6f, 1.6f, 1f);
        root.SetActive(true);
        machine.GenerateTile(0, null);
        return new Stop
        {
            Camera = camera,
            Machine = machine,
            Pit = bed.Ground!,
            Bed = bed,
            Driver = driver,
            DigAt = hook.RestingPosition,
            DumpAt = new Vector2(grindTarget.position.x, grindTarget.position.y + 0.6f),
            Hook = hook,
            // One finger's round: it rests on the hook (pulling and carrying is GrinderFinger's).
            Finger = _ => hook.RestingPosition,
        };
    }

    /// <summary>A copy of a material that marks the stencil wherever it draws: a masked object does not show there.</summary>
    private static Material Stenciled(Material material)
    {
        material.stencilCompare = CompareFunction.Always;
        material.stencilReference = 1;
        material.stencilPass = StencilOp.Replace;
        return material;
    }

    /// <summary>The grinding dust over the hopper: metaball blobs, or plain specks for the slow device.</summary>
    private static ParticleSystem Dust(Transform parent, bool metaball, Palette palette)
    {
        var system = Pouring(parent, metaball, palette);
        system.sceneObject.name = metaball ? "Grind Dust Metaball" : "Grind Dust Mesh";
        var main = system.main;
        main.startLifetime = 0.6f;
        main.startSpeed = 3f;
        main.gravityModifier = 1f;
        system.shape.radius = 0.5f;
        return system;
    }

    /// <summary>The hook on its rope from above the screen, resting over the hopper, with the objects it brings.</summary>
    private static ItemHook Hook(Transform machine, List<SceneObject> templates)
    {
        var o = new SceneObject("Item Hook");
        o.transform.SetParent(machine, false);
        var rest = Marker(machine, "Hook In Target", new Vector2(2.7f, 5.9f));
        var attachment = Marker(machine, "Rope Attachment", new Vector2(2.7f, 11f));
        var hookObject = new SceneObject("Hook");
        hookObject.transform.SetParent(o.transform, false);
        hookObject.transform.position = new Vector3(rest.position.x, rest.position.y + ItemHook.OffscreenHeight, -0.6f);
        Art(hookObject.transform, "Hook", new Vector2(-0.2f, -0.42f), 0.009f, 0f);

        var rope = o.AddComponent<BezierRenderer>();
        rope.Redraw = BezierRenderer.UpdateMode.Continuous;
        // Each control point on the other end: a straight rope whose ends keep their direction.
        rope.SampleCount = 2;
        rope.StartPoint = attachment;
        rope.StartControl = hookObject.transform;
        rope.EndControl = attachment;
        rope.EndPoint = hookObject.transform;
        rope.ConstantThickness = 0.07f;
        rope.ConstantColour = new Color(0.23f, 0.25f, 0.29f, 1f);
        rope.SharedMaterial = GroundSandbox.Vertex();

        var hook = o.AddComponent<ItemHook>();
        hook.Item_Hook = hookObject.transform;
        hook.Rope_Attachment = attachment;
        hook.Hook_In_Target = rest;
        hook.GrindableItemTemplates = templates;
        foreach (var template in templates) template.transform.SetParent(o.transform, false);
        return hook;
    }

    /// <summary>An object for the hook: its picture hanging below the hook, its top and bottom on its edge collider.</summary>
    private static SceneObject Grindable(string art, float width, float height, Transform target, Transform left, Transform right, Transform throwHeight)
    {
        var o = new SceneObject(art);
        o.SetActive(false);
        var scale = width / ArtWidth(art);
        Art(o.transform, art, new Vector2(-width / 2f, -0.25f - height), scale, 0f);
        var edge = o.AddComponent<EdgeCollider2D>();
        edge.SetPoints([new Vector2(0f, -0.25f), new Vector2(0f, -0.25f - height)]);
        edge.isTrigger = true;
        var item = o.AddComponent<GrindableObject>();
        item.MaskedMaterial = Masked(GroundSandbox.Vertex());
        item.Grind_Target = target;
        item.Left_Grind = left;
        item.Right_Grind = right;
        item.Throw_Height = throwHeight;
        return o;
    }

    private static float ArtWidth(string art) => art switch
    {
        "Rock" => 120f,
        "Crate" => 100f,
        _ => 80f,
    };

    /// <summary>A material that draws only where the stencil is not marked: outside the grinder.</summary>
    private static Material Masked(Material material)
    {
        material.name = "Masked by the grinder";
        material.stencilCompare = CompareFunction.NotEqual;
        material.stencilReference = 1;
        return material;
    }

    /// <summary>
    /// The scripted finger of <c>--play</c> at the grinder: once an object hangs at rest, it takes the hook, pulls the
    /// object off, carries it over the hopper and lets it go, again and again.
    /// </summary>
    private sealed class GrinderFinger : ScriptComponent
    {
        public Stop? Stop;
        private Touch? _touch;
        private int _frame;
        private Vector2 _from;

        private Vector2 ScreenOf(Vector2 world)
        {
            var p = Stop!.Camera.WorldToScreenPoint(new Vector3(world.x, world.y, 0f));
            return new Vector2(p.x, p.y);
        }

        protected override void Update()
        {
            if (Stop?.Hook is not { } hook) return;
            if (_touch is null)
            {
                if (!hook.HasObject || Vector2.Distance(hook.Position, hook.RestingPosition) > 0.05f || hook.Velocity.magnitude > 0.01f) return;
                _from = hook.Position;
                _touch = new Touch { Identifier = 96, Position = ScreenOf(_from), Phase = TouchPhase.Began, Timestamp = Time.time };
                if (!Stop.Machine.OnTouchBegan(_touch))
                {
                    _touch = null;
                    return;
                }
                _frame = 0;
                return;
            }
            _frame++;
            var pulled = _from + new Vector2(0.3f, -1.4f);
            Vector2 at = _frame switch
            {
                < 20 => Vector2.Lerp(_from, pulled, _frame / 20f),
                < 60 => Vector2.Lerp(pulled, Stop.DumpAt, (_frame - 20) / 40f),
                _ => Stop.DumpAt,
            };
            _touch.Phase = TouchPhase.Moved;
            _touch.Position = ScreenOf(at);
            _touch.DistanceMovedInPixels = 1000f;
            Stop.Machine.OnTouchMoved(_touch);
            if (_frame < 90) return;
            _touch.Phase = TouchPhase.Ended;
            Stop.Machine.OnTouchEnded(_touch);
            _touch = null;
        }
    }
}
