/*
 * Builds a playable scene wholly in code: one call to Build makes the ground, truck, smoke, loose
 * objects and camera, and from then on only the components it attached do any work. The shapes are
 * generated meshes that carry their colours in their vertices, so one material serves them all.
 * Driver sets the wheel motors in the physics step, and Follow moves the camera after the frame's
 * updates. Both work through references that Build hands them, so the truck and its hinges are
 * made first.
 */
using Engine;
using Engine.Input;
using Engine.Particles;
using Engine.Physics2D;
using Engine.Rendering;

namespace Pimo.Sandbox;

/// <summary>
/// The 2D physics sandbox (<c>--physics-sandbox</c>): a two-wheeled truck on bumpy edge ground, driven by the arrow
/// keys, puffing smoke, with loose crates and balls to push. <c>--drive</c> holds "right" for scripted runs.
/// </summary>
public static class PhysicsSandbox
{
    private static readonly Color Sky = new(0.55f, 0.78f, 0.95f, 1f);
    private static readonly Color Soil = new(0.55f, 0.36f, 0.2f, 1f);
    private static readonly Color Grass = new(0.3f, 0.65f, 0.25f, 1f);
    private static readonly Color Body = new(0.95f, 0.75f, 0.1f, 1f);
    private static readonly Color Tyre = new(0.15f, 0.15f, 0.18f, 1f);

    public static void Build(bool drive)
    {
        // Shared by every mesh below; colour differences come from vertex colours, so changing
        // this material affects the whole scene except the smoke.
        var opaque = new Material(Shader.Find(Shader.Names.VertexColorOpaque)!) { name = "Sandbox" };

        // Bumpy ground: one edge collider along the surface, drawn as a filled strip below it.
        var surface = new List<Vector2>();
        // Two sine waves keep the height within 0.95 of zero up to x = 30. Beyond that a slope of
        // 0.08 is added, starting from zero so the surface has no step there: at x = 80 it adds 4.
        // The half-unit spacing gives 281 points.
        for (var x = -20f; x <= 120f; x += 0.5f)
            surface.Add(new Vector2(x, 0.6f * MathF.Sin(x * 0.45f) + 0.35f * MathF.Sin(x * 1.3f + 1f) + (x > 30f ? (x - 30f) * 0.08f : 0f)));
        var ground = new SceneObject("Ground");
        // The camera looks from z = -10, so a larger z lies further back: ground at 2, loose
        // things at 0.5, truck at 0. Only x and y matter to the 2D physics, and they stay zero
        // here so that the surface points are also world positions.
        ground.transform.position = new Vector3(0f, 0f, 2f);
        ground.AddComponent<EdgeCollider2D>().points = surface.ToArray();
        Draw(ground, Strip(surface, -12f, Soil, Grass), opaque);

        // Starts in the air and drops: the wheels' lowest points are at 2.5 - 0.55 - 0.55 = 1.4,
        // above the ground's highest 0.95 in this stretch.
        var truck = Box("Truck", new Vector3(-10f, 2.5f, 0f), new Vector2(3f, 0.7f), Body, opaque);
        var truckBody = truck.AddComponent<Rigidbody2D>();
        truckBody.mass = 6f;
        // Below the middle of the chassis, which makes the truck harder to tip over on the bumps.
        truckBody.centerOfMass = new Vector2(0f, -0.3f);
        var cab = new SceneObject("Cab");
        cab.transform.SetParent(truck.transform, false);
        cab.transform.localPosition = new Vector3(0.6f, 0.6f, -0.1f);
        // The cab gets a collider but no body of its own, so it moves with the truck as its child.
        cab.AddComponent<BoxCollider2D>().size = new Vector2(1.2f, 0.6f);
        Draw(cab, Rectangle(1.2f, 0.6f, new Color(0.3f, 0.6f, 0.9f, 1f)), opaque);

        var hinges = new List<HingeJoint2D>();
        foreach (var x in new[] { -1.1f, 1.1f })
        {
            var wheel = new SceneObject(x < 0 ? "Rear Wheel" : "Front Wheel");
            wheel.transform.SetParent(truck.transform, false);
            wheel.transform.localPosition = new Vector3(x, -0.55f, -0.2f);
            wheel.AddComponent<CircleCollider2D>().radius = 0.55f;
            // Unlike the cab, each wheel has its own body, which lets it turn against the chassis;
            // the hinge then ties it to the truck's body.
            wheel.AddComponent<Rigidbody2D>().mass = 0.5f;
            var hinge = wheel.AddComponent<HingeJoint2D>();
            hinge.connectedBody = truckBody;
            hinges.Add(hinge);
            Draw(wheel, Wheel(0.55f), opaque);
        }
        var driver = truck.AddComponent<Driver>();
        // Driver gets the same list, filled by now with the rear and front hinges, so both wheels
        // are driven.
        driver.hinges = hinges;
        driver.autoDrive = drive;

        // Exhaust smoke from the back of the truck, left behind in the world as it drives.
        var exhaust = new SceneObject("Exhaust");
        // Kept inactive until every setting below is made, so that the system does not start
        // emitting with its defaults.
        exhaust.SetActive(false);
        exhaust.transform.SetParent(truck.transform, false);
        exhaust.transform.localPosition = new Vector3(-1.6f, 0.1f, -0.3f);
        var smoke = exhaust.AddComponent<ParticleSystem>();
        var main = smoke.main;
        main.loop = true;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.startLifetime = new MinMaxCurve(1.2f, 2f);
        main.startSpeed = new MinMaxCurve(0.5f, 1.2f);
        main.startSize = new MinMaxCurve(0.3f, 0.5f);
        main.startColor = new Color(0.85f, 0.85f, 0.85f, 0.8f);
        // Negative gravity makes the smoke drift upwards.
        main.gravityModifier = -0.04f;
        // With lifetimes of up to 2 seconds, about 50 puffs exist at most.
        smoke.emission.rateOverTime = 25f;
        var shape = smoke.shape;
        shape.enabled = true;
        shape.shapeType = ParticleSystemShapeType.Circle;
        shape.radius = 0.1f;
        shape.randomDirectionAmount = 0.3f;
        shape.rotation = new Vector3(0f, 0f, 60f);
        var fade = new Gradient();
        fade.SetKeys([new GradientColorKey(Color.white, 0f), new GradientColorKey(new Color(0.6f, 0.6f, 0.65f, 1f), 1f)],
            [new GradientAlphaKey(0.9f, 0f), new GradientAlphaKey(0f, 1f)]);
        smoke.colorOverLifetime.enabled = true;
        smoke.colorOverLifetime.color = fade;
        smoke.sizeOverLifetime.enabled = true;
        // Each puff swells from 0.6 to 2.5 on the curve while its alpha falls to zero, so it thins
        // out instead of vanishing at full size.
        smoke.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 0.6f, 1f, 2.5f));
        exhaust.SetActive(true);

        // Loose things to push.
        for (var i = 0; i < 6; i++)
        {
            // Crates stand 3 apart with the balls halfway between, so none overlap at the start; i
            // % 2 alternates the crates' drop height between 3 and 4.
            var crate = Box("Crate", new Vector3(-2f + i * 3f, 3f + i % 2, 0.5f), new Vector2(0.8f, 0.8f), new Color(0.7f, 0.45f, 0.25f, 1f), opaque);
            crate.AddComponent<Rigidbody2D>().mass = 0.3f;
            var ball = new SceneObject("Ball");
            ball.transform.position = new Vector3(-0.5f + i * 3f, 4f, 0.5f);
            ball.AddComponent<CircleCollider2D>().radius = 0.35f;
            ball.AddComponent<Rigidbody2D>().mass = 0.2f;
            Draw(ball, Wheel(0.35f, new Color(0.9f, 0.2f, 0.3f, 1f), Color.white), opaque);
        }

        var cameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(-6f, 2f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 6f;
        camera.backgroundColor = Sky;
        camera.clearFlags = CameraClearFlags.SolidColor;
        cameraObject.AddComponent<Follow>().target = truck.transform;
    }

    /// <summary>Arrow keys turn the wheels' motors: right drives forward (clockwise), left backward, neither brakes gently.</summary>
    private sealed class Driver : ScriptComponent
    {
        public List<HingeJoint2D> hinges = new();
        public bool autoDrive;

        protected override void FixedUpdate()
        {
            // autoDrive wins over the keys, and right wins over left when both are held.
            var input = autoDrive || Input.GetKey(KeyCode.RightArrow) ? 1f : Input.GetKey(KeyCode.LeftArrow) ? -1f : 0f;
            foreach (var h in hinges)
            {
                // With no input the motor stays on with a target speed of 0, and its small torque
                // limit of 2 slows the wheels gently instead of locking them. Driving asks for 540
                // either way with a limit of 18.
                h.motor = new JointMotor2D { motorSpeed = -540f * input, maxMotorTorque = input == 0f ? 2f : 18f };
                h.useMotor = true;
            }
        }
    }

    /// <summary>
    /// Eases the camera towards a point 3 ahead of and 1.5 above the target, so more of the road
    /// ahead is visible.
    /// </summary>
    private sealed class Follow : ScriptComponent
    {
        public Transform? target;

        protected override void LateUpdate()
        {
            if (target is null) return;
            var p = transform.position;
            // Each frame closes a tenth of the gap in x and a twentieth in y, which softens the
            // bumps. From x = -6 with the truck at -10 the goal is -7, so the first step reaches
            // -6.1. The z is kept, or the camera would leave its place in front of the scene.
            transform.position = new Vector3(Mathf.Lerp(p.x, target.position.x + 3f, 0.1f), Mathf.Lerp(p.y, target.position.y + 1.5f, 0.05f), p.z);
        }
    }

    /// <summary>
    /// Makes a box whose collider and mesh have the same size. It has no Rigidbody2D; callers add
    /// one and set the mass.
    /// </summary>
    private static SceneObject Box(string name, Vector3 at, Vector2 size, Color colour, Material material)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        o.AddComponent<BoxCollider2D>().size = size;
        Draw(o, Rectangle(size.x, size.y, colour), material);
        return o;
    }

    private static void Draw(SceneObject o, Mesh mesh, Material material)
    {
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    private static Mesh Rectangle(float w, float h, Color colour)
    {
        var mesh = new Mesh { name = "Rectangle" };
        // Centred on the origin to match the collider: a 3 by 0.7 box has corners at ±1.5 and
        // ±0.35.
        mesh.vertices = [new(-w / 2, -h / 2, 0), new(w / 2, -h / 2, 0), new(w / 2, h / 2, 0), new(-w / 2, h / 2, 0)];
        mesh.colors = [colour, colour, colour, colour];
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    /// <summary>A disc with a light spoke, so its turning shows.</summary>
    private static Mesh Wheel(float radius, Color? tyre = null, Color? spoke = null)
    {
        const int Segments = 24;
        var vertices = new List<Vector3> { Vector3.zero };
        var colours = new List<Color> { tyre ?? Tyre };
        var triangles = new List<int>();
        // Runs one step past the last segment, so the first rim point is repeated and the disc
        // closes: 25 rim points, 24 triangles.
        for (var i = 0; i <= Segments; i++)
        {
            var a = i * MathF.PI * 2f / Segments;
            vertices.Add(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f));
            colours.Add(tyre ?? Tyre);
            // Rim point i is stored at index i + 1 because the centre holds index 0; i = 1 gives
            // the triangle 0, 2, 1.
            if (i > 0) triangles.AddRange([0, i + 1, i]);
        }
        // Index of the spoke's first corner, 26 here (the centre plus 25 rim points); it must be
        // read before the corners are added.
        var s = vertices.Count;
        var c = spoke ?? new Color(0.8f, 0.8f, 0.8f, 1f);
        // Lies 0.01 nearer the camera than the disc, so that the disc does not hide it.
        vertices.AddRange([new(-radius * 0.8f, -0.06f, -0.01f), new(radius * 0.8f, -0.06f, -0.01f), new(radius * 0.8f, 0.06f, -0.01f), new(-radius * 0.8f, 0.06f, -0.01f)]);
        colours.AddRange([c, c, c, c]);
        triangles.AddRange([s, s + 2, s + 1, s, s + 3, s + 2]);
        var mesh = new Mesh { name = "Wheel" };
        mesh.vertices = vertices.ToArray();
        mesh.colors = colours.ToArray();
        mesh.triangles = triangles.ToArray();
        return mesh;
    }

    /// <summary>The ground: a band of grass along the surface over soil down to <paramref name="bottom"/>.</summary>
    private static Mesh Strip(List<Vector2> surface, float bottom, Color soil, Color grass)
    {
        var vertices = new List<Vector3>();
        var colours = new List<Color>();
        var triangles = new List<int>();
        for (var i = 0; i < surface.Count; i++)
        {
            var p = surface[i];
            vertices.Add(new Vector3(p.x, p.y, 0f));
            vertices.Add(new Vector3(p.x, p.y - 0.3f, 0f));
            vertices.Add(new Vector3(p.x, bottom, 0f));
            // Colours blend between vertices, so the 0.3 band fades from grass to soil, and
            // everything below it is plain soil.
            colours.AddRange([grass, soil, soil]);
            // The first point has no left neighbour to join to.
            if (i == 0) continue;
            var a = (i - 1) * 3;
            var b = i * 3;
            // Joins two neighbouring columns of three vertices with four triangles, two for the
            // band and two for the soil. For i = 1, a is 0 and b is 3, so the band uses 0, 3, 4
            // and 0, 4, 1.
            triangles.AddRange([a, b, b + 1, a, b + 1, a + 1, a + 1, b + 1, b + 2, a + 1, b + 2, a + 2]);
        }
        var mesh = new Mesh { name = "Ground" };
        mesh.vertices = vertices.ToArray();
        mesh.colors = colours.ToArray();
        mesh.triangles = triangles.ToArray();
        return mesh;
    }
}
