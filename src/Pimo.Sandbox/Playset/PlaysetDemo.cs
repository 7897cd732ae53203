using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using PimoPlayset.Core;
using PimoPlayset.Effects.Color;
using PimoPlayset.Panning;
using PimoPlayset.Parallax;
using PimoPlayset.Scene;
using PimoPlayset.Scene.Restoring;
using PimoPlayset.Sensing;
using PimoPlayset.Time;
using PimoPlayset.Toggles;
using PimoPlayset.UI;
using PimoTouch;
using PimoVectorGraphics;
using Standalone.Title.Effect;

namespace Pimo.Sandbox;

/// <summary>
/// The demo playset (<c>--playset</c>): a garden table under a tree. The teacup and the beach ball can be grabbed,
/// dragged and flung; they fall, bounce and squash, and tilt as they are pulled. The apple and the lemon between them
/// are pieces (food, like the lawn's: <see cref="GardenPieces"/>). A tap on the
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

    /// <summary>The pan body's limits (the view's centre runs from −960 to 960) and the world's ends, where things bounce.</summary>
    public const float PanReach = 960f, WorldEnd = 1600f;

    /// <summary>How far above the garden the treetop page stands: the pan body's lowest place, with the tree's crown in view.</summary>
    public const float TreetopPage = 720f;

    /// <summary>Where the sun and the moon go down to: below the view, also when the garden is lowered to the treetop.</summary>
    public const float SkyBodyBelow = -480f;

    /// <summary>Depths of the parallax layers behind the lawn (depth 0): the hills move a third as far, the hedge two thirds.</summary>
    public const float HillsDepth = 2f, HedgeDepth = 0.5f;

    public static readonly Color NightTint = new(0.42f, 0.47f, 0.78f, 1f);

    public static readonly Color SummerSky = new(0.43f, 0.78f, 0.95f, 1f);
    public static readonly Color WinterSky = new(0.81f, 0.89f, 0.94f, 1f);

    /// <summary>The scripted run's grab: the ball is taken at this frame, lifted and held, then flung left.</summary>
    public const int FlingGrabFrame = 20, FlingHoldUntil = 100, LeaveFrame = 140;

    public static PlaysetSceneController Build(PlaysetDemoOptions? options = null)
    {
        var o = options ?? new PlaysetDemoOptions();
        if (o.Pieces) o = o with { Pan = "right" };
        if (o.Fling || o.Pan != null || o.Night || o.Leave || o.Feed || o.Tilt) Engine.Input.Input.backend = Script(o);
        // The sandbox's assembly loads after the start-up hooks ran: plug the vector pictures in here.
        VectorGraphicsAssets.Register();
        bool winter = ChooseThemeBackground.CurrentTheme == 1;
        var root = new SceneObject("Garden Playset");
        root.SetActive(false);
        var controller = root.AddComponent<PlaysetSceneController>();
        root.AddComponent<UIManager>();
        root.AddComponent<TimeStateManager>();
        var sounds = root.AddComponent<GardenSounds>();
        var clock = root.AddComponent<GardenClock>();
        clock.Controller = controller;
        clock.Winter = winter;
        var restorer = root.AddComponent<PlaysetSceneRestorer>();
        clock.Restorer = restorer;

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

        // The sky stays with the camera; the night sky fades in over it at night.
        Picture(root.transform, winter ? "SkyWinter" : "SkySummer", new Vector2(700f, 380f), new Vector3(0f, 0f, 95f));
        var nightSky = Picture(root.transform, "NightSky", new Vector2(700f, 380f), new Vector3(0f, 0f, 94f));
        Fade(nightSky, TimeState.Night);
        var sun = SkyBody(root.transform, "Sun", new Vector2(400f, 250f), new Vector2(400f, SkyBodyBelow), TimeState.Day, TimeState.Night, camera);
        var moon = SkyBody(root.transform, "Moon", new Vector2(400f, 250f), new Vector2(400f, SkyBodyBelow), TimeState.Night, TimeState.Day, camera);
        moon.transform.localPosition = new Vector3(400f, SkyBodyBelow, 91f);

        // The pan: one body carries the world and the projector; the camera never moves.
        var world = new SceneObject("World");
        world.transform.SetParent(root.transform, false);
        var panBody = world.AddComponent<Moveable>();
        world.AddComponent<ParallaxTransform>();
        var projector = world.AddComponent<ParallaxProjector>();
        projector.FocalLength = 1f;
        var bounds = root.AddComponent<PanBounds>();
        bounds.LeftEdge = -PanReach;
        bounds.RightEdge = PanReach;
        bounds.BleedLimit = 140f;
        var background = root.AddComponent<Grabbable>();
        var grabber = root.AddComponent<PanGrabber>();
        grabber.Grabbable = background;
        grabber.Camera = camera;
        grabber.DragOverAllowance = 14f;
        grabber.Priority = -10;
        var tracker = root.AddComponent<PanTargetTracker>();
        tracker.Moveable = panBody;
        tracker.Camera = camera;
        tracker.Strength = 1.2f;
        tracker.SafeArea = 0.6f;
        tracker.ResponseFade = 60f;
        var dragger = root.AddComponent<PanDragger>();
        dragger.Moveable = panBody;
        dragger.Stiffness = 0.3f;
        dragger.MotionScale = 0.25f;
        dragger.TargetTracker = tracker;
        var limiter = root.AddComponent<PanLimiter>();
        limiter.Moveable = panBody;
        limiter.Grabbable = background;
        limiter.SpringStiffness = 0.06f;
        limiter.SpringDamping = 0.35f;
        limiter.BleedStepLimit = 0.3f;
        root.AddComponent<PanDamper>().Damping = 0.08f;
        var panController = root.AddComponent<PanController>();
        var keepPan = root.AddComponent<RestorablePanController>();
        keepPan.Identifier = 100;
        keepPan.PanController = panController;
        Tilt(root, world.transform, grabber, dragger, limiter, tracker, background);
        var keepTime = root.AddComponent<RestorableTimeState>();
        keepTime.Identifier = 101;
        keepTime.TimeStateManager = root.GetComponent<TimeStateManager>();

        var hills = ParallaxLayer(world.transform, "Hills", HillsDepth, new Vector2(0f, -150f), projector);
        // The hills and the hedge reach far below where they meet the ground: tilted up, the lawn slides down faster than
        // they do, and what it uncovered would otherwise be sky.
        Tint(StandingPicture(hills.transform, winter ? "HillsWinter" : "HillsSummer", 1300f, new Vector3(0f, -330f, 70f)));
        var hedge = ParallaxLayer(world.transform, "Hedge", HedgeDepth, new Vector2(0f, -186f), projector);
        Tint(winter
            ? StandingPicture(hedge.transform, "PinesWinter", 1700f, new Vector3(0f, -300f, 60f))
            : StandingPicture(hedge.transform, "HedgeSummer", 1700f, new Vector3(0f, -300f, 60f)));
        Tint(Picture(world.transform, winter ? "LawnWinter" : "LawnSummer", new Vector2(2200f, 0f), new Vector3(0f, -180f, 50f)));
        Tint(Picture(world.transform, winter ? "BranchWinter" : "Branch", new Vector2(740f, 96f), new Vector3(100f, 250f, 40f)));
        Tint(Picture(world.transform, winter ? "TreetopWinter" : "Treetop", new Vector2(500f, 1400f), new Vector3(-715f, -250f, 42f)));
        Tint(Picture(world.transform, "Table", new Vector2(360f, 0f), new Vector3(0f, -70f, 30f)));
        Tint(Picture(world.transform, "BirdHouse", new Vector2(80f, 400f), new Vector3(-1250f, -300f, 32f)));
        Tint(Picture(world.transform, "Shed", new Vector2(160f, 300f), new Vector3(1250f, -250f, 32f)));

        // The tablecloth: one look per child; a tap cycles them, and what stands on the table hops.
        var cloth = new SceneObject("Tablecloth");
        cloth.transform.SetParent(world.transform, false);
        cloth.transform.localPosition = new Vector3(0f, -60f, 25f);
        string[] looks = winter ? ["ClothStripes", "ClothGingham", "ClothDots", "ClothFlowers"] : ["ClothGingham", "ClothStripes", "ClothDots", "ClothFlowers"];
        foreach (var look in looks) Tint(Picture(cloth.transform, look, new Vector2(372f, 0f), Vector3.zero));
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
        flowers.transform.SetParent(world.transform, false);
        clock.Flowers = flowers;
        (string art, float x, float height)[] beds =
        [
            ("Daisy", -560f, 230f), ("Tulip", -495f, 200f), ("Bloom", -432f, 170f),
            ("Bloom", 432f, 170f), ("Daisy", 497f, 230f), ("Tulip", 560f, 200f),
            ("Tulip", -1110f, 200f), ("Daisy", -1045f, 230f), ("Bloom", 1040f, 170f), ("Tulip", 1460f, 200f), ("Daisy", 1525f, 230f),
        ];
        for (int i = 0; i < beds.Length; i++)
        {
            var flower = Flower(flowers, beds[i].art, beds[i].x, beds[i].height, camera, i);
            clock.Add(flower);
            // The tall daisy of the left bed falls asleep at night.
            if (i == 0) flower.Sleeper = Sleeper(flower);
        }

        clock.Lamp = Lamp(world.transform, camera);

        // The teacup and the ball are things of the table; its fruit are pieces (GardenPieces), food like the lawn's,
        // that the staging stands between them. Each thing keeps the place it had among the four for its z and its
        // restore key.
        (string art, Vector2 size, float x, int order)[] things =
        [
            ("Teacup", new(130f, 96f), -85f, 1), ("Ball", new(120f, 120f), 250f, 3),
        ];
        foreach (var (art, size, x, order) in things)
        {
            var thing = Thing(world.transform, art, size, new Vector2(x, TableTop), camera, -order);
            clock.Add(thing);
            var keep = thing.sceneObject.AddComponent<RestorableMoveable>();
            keep.Identifier = 1 + order;
            keep.Moveable = thing.Moveable;
            var routing = cloth.AddComponent<ForceRouting>();
            routing.Target = thing;
        }

        var (falling, table) = GardenPieces.Build(root, world.transform, camera, bounds, projector, sounds, winter, o.Toys);
        // What lies on the table's top hops at a tap on the tablecloth too.
        cloth.AddComponent<ForceRouting>().Target = table;
        GardenCritters.Build(root, world.transform, camera, clock.Things, falling);
        GardenCrew.Build(root, world.transform, camera, o.Arrival);
        if (o.Meadow) GardenMeadow.Build(root, world.transform, camera, winter, falling, o.Pan == "right");

        clock.Sounds = sounds;
        root.SetActive(true);
        return controller;
    }

    /// <summary>
    /// The world is two pages tall: the garden and, above it, the tree's crown. A drag moves it along one axis at a
    /// time; let go, it settles on the nearer page, or a quick flick goes to the other; a thing carried toward the top
    /// or bottom of the view pulls it along.
    /// </summary>
    private static void Tilt(SceneObject root, Transform world, PanGrabber grabber, PanDragger dragger, PanLimiter limiter, PanTargetTracker tracker, Grabbable background)
    {
        var bounds = root.AddComponent<TiltBounds>();
        bounds.TopEdge = TreetopPage;
        bounds.BottomEdge = 0f;
        bounds.BleedLimit = 110f;
        root.AddComponent<TiltGrabber>().PanGrabber = grabber;
        var tiltDragger = root.AddComponent<TiltDragger>();
        tiltDragger.PanDragger = dragger;
        tiltDragger.Bounds = bounds;
        tiltDragger.Stiffness = 0.3f;
        var tiltLimiter = root.AddComponent<TiltLimiter>();
        tiltLimiter.PanLimiter = limiter;
        tiltLimiter.Bounds = bounds;
        var tiltTracker = root.AddComponent<TiltTargetTracker>();
        tiltTracker.PanTargetTracker = tracker;
        tiltTracker.Bounds = bounds;
        tiltTracker.SafeArea = 0.6f;
        var pages = root.AddComponent<TiltPaginator>();
        pages.Grabbable = background;
        pages.Tracker = tiltTracker;
        pages.PageAnchors = [Marker(world, "Garden Page", Vector2.zero), Marker(world, "Treetop Page", new Vector2(0f, TreetopPage))];
        var oneAxis = root.AddComponent<SingleAxisDragging>();
        oneAxis.TiltDragger = tiltDragger;
        oneAxis.ThresholdDistance = 16f;
    }

    /// <summary>A parallax layer of the world at a depth, whose content stands at the given world place while the view is at rest.</summary>
    private static ParallaxTransform ParallaxLayer(Transform world, string name, float depth, Vector2 place, ParallaxProjector projector)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(world, false);
        var layer = so.AddComponent<ParallaxTransform>();
        layer.LocalParallaxDepth = depth;
        layer.LocalParallaxPosition = projector.InverseProjectPoint(place, depth);
        layer.ApplyParallaxPosition();
        return layer;
    }

    /// <summary>The sun or the moon: a tap sets the time it stands for the other; it rises and sets with the time.</summary>
    private static SceneObject SkyBody(Transform parent, string art, Vector2 up, Vector2 down, TimeState shownAt, TimeState tapSets, Camera camera)
    {
        var so = new SceneObject(art);
        so.transform.SetParent(parent, false);
        so.transform.localPosition = new Vector3(up.x, up.y, 90f);
        so.SetActive(false);
        var body = so.AddComponent<Moveable>();
        Picture(so.transform, art, new Vector2(80f, 80f), Vector3.zero);
        var area = so.AddComponent<TouchArea>();
        area.Camera = camera;
        area.UseRendererBounds = false;
        area.Extents = new Vector2(80f, 80f);
        area.Priority = 6;
        var grabbable = so.AddComponent<Grabbable>();
        so.AddComponent<TouchAreaGrabber>();
        var switcher = so.AddComponent<TimeStateSwitcher>();
        switcher.TimeState = tapSets;
        switcher.Grabbable = grabbable;
        var mover = so.AddComponent<TimeStateMover>();
        mover.Moveable = body;
        mover.Response = 0.02f;
        mover.Damping = 0.82f;
        mover.Targets.Add(new TimeStateMoveTarget { TimeState = shownAt, TargetTransform = Marker(parent, art + " Up", up) });
        mover.Targets.Add(new TimeStateMoveTarget { TimeState = shownAt == TimeState.Day ? TimeState.Night : TimeState.Day, TargetTransform = Marker(parent, art + " Down", down) });
        so.SetActive(true);
        return so;
    }

    private static Transform Marker(Transform parent, string name, Vector2 at)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent, false);
        so.transform.localPosition = new Vector3(at.x, at.y, 0f);
        return so.transform;
    }

    /// <summary>Tints every picture below the object toward the night's blue at night.</summary>
    public static void Tint(SceneObject picture)
    {
        foreach (var renderer in picture.GetComponentsInChildren<MeshRenderer>(true))
        {
            var colourer = renderer.sceneObject.AddComponent<MaterialColorer>();
            colourer.Renderer = renderer;
            var tint = renderer.sceneObject.AddComponent<TimeStateColorer>();
            tint.MaterialColorer = colourer;
            tint.TintTime = TimeState.Night;
            tint.TintColor = NightTint;
            tint.Response = 0.05f;
            tint.Damping = 0.6f;
        }
    }

    /// <summary>Fades a picture in at the given time of day (it starts transparent).</summary>
    private static void Fade(SceneObject picture, TimeState opaqueAt)
    {
        foreach (var renderer in picture.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (renderer.sharedMaterial is { } shared)
            {
                var own = new Material(shared) { name = shared.name + " (faded)" };
                var c = own.color;
                own.color = new Color(c.r, c.g, c.b, 0f);
                renderer.sharedMaterial = own;
            }
            var fader = renderer.sceneObject.AddComponent<TimeStateFader>();
            fader.OpaqueTime = opaqueAt;
            fader.Renderer = renderer;
            fader.Response = 0.04f;
            fader.Damping = 0.7f;
        }
    }

    /// <summary>The little snore above a sleeping flower, shown at night.</summary>
    private static SceneObject Sleeper(GardenFlower flower)
    {
        Vector3 at = flower.transform.localPosition;
        var zzz = Picture(flower.transform.parent!, "Zzz", new Vector2(36f, 36f), new Vector3(at.x + 70f, at.y + 240f, at.z - 1f));
        Fade(zzz, TimeState.Night);
        return zzz;
    }

    /// <summary>
    /// A picture whose art reaches the bottom of its page, standing on the local position with its page x
    /// <paramref name="pivotX"/> there (the art's own height does not matter, so art that leaves the top of its page
    /// empty, such as a row of bushes, stands where its page does).
    /// </summary>
    public static SceneObject StandingPicture(Transform parent, string name, float pivotX, Vector3 at)
    {
        var holder = Picture(parent, name, Vector2.zero, at);
        if (holder.transform.childCount > 0) holder.transform.GetChild(0).localPosition = new Vector3(-pivotX, 0f, 0f);
        return holder;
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
        // In front of the flowers (−20 to −25) and the lawn's pieces, behind the piece in the finger's socket (−30):
        // a thing that fell to the lawn lies in front of the stems.
        so.transform.localPosition = new Vector3(at.x, at.y, -28f + order * 0.3f);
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
        Tint(Picture(squash.transform, art, new Vector2(size.x / 2f, size.y), Vector3.zero));

        var area = so.AddComponent<TouchArea>();
        area.Camera = camera;
        area.UseRendererBounds = false;
        area.Center = new Vector2(0f, size.y / 2f);
        area.Extents = new Vector2(size.x / 2f + 14f, size.y / 2f + 14f);
        area.Priority = 10;
        so.AddComponent<TouchAreaGrabber>().Mode = GrabberMode.LastTouch;

        var shadow = Picture(parent, "Shadow", new Vector2(60f, 12f), new Vector3(at.x, at.y, 20f));
        shadow.transform.localScale = new Vector3(size.x / 120f, 1f, 1f);

        so.AddComponent<GrabbedPanTarget>();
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
        Tint(Picture(so.transform, art, new Vector2(45f, height + 6f), Vector3.zero));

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
    /// The scripted runs, in window pixels from the bottom left. <c>--night</c>: a tap on the sun at frame 10.
    /// <c>--tilt</c>: from frame 20, a drag down the sky that takes the view up to the treetop page.
    /// <c>--leave</c>: R at frame 140 (the garden is left and come back to). <c>--pan left|right</c>: from frame 20, two long drags on the background that take the view to that end (where it
    /// settles). <c>--fling</c>: a finger takes the ball off the table, lifts it up and to the left, holds it there a
    /// while, then flings it toward the apple and lets go. <c>--pieces</c>: the pan to the right end, then the lemon is
    /// taken off the dresser and dropped over the lawn, and a cup is lifted off its shelf and held in the air.
    /// </summary>
    private static Engine.Input.ScriptedInputBackend Script(PlaysetDemoOptions o)
    {
        var script = new Engine.Input.ScriptedInputBackend();
        if (o.Tilt)
        {
            // A finger drawn down the sky lowers the garden: the tree's crown comes into view, and the world settles there.
            var from = new Vector2(300f, 620f);
            var to = new Vector2(300f, 100f);
            script.At(20).Press(from);
            for (int i = 1; i <= 20; i++) script.At(20 + i).Move(Vector2.Lerp(from, to, i / 20f));
            script.At(44).Release();
        }
        if (o.Leave) script.Stroke(LeaveFrame, Engine.Input.KeyCode.R);
        if (o.Night) script.Tap(10, new Vector2(640f + 400f, 360f + 250f));
        if (o.Pan != null)
        {
            float sign = o.Pan == "left" ? 1f : -1f;
            for (int d = 0; d < 2; d++)
            {
                int at = 20 + d * 30;
                var from = new Vector2(640f - sign * 560f, 200f);
                var to = new Vector2(640f + sign * 560f, 200f);
                script.At(at).Press(from);
                for (int i = 1; i <= 20; i++) script.At(at + i).Move(Vector2.Lerp(from, to, i / 20f));
                script.At(at + 24).Release();
            }
        }
        if (o.Pieces) GardenPieces.Script(script);
        if (o.Feed) GardenCritters.Script(script);
        if (!o.Fling) return script;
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
