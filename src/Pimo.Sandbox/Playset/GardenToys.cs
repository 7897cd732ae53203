using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using PimoPlayset.Core;
using PimoPlayset.Pieces;
using PimoPlayset.Sensing;
using PimoPlayset.Sockets;
using PimoPlayset.Utils.PropertyAttributes;
using PimoSignalFlow;

namespace Pimo.Sandbox;

/// <summary>
/// The demo playset's toys on the lawn: a plate cupboard that packs the plates stacked on it away and brings them out
/// again (a tap switches), a magic hat that changes an apple into a lemon and a lemon into an apple, and a slide at
/// the far left that carries what is put on it down and throws it onto the lawn.
/// </summary>
public static class GardenToys
{
    /// <summary>Where the toys stand (world x).</summary>
    public const float RackX = -170f, HatX = 170f, SlideX = -1440f;

    /// <summary>The slide is drawn at this share of its art's size.</summary>
    public const float SlideScale = 0.75f;

    /// <summary>
    /// Heights above the lawn: the cupboard's top, and the hat's seat, where the foot of a piece in the hat stands
    /// (24 below the middle of the hat's opening, 82 above the lawn, under its near edge, so the hat's front hides the piece's bottom).
    /// </summary>
    public const float RackTop = 128f, HatSeat = 58f;

    /// <summary>
    /// Where a piece let go goes into the hat (its foot, world units from the hat's seat): within the reach, no further
    /// beside the hat's middle than the opening's edge and no lower than the hat's front, so a fruit held at the
    /// opening, or over it up to about the table's height, goes in, and one let go beside the hat does not.
    /// </summary>
    public const float HatReach = 120f, HatHalfWidth = 56f, HatDepth = 40f;

    /// <summary>How far up a stacked plate sits on the one below it.</summary>
    public const float PlateHeight = 22f;

    /// <summary>Builds the toys (with the scripted run of <c>--toys</c> when asked); answers the cupboard's top, where the staging stacks the plates.</summary>
    public static Socket Build(Transform sockets, Transform world, Socket falling, Camera camera, GardenSounds sounds, bool scripted)
    {
        var (cupboardTop, rack) = PlateRack(sockets, world, camera, sounds);
        MagicHat(sockets, sounds);
        var slide = Slide(sockets, falling, sounds);
        if (scripted) rack.sceneObject.AddComponent<GardenToyScript>().Setup(rack, slide);
        return cupboardTop;
    }

    private static string Foot => SubclassAttribute.GetSerializedName(typeof(FootAnchor));

    // The cupboard: a stack socket on a body that sinks as the stack packs, and a store inside the cupboard.
    private static (Socket Top, GardenPlateRack Rack) PlateRack(Transform sockets, Transform world, Camera camera, GardenSounds sounds)
    {
        var rack = Child(world, "Plate Cupboard");
        rack.transform.localPosition = new Vector3(RackX, PlaysetDemo.Lawn, 18f);
        rack.SetActive(false);
        PlaysetDemo.Tint(PlaysetDemo.StandingPicture(rack.transform, "PlateRack", 85f, Vector3.zero));
        var touch = rack.AddComponent<BoxCollider2D>();
        touch.size = new Vector2(160f, 120f);
        touch.offset = new Vector2(0f, 70f);
        var sensor = rack.AddComponent<PassiveTouchSensor>();
        sensor.Camera = camera;
        sensor.IsTapEnabled = true;

        // Behind the cupboard's front (a greater z), so what sinks into it disappears behind the front.
        var top = Child(sockets, "Cupboard Top");
        top.transform.position = new Vector3(RackX, PlaysetDemo.Lawn + RackTop, 19f);
        top.AddComponent<Moveable>();
        var stackSocket = top.AddComponent<Socket>();
        top.AddComponent<SocketSnapper>().AnchorTypeName = Foot;
        top.AddComponent<SocketProximityPoint>();
        top.AddComponent<DetachOnGrab>().Mode = DetachMode.Immediate;
        var store = Child(sockets, "Cupboard Store");
        store.transform.position = new Vector3(RackX, PlaysetDemo.Lawn + 40f, 21f);
        var storeSocket = store.AddComponent<Socket>();
        var storage = store.AddComponent<StackedStorageSocket>();
        storage.Socket = storeSocket;
        // What is stored waits inside the cupboard, out of sight behind its front.
        storeSocket.OnDidAttach += (s, piece) =>
        {
            if (piece.Moveable is { } body) body.Position = s.Position;
        };

        var stack = rack.AddComponent<PackableStack>();
        stack.Socket = stackSocket;
        var driver = rack.AddComponent<SignalingSocketDriver>();
        var switcher = rack.AddComponent<GardenPlateRack>();
        switcher.Setup(stack, storeSocket, sensor);
        var packing = Condition(rack, switcher, r => r.Mode == GardenPlateRack.Modes.Packing);
        var unpacking = Condition(rack, switcher, r => r.Mode == GardenPlateRack.Modes.Unpacking);
        var bringOut = Condition(rack, switcher, r => r.Mode == GardenPlateRack.Modes.Unpacking && r.Stack!.Progress == 0f);

        var attach = rack.AddComponent<AttachStoredItem>();
        attach.Stack = stack;
        attach.Storage = storage;
        attach.AttachingCondition = bringOut;
        attach.SignalProvider = driver;
        var packer = rack.AddComponent<StackPacker>();
        packer.Stack = stack;
        packer.PackingDurationInFrames = 24;
        packer.PackingCondition = packing;
        packer.SignalProvider = driver;
        var unpacker = rack.AddComponent<StackPacker>();
        unpacker.Stack = stack;
        unpacker.IsUnpacker = true;
        unpacker.PackingDurationInFrames = 24;
        unpacker.PackingCondition = unpacking;
        unpacker.SignalProvider = driver;
        var steps = rack.AddComponent<SignalCombiner>();
        steps.Add(packer);
        steps.Add(unpacker);
        var curve = rack.AddComponent<SerializedAnimationCurve>();
        curve.Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        curve.OutputScale = 1f;
        var mover = rack.AddComponent<PackableStackMover>();
        mover.PackableStack = stack;
        mover.MotionCurve = curve;
        mover.SignalProvider = steps;
        var storeStep = rack.AddComponent<StorePackedItem>();
        storeStep.Stack = stack;
        storeStep.Storage = storage;
        storeStep.Signal += () => sounds.Play("Pick", 0.5f, 1.4f);
        attach.Signal += () => sounds.Play("Pick", 0.5f, 1.2f);
        rack.SetActive(true);
        return (stackSocket, switcher);

    }

    /// <summary>The staging's three plates, stacked on the cupboard when the garden opens (each goes on top of the last).</summary>
    public static void StagePlates(Transform staging, Socket cupboardTop)
    {
        for (int i = 0; i < 3; i++)
        {
            var mapping = Child(staging, "Plate " + i).AddComponent<PieceSocketMapping>();
            mapping.SKU = GardenPieces.Sku(typeof(GardenPlateSKU));
            mapping.Socket = cupboardTop;
            mapping.transform.position = cupboardTop.transform.position + new Vector3(0f, i * PlateHeight, 0f);
        }
    }

    private static GardenRackCondition Condition(SceneObject on, GardenPlateRack rack, Func<GardenPlateRack, bool> test)
    {
        var condition = on.AddComponent<GardenRackCondition>();
        condition.Rack = rack;
        condition.Test = test;
        return condition;
    }

    // The hat: a springy socket that changes an apple into a lemon and a lemon into an apple after a moment. A piece
    // let go over its opening goes in (before any mouth nearby eats it): the hat's own snapping, with a reach of its
    // own, takes pieces whose foot is above its seat and within its brim. The piece stands between the hat's back
    // (the far brim and the dark opening) and its front (the near brim and the crown).
    private static void MagicHat(Transform sockets, GardenSounds sounds)
    {
        var hat = Child(sockets, "Magic Hat");
        hat.transform.position = new Vector3(HatX, PlaysetDemo.Lawn, 18f);
        hat.SetActive(false);
        hat.AddComponent<SnappingForce>().ForceClamp = 40f;
        foreach (var (from, to) in new[] { (typeof(GardenAppleSKU), typeof(GardenLemonSKU)), (typeof(GardenLemonSKU), typeof(GardenAppleSKU)) })
        {
            var mapping = Child(hat.transform, from.Name + " Becomes " + to.Name).AddComponent<PieceSKUMapping>();
            mapping.InputSKU = GardenPieces.Sku(from);
            mapping.OutputSKU = GardenPieces.Sku(to);
        }
        hat.AddComponent<PieceSKUMap>();
        hat.AddComponent<MapPieceSpawner>();
        var map = hat.AddComponent<SocketProximityMap>();
        var opening = Child(hat.transform, "Hat Opening");
        opening.transform.localPosition = new Vector3(0f, HatSeat, 0f);
        opening.AddComponent<Moveable>();
        var socket = opening.AddComponent<Socket>();
        opening.AddComponent<SocketSnapper>().AnchorTypeName = Foot;
        opening.AddComponent<SocketProximityPoint>();
        var pluck = opening.AddComponent<DetachOnPluck>();
        pluck.Distance = 30f;
        PlaysetDemo.Tint(PlaysetDemo.StandingPicture(opening.transform, "MagicHatBack", 80f, new Vector3(0f, -HatSeat, 1f)));
        PlaysetDemo.Tint(PlaysetDemo.StandingPicture(opening.transform, "MagicHatFront", 80f, new Vector3(0f, -HatSeat, -1f)));
        var snapping = hat.AddComponent<SnappingPieceAcceptor>();
        snapping.AcceptorPriority = 16;
        snapping.DistanceLimit = HatReach;
        snapping.SpeedLimit = 40f;
        snapping.ProximityMaps.Add(map);
        snapping.Validation += IsOverTheOpening;
        var driver = hat.AddComponent<MapPieceSpawnerDriver>();
        driver.Mass = 3f;
        driver.SpringStiffness = 0.25f;
        driver.SpringDamping = 0.2f;
        driver.Delay = 0.9f;
        hat.AddComponent<GardenHatSounds>().Setup(driver, socket, sounds);
        hat.SetActive(true);
    }

    /// <summary>Whether the piece's foot is at or over the hat's opening (see <see cref="HatReach"/>).</summary>
    public static bool IsOverTheOpening(Socket socket, ISocketable piece)
    {
        if (SocketSnapper.FindInstance(socket) is not { } snapper) return false;
        Vector2 d = SnappingPieceAcceptor.GetDisplacement(snapper, piece);
        return d.y >= -HatDepth && Mathf.Abs(d.x) <= HatHalfWidth;
    }

    // The slide: two places on its upper chute; what is put there rides down and is thrown onto the lawn.
    private static SocketSlide Slide(Transform sockets, Socket falling, GardenSounds sounds)
    {
        var so = Child(sockets, "Slide");
        so.transform.position = new Vector3(SlideX, PlaysetDemo.Lawn, 16f);
        so.SetActive(false);
        var picture = PlaysetDemo.StandingPicture(so.transform, "Slide", 0f, new Vector3(0f, 0f, 1f));
        picture.transform.localScale = new Vector3(SlideScale, SlideScale, 1f);
        PlaysetDemo.Tint(picture);
        var path = Child(so.transform, "Chute");
        var curve = path.AddComponent<CubicBezierCurve>();
        // Along the chute's middle line in the art, which runs from the platform down to the lawn at the right.
        var points = new[] { new Vector2(100f, 236f), new Vector2(200f, 236f), new Vector2(215f, 30f), new Vector2(335f, 30f) }
            .Select(p => p * SlideScale).ToArray();
        curve.SetControls([.. points.Select((p, i) => Marker(path.transform, "Control " + i, p))]);

        var socketTemplate = Child(so.transform, "Slide Socket Template");
        socketTemplate.SetActive(false);
        var inner = Child(socketTemplate.transform, "Socket");
        inner.AddComponent<Socket>();
        inner.AddComponent<SocketSnapper>().AnchorTypeName = Foot;
        inner.AddComponent<SocketProximityPoint>();
        inner.AddComponent<DetachOnGrab>().Mode = DetachMode.Immediate;
        var movingTemplate = Child(so.transform, "Moving Socket Template");
        movingTemplate.SetActive(false);
        movingTemplate.AddComponent<Moveable>();
        movingTemplate.AddComponent<Socket>();
        movingTemplate.AddComponent<DetachOnGrab>().Mode = DetachMode.Immediate;

        var slide = so.AddComponent<SocketSlide>();
        slide.SlidePath = curve;
        slide.SlideSocketTemplate = socketTemplate;
        slide.MovingSocketTemplate = movingTemplate;
        slide.Density = 4f;
        slide.SocketPathLength = 0.3f;
        slide.Acceleration = 1.2f;
        slide.LeftSlideSocket = falling;
        slide.FinishXVelocity = 0.9f;
        slide.FinishYVelocity = 0.5f;
        slide.RandomVelocityMultiplier = 0.3f;
        so.AddComponent<GardenSlideSounds>().Setup(slide, sounds);
        so.SetActive(true);
        return slide;
    }

    private static Transform Marker(Transform parent, string name, Vector2 local)
    {
        var so = Child(parent, name);
        so.transform.localPosition = new Vector3(local.x, local.y, 0f);
        return so.transform;
    }

    private static SceneObject Child(Transform parent, string name)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent, false);
        return so;
    }
}
