using Engine;
using Engine.Particles;
using Engine.Physics2D;
using Engine.Rendering;
using PimoAudio;
using Quorvik.Driving;
using Quorvik.Machines.Excavator2;
using Quorvik.Terrain;
using Quorvik.Utils;

namespace Quorvik.Machines.Grinder;

/// <summary>
/// Puts the grinder together on its stop of the road, laid out against the truck's loading dock: the grinder on its
/// springs with its chute over the truck's bed (on a flat bank of the look's ground, so the chute clears the truck's
/// rim), its masked hopper, the grinding dust, its six sound cycles, and the hook on its rope that lowers a rock, a crate
/// or a barrel over the hopper. The art is the machines' (`Quorvik/Art/Machines/`), the dirt the theme's.
/// </summary>
public static class GrinderTemplate
{
    /// <summary>How far left of the loading dock the machine's origin stands: the chute then pours into the truck's bed.</summary>
    public const float DockOffset = 7.55f;

    /// <summary>One art pixel of the grinder's 500 × 260 picture, in units.</summary>
    public const float Scale = 0.0135f;

    /// <summary>The stencil mark of the grinder: masked objects do not show where it is drawn (inside the hopper).</summary>
    public const int Stencil = 1;

    /// <summary>How far behind the grinder the hook hangs: the objects it carries sit 3 units toward the camera from it.</summary>
    public const float HookDepth = 3f;

    /// <summary>Where the dirt leaves the chute, a point of the grinder's picture: the chute's mouth, at its tip.</summary>
    public static readonly Vector2 ChuteMouth = new(494f, 142f);

    /// <summary>
    /// The speed the dirt leaves the chute's mouth with, down its slope: the chute ends over the bed's rear post, and
    /// this carries each portion on to the middle of the bed, inside its frame where the child sees it land.
    /// </summary>
    public static readonly Vector2 PourVelocity = new(1.8f, -0.45f);

    /// <summary>The grinder's art placed at a point of its picture (x right, y down from its top left).</summary>
    public static Vector2 ArtPoint(float x, float y) => new(x * Scale, (260f - y) * Scale);

    /// <summary>Builds the grinder under a parent with its origin on the road at the given height, left of a dock x.</summary>
    public static GrinderController Build(Transform parent, float dockX, float roadY, bool winter) =>
        Build(parent, dockX, roadY, winter, MachinePieces.TruckRim);

    /// <summary>The same for a bed whose rim stands <paramref name="rim"/> over the road; the grinder stands that much over 1.25.</summary>
    public static GrinderController Build(Transform parent, float dockX, float roadY, bool winter, float rim)
    {
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        PimoMesh.MeshAnimationFile.Register();
        var origin = parent.position;
        var x0 = dockX - DockOffset - origin.x;
        var y0 = roadY - origin.y;
        var up = Math.Max(0f, rim - 1.25f);
        if (up > 0f)
        {
            SecondExcavatorTemplate.Heap(parent, "Bank", x0 - 0.4f, x0 + 6.8f, y0, up, new AnimationCurve(new Keyframe(0f, 0f),
                new Keyframe(0.07f, 1f), new Keyframe(0.93f, 1f), new Keyframe(1f, 0f)));
        }

        var root = new SceneObject("Grinder");
        root.SetActive(false);
        root.transform.SetParent(parent, false);
        root.transform.localPosition = new Vector3(x0, y0, 0f);

        // The body rides on two springs; what it carries shakes with it.
        var bodyObject = new SceneObject("Grinder Body");
        bodyObject.transform.SetParent(root.transform, false);
        bodyObject.transform.localPosition = new Vector3(0f, up, 0f);
        var body = bodyObject.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        body.mass = 40f;
        body.angularDrag = 4f;
        body.drag = 1f;
        var world = root.transform.position;
        foreach (var x in new[] { 1f, 4.5f })
        {
            var spring = bodyObject.AddComponent<SpringJoint2D>();
            spring.autoConfigureConnectedAnchor = false;
            spring.autoConfigureDistance = false;
            spring.anchor = new Vector2(x, 0.5f);
            spring.connectedAnchor = new Vector2(world.x + x, world.y + up + 0.5f);
            spring.distance = 0.005f;
            spring.frequency = 3f;
            spring.dampingRatio = 0.4f;
        }
        var mask = Marking();
        MachinePieces.Art(bodyObject.transform, "GrinderBody", Vector2.zero, Scale, 0.2f).GetComponent<MeshRenderer>()!.sharedMaterial = mask;
        MachinePieces.Art(bodyObject.transform, "HopperInside", ArtPoint(145f, 112f), Scale, 0.15f).GetComponent<MeshRenderer>()!.sharedMaterial = mask;
        // The grind line (half a unit under the target) lies on the hopper's rim: a ground object sinks into it.
        var grindTarget = MachinePieces.Marker(bodyObject.transform, "Grind Target", ArtPoint(235f, -37f), 0f);
        var left = MachinePieces.Marker(bodyObject.transform, "Left Grind", ArtPoint(150f, 10f), 0f);
        var right = MachinePieces.Marker(bodyObject.transform, "Right Grind", ArtPoint(320f, 10f), 0f);
        var throwHeight = MachinePieces.Marker(bodyObject.transform, "Throw Height", ArtPoint(235f, -118f), 0f);
        var chute = MachinePieces.Marker(bodyObject.transform, "Chute Mouth", ArtPoint(ChuteMouth.x, ChuteMouth.y), 0f);
        var tap = root.AddComponent<BoxCollider2D>();
        tap.isTrigger = true;
        tap.offset = ArtPoint(175f, 160f) + new Vector2(0f, up);
        tap.size = new Vector2(330f * Scale, 100f * Scale);

        var dust = new[] { Dust(bodyObject.transform, true, winter), Dust(bodyObject.transform, false, winter) };
        foreach (var d in dust) d.transform.localPosition = new Vector3(grindTarget.localPosition.x, grindTarget.localPosition.y - 0.4f, -0.3f);

        var sound = new SceneObject("Sounds");
        sound.transform.SetParent(root.transform, false);
        var set = new SceneObject("Sound Set");
        set.transform.SetParent(sound.transform, false);
        var names = new List<string> { "Grind" };
        for (var k = 1; k <= GrinderAudioController.CycleCount; k++) names.AddRange(["Grind_" + k, "Pluck_" + k, "Finish_" + k]);
        foreach (var name in names)
        {
            var element = new SceneObject(name);
            element.transform.SetParent(set.transform, false);
            var clip = element.AddComponent<AudioSetElement>();
            clip.AudioClip = MachinePieces.Sound(name);
            // A pluck rings on under the next: an object pulled off at once after the last.
            if (name.StartsWith("Pluck", StringComparison.Ordinal)) clip.MaxChannels = 2;
        }
        set.AddComponent<AudioSet>();
        var audio = set.AddComponent<GrinderAudioController>();
        audio.EngineIdle = MachinePieces.Sound("EngineIdle");
        audio.IdleVolume = 0.2f;

        var hook = Hook(root.transform, up, [Grindable("Rock", 1.2f, 0.96f, grindTarget, left, right, throwHeight),
            Grindable("Crate", 1f, 1f, grindTarget, left, right, throwHeight),
            Grindable("Barrel", 0.8f, 1.1f, grindTarget, left, right, throwHeight)]);
        _ = hook;

        var machine = root.AddComponent<GrinderController>();
        machine.MachineType = MachineType.Grinder;
        machine.DirtAutoDestroyLevel = Dirt.DefaultAutoDestroyLevel;
        machine.DirtAddedToDumpTruckScale = 1f;
        machine.DirtTemplate = MachinePieces.Parented(DumpTruckTemplate.DirtParticle(winter), root.transform);
        machine.Dirt_Spawn_Position = chute;
        machine.PourVelocity = PourVelocity;
        machine.Grinder_Body = body;
        machine.Cab_Body = body;
        machine.Particle_System_Metaball = dust[0];
        machine.Particle_System_Mesh = dust[1];
        machine.OperatorSet = SecondExcavatorTemplate.Operators();
        machine.OperatorPosition = MachinePieces.Marker(bodyObject.transform, "Operator Position", ArtPoint(68f, 104f), 0.1f);
        machine.OperatorPosition.localScale = new Vector3(1.6f, 1.6f, 1f);
        root.SetActive(true);
        return machine;
    }

    /// <summary>The vertex-colour material that marks the stencil wherever it draws: a masked object does not show there.</summary>
    private static Material Marking()
    {
        var material = MachinePieces.VertexColour();
        material.name = "Grinder";
        material.stencilCompare = CompareFunction.Always;
        material.stencilReference = Stencil;
        material.stencilPass = StencilOp.Replace;
        return material;
    }

    /// <summary>A material that draws only where the stencil is not marked: outside the grinder.</summary>
    private static Material Masked()
    {
        var material = MachinePieces.VertexColour();
        material.name = "Masked by the grinder";
        material.stencilCompare = CompareFunction.NotEqual;
        material.stencilReference = Stencil;
        return material;
    }

    /// <summary>The grinding dust over the hopper: metaball blobs, or plain specks for a slow device.</summary>
    private static ParticleSystem Dust(Transform parent, bool metaball, bool winter)
    {
        var system = MachinePieces.Pouring(parent, metaball, MachinePieces.DirtColour(winter));
        system.sceneObject.name = metaball ? "Grind Dust Metaball" : "Grind Dust Mesh";
        var main = system.main;
        main.startLifetime = 0.6f;
        main.startSpeed = 3f;
        main.gravityModifier = 1f;
        system.shape.radius = 0.5f;
        return system;
    }

    /// <summary>The hook on its rope from above the view, resting over the hopper, with the objects it brings.</summary>
    private static ItemHook Hook(Transform machine, float up, List<SceneObject> templates)
    {
        var o = new SceneObject("Item Hook");
        o.transform.SetParent(machine, false);
        var rest = MachinePieces.Marker(machine, "Hook In Target", new Vector2(2.7f, 5.9f + up), HookDepth);
        var attachment = MachinePieces.Marker(machine, "Rope Attachment", new Vector2(2.7f, 11f + up), HookDepth);
        var hookObject = new SceneObject("Hook");
        hookObject.transform.SetParent(o.transform, false);
        hookObject.transform.position = new Vector3(rest.position.x, rest.position.y + ItemHook.OffscreenHeight, rest.position.z);
        MachinePieces.Art(hookObject.transform, "Hook", new Vector2(-0.2f, -0.42f), 0.009f, 0f);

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
        rope.SharedMaterial = MachinePieces.VertexColour();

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
        var artWidth = art switch { "Rock" => 120f, "Crate" => 100f, _ => 80f };
        MachinePieces.Art(o.transform, art, new Vector2(-width / 2f, -0.25f - height), width / artWidth, 0f);
        var edge = o.AddComponent<EdgeCollider2D>();
        edge.SetPoints([new Vector2(0f, -0.25f), new Vector2(0f, -0.25f - height)]);
        edge.isTrigger = true;
        var item = o.AddComponent<GrindableObject>();
        item.MaskedMaterial = Masked();
        item.Grind_Target = target;
        item.Left_Grind = left;
        item.Right_Grind = right;
        item.Throw_Height = throwHeight;
        return o;
    }
}
