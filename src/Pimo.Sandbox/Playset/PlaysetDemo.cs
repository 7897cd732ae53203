using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using PimoPlayset.Core;
using PimoPlayset.Scene;
using PimoPlayset.Sensing;
using PimoPlayset.Toggles;
using PimoPlayset.UI;
using PimoTouch;
using PimoVectorGraphics;
using Standalone.Title.Effect;

namespace Pimo.Sandbox;

/// <summary>
/// The demo playset (<c>--playset</c>): a garden table under a tree. The apple, the teacup, the lemon and the beach
/// ball can be grabbed, dragged and flung; they fall, bounce and squash, and tilt as they are pulled. A tap on the
/// tablecloth changes it (and makes what stands on it hop), the flowers spring back when touched or brushed by a
/// flying thing, and the lantern sways on its branch, swings when pulled and lights up at a tap. Everything moves
/// once per playset frame, and only while the scene controller runs. Dressed for summer or, with --theme winter, for winter.
/// </summary>
public static class PlaysetDemo
{
    public const string Art = "Desktop/_Resources_/Playset/";

    /// <summary>The height of the design in world units (one unit per pixel of a 1280 × 720 window).</summary>
    public const float DesignHalfHeight = 360f;

    /// <summary>Where things stand: the cloth's top (on the table) and the lawn in front of the table.</summary>
    public const float TableTop = -64f, Lawn = -292f, TableHalfWidth = 352f;

    public static readonly Color SummerSky = new(0.43f, 0.78f, 0.95f, 1f);
    public static readonly Color WinterSky = new(0.81f, 0.89f, 0.94f, 1f);

    /// <summary>The scripted run's grab: the ball is taken at this frame, lifted and held, then flung left.</summary>
    public const int FlingGrabFrame = 20, FlingHoldUntil = 100;

    public static PlaysetSceneController Build(bool fling = false)
    {
        if (fling) Engine.Input.Input.backend = FlingScript();
        // The sandbox's assembly loads after the start-up hooks ran: plug the vector pictures in here.
        VectorGraphicsAssets.Register();
        bool winter = ChooseThemeBackground.CurrentTheme == 1;
        var root = new SceneObject("Garden Playset");
        root.SetActive(false);
        var controller = root.AddComponent<PlaysetSceneController>();
        root.AddComponent<UIManager>();
        var sounds = root.AddComponent<GardenSounds>();
        var clock = root.AddComponent<GardenClock>();
        clock.Controller = controller;

        var cameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.SetParent(root.transform, false);
        cameraObject.transform.position = new Vector3(0f, 0f, -100f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = DesignHalfHeight;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 400f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = winter ? WinterSky : SummerSky;
        clock.Camera = camera;

        Picture(root.transform, winter ? "GardenWinter" : "GardenSummer", new Vector2(900f, 410f), new Vector3(0f, 0f, 60f));
        Picture(root.transform, winter ? "BranchWinter" : "Branch", new Vector2(740f, 96f), new Vector3(100f, 250f, 40f));
        Picture(root.transform, "Table", new Vector2(360f, 0f), new Vector3(0f, -70f, 30f));

        // The tablecloth: one look per child; a tap cycles them, and what stands on the table hops.
        var cloth = new SceneObject("Tablecloth");
        cloth.transform.SetParent(root.transform, false);
        cloth.transform.localPosition = new Vector3(0f, -60f, 25f);
        string[] looks = winter ? ["ClothStripes", "ClothGingham", "ClothDots", "ClothFlowers"] : ["ClothGingham", "ClothStripes", "ClothDots", "ClothFlowers"];
        foreach (var look in looks) Picture(cloth.transform, look, new Vector2(372f, 0f), Vector3.zero);
        var toggle = cloth.AddComponent<Toggle>();
        var clothTouch = cloth.AddComponent<BoxCollider2D>();
        clothTouch.size = new Vector2(744f, 118f);
        clothTouch.offset = new Vector2(0f, -59f);
        var sensor = cloth.AddComponent<PassiveTouchSensor>();
        sensor.Camera = camera;
        sensor.IsTapEnabled = true;
        var tap = cloth.AddComponent<ToggleOnPassiveTap>();
        tap.Toggle = toggle;
        tap.Sensor = sensor;
        var hop = cloth.AddComponent<ForceOnToggle>();
        hop.Toggle = toggle;
        hop.Force = cloth.AddComponent<ClothHop>();
        cloth.AddComponent<GardenToggleSound>().Toggle = toggle;

        var flowers = new SceneObject("Flowers").AddComponent<FlowerMap>();
        flowers.transform.SetParent(root.transform, false);
        clock.Flowers = flowers;
        (string art, float x, float height)[] beds =
        [
            ("Daisy", -560f, 230f), ("Tulip", -495f, 200f), ("Bloom", -432f, 170f),
            ("Bloom", 432f, 170f), ("Daisy", 497f, 230f), ("Tulip", 560f, 200f),
        ];
        for (int i = 0; i < beds.Length; i++) clock.Add(Flower(flowers, beds[i].art, beds[i].x, beds[i].height, camera, i));

        clock.Lamp = Lamp(root.transform, camera);

        (string art, Vector2 size, float x)[] things =
        [
            ("Apple", new(110f, 120f), -250f), ("Teacup", new(130f, 96f), -85f), ("Lemon", new(120f, 86f), 85f), ("Ball", new(120f, 120f), 250f),
        ];
        for (int i = 0; i < things.Length; i++)
        {
            var thing = Thing(root.transform, things[i].art, things[i].size, new Vector2(things[i].x, TableTop), camera, -i);
            clock.Add(thing);
            var routing = cloth.AddComponent<ForceRouting>();
            routing.Target = thing;
        }

        clock.Sounds = sounds;
        root.SetActive(true);
        return controller;
    }

    /// <summary>A vector picture under the parent with its art point <paramref name="pivot"/> (page units, y down) at the local position.</summary>
    public static SceneObject Picture(Transform parent, string name, Vector2 pivot, Vector3 at)
    {
        var holder = new SceneObject(name);
        holder.transform.SetParent(parent, false);
        holder.transform.localPosition = at;
        var image = Resources.Load<VectorImage>(Art + name);
        if (image == null)
        {
            Debug.LogError($"[Playset demo] The picture \"{Art + name}\" is not packaged.");
            return holder;
        }
        var art = new SceneObject(name + " Art");
        art.transform.SetParent(holder.transform, false);
        art.transform.localPosition = new Vector3(-pivot.x, pivot.y - image.size.y, 0f);
        art.AddComponent<MeshFilter>().sharedMesh = image.mesh;
        art.AddComponent<MeshRenderer>().sharedMaterial = image.material;
        return holder;
    }

    /// <summary>A thing on the table: a body that a finger grabs, with a lift, a tilt and a squash spring between it and its picture.</summary>
    private static GardenThing Thing(Transform parent, string art, Vector2 size, Vector2 at, Camera camera, int order)
    {
        var so = new SceneObject(art);
        so.transform.SetParent(parent, false);
        so.transform.localPosition = new Vector3(at.x, at.y, 10f + order);
        so.SetActive(false);
        var body = so.AddComponent<Moveable>();
        var grabbable = so.AddComponent<Grabbable>();

        var lift = Child(so.transform, "Lift");
        lift.AddComponent<Scaleable>();
        var scaleSpring = lift.AddComponent<ScaleSpring>();
        scaleSpring.Stiffness = 0.18f;
        scaleSpring.Damping = 0.3f;
        var tilt = Child(lift.transform, "Tilt");
        var rotatable = tilt.AddComponent<Rotatable>();
        rotatable.LocalEndPoint = new Vector2(0f, size.y);
        var rotationSpring = tilt.AddComponent<RotationSpring>();
        rotationSpring.Stiffness = 0.08f;
        rotationSpring.Damping = 0.16f;
        rotationSpring.RotationLimit = 28f;
        var squash = Child(tilt.transform, "Squash");
        squash.AddComponent<Stretchable>();
        var stretchSpring = squash.AddComponent<StretchSpring>();
        stretchSpring.Stiffness = 0.22f;
        stretchSpring.Damping = 0.22f;
        stretchSpring.StretchLimit = 0.3f;
        Picture(squash.transform, art, new Vector2(size.x / 2f, size.y), Vector3.zero);

        var area = so.AddComponent<TouchArea>();
        area.Camera = camera;
        area.UseRendererBounds = false;
        area.Center = new Vector2(0f, size.y / 2f);
        area.Extents = new Vector2(size.x / 2f + 14f, size.y / 2f + 14f);
        area.Priority = 10;
        so.AddComponent<TouchAreaGrabber>().Mode = GrabberMode.LastTouch;

        var shadow = Picture(parent, "Shadow", new Vector2(60f, 12f), new Vector3(at.x, at.y, 20f));
        shadow.transform.localScale = new Vector3(size.x / 120f, 1f, 1f);

        var thing = so.AddComponent<GardenThing>();
        thing.Setup(body, grabbable, scaleSpring, rotationSpring, stretchSpring, shadow.transform, size);
        so.SetActive(true);
        return thing;
    }

    private static GardenFlower Flower(FlowerMap map, string art, float x, float height, Camera camera, int index)
    {
        var so = new SceneObject(art);
        so.transform.SetParent(map.transform, false);
        so.transform.localPosition = new Vector3(x, -332f, -20f - index * 0.5f);
        so.SetActive(false);
        var rotatable = so.AddComponent<Rotatable>();
        rotatable.LocalEndPoint = new Vector2(0f, height - 40f);
        var spring = so.AddComponent<RotationSpring>();
        spring.Stiffness = 0.05f;
        spring.Damping = 0.06f;
        spring.RotationLimit = 30f;
        var sway = so.AddComponent<MinRotationSpringEnergy>();
        sway.Spring = spring;
        sway.MinEnergy = 0.5f;
        sway.Damping = 0.06f;
        Picture(so.transform, art, new Vector2(45f, height + 6f), Vector3.zero);

        var head = Child(so.transform, "Head");
        head.transform.localPosition = new Vector3(0f, height - 40f, 0f);
        head.AddComponent<CircleCollider2D>().radius = 48f;
        var sensor = head.AddComponent<PassiveTouchSensor>();
        sensor.Camera = camera;

        var flower = so.AddComponent<GardenFlower>();
        flower.Setup(map, rotatable, spring, sensor, index % 2 == 0 ? 1f : -1f);
        so.SetActive(true);
        return flower;
    }

    private static GardenLamp Lamp(Transform parent, Camera camera)
    {
        var so = new SceneObject("Lantern");
        so.transform.SetParent(parent, false);
        so.transform.localPosition = new Vector3(100f, 250f, 35f);
        so.SetActive(false);
        var rotatable = so.AddComponent<Rotatable>();
        rotatable.LocalEndPoint = new Vector2(0f, -125f);
        var spring = so.AddComponent<RotationSpring>();
        spring.Stiffness = 0.004f;
        spring.Damping = 0.004f;
        spring.RotationLimit = 40f;
        var sway = so.AddComponent<MinRotationSpringEnergy>();
        sway.Spring = spring;
        sway.MinEnergy = 0.05f;
        sway.Damping = 0.004f;

        var light = Child(so.transform, "Light");
        Picture(light.transform, "Lantern", new Vector2(50f, 0f), Vector3.zero);
        Picture(light.transform, "LanternLit", new Vector2(120f, 15f), Vector3.zero);
        var toggle = light.AddComponent<Toggle>();
        var lightSound = light.AddComponent<GardenToggleSound>();
        lightSound.Toggle = toggle;
        lightSound.SoundNames = ["LampOff", "LampOn"];

        var area = so.AddComponent<TouchArea>();
        area.Camera = camera;
        area.UseRendererBounds = false;
        area.Center = new Vector2(0f, -125f);
        area.Extents = new Vector2(62f, 70f);
        area.Priority = 8;
        var grabbable = so.AddComponent<Grabbable>();
        so.AddComponent<TouchAreaGrabber>();
        var lamp = so.AddComponent<GardenLamp>();
        lamp.Setup(rotatable, spring, grabbable, toggle);
        so.SetActive(true);
        return lamp;
    }

    /// <summary>
    /// The scripted run (<c>--fling</c>): a finger takes the ball off the table, lifts it up and to the left, holds it
    /// there a while, then flings it toward the apple and lets go. Points are window pixels from the bottom left.
    /// </summary>
    private static Engine.Input.ScriptedInputBackend FlingScript()
    {
        var script = new Engine.Input.ScriptedInputBackend();
        var ball = new Vector2(890f, 356f);
        script.At(FlingGrabFrame).Press(ball);
        var lifted = new Vector2(600f, 540f);
        for (int i = 1; i <= 30; i++) script.At(FlingGrabFrame + i).Move(Vector2.Lerp(ball, lifted, i / 30f));
        var away = new Vector2(420f, 640f);
        for (int i = 1; i <= 4; i++) script.At(FlingHoldUntil + i).Move(Vector2.Lerp(lifted, away, i / 4f));
        script.At(FlingHoldUntil + 5).Release();
        return script;
    }

    private static SceneObject Child(Transform parent, string name)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent, false);
        return so;
    }
}
