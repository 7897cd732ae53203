using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Spinner2 = Quorvik.Machines.Spinner2;

namespace Pimo.Sandbox;

public static partial class MachineSandbox
{
    /// <summary>Where the second spinner's wheel turns, its rim over the bin on the right.</summary>
    public static readonly Vector2 Spinner2Hub = new(0.3f, 0.7f);

    private const float Spinner2Radius = 2.3f;

    /// <summary>
    /// The second spinner's stop: a big wheel of six hanging buckets on a boom from the carrier, a spout above it
    /// pouring dirt into a trough under the wheel, where the buckets scoop it up as they pass and tip it over the bin.
    /// </summary>
    private static Stop SecondSpinner(Camera camera, StandInBed bed, Palette palette)
    {
        var root = new SceneObject("Second Spinner Machine");
        root.SetActive(false);
        var origin = new Vector2(-8.6f, RoadLevel);
        root.transform.position = new Vector3(origin.x, origin.y, 0f);

        var cabObject = new SceneObject("Cab");
        cabObject.transform.SetParent(root.transform, false);
        var cab = cabObject.AddComponent<Rigidbody2D>();
        cab.gravityScale = 0f;
        cab.mass = 20f;
        var rock = cabObject.AddComponent<HingeJoint2D>();
        rock.autoConfigureConnectedAnchor = false;
        rock.anchor = new Vector2(2f, 0f);
        rock.connectedAnchor = origin + new Vector2(2f, 0f);
        rock.useLimits = true;
        rock.limits = new JointAngleLimits2D { min = -2f, max = 2f };
        Art(cabObject.transform, "ExcavatorBody", Vector2.zero, 0.013f, 0.2f);
        var hubLocal = Spinner2Hub - origin;
        var boomFoot = new Vector2(3.3f, 1.5f);
        var boom = Marker(root.transform, "Boom", boomFoot);
        boom.localPosition += new Vector3(0f, 0f, 0.35f);
        var reach = hubLocal - boomFoot;
        boom.localRotation = Quaternion.Euler(0f, 0f, MathF.Atan2(reach.y, reach.x) * Mathf.Rad2Deg);
        Art(boom, "ExcavatorBoom", new Vector2(-0.516f, -0.264f), new Vector2(0.02347f * reach.magnitude / 4.6f, 0.012f), 0f);

        // The wheel turns about its parent's origin: the buckets hang round that point.
        var spinnerObject = new SceneObject("Spinner");
        spinnerObject.transform.SetParent(root.transform, false);
        spinnerObject.transform.localPosition = new Vector3(hubLocal.x, hubLocal.y, 0f);
        var wheelObject = new SceneObject("Wheel");
        wheelObject.transform.SetParent(spinnerObject.transform, false);
        var wheelBody = wheelObject.AddComponent<Rigidbody2D>();
        wheelBody.gravityScale = 0f;
        wheelBody.mass = 1f;
        var rim = wheelObject.AddComponent<CircleCollider2D>();
        rim.radius = Spinner2Radius;
        rim.isTrigger = true;
        var axle = wheelObject.AddComponent<HingeJoint2D>();
        axle.autoConfigureConnectedAnchor = false;
        axle.connectedAnchor = Spinner2Hub;
        Art(wheelObject.transform, "Spinner2Wheel", new Vector2(-2.4f, -2.4f), 0.01f, 0.3f);
        var wheel = wheelObject.AddComponent<Spinner2.Spinner>();
        wheel.RadiusMarker = Marker(wheelObject.transform, "Rim", new Vector2(0f, Spinner2Radius));

        var stick = new SceneObject("Stick");
        stick.transform.SetParent(wheelObject.transform, false);
        stick.transform.localPosition = new Vector3(0f, 0f, 0.32f);
        stick.SetActive(false);
        Art(stick.transform, "Spinner2Stick", new Vector2(-0.1f, -0.1f), 0.01f, 0f);
        wheel.ScoopStickTemplate = stick;

        var bucket = new SceneObject("Bucket");
        bucket.transform.SetParent(spinnerObject.transform, false);
        bucket.transform.localPosition = new Vector3(0f, 0f, 0.1f);
        bucket.SetActive(false);
        var bucketBody = bucket.AddComponent<Rigidbody2D>();
        bucketBody.mass = 0.2f;
        bucketBody.angularDrag = 0.5f;
        foreach (var (centre, size) in new[]
        {
            (new Vector2(0f, -0.66f), new Vector2(0.5f, 0.08f)),
            (new Vector2(-0.31f, -0.43f), new Vector2(0.07f, 0.5f)),
            (new Vector2(0.31f, -0.43f), new Vector2(0.07f, 0.5f)),
        })
        {
            var wall = bucket.AddComponent<BoxCollider2D>();
            wall.offset = centre;
            wall.size = size;
        }
        Art(bucket.transform, "Spinner2Bucket", new Vector2(-0.4f, -0.72f), 0.01f, 0f);
        wheel.ScoopTemplate = bucket;

        // The trough under the wheel that the spout's dirt piles up in.
        var trough = new SceneObject("Trough");
        trough.transform.position = new Vector3(Spinner2Hub.x, RoadLevel, 0.05f);
        Art(trough.transform, "Spinner2Trough", new Vector2(-2.15f, -0.05f), 0.01f, 0f);
        trough.AddComponent<EdgeCollider2D>().SetPoints([new Vector2(-2.1f, 1.3f), new Vector2(-1.3f, 0.5f), new Vector2(1.0f, 0.5f), new Vector2(1.25f, 0.7f)]);

        var spawnerObject = new SceneObject("Dirt Spawner");
        spawnerObject.transform.SetParent(root.transform, false);
        var spout = Spinner2Hub + new Vector2(-1.1f, 3.6f) - origin;
        spawnerObject.transform.localPosition = new Vector3(spout.x, spout.y, 0f);
        var spawner = spawnerObject.AddComponent<Spinner2.Dirtspawner>();
        var dirt = ThemedDirt(palette);
        dirt.transform.SetParent(spawnerObject.transform, false);
        spawner.DirtTemplate = dirt;
        spawner.rate = 0.05f;
        spawner.enabled = false;

        var sound = new SceneObject("Sounds");
        sound.transform.SetParent(root.transform, false);
        var set = NamedSoundSet(sound.transform, ("Click", "Spinner2Click"));
        var audio = set.sceneObject.AddComponent<Spinner2.SpinnerAudioController>();
        audio.EngineIdle = Sound("EngineIdle");
        audio.IdleVolume = 0.2f;
        for (var i = 0; i < 9; i++) audio.Notes.Add(Sound("Spinner2Note_" + i)!);

        var machine = root.AddComponent<Spinner2.SpinnerController>();
        machine.MachineType = Quorvik.MachineType.Spinner;
        machine.DirtAutoDestroyLevel = Quorvik.Machines.Dirt.DefaultAutoDestroyLevel;
        machine.DirtAddedToDumpTruckScale = 1f;
        machine.DirtSpawner = spawner;
        machine.Cab_Body = cab;
        var driver = root.AddComponent<MachineStop>();
        machine.OperatorSet = Operators();
        machine.OperatorPosition = Marker(cabObject.transform, "Operator Position", new Vector2(2.37f, 1.53f));
        machine.OperatorPosition.localPosition += new Vector3(0f, 0f, 0.1f);
        machine.OperatorPosition.localScale = new Vector3(1.8f, 1.8f, 1f);
        root.SetActive(true);
        machine.GenerateTile(0, null);
        return new Stop
        {
            Camera = camera,
            Machine = machine,
            Pit = bed.Ground!,
            Bed = bed,
            Driver = driver,
            DigAt = Spinner2Hub + new Vector2(0f, -Spinner2Radius),
            DumpAt = Spinner2Hub + new Vector2(0f, Spinner2Radius),
            Finger = Spinner2Finger,
        };
    }

    /// <summary>The second spinner's finger goes clockwise round the hub, a turn a second.</summary>
    private static Vector2 Spinner2Finger(float clock)
    {
        var a = MathF.PI / 2f - clock * MathF.PI * 2f;
        return Spinner2Hub + 1.4f * new Vector2(MathF.Cos(a), MathF.Sin(a));
    }
}
