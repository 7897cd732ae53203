using Engine;
using Engine.Particles;
using Engine.Physics2D;
using Engine.Rendering;
using Quorvik.Driving;
using Quorvik.Machines.Excavator2;
using Quorvik.Terrain;
using static Quorvik.Machines.MachinePieces;

namespace Quorvik.Machines.Bulldozer;

/// <summary>
/// Puts the bulldozer together on its stop of the road, laid out against the truck's loading dock: the bulldozer on
/// its track at the left, its row of twenty piles ahead of the blade, the spew at the row's far end and the spawner
/// whose loose dirt comes down in the truck's bed. The art is the machines' (`Quorvik/Art/Machines/`), the dirt the
/// look's.
/// </summary>
public static class BulldozerTemplate
{
    /// <summary>How far left of the loading dock the machine's origin (the track's left end) stands.</summary>
    public const float DockOffset = 11.15f;

    /// <summary>The track's right end, from the machine's origin.</summary>
    public const float TrackLength = 6.5f;

    /// <summary>The row of piles, from the machine's origin.</summary>
    public const float PilesLeft = 2.9f, PilesRight = 8.4f;

    /// <summary>How far left of the dock the middle of the truck's bed lies.</summary>
    public const float BedMiddle = 0.65f;

    /// <summary>How far a pile reaches down from its top, so that its foot stays hidden under the road even when raised.</summary>
    public const float PileHeight = 2.6f;

    /// <summary>Builds the bulldozer under a parent with its origin on the road at the given height, left of a dock x.</summary>
    public static BulldozerController Build(Transform parent, float dockX, float roadY, bool winter)
    {
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        PimoMesh.MeshAnimationFile.Register();
        var origin = parent.position;
        var root = new SceneObject("Bulldozer Machine");
        root.SetActive(false);
        root.transform.SetParent(parent, false);
        root.transform.localPosition = new Vector3(dockX - DockOffset - origin.x, roadY - origin.y, 0f);

        var body = new SceneObject("Bulldozer");
        body.transform.SetParent(root.transform, false);
        body.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        Art(body.transform, "BulldozerBody", new Vector2(-1.7f, 0f), 0.01f, 0f);
        var wheels = body.AddComponent<WheelController>();
        wheels.RotationScale = 360f / (2f * MathF.PI * 0.2f);
        for (var i = 0; i < 5; i++)
        {
            var wheel = Marker(body.transform, "Wheel " + i, new Vector2(-1.3f + i * 0.65f, 0.33f), -0.05f);
            Art(wheel, "BulldozerWheel", new Vector2(-0.2f, -0.2f), 0.01f, 0f);
            wheels.Wheels.Add(new WheelController.Wheel { RotationSpeed = 1f, Transform = wheel });
        }
        var blade = Marker(body.transform, "Blade", new Vector2(1.62f, 0.72f), -0.1f);
        Art(blade, "BulldozerBlade", new Vector2(-0.08f, -0.72f), 0.01f, 0f);
        var dust = Pouring(body.transform, false, winter);
        dust.name = "Blade Dust";
        dust.transform.localPosition = new Vector3(2.1f, 0.25f, -0.2f);
        var puffOfDust = dust.main;
        puffOfDust.startLifetime = 0.3f;
        puffOfDust.startSpeed = 0.8f;
        puffOfDust.gravityModifier = 0.2f;

        var exhaust = new SceneObject("Exhaust");
        exhaust.transform.SetParent(body.transform, false);
        exhaust.transform.localPosition = new Vector3(0.66f, 1.86f, 0.1f);
        var puffs = exhaust.AddComponent<PuffEmitter>();
        puffs.Puff_Emitter = exhaust.transform;
        puffs.PuffTemplate = Puff(root.transform);
        // A quick run of puffs may ring the same note twice at once.
        SoundSet(exhaust.transform, NoteNames(0, 8).Prepend("Puff"), name => name == "Puff" ? "Puff" : "PuffNote" + name, 2);
        puffs.enabled = false;

        var sounds = new SceneObject("Sounds");
        sounds.transform.SetParent(body.transform, false);
        var audio = sounds.AddComponent<BulldozerAudioController>();
        audio.EngineIdle = MachinePieces.Sound("EngineIdle");
        audio.IdleVolume = 0.25f;
        Sounds(sounds, ["Drive", "Backup", "Beep"], name => "Bulldozer" + name, 2);

        // Over the middle of the truck's bed, a little above its rim: the loose dirt comes down inside it.
        var spawner = new SceneObject("Dirt Spawner");
        spawner.transform.SetParent(root.transform, false);
        spawner.transform.localPosition = new Vector3(DockOffset - BedMiddle, TruckRim + 0.65f, 0f);
        var dirtSpawner = spawner.AddComponent<BulldozerDirtSpawner>();
        var dirt = DumpTruckTemplate.DirtParticle(winter);
        dirt.transform.SetParent(root.transform, false);
        dirtSpawner.DirtTemplate = dirt;

        var bulldozer = body.AddComponent<Bulldozer>();
        bulldozer.Smoke_Puffer = puffs;
        bulldozer.Dirt_Spawner = dirtSpawner;
        bulldozer.Bulldozer_Shovel = blade;
        bulldozer.Dirt_Lower = Marker(body.transform, "Dirt Lower", new Vector2(2f, 0f));
        // Piles rise from a blade's length ahead of the blade, so they stand at their highest when it reaches them.
        bulldozer.Dirt_Raise = Marker(body.transform, "Dirt Raise", new Vector2(3.4f, 0f));
        var spewMetaball = Spew(root.transform, true, winter);
        var spewMesh = Spew(root.transform, false, winter);
        bulldozer.Spew_Particles_Metaball = spewMetaball;
        bulldozer.Spew_Particles_Mesh = spewMesh;

        // Behind the road: the piles rise out of it.
        var floor = new SceneObject("Dirt Floor");
        floor.transform.SetParent(root.transform, false);
        floor.transform.localPosition = new Vector3(0f, 0f, 2.5f);
        var dirtFloor = floor.AddComponent<DirtFloor>();
        dirtFloor.Bulldozer = bulldozer;
        dirtFloor.PileTemplate = Pile(floor.transform, winter);
        dirtFloor.Spew_Particles_Metaball = spewMetaball.sceneObject;
        dirtFloor.Spew_Particles_Mesh = spewMesh.sceneObject;
        // The piles' tops stand a little above the road at rest.
        dirtFloor.Dirt_Left_Bound = Marker(floor.transform, "Dirt Left Bound", new Vector2(PilesLeft, 0.25f));
        dirtFloor.Dirt_Right_Bound = Marker(floor.transform, "Dirt Right Bound", new Vector2(PilesRight, 0.25f));

        var machine = root.AddComponent<BulldozerController>();
        machine.MachineType = MachineType.Bulldozer;
        machine.DirtAutoDestroyLevel = Dirt.DefaultAutoDestroyLevel;
        // The spew is a handful of particles: each counts twice over in the bed.
        machine.DirtAddedToDumpTruckScale = 2f;
        machine.Smoke_Puffer = puffs;
        machine.Left_Bound = Marker(root.transform, "Left Bound", Vector2.zero);
        machine.Right_Bound = Marker(root.transform, "Right Bound", new Vector2(TrackLength, 0f));
        machine.Target_Marker = Marker(root.transform, "Target", Vector2.zero);
        machine.OperatorSet = SecondExcavatorTemplate.Operators();
        machine.OperatorPosition = Marker(body.transform, "Operator Position", new Vector2(-0.7f, 1.1f), -0.05f);
        machine.OperatorPosition.localScale = new Vector3(1.5f, 1.5f, 1f);
        root.SetActive(true);
        return machine;
    }

    /// <summary>
    /// A pile of the row: a rounded column of dirt, its top at the object's origin. The normal look is smooth and shaded,
    /// the slow device's a plain few-sided one.
    /// </summary>
    private static SceneObject Pile(Transform parent, bool winter)
    {
        var colour = DirtColour(winter);
        var template = new SceneObject("Pile Template");
        template.transform.SetParent(parent, false);
        template.SetActive(false);
        var pile = template.AddComponent<DirtPile>();
        var smooth = new SceneObject("Metaball Meshes");
        smooth.transform.SetParent(template.transform, false);
        smooth.AddComponent<MeshFilter>().sharedMesh = Mound(0.36f, PileHeight, 16, colour, true);
        smooth.AddComponent<MeshRenderer>().sharedMaterial = VertexColour();
        var plain = new SceneObject("Lowend Meshes");
        plain.transform.SetParent(template.transform, false);
        plain.AddComponent<MeshFilter>().sharedMesh = Mound(0.36f, PileHeight, 4, colour, false);
        plain.AddComponent<MeshRenderer>().sharedMaterial = VertexColour();
        pile.Metaball_Meshes = smooth;
        pile.Lowend_Meshes = plain;
        return template;
    }

    /// <summary>A column of the given half-width and height under a half-disc top, its top at the origin.</summary>
    public static Mesh Mound(float radius, float height, int segments, Color colour, bool shaded)
    {
        var top = shaded ? Color.Lerp(colour, Color.white, 0.18f) : colour;
        var vertices = new List<Vector3> { new(0f, -height * 0.5f, 0f), new(radius, -height, 0f) };
        var colours = new List<Color> { colour, colour };
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.PI / segments;
            vertices.Add(new Vector3(MathF.Cos(a) * radius, -radius + MathF.Sin(a) * radius, 0f));
            colours.Add(Color.Lerp(colour, top, MathF.Sin(a)));
        }
        vertices.Add(new Vector3(-radius, -height, 0f));
        colours.Add(colour);
        var triangles = new List<int>();
        for (var i = 1; i < vertices.Count - 1; i++) triangles.AddRange([0, i, i + 1]);
        triangles.AddRange([0, vertices.Count - 1, 1]);
        var mesh = new Mesh { name = "Dirt Pile" };
        mesh.vertices = vertices.ToArray();
        mesh.colors = colours.ToArray();
        mesh.triangles = triangles.ToArray();
        return mesh;
    }

    /// <summary>The spew out of the row's far end: dirt thrown up and over toward the bed.</summary>
    private static ParticleSystem Spew(Transform parent, bool metaball, bool winter)
    {
        var system = Pouring(parent, metaball, winter);
        system.name = metaball ? "Spew Metaball" : "Spew Mesh";
        var main = system.main;
        main.startSpeed = 2.2f;
        main.startLifetime = 0.7f;
        system.shape.radius = 0.3f;
        return system;
    }

    /// <summary>The puff template: a little cloud that drifts up and to the left, growing as it fades into the sky.</summary>
    private static SceneObject Puff(Transform parent)
    {
        var template = new SceneObject("Smoke Puff");
        template.SetActive(false);
        template.transform.SetParent(parent, false);
        Art(template.transform, "SmokePuff", new Vector2(-0.5f, -0.5f), 0.01f, 0f);
        var puff = template.AddComponent<SmokePuff>();
        puff.DriftVelocity = new Vector2(-0.004f, 0.012f);
        puff.Lifetime = 1.6f;
        puff.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0.15f), new Keyframe(0.25f, 0.45f), new Keyframe(1f, 0.8f));
        return template;
    }
}
