using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using PimoAudio;
using PimoVectorGraphics;
using Quorvik.Machines;
using Quorvik.Physics;
using Quorvik.Terrain;
using Quorvik.Utils;

namespace Quorvik.Driving;

/// <summary>
/// The title's two trucks, the summer <see cref="VehicleType.DumpTruck"/> and the winter
/// <see cref="VehicleType.DumpTruckWinter"/>, put together: the body on "Body", two wheels on hinge motors with
/// smoke, each on an axle that slides on a sprung strut, the tipping bed with its own ground of dirt, and (winter)
/// a tool box with a lid. The art is the title's (`Quorvik/Art/DumpTruck…`); the truck faces right, its origin on
/// the chassis, one unit about a third of its length.
/// </summary>
public static class DumpTruckTemplate
{
    public const float WheelRadius = 0.42f;
    public const float RearWheelX = -1.05f, FrontWheelX = 1.15f, AxleY = -0.68f;

    /// <summary>The bed's hinge (its rear bottom corner) in the truck's frame.</summary>
    public static readonly Vector2 BedHinge = new(-1.8f, -0.1f);

    public const float BedLength = 2.3f, BedDepth = 0.85f, BedFloor = 0.1f, DirtSpacing = 0.1f;

    /// <summary>The depth of dirt in a full bed.</summary>
    public const float FullLoadDepth = 0.62f;

    // The truck's masses and motor, tuned by driving: it climbs every hill of both looks with a full bed and
    // stays on its wheels over the stunt ramp at full throttle.
    public const float BodyMass = 4f, WheelMass = 0.5f, AxleMass = 0.3f;
    public const float MotorSpeedMax = 7f, MotorTorqueAccel = 55f, MotorTorqueDecel = 60f;
    public const float SpringFrequency = 4.5f, SpringDamping = 0.55f;

    public static readonly Color SummerDirt = Dirt.SummerColour;
    public static readonly Color WinterSnow = Dirt.WinterColour;

    private const string Art = "Quorvik/Art/";

    private static int Layer(string name) => Math.Max(0, Quorvik.LayerMask.NameToLayer(name));

    /// <summary>Builds the truck of <paramref name="type"/> at a world position, under <paramref name="parent"/>.</summary>
    public static VehicleController Build(VehicleType type, Vector3 position, Transform? parent = null)
    {
        VectorGraphicsAssets.Register();
        var winter = type == VehicleType.DumpTruckWinter;
        var prefix = winter ? "DumpTruckWinter" : "DumpTruck";
        var root = new SceneObject(prefix) { layer = Layer("VehicleBody") };
        if (parent != null) root.transform.SetParent(parent, false);
        root.transform.position = position;
        var body = root.AddComponent<Rigidbody2D>();
        body.mass = BodyMass;
        body.angularDrag = 0.5f;

        // The body: chassis and cab.
        var bodyObject = Child(root.transform, "Body", Layer("VehicleBody"), Vector3.zero);
        var hull = bodyObject.AddComponent<PolygonCollider2D>();
        hull.points =
        [
            new Vector2(-1.76f, -0.36f), new Vector2(1.76f, -0.36f), new Vector2(1.76f, 0.52f),
            new Vector2(1.35f, 1.0f), new Vector2(0.52f, 1.0f), new Vector2(0.52f, -0.08f), new Vector2(-1.76f, -0.08f),
        ];
        // The chassis rests on the tops of the wheels, which reach into it: without friction, so that they turn
        // under it (with it, the chassis braked them, and a loaded truck stood still under a finger short of the
        // screen's right part, where the driving hint shows).
        hull.sharedMaterial = new PhysicsMaterial2D("Truck Body") { friction = 0f, bounciness = 0f };
        bodyObject.AddComponent<VehicleBody>();
        Picture(bodyObject.transform, Art + prefix + "Body", new Vector3(-1.8f, -0.45f, 0f));

        // The bed, turning about its rear bottom corner.
        var bedObject = Child(root.transform, "Bed", Layer("VehicleBody"), new Vector3(BedHinge.x, BedHinge.y, 0f));
        var bed = bedObject.AddComponent<VehicleDumpTruckBed>();
        bed.LiftTime = 1.75f;
        bed.FallTime = 0.75f;
        bed.DefaultAngle = 0f;
        bed.UpAngle = 60f;
        bed.DirtCapacity = 30;
        var floor = bedObject.AddComponent<BoxCollider2D>();
        floor.size = new Vector2(BedLength, BedFloor);
        floor.offset = new Vector2(BedLength / 2f, BedFloor / 2f);
        var wall = bedObject.AddComponent<BoxCollider2D>();
        wall.size = new Vector2(0.16f, BedDepth);
        wall.offset = new Vector2(BedLength - 0.08f, BedDepth / 2f);
        var touch = Child(bedObject.transform, "Bed Touch", Layer("VehicleBody"), Vector3.zero).AddComponent<BoxCollider2D>();
        touch.isTrigger = true;
        touch.size = new Vector2(BedLength, BedDepth + 0.3f);
        touch.offset = new Vector2(BedLength / 2f, (BedDepth + 0.3f) / 2f);
        bed.TouchCollider = touch;
        // Where dirt leaves the bed: its rear rim, over the hinge. The bombs aim their throws there; a throw leaves the
        // bomb a unit along its way and so comes down past its aim, the further the bomb stands the further: inside the bed.
        var eject = Child(bedObject.transform, "Eject Dirt", 0, new Vector3(0f, BedDepth, 0f));
        bed.EjectDirtTransform = eject.transform;
        Picture(bedObject.transform, Art + prefix + "BedBack", new Vector3(0f, 0f, 0.3f));
        Picture(bedObject.transform, Art + prefix + "BedFront", new Vector3(0f, 0f, -0.05f));
        BedGround(bedObject.transform, root.transform, winter);
        var bedSounds = Child(bedObject.transform, "Sounds", 0, Vector3.zero).AddComponent<AudioSet>();
        Sound(bedSounds.transform, "Up", "Quorvik/Sounds/TruckBedUp", 0.7f);

        // Wheels on sliding, sprung axles.
        var wheelLayer = Layer("VehicleWheel");
        var tyre = new PhysicsMaterial2D("Tyre") { friction = 1.4f, bounciness = 0f };
        var smoke = SmokeTemplate(winter);
        // The template rides along, switched off, so that it goes with the truck.
        smoke.transform.SetParent(root.transform, false);
        foreach (var (name, x) in new[] { ("Rear", RearWheelX), ("Front", FrontWheelX) })
        {
            var axleObject = Child(root.transform, name + " Axle", Layer("VehicleAxle"), new Vector3(x, AxleY, 0f));
            var axleBody = axleObject.AddComponent<Rigidbody2D>();
            axleBody.mass = AxleMass;
            axleObject.AddComponent<VehicleAxle>();
            var slider = axleObject.AddComponent<SliderJoint2D>();
            slider.connectedBody = body;
            slider.angle = 90f;
            slider.useLimits = true;
            slider.limits = new JointTranslationLimits2D { min = -0.2f, max = 0.12f };
            var spring = axleObject.AddComponent<SpringJoint2D>();
            spring.connectedBody = body;
            spring.autoConfigureConnectedAnchor = false;
            spring.autoConfigureDistance = false;
            spring.anchor = Vector2.zero;
            spring.connectedAnchor = new Vector2(x, AxleY + 1f);
            spring.distance = 1f;
            spring.frequency = SpringFrequency;
            spring.dampingRatio = SpringDamping;

            var strut = Child(root.transform, name + " Strut", 0, new Vector3(x, -0.2f, -0.12f));
            var line = strut.AddComponent<LineRenderer>();
            line.sharedMaterial = LineRenderer.DefaultMaterial;
            line.startColor = line.endColor = new Color(0.36f, 0.36f, 0.44f, 1f);
            line.useWorldSpace = true;
            var suspension = strut.AddComponent<VehicleSuspension>();
            suspension.Axle = axleObject.GetComponent<VehicleAxle>();
            suspension.Width = 0.14f;

            var wheelObject = Child(root.transform, name + " Wheel", wheelLayer, new Vector3(x, AxleY, -0.2f));
            var wheelBody = wheelObject.AddComponent<Rigidbody2D>();
            wheelBody.mass = WheelMass;
            var circle = wheelObject.AddComponent<CircleCollider2D>();
            circle.radius = WheelRadius;
            circle.sharedMaterial = tyre;
            var hinge = wheelObject.AddComponent<HingeJoint2D>();
            hinge.connectedBody = axleBody;
            hinge.anchor = Vector2.zero;
            var wheel = wheelObject.AddComponent<VehicleWheel>();
            wheel.MotorSpeedMax = MotorSpeedMax;
            wheel.MotorTorqueMaxAccel = MotorTorqueAccel;
            wheel.MotorTorqueMaxDecel = MotorTorqueDecel;
            wheel.SmokeAccelTemplate = smoke;
            wheel.SmokeDecelTemplate = smoke;
            Picture(wheelObject.transform, Art + prefix + "Wheel", new Vector3(-WheelRadius, -WheelRadius, 0f));
        }

        if (winter) Trunk(bodyObject.transform);

        var controller = root.AddComponent<VehicleController>();
        controller.Type = type;
        root.AddComponent<VehicleMotor>();
        var drag = root.AddComponent<RigidbodyDrag2D>();
        drag.LayerMask = (1 << Layer("VehicleBody")) | (1 << wheelLayer);
        drag.OffsetMode = RigidbodyDragOffsetMode2D.Touch;
        drag.Priority = 20;
        drag.Response = 0.5f;
        root.AddComponent<AutoPilot>().BrakingDeceleration = 11f;
        return controller;
    }

    /// <summary>A full load: the bed's dirt heaped a little over its rim in the middle.</summary>
    public static void FillBed(VehicleController truck)
    {
        var ground = truck.Bed?.DeformableGround;
        if (ground == null) return;
        ground.SetDepth(FullLoadDepth);
        if (ground.GroundMeshes is null) return;
        foreach (var strip in ground.GroundMeshes)
        {
            for (var i = 0; i < strip.ColumnCount; i++)
            {
                var u = (strip.Vertices[2 * i].x - BedLength * 0.5f) / (BedLength * 0.5f);
                var level = strip.FloorLevel(i) + FullLoadDepth + 0.28f * Math.Max(0f, 1f - u * u);
                strip.Vertices[2 * i].y = level;
                strip.TargetSurfaceLevel[i] = level;
            }
        }
        ground.NeedsColliderUpdate = ground.NeedsUpdateNextFrame = ground.HasChangedSinceDraw = true;
    }

    // The bed's load: columns a spacing apart over the bed's floor, tipping with the bed and pouring out when it is up.
    private static void BedGround(Transform bed, Transform truck, bool winter)
    {
        var o = Child(bed, "Dirt", Layer("Dirt"), new Vector3(0f, 0f, 0.1f));
        var count = Mathf.RoundToInt((BedLength - 0.2f) / DirtSpacing) + 1;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var surface = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var x = 0.02f + i * DirtSpacing;
            vertices.Add(new Vector3(x, BedFloor, 0f));
            vertices.Add(new Vector3(x, BedFloor, 0f));
            surface[i] = new Vector2(x, BedFloor);
            var v = vertices.Count;
            if (v >= 4) triangles.AddRange([v - 4, v - 2, v - 1, v - 1, v - 3, v - 4]);
        }
        o.AddComponent<MeshFilter>().sharedMesh = TileCurve.MakeMesh(vertices, triangles, "Bed Dirt");
        o.AddComponent<MeshRenderer>().sharedMaterial = Solid(winter ? WinterSnow : SummerDirt);
        o.AddComponent<EdgeCollider2D>().points = surface;
        var ground = o.AddComponent<DeformableGround>();
        // Short enough to stay one collider: its contacts reach the ground directly, not passed on by name.
        ground.SplitEdgeColliderPointCount = 32;
        ground.MaxDepth = BedDepth;
        ground.UseRotation = true;
        ground.IsDumper = true;
        ground.DumpRate = 0.004f;
        // Every bit of a load poured out is a bit of it that was in the bed: no more, no less.
        ground.DumpAreaScale = 1f;
        ground.AllowCascadeCompression = false;
        ground.DirtTemplate = DirtParticle(winter, truck);
        ground.DirtPoolSize = 64;
        ground.MaterialForMetaballMode = MetaballCamera.FieldMaterial(MetaballCamera.FieldShape.Solid);
        o.AddComponent<DumpTruckBuryableLocationConstraint>();
        var strip = Child(bed, "Dirt Surface", MetaballUtils.MetaballLayer, new Vector3(0f, 0f, 0.1f));
        strip.AddComponent<MeshFilter>();
        strip.AddComponent<MeshRenderer>().sharedMaterial = MetaballCamera.FieldMaterial(MetaballCamera.FieldShape.Strip);
        strip.AddComponent<DeformableGroundMetaballSurface>();
    }

    /// <summary>
    /// A loose dirt particle of the look: a body and a disc, drawn soft on the metaball layer or as a plain disc. The
    /// template is switched off and kept under <paramref name="owner"/> (the truck or machine whose pools copy it), so
    /// that it goes when its owner goes: a template left a root of the scene would outlive the scene's content.
    /// </summary>
    public static SceneObject DirtParticle(bool winter, Transform owner)
    {
        var template = DirtParticle(winter);
        template.transform.SetParent(owner, false);
        return template;
    }

    /// <summary>The dirt particle template as a root of the active scene, switched off: its caller puts it where it goes with its owner.</summary>
    public static SceneObject DirtParticle(bool winter)
    {
        var template = new SceneObject("Dirt Particle") { layer = Layer("Dirt") };
        template.SetActive(false);
        var collider = template.AddComponent<CircleCollider2D>();
        collider.radius = 0.5f;
        collider.sharedMaterial = new PhysicsMaterial2D("Damp Dirt") { friction = 0.9f, bounciness = 0f };
        var particleBody = template.AddComponent<Rigidbody2D>();
        particleBody.mass = 0.05f;
        particleBody.angularDrag = 8f;
        var container = DirtLook(template.transform, template.layer, winter);
        var dirt = template.AddComponent<Dirt>();
        dirt.MeshContainer = container.transform;
        dirt.Mesh = container.transform.GetChild(1);
        return template;
    }

    /// <summary>
    /// How a piece of loose dirt is drawn, a unit across, under a "Mesh Container": its soft disc on the metaball layer
    /// ("Metaball Mesh", which the metaball pass turns into the look's dirt) and its plain disc in the look's colours on
    /// <paramref name="layer"/> ("Plain Mesh", for a slow device). Whoever shows it keeps one of the two switched on.
    /// </summary>
    public static SceneObject DirtLook(Transform parent, int layer, bool winter)
    {
        var container = Child(parent, "Mesh Container", layer, Vector3.zero);
        var soft = Child(container.transform, "Metaball Mesh", MetaballUtils.MetaballLayer, Vector3.zero);
        soft.transform.localScale = new Vector3(2f, 2f, 1f);
        soft.AddComponent<MeshFilter>().sharedMesh = Primitive.quadMesh;
        soft.AddComponent<MeshRenderer>().sharedMaterial = MetaballCamera.FieldMaterial(MetaballCamera.FieldShape.Disc);
        var plain = Child(container.transform, "Plain Mesh", layer, Vector3.zero);
        plain.AddComponent<MeshFilter>().sharedMesh = Disc(0.5f, winter ? WinterSnow : SummerDirt);
        plain.AddComponent<MeshRenderer>().sharedMaterial = VertexColour();
        return container;
    }

    // A soft puff of tyre smoke, one particle emitted at a time by the wheel.
    private static SceneObject SmokeTemplate(bool winter)
    {
        var o = new SceneObject("Smoke");
        o.SetActive(false);
        var system = o.AddComponent<Engine.Particles.ParticleSystem>();
        var main = system.main;
        main.startColor = winter ? new Color(0.96f, 0.98f, 1f, 1f) : new Color(0.93f, 0.88f, 0.8f, 1f);
        main.gravityModifier = -0.05f;
        main.simulationSpace = Engine.Particles.ParticleSystemSimulationSpace.World;
        // A puff fades and swells as it drifts off, so the smoke of a spinning wheel reads as light dust, not a cloud.
        var fade = new Engine.Gradient();
        fade.SetKeys([new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f)],
            [new GradientAlphaKey(0.45f, 0f), new GradientAlphaKey(0.2f, 0.4f), new GradientAlphaKey(0f, 1f)]);
        var colourOverLife = system.colorOverLifetime;
        colourOverLife.enabled = true;
        colourOverLife.color = fade;
        var sizeOverLife = system.sizeOverLifetime;
        sizeOverLife.enabled = true;
        sizeOverLife.size = new Engine.Particles.MinMaxCurve(1f, AnimationCurve.Linear(0f, 0.5f, 1f, 1.1f));
        var emission = system.emission;
        emission.rateOverTime = 0f;
        var renderer = o.GetComponent<Engine.Particles.ParticleSystemRenderer>() ?? o.AddComponent<Engine.Particles.ParticleSystemRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find(Shader.Names.Sprite)!) { name = "Smoke", mainTexture = PuffTexture.Get() };
        return o;
    }

    private static void Trunk(Transform root)
    {
        // A tool box on the cab's roof, its lid hinged at the back.
        Picture(root, Art + "DumpTruckTrunkBox", new Vector3(0.72f, 0.98f, 0.02f));
        var lid = Child(root, "Trunk", 0, new Vector3(0.72f, 1.2f, 0.01f));
        var trunk = lid.AddComponent<VehicleTrunk>();
        trunk.ClosedRotation = 0f;
        trunk.OpenRotation = 110f;
        Picture(lid.transform, Art + "DumpTruckTrunkLid", Vector3.zero);
    }

    private static SceneObject Child(Transform parent, string name, int layer, Vector3 localPosition)
    {
        var o = new SceneObject(name) { layer = layer };
        o.transform.SetParent(parent, false);
        o.transform.localPosition = localPosition;
        return o;
    }

    // The art picture under an object, its lower-left corner at the local position.
    private static void Picture(Transform parent, string resource, Vector3 lowerLeft)
    {
        var image = Resources.Load<VectorImage>(resource);
        if (image == null)
        {
            Debug.LogError("[DumpTruckTemplate] The truck's art is missing: " + resource);
            return;
        }
        var o = Child(parent, "Art " + resource[(resource.LastIndexOf('/') + 1)..], parent.sceneObject.layer, lowerLeft);
        o.AddComponent<MeshFilter>().sharedMesh = image.mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = image.material;
    }

    private static void Sound(Transform set, string name, string clipPath, float volume)
    {
        var clip = Resources.Load<Engine.Audio.AudioClip>(clipPath);
        if (clip == null) return;
        var o = Child(set, name, 0, Vector3.zero);
        var element = o.AddComponent<AudioSetElement>();
        element.AudioClip = clip;
        element.Volume = volume;
    }

    private static Material Solid(Color colour) => new(Shader.Find(Shader.Names.TransparentColor)!) { color = colour };

    private static Material VertexColour() => new(Shader.Find(Shader.Names.VertexColorTransparent)!) { name = "Dump Truck" };

    /// <summary>A disc, a touch lighter at the top, so a pile of them reads as lumps of dirt.</summary>
    private static Mesh Disc(float radius, Color colour)
    {
        const int Segments = 18;
        var vertices = new List<Vector3> { new(0f, radius * 0.25f, 0f) };
        var colours = new List<Color> { Color.Lerp(colour, Color.white, 0.3f) };
        var triangles = new List<int>();
        for (var i = 0; i <= Segments; i++)
        {
            var a = i * MathF.PI * 2f / Segments;
            vertices.Add(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f));
            colours.Add(new Color(colour.r * 0.85f, colour.g * 0.85f, colour.b * 0.85f, 1f));
            if (i > 0) triangles.AddRange([0, i, i + 1]);
        }
        var mesh = new Mesh { name = "Dirt Disc" };
        mesh.vertices = [.. vertices];
        mesh.colors = [.. colours];
        mesh.triangles = [.. triangles];
        return mesh;
    }
}
