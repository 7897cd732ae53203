using Engine;
using Engine.Particles;
using Engine.Physics2D;
using Engine.Rendering;
using PimoAudio;
using PimoMesh;
using PimoVectorGraphics;
using Quorvik.Physics;
using Quorvik.Utils;

namespace Quorvik.Misc;

/// <summary>
/// The road props of both looks put together: loose props the truck knocks off the road and the child drags
/// (a traffic cone, a crate; a snowy cone and a rolling snowball in winter), the baby bird that takes off before
/// the truck, a friend by the road who waves at the driver, and the puddle that splashes. Each stands with its
/// origin on the middle of its base; the art is `Quorvik/Art/RoadProps/…`, the sounds `Quorvik/Sounds/RoadProps/…`.
/// </summary>
public static class RoadPropTemplate
{
    /// <summary>The depth of a prop on the road: in front of the road and the truck's body, behind its wheels.</summary>
    public const float RoadDepth = -0.04f;

    /// <summary>How far behind the road the waving friend stands, at the road's back edge.</summary>
    public const float WaverDepth = 0.25f;

    /// <summary>The drag's touch priority: over the driving finger, under the truck's own drag.</summary>
    public const int DragPriority = 10;

    public const float SnowballRadius = 0.31f;

    /// <summary>The truck's kick per unit of a loose prop's mass: forward and up, so it tumbles off ahead.</summary>
    public static readonly Vector2 ImpactForce = new(2.5f, 3.5f);

    private const string Art = "Quorvik/Art/RoadProps/";
    private const string Sounds = "Quorvik/Sounds/RoadProps/";
    private const string BirdClips = "Quorvik/Animations/RoadProps/";
    private const string OperatorClips = "Quorvik/Animations/Operators/";

    private static int Layer(string name) => Math.Max(0, Quorvik.LayerMask.NameToLayer(name));

    private static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
            if (Quorvik.LayerMask.NameToLayer(n) is var layer and >= 0) mask |= 1 << layer;
        return mask;
    }

    /// <summary>Builds the prop of that kind and look under <paramref name="parent"/>, at its origin.</summary>
    public static SceneObject Build(RoadPropKind kind, bool winter, Transform? parent = null)
    {
        VectorGraphicsAssets.Register();
        MeshAnimationFile.Register();
        Component prop = kind switch
        {
            RoadPropKind.Crate => Loose("Road Crate", winter, parent, crate: true),
            RoadPropKind.Snowball => Snowball(parent),
            RoadPropKind.BabyBird => Bird(winter, parent),
            RoadPropKind.Waver => Waver(winter, parent),
            RoadPropKind.Puddle => Puddle(winter, parent),
            _ => Loose("Road Cone", winter, parent, crate: false),
        };
        return prop.sceneObject;
    }

    private static SceneObject Root(string name, Transform? parent, float depth)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        if (parent != null) o.transform.SetParent(parent, false);
        o.transform.localPosition = new Vector3(0f, 0f, depth);
        return o;
    }

    // A loose prop: a body on the road that the truck knocks away and the child drags back.
    private static RoadObject2D Loose(string name, bool winter, Transform? parent, bool crate)
    {
        var o = Root(name, parent, RoadDepth);
        var body = o.AddComponent<Rigidbody2D>();
        body.mass = crate ? 0.8f : 0.5f;
        body.angularDrag = 0.5f;
        var material = new PhysicsMaterial2D(name) { friction = 0.7f, bounciness = 0.1f };
        if (crate)
        {
            var box = o.AddComponent<BoxCollider2D>();
            box.size = new Vector2(0.68f, 0.6f);
            box.offset = new Vector2(0f, 0.31f);
            box.sharedMaterial = material;
            Picture(o.transform, winter ? "CrateWinter" : "Crate", new Vector3(-0.37f, -0.02f, 0f));
        }
        else
        {
            var hull = o.AddComponent<PolygonCollider2D>();
            hull.points =
            [
                new Vector2(-0.28f, 0f), new Vector2(0.28f, 0f), new Vector2(0.28f, 0.12f),
                new Vector2(0.07f, 0.72f), new Vector2(-0.07f, 0.72f), new Vector2(-0.28f, 0.12f),
            ];
            hull.sharedMaterial = material;
            Picture(o.transform, winter ? "ConeWinter" : "Cone", new Vector3(-0.32f, -0.03f, 0f));
        }
        Audio(o.transform, ("Hit", "Hit", 0.6f), ("HitVehicle", "HitVehicle", 0.8f));
        var prop = o.AddComponent<RoadObject2D>();
        Loosen(prop);
        o.SetActive(true);
        return prop;
    }

    // What the authoring defaults give a road object, and the truck's kick.
    private static void Loosen(RoadObject2D prop)
    {
        prop.LayerMask = -1;
        prop.OffsetMode = RigidbodyDragOffsetMode2D.Touch;
        prop.Response = 0.5f;
        prop.Priority = DragPriority;
        prop.TouchReachMillimetres = FingertipReach.RoadPropMillimetres;
        prop.LayerMaskVehicle = Mask("VehicleAxle", "VehicleBody", "VehicleWheel");
        prop.VehicleImpactForce = ImpactForce;
        prop.MoveOffRoad = true;
    }

    private static Snowball Snowball(Transform? parent)
    {
        var o = Root("Snowball", parent, RoadDepth);
        var body = o.AddComponent<Rigidbody2D>();
        body.mass = 0.5f;
        // Slow to start rolling, so a ball on a gentle slope waits for the truck instead of rolling off the road.
        body.angularDrag = 2f;
        var circle = o.AddComponent<CircleCollider2D>();
        circle.radius = SnowballRadius;
        circle.offset = new Vector2(0f, SnowballRadius);
        circle.sharedMaterial = new PhysicsMaterial2D("Snowball") { friction = 0.9f, bounciness = 0.05f };
        Picture(o.transform, "Snowball", new Vector3(-0.34f, -0.03f, 0f));
        var snow = new SceneObject("Snow");
        snow.transform.SetParent(o.transform, false);
        snow.transform.localPosition = new Vector3(0f, SnowballRadius, -0.05f);
        Burst(snow, new Color(1f, 1f, 1f, 1f), 26, 3.2f, 0.16f, 0.7f, 0.28f);
        Audio(o.transform, ("Roll", "SnowballRoll", 0.7f), ("Impact", "SnowballImpact", 0.8f), ("Explode", "SnowballExplode", 0.9f),
            ("Hit", "SnowballImpact", 0.5f), ("HitVehicle", "SnowballImpact", 0.9f));
        var ball = o.AddComponent<Snowball>();
        Loosen(ball);
        o.SetActive(true);
        return ball;
    }

    // A burst of soft particles the system throws out all at once each time it plays.
    private static ParticleSystem Burst(SceneObject o, Color colour, short count, float speed, float size, float lifetime, float radius)
    {
        var system = o.AddComponent<ParticleSystem>();
        var main = system.main;
        main.loop = false;
        main.duration = 0.2f;
        main.playOnAwake = false;
        main.startLifetime = lifetime;
        main.startSpeed = new MinMaxCurve(speed * 0.4f, speed);
        main.startSize = new MinMaxCurve(size * 0.6f, size);
        main.startColor = colour;
        main.gravityModifier = 0.6f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.maxParticles = count * 3;
        var emission = system.emission;
        emission.rateOverTime = 0f;
        emission.SetBursts([new Burst(0f, count)]);
        system.shape.radius = radius;
        var fade = new Engine.Gradient();
        fade.SetKeys([new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f)]);
        var overLife = system.colorOverLifetime;
        overLife.enabled = true;
        overLife.color = fade;
        var renderer = o.GetComponent<ParticleSystemRenderer>() ?? o.AddComponent<ParticleSystemRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find(Shader.Names.Sprite)!) { name = o.name, mainTexture = PuffTexture.Get() };
        return system;
    }

    private static BabyBird Bird(bool winter, Transform? parent)
    {
        var o = Root("Baby Bird", parent, RoadDepth);
        var prefix = winter ? "BirdWinter" : "Bird";
        // Drawn a little bigger than a chick would be, so a child sees it from the driving camera.
        Clips(o.transform, BirdClips + prefix, 1.4f, ("Idle", true), ("Takeoff", false), ("FlyingLoop", true));
        var bird = o.AddComponent<BabyBird>();
        o.SetActive(true);
        return bird;
    }

    // The waving friend: an operator of the machines standing at the road's back edge (the bear in summer, the
    // bird in winter), idling and waving at the driver as the truck passes; a tap makes it wave too.
    private static ProximityAnimator Waver(bool winter, Transform? parent)
    {
        var o = Root(winter ? "Waving Pewlo" : "Waving Tobble", parent, WaverDepth);
        Clips(o.transform, OperatorClips + (winter ? "Pewlo/" : "Tobble/"), 3f, ("Idle", true), ("Wave", false));
        var waver = o.AddComponent<ProximityAnimator>();
        waver.ReactToTouches = true;
        o.SetActive(true);
        return waver;
    }

    // The clips under one multiplexer, each on an object of its key.
    private static void Clips(Transform root, string folder, float scale, params (string Key, bool Loop)[] clips)
    {
        var character = new SceneObject("Animations");
        character.transform.SetParent(root, false);
        character.transform.localScale = new Vector3(scale, scale, 1f);
        foreach (var (key, loop) in clips)
        {
            var animatorObject = new SceneObject(key);
            animatorObject.transform.SetParent(character.transform, false);
            var animation = Resources.Load<MeshAnimation>(folder + key);
            if (animation == null) Debug.LogError("[RoadPropTemplate] No clip at " + folder + key);
            animatorObject.AddComponent<MeshAnimationSource>().Animation = animation;
            animatorObject.AddComponent<MeshAnimator>().IsLoop = loop;
            animatorObject.AddComponent<VertexColourLayers>();
        }
        character.AddComponent<MeshAnimatorMultiplexer>();
    }

    private static Puddle Puddle(bool winter, Transform? parent)
    {
        var o = Root(winter ? "Slush Puddle" : "Puddle", parent, -0.02f);
        var trigger = o.AddComponent<BoxCollider2D>();
        trigger.isTrigger = true;
        trigger.size = new Vector2(1.2f, 0.4f);
        trigger.offset = new Vector2(0f, 0.12f);
        Picture(o.transform, winter ? "PuddleWinter" : "Puddle", new Vector3(-0.66f, -0.1f, 0f));
        Audio(o.transform, ("Splash", "Splash", 0.8f));
        var splash = new SceneObject("Splash");
        splash.SetActive(false);
        splash.transform.SetParent(o.transform, false);
        Burst(splash, winter ? new Color(0.85f, 0.93f, 1f, 1f) : new Color(0.45f, 0.75f, 0.95f, 1f), 18, 3.5f, 0.14f, 0.6f, 0.25f);
        var puddle = o.AddComponent<Puddle>();
        puddle.WaterSplashTemplate = splash;
        o.SetActive(true);
        return puddle;
    }

    // The art picture under an object, its lower-left corner at the local position.
    private static void Picture(Transform parent, string name, Vector3 lowerLeft)
    {
        var image = Resources.Load<VectorImage>(Art + name);
        if (image == null)
        {
            Debug.LogError("[RoadPropTemplate] The road prop's art is missing: " + Art + name);
            return;
        }
        var o = new SceneObject("Art " + name) { layer = parent.sceneObject.layer };
        o.transform.SetParent(parent, false);
        o.transform.localPosition = lowerLeft;
        o.AddComponent<MeshFilter>().sharedMesh = image.mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = image.material;
    }

    private static void Audio(Transform parent, params (string Name, string Clip, float Volume)[] sounds)
    {
        var set = new SceneObject("Audio");
        set.transform.SetParent(parent, false);
        set.AddComponent<AudioSet>();
        foreach (var (name, clipName, volume) in sounds)
        {
            var clip = Resources.Load<Engine.Audio.AudioClip>(Sounds + clipName);
            if (clip == null)
            {
                Debug.LogError("[RoadPropTemplate] The road prop's sound is missing: " + Sounds + clipName);
                continue;
            }
            var o = new SceneObject(name);
            o.transform.SetParent(set.transform, false);
            var element = o.AddComponent<AudioSetElement>();
            element.AudioClip = clip;
            element.Volume = volume;
            // Both wheels splash, props knock twice: a few at once, but never a crowd.
            element.MaxChannels = 4;
        }
    }
}
