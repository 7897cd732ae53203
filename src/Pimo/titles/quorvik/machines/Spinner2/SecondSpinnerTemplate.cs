using Engine;
using Engine.Physics2D;
using PimoAudio;
using Quorvik.Driving;
using Quorvik.Machines.Excavator2;
using Quorvik.Terrain;

namespace Quorvik.Machines.Spinner2;

/// <summary>
/// Puts the second spinner together on its stop of the road, laid out against the truck's loading dock: the rocking
/// cab, a big wheel of six hanging buckets on a boom, a spout above it pouring dirt into a trough under the wheel (on a
/// bank of the look's ground, so that the buckets tip over the truck's rim), a hood over its right side, its clicks and its tune. The art is the
/// machines' (`Quorvik/Art/Machines/`), the dirt the theme's.
/// </summary>
public static class SecondSpinnerTemplate
{
    /// <summary>How far left of the loading dock the machine's origin stands: the buckets then tip over the truck's bed.</summary>
    public const float DockOffset = 12.35f;

    /// <summary>The wheel's hub from the machine's origin for a rim 1.25 over the road (it stands higher over a higher rim).</summary>
    public static readonly Vector2 Hub = new(8.9f, 3.7f);

    public const float Radius = 2.3f;

    public const int NoteCount = 9;

    /// <summary>How far the hood stands from the hub, and the angles round the hub (counter-clockwise from the bottom) it spans.</summary>
    public const float HoodRadius = 3.3f, HoodTop = 205f, HoodFoot = 60f;

    /// <summary>The hood's outline from the hub: an arc from its top over the wheel down to its foot over the bed.</summary>
    public static Vector2[] HoodPoints()
    {
        const int Steps = 10;
        var points = new Vector2[Steps + 1];
        for (var i = 0; i <= Steps; i++)
        {
            var a = Mathf.Lerp(HoodTop, HoodFoot, i / (float)Steps) * Mathf.Deg2Rad;
            points[i] = HoodRadius * new Vector2(MathF.Sin(a), -MathF.Cos(a));
        }
        return points;
    }

    /// <summary>Builds the second spinner under a parent with its origin on the road at the given height, left of a dock x.</summary>
    public static SpinnerController Build(Transform parent, float dockX, float roadY, bool winter) =>
        Build(parent, dockX, roadY, winter, MachinePieces.TruckRim);

    /// <summary>The same for a bed whose rim stands <paramref name="rim"/> over the road: wheel, trough and spout stand that much over 1.25.</summary>
    public static SpinnerController Build(Transform parent, float dockX, float roadY, bool winter, float rim)
    {
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        PimoMesh.MeshAnimationFile.Register();
        var origin = parent.position;
        var x0 = dockX - DockOffset - origin.x;
        var y0 = roadY - origin.y;
        var up = Math.Max(0f, rim - 1.25f);
        var hubLocal = Hub + new Vector2(0f, up);
        if (up > 0f)
        {
            SecondExcavatorTemplate.Heap(parent, "Bank", x0 + hubLocal.x - 2.5f, x0 + hubLocal.x + 1.6f, y0, up, new AnimationCurve(
                new Keyframe(0f, 0f), new Keyframe(0.1f, 1f), new Keyframe(0.9f, 1f), new Keyframe(1f, 0f)));
        }

        var root = new SceneObject("Second Spinner Machine");
        root.SetActive(false);
        root.transform.SetParent(parent, false);
        root.transform.localPosition = new Vector3(x0, y0, 0f);
        var world = root.transform.position;

        var cabObject = new SceneObject("Cab");
        cabObject.transform.SetParent(root.transform, false);
        var cab = cabObject.AddComponent<Rigidbody2D>();
        cab.gravityScale = 0f;
        cab.mass = 20f;
        var rock = cabObject.AddComponent<HingeJoint2D>();
        rock.autoConfigureConnectedAnchor = false;
        rock.anchor = new Vector2(2f, 0f);
        rock.connectedAnchor = new Vector2(world.x + 2f, world.y);
        rock.useLimits = true;
        rock.limits = new JointAngleLimits2D { min = -2f, max = 2f };
        MachinePieces.Art(cabObject.transform, "ExcavatorBody", Vector2.zero, 0.013f, 0.2f);
        var boomFoot = new Vector2(3.3f, 1.5f);
        var boom = MachinePieces.Marker(root.transform, "Boom", boomFoot, 0.35f);
        var reach = hubLocal - boomFoot;
        boom.localRotation = Quaternion.Euler(0f, 0f, MathF.Atan2(reach.y, reach.x) * Mathf.Rad2Deg);
        MachinePieces.Art(boom, "ExcavatorBoom", new Vector2(-0.516f, -0.264f), new Vector2(0.02347f * reach.magnitude / 4.6f, 0.012f), 0f);

        // The wheel turns about its parent's origin: the buckets hang round that point.
        var spinnerObject = new SceneObject("Spinner");
        spinnerObject.transform.SetParent(root.transform, false);
        spinnerObject.transform.localPosition = new Vector3(hubLocal.x, hubLocal.y, 0f);
        var hubWorld = spinnerObject.transform.position;
        var wheelObject = new SceneObject("Wheel");
        wheelObject.transform.SetParent(spinnerObject.transform, false);
        var wheelBody = wheelObject.AddComponent<Rigidbody2D>();
        wheelBody.gravityScale = 0f;
        wheelBody.mass = 1f;
        var rim2 = wheelObject.AddComponent<CircleCollider2D>();
        rim2.radius = Radius;
        rim2.isTrigger = true;
        var axle = wheelObject.AddComponent<HingeJoint2D>();
        axle.autoConfigureConnectedAnchor = false;
        axle.connectedAnchor = new Vector2(hubWorld.x, hubWorld.y);
        MachinePieces.Art(wheelObject.transform, "Spinner2Wheel", new Vector2(-2.4f, -2.4f), 0.01f, 0.3f);
        var wheel = wheelObject.AddComponent<Spinner>();
        wheel.RadiusMarker = MachinePieces.Marker(wheelObject.transform, "Rim", new Vector2(0f, Radius), 0f);
        spinnerObject.AddComponent<BucketTipper>().Wheel = wheel;

        var stick = new SceneObject("Stick");
        stick.transform.SetParent(wheelObject.transform, false);
        stick.transform.localPosition = new Vector3(0f, 0f, 0.32f);
        stick.SetActive(false);
        MachinePieces.Art(stick.transform, "Spinner2Stick", new Vector2(-0.1f, -0.1f), 0.01f, 0f);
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
        MachinePieces.Art(bucket.transform, "Spinner2Bucket", new Vector2(-0.4f, -0.72f), 0.01f, 0f);
        wheel.ScoopTemplate = bucket;

        // The trough under the wheel that the spout's dirt piles up in.
        var trough = new SceneObject("Trough");
        trough.transform.SetParent(root.transform, false);
        trough.transform.localPosition = new Vector3(hubLocal.x, up, 0.05f);
        MachinePieces.Art(trough.transform, "Spinner2Trough", new Vector2(-2.15f, -0.05f), 0.01f, 0f);
        trough.AddComponent<EdgeCollider2D>().SetPoints([new Vector2(-2.1f, 1.3f), new Vector2(-1.3f, 0.5f), new Vector2(1.0f, 0.5f), new Vector2(1.25f, 0.7f)]);

        // The hood over the wheel's right side, clear of the buckets' round: dirt a bucket knocks up over the top of
        // the wheel strikes it and slides down it into the bed, rather than flying on over the bed onto the cab.
        var hood = new SceneObject("Hood");
        hood.transform.SetParent(root.transform, false);
        hood.transform.localPosition = new Vector3(hubLocal.x, hubLocal.y, 0.05f);
        hood.AddComponent<EdgeCollider2D>().SetPoints(HoodPoints());
        MachinePieces.Art(hood.transform, "Spinner2Hood", new Vector2(-1.7f, -1.9f), 0.01f, 0.3f);

        var spawnerObject = new SceneObject("Dirt Spawner");
        spawnerObject.transform.SetParent(root.transform, false);
        var spout = hubLocal + new Vector2(-2.0f, 4.6f);
        spawnerObject.transform.localPosition = new Vector3(spout.x, spout.y, 0f);
        var spawner = spawnerObject.AddComponent<Dirtspawner>();
        spawner.DirtTemplate = MachinePieces.Parented(DumpTruckTemplate.DirtParticle(winter), spawnerObject.transform);
        spawner.rate = 0.05f;
        spawner.enabled = false;

        var sound = new SceneObject("Sounds");
        sound.transform.SetParent(root.transform, false);
        var set = new SceneObject("Sound Set");
        set.transform.SetParent(sound.transform, false);
        var click = new SceneObject("Click");
        click.transform.SetParent(set.transform, false);
        click.AddComponent<AudioSetElement>().AudioClip = MachinePieces.Sound("Spinner2Click");
        set.AddComponent<AudioSet>();
        var audio = set.AddComponent<SpinnerAudioController>();
        audio.EngineIdle = MachinePieces.Sound("EngineIdle");
        audio.IdleVolume = 0.2f;
        for (var i = 0; i < NoteCount; i++)
            if (MachinePieces.Sound("Spinner2Note_" + i) is { } note) audio.Notes.Add(note);

        var machine = root.AddComponent<SpinnerController>();
        machine.MachineType = MachineType.Spinner;
        machine.DirtAutoDestroyLevel = Dirt.DefaultAutoDestroyLevel;
        machine.DirtAddedToDumpTruckScale = 1f;
        machine.DirtSpawner = spawner;
        machine.Cab_Body = cab;
        machine.OperatorSet = SecondExcavatorTemplate.Operators();
        machine.OperatorPosition = MachinePieces.Marker(cabObject.transform, "Operator Position", new Vector2(2.37f, 1.53f), 0.1f);
        machine.OperatorPosition.localScale = new Vector3(1.8f, 1.8f, 1f);
        root.SetActive(true);
        return machine;
    }
}
