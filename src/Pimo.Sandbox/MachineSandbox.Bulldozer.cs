using Engine;
using Engine.Particles;
using Engine.Physics2D;
using Engine.Rendering;
using Quorvik.Machines.Bulldozer;
using Quorvik.Terrain;

namespace Pimo.Sandbox;

public static partial class MachineSandbox
{
    /// <summary>Where the bulldozer's track ends, left and right (the body's x).</summary>
    private const float BulldozerLeft = -6.8f;

    private const float BulldozerRight = -0.3f;

    /// <summary>
    /// The bulldozer's stop: the bulldozer on the left, its row of twenty piles ahead of its blade, and the bin beyond the
    /// row's end, where the spew comes down. The finger drives it along and backs it up.
    /// </summary>
    private static Stop Bulldozer(Camera camera, StandInBed bed, Palette palette)
    {
        var root = new SceneObject("Bulldozer Machine");
        root.SetActive(false);

        var body = new SceneObject("Bulldozer");
        body.transform.SetParent(root.transform, false);
        body.transform.position = new Vector3(BulldozerLeft, RoadLevel, 0f);
        body.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        Art(body.transform, "BulldozerBody", new Vector2(-1.7f, 0f), 0.01f, 0f);
        var wheels = body.AddComponent<WheelController>();
        wheels.RotationScale = 360f / (2f * MathF.PI * 0.2f);
        for (var i = 0; i < 5; i++)
        {
            var wheel = Marker(body.transform, "Wheel " + i, new Vector2(-1.3f + i * 0.65f, 0.33f));
            wheel.localPosition += new Vector3(0f, 0f, -0.05f);
            Art(wheel, "BulldozerWheel", new Vector2(-0.2f, -0.2f), 0.01f, 0f);
            wheels.Wheels.Add(new WheelController.Wheel { RotationSpeed = 1f, Transform = wheel });
        }
        var blade = Marker(body.transform, "Blade", new Vector2(1.62f, 0.72f));
        blade.localPosition += new Vector3(0f, 0f, -0.1f);
        Art(blade, "BulldozerBlade", new Vector2(-0.08f, -0.72f), 0.01f, 0f);
        var dust = Pouring(body.transform, false, palette);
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
        puffs.PuffTemplate = Puff();
        var notes = new List<string> { "Puff" };
        for (var n = 0; n <= 8; n++) notes.Add(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        NamedSoundSet(exhaust.transform, notes, name => name == "Puff" ? "Puff" : "PuffNote" + name);
        puffs.enabled = false;

        var sounds = new SceneObject("Sounds");
        sounds.transform.SetParent(body.transform, false);
        var audio = sounds.AddComponent<BulldozerAudioController>();
        audio.EngineIdle = Sound("EngineIdle");
        audio.IdleVolume = 0.25f;
        AddSounds(sounds, ["Drive", "Backup", "Beep"], name => "Bulldozer" + name);

        var spawner = new SceneObject("Dirt Spawner");
        spawner.transform.SetParent(root.transform, false);
        // Over the middle of the bed (the bed is the bin's inside): its particles fall into it.
        spawner.transform.position = new Vector3(bed.transform.position.x, RoadLevel + 1.9f, 0f);
        var dirtSpawner = spawner.AddComponent<BulldozerDirtSpawner>();
        dirtSpawner.DirtTemplate = GroundSandbox.DirtTemplate(palette.Dirt);

        var bulldozer = body.AddComponent<Bulldozer>();
        bulldozer.Smoke_Puffer = puffs;
        bulldozer.Dirt_Spawner = dirtSpawner;
        bulldozer.Bulldozer_Shovel = blade;
        bulldozer.Dirt_Lower = Marker(body.transform, "Dirt Lower", new Vector2(2f, 0f));
        // Piles rise from a blade's length ahead of the blade, so they stand at their highest when it reaches them.
        bulldozer.Dirt_Raise = Marker(body.transform, "Dirt Raise", new Vector2(3.4f, 0f));
        var spewMetaball = Spew(root.transform, true, palette);
        var spewMesh = Spew(root.transform, false, palette);
        bulldozer.Spew_Particles_Metaball = spewMetaball;
        bulldozer.Spew_Particles_Mesh = spewMesh;

        var floor = new SceneObject("Dirt Floor");
        floor.transform.SetParent(root.transform, false);
        floor.transform.localPosition = new Vector3(0f, 0f, 2.5f);
        var dirtFloor = floor.AddComponent<DirtFloor>();
        dirtFloor.Bulldozer = bulldozer;
        dirtFloor.PileTemplate = Pile(floor.transform, palette);
        dirtFloor.Spew_Particles_Metaball = spewMetaball.sceneObject;
        dirtFloor.Spew_Particles_Mesh = spewMesh.sceneObject;
        // The piles' tops stand a little above the road at rest.
        dirtFloor.Dirt_Left_Bound = Marker(floor.transform, "Dirt Left Bound", new Vector2(-3.9f, RoadLevel + 0.25f));
        dirtFloor.Dirt_Right_Bound = Marker(floor.transform, "Dirt Right Bound", new Vector2(1.6f, RoadLevel + 0.25f));

        var machine = root.AddComponent<BulldozerController>();
        machine.MachineType = Quorvik.MachineType.Bulldozer;
        machine.DirtAutoDestroyLevel = Quorvik.Machines.Dirt.DefaultAutoDestroyLevel;
        // The spew is a handful of particles: each counts twice over in the bed.
        machine.DirtAddedToDumpTruckScale = 2f;
        machine.Smoke_Puffer = puffs;
        machine.Left_Bound = Marker(root.transform, "Left Bound", new Vector2(BulldozerLeft, RoadLevel));
        machine.Right_Bound = Marker(root.transform, "Right Bound", new Vector2(BulldozerRight, RoadLevel));
        machine.Target_Marker = Marker(root.transform, "Target", new Vector2(BulldozerLeft, RoadLevel));
        var driver = root.AddComponent<MachineStop>();
        machine.OperatorSet = Operators();
        machine.OperatorPosition = Marker(body.transform, "Operator Position", new Vector2(-0.7f, 1.1f));
        machine.OperatorPosition.localPosition += new Vector3(0f, 0f, -0.05f);
        machine.OperatorPosition.localScale = new Vector3(1.5f, 1.5f, 1f);
        root.SetActive(true);
        machine.GenerateTile(0, null);

        return new Stop
        {
            Camera = camera,
            Machine = machine,
            Pit = null,
            Bed = bed,
            Driver = driver,
            DigAt = new Vector2(-3.9f, RoadLevel),
            DumpAt = new Vector2(bed.transform.position.x, RoadLevel + 1.9f),
            Finger = BulldozerFinger,
        };
    }

    /// <summary>The bulldozer's round of 12 s: the finger held ahead of it drives it down the row, then behind it backs it up.</summary>
    private static Vector2 BulldozerFinger(float clock) =>
        clock % 12f < 8.5f ? new Vector2(BulldozerRight + 3f, RoadLevel + 1f) : new Vector2(BulldozerLeft - 1.5f, RoadLevel + 1f);

    /// <summary>How far a pile reaches down from its top, so that its foot stays hidden under the road even when raised.</summary>
    private const float PileHeight = 2.6f;

    /// <summary>
    /// A pile of the row: a rounded column of dirt, its top at the object's origin. The normal look is smooth and shaded,
    /// the slow device's a plain few-sided one.
    /// </summary>
    private static SceneObject Pile(Transform parent, Palette palette)
    {
        var template = new SceneObject("Pile Template");
        template.transform.SetParent(parent, false);
        template.SetActive(false);
        var pile = template.AddComponent<DirtPile>();
        var smooth = new SceneObject("Metaball Meshes");
        smooth.transform.SetParent(template.transform, false);
        GroundSandbox.Draw(smooth, Mound(0.36f, PileHeight, 16, palette.Dirt, true), GroundSandbox.Vertex());
        var plain = new SceneObject("Lowend Meshes");
        plain.transform.SetParent(template.transform, false);
        GroundSandbox.Draw(plain, Mound(0.36f, PileHeight, 4, palette.Dirt, false), GroundSandbox.Vertex());
        pile.Metaball_Meshes = smooth;
        pile.Lowend_Meshes = plain;
        return template;
    }

    /// <summary>A column of the given half-width and height under a half-disc top, its top at the origin.</summary>
    private static Mesh Mound(float radius, float height, int segments, Color colour, bool shaded)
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

    /// <summary>The spew out of the row's far end: dirt thrown up and over toward the bin.</summary>
    private static ParticleSystem Spew(Transform parent, bool metaball, Palette palette)
    {
        var system = Pouring(parent, metaball, palette);
        system.name = metaball ? "Spew Metaball" : "Spew Mesh";
        var main = system.main;
        main.startSpeed = 2.2f;
        main.startLifetime = 0.7f;
        system.shape.radius = 0.3f;
        return system;
    }

    /// <summary>The puff template: a little cloud that drifts up and to the left, growing as it fades into the sky.</summary>
    private static SceneObject Puff()
    {
        var template = new SceneObject("Smoke Puff");
        template.SetActive(false);
        Art(template.transform, "SmokePuff", new Vector2(-0.5f, -0.5f), 0.01f, 0f);
        var puff = template.AddComponent<SmokePuff>();
        puff.DriftVelocity = new Vector2(-0.004f, 0.012f);
        puff.Lifetime = 1.6f;
        puff.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0.15f), new Keyframe(0.25f, 0.45f), new Keyframe(1f, 0.8f));
        return template;
    }

    /// <summary>A sound set under a parent whose elements have the given names and play the named machine sounds.</summary>
    private static void NamedSoundSet(Transform parent, IEnumerable<string> names, Func<string, string> file)
    {
        var o = new SceneObject("Sound Set");
        o.transform.SetParent(parent, false);
        AddSounds(o, names, file);
    }

    /// <summary>Sound elements and their set on an object.</summary>
    private static void AddSounds(SceneObject o, IEnumerable<string> names, Func<string, string> file)
    {
        foreach (var name in names)
        {
            var element = new SceneObject(name);
            element.transform.SetParent(o.transform, false);
            var sound = element.AddComponent<PimoAudio.AudioSetElement>();
            sound.AudioClip = Sound(file(name));
            // A quick run of puffs may ring the same note twice at once.
            sound.MaxChannels = 2;
        }
        o.AddComponent<PimoAudio.AudioSet>();
    }
}
