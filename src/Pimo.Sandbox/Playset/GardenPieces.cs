using Engine;
using Engine.Rendering;
using PimoPlayset.Core;
using PimoPlayset.Flooring;
using PimoPlayset.Looking;
using PimoPlayset.Panning;
using PimoPlayset.Parallax;
using PimoPlayset.Pieces;
using PimoPlayset.Sockets;
using PimoPlayset.Spots;
using PimoPlayset.Utils.PropertyAttributes;
using PimoTouch;
using Color = Engine.Color;

namespace Pimo.Sandbox;

/// <summary>
/// The demo playset's pieces: teacups, apples and lemons that snap onto the shelves of a little dresser, fall to the
/// lawn and slide on it, and a picnic basket that fills itself again a while after a piece is taken out. Pieces come
/// from the scene's inventory, and the staging puts the first ones on the dresser and presents the garden with a
/// short glide as it opens. Everything here is the playset library's own components, wired as a scene would be.
/// </summary>
public static class GardenPieces
{
    /// <summary>Where the dresser and the basket stand on the lawn (world x).</summary>
    public const float DresserX = 800f, BasketX = -800f;

    /// <summary>The dresser's shelves, above the lawn, and the places on each.</summary>
    public const float TopShelf = 200f, MiddleShelf = 90f, ShelfSpacing = 95f;

    /// <summary>The z of the lawn's socket: in front of the flowers (−20 to −25), behind the drag socket (−30).</summary>
    public const float LawnDepth = -27f;

    /// <summary>The basket's rim, above the lawn.</summary>
    public const float BasketRim = 86f;

    private static readonly (string Art, Vector2 Size, Type Sku, int Supply)[] Kinds =
    [
        ("Teacup", new(130f, 96f), typeof(GardenTeacupSKU), 5),
        ("Apple", new(110f, 120f), typeof(GardenAppleSKU), 8),
        ("Lemon", new(120f, 86f), typeof(GardenLemonSKU), 8),
        ("Plate", new(130f, 30f), typeof(GardenPlateSKU), 4),
    ];

    public static string Sku(Type marker) => SubclassAttribute.GetSerializedName(marker);

    /// <summary>Where the staging lays an apple on the lawn, by the table's left leg (world x).</summary>
    public const float LawnAppleX = -330f;

    /// <summary>Where the staging stands the table's fruit on the table (world x): the apple at the left, the lemon right of the middle.</summary>
    public const float TableAppleX = -250f, TableLemonX = 85f;

    /// <summary>
    /// The z of the table's top socket: the table's things stand at −28 to −29, in front of the flowers and the lawn's
    /// pieces, behind the finger's.
    /// </summary>
    public const float TableDepth = -28f;

    /// <summary>
    /// Builds the pieces' scene under the root (managers, inventory, staging) and the world (sockets, floors, props);
    /// answers the socket of falling pieces and the table's top, which a tap on the tablecloth hops.
    /// </summary>
    public static (Socket falling, GardenTableTop table) Build(SceneObject root, Transform world, Camera camera, PanBounds bounds, ParallaxProjector projector, GardenSounds sounds, bool winter, bool toys = false)
    {
        root.AddComponent<SocketManager>();
        root.AddComponent<SpotManager>();
        var confiner = root.AddComponent<Confiner>();
        confiner.Bounds = bounds;
        confiner.Projector = projector;
        confiner.Camera = camera;
        confiner.BoundaryInset = 60f; // pieces keep 60 inside the world's ends

        // Each socket's depth layer is a root of its own, so the socket's z sets where its pieces are drawn.
        var sockets = Child(world, "Sockets");
        var map = sockets.AddComponent<SocketProximityMap>();

        // The lawn: a floor the width of the world, with its socket, where pieces that fall land and slide. Pieces on
        // it, and falling to it, stand in front of the flowers' stems (the nearest at z −25), behind the finger's.
        var lawn = Child(sockets.transform, "Lawn Floor");
        lawn.transform.localPosition = new Vector3(0f, 0f, LawnDepth);
        var lawnSocket = lawn.AddComponent<Socket>();
        var floor = lawn.AddComponent<FloorSegment>();
        foreach (var x in new[] { -PlaysetDemo.WorldEnd, PlaysetDemo.WorldEnd })
        {
            var end = Child(lawn.transform, x < 0f ? "Left End" : "Right End");
            end.transform.localPosition = new Vector3(x, PlaysetDemo.Lawn, 0f);
            end.AddComponent<Moveable>();
        }
        lawn.AddComponent<DetachOnGrab>().Mode = DetachMode.Immediate;
        lawn.AddComponent<FlooredPieceAcceptor>().AcceptorPriority = 5;
        var slide = lawn.AddComponent<FlooredPieceDriver>();
        slide.Confiner = confiner;
        slide.Friction = 0.12f;
        slide.BoundaryBounciness = 0.5f;
        var floorer = lawn.AddComponent<Floorer>();
        floorer.Floor = floor;

        // The table's top: a floor the table's fruit stands on (and what is let go over the table lands on), with a
        // shadow under each piece there. A held piece passes in front of the table (the finger's floor is the lawn's).
        var tableTop = Child(sockets.transform, "Table Floor");
        tableTop.transform.localPosition = new Vector3(0f, 0f, TableDepth);
        tableTop.AddComponent<Socket>();
        var tableFloor = tableTop.AddComponent<FloorSegment>();
        foreach (var x in new[] { -PlaysetDemo.TableHalfWidth, PlaysetDemo.TableHalfWidth })
        {
            var end = Child(tableTop.transform, x < 0f ? "Left End" : "Right End");
            end.transform.localPosition = new Vector3(x, PlaysetDemo.TableTop, 0f);
            end.AddComponent<Moveable>();
        }
        tableTop.AddComponent<DetachOnGrab>().Mode = DetachMode.Immediate;
        var table = tableTop.AddComponent<GardenTableTop>();
        table.Confiner = confiner;
        table.Friction = 0.12f;
        table.BoundaryBounciness = 0.5f;
        foreach (var kind in Kinds) table.Widths[Sku(kind.Sku)] = kind.Size.x;
        for (int i = 0; i < 4; i++)
        {
            var shadow = PlaysetDemo.Picture(world, "Shadow", new Vector2(60f, 12f), new Vector3(0f, PlaysetDemo.TableTop, 20f));
            PlaysetDemo.Tint(shadow);
            table.AddShadow(shadow);
        }
        // Falling pieces land on the table's top over the table, else on the lawn.
        var floors = Child(sockets.transform, "Floors").AddComponent<GardenFloors>();
        floors.Floors.Add(tableFloor);
        floors.Floors.Add(floor);

        // The finger's socket: a held piece follows the finger, and the release lets the acceptors choose.
        var drag = Child(sockets.transform, "Drag");
        drag.transform.localPosition = new Vector3(0f, 0f, -30f);
        drag.AddComponent<Socket>();
        drag.AddComponent<GrabbedPieceAcceptor>().AcceptorPriority = 20;
        drag.AddComponent<DetachOnRelease>();
        var dragger = drag.AddComponent<Dragger>();
        dragger.Stiffness = 0.3f;
        dragger.GrabOffsetDecayRate = 0.002f;
        var pieceDragger = drag.AddComponent<PieceDragger>();
        pieceDragger.Dragger = dragger;
        pieceDragger.Confiner = confiner;
        pieceDragger.Floorer = floorer;

        // Snapping: a released piece near a free shelf place snaps onto it.
        var snapping = drag.AddComponent<SnappingPieceAcceptor>();
        snapping.AcceptorPriority = 10;
        snapping.DistanceLimit = 80f;
        snapping.SpeedLimit = 40f;
        snapping.ProximityMaps.Add(map);

        // Falling: what nobody holds and did not snap falls, and lands on the lawn.
        var falling = Child(sockets.transform, "Falling");
        falling.transform.localPosition = new Vector3(0f, 0f, LawnDepth + 1f);
        falling.AddComponent<Socket>();
        falling.AddComponent<DroppedPieceAcceptor>().AcceptorPriority = -20;
        falling.AddComponent<AttachToFloor>();
        var dropper = falling.AddComponent<Dropper>();
        dropper.GravityAmount = 0.9f;
        var dropped = falling.AddComponent<DroppedPieceDriver>();
        dropped.Confiner = confiner;
        dropped.Dropper = dropper;
        var landing = falling.AddComponent<Floorer>();
        landing.Floor = floors;
        dropped.Floorer = landing;
        dropped.BoundaryBounciness = 0.5f;
        dropped.OffscreenFriction = 0.05f;
        dropped.OffscreenGravityScale = 1f;
        dropped.Discarder!.Camera = camera;
        dropped.Discarder.ScreenRectPadding = 40f;

        // The dresser with three places on each shelf; the staging puts cups on top and fruit below.
        var dresser = Child(world, "Dresser");
        dresser.transform.localPosition = new Vector3(DresserX, PlaysetDemo.Lawn, 26f);
        PlaysetDemo.Tint(PlaysetDemo.StandingPicture(dresser.transform, "Dresser", 160f, Vector3.zero));
        if (winter) PlaysetDemo.Tint(PlaysetDemo.StandingPicture(dresser.transform, "DresserSnow", 165f, new Vector3(0f, TopShelf, -0.5f)));
        var places = new List<Socket>();
        foreach (var shelf in new[] { TopShelf, MiddleShelf })
            for (int i = -1; i <= 1; i++)
                places.Add(Place(sockets.transform, $"Shelf {shelf} {i}", new Vector2(DresserX + i * ShelfSpacing, PlaysetDemo.Lawn + shelf), sounds));

        // The basket: an empty basket fills itself again with a fruit that grows in.
        var basket = Child(world, "Basket");
        basket.transform.localPosition = new Vector3(BasketX, PlaysetDemo.Lawn, 24f);
        PlaysetDemo.Tint(PlaysetDemo.StandingPicture(basket.transform, "Basket", 90f, Vector3.zero));
        var spawner = Basket(root, sockets.transform, new Vector2(BasketX, PlaysetDemo.Lawn + BasketRim), sounds);
        spawner.SpawnDelay = 2f;

        var cupboardTop = GardenToys.Build(sockets.transform, world, falling.GetComponent<Socket>()!, camera, sounds, toys);

        table.Falling = falling.GetComponent<Socket>();

        Inventory(root, camera, sounds);
        Staging(root, places, cupboardTop, lawnSocket, tableTop.GetComponent<Socket>()!);
        return (falling.GetComponent<Socket>()!, table);
    }

    /// <summary>A shelf place: a snapping socket a released piece snaps onto by its foot, which a grab lifts the piece out of.</summary>
    private static Socket Place(Transform parent, string name, Vector2 at, GardenSounds sounds)
    {
        var so = Child(parent, name);
        so.transform.position = new Vector3(at.x, at.y, 20f);
        var socket = so.AddComponent<Socket>();
        var snapper = so.AddComponent<SocketSnapper>();
        snapper.AnchorTypeName = SubclassAttribute.GetSerializedName(typeof(FootAnchor));
        snapper.OnDidSnap += (_, _) => sounds.Play("Thump", 0.45f, 1.25f);
        so.AddComponent<SocketProximityPoint>();
        so.AddComponent<DetachOnGrab>().Mode = DetachMode.Immediate;
        return socket;
    }

    private static PieceSpawner Basket(SceneObject root, Transform parent, Vector2 at, GardenSounds sounds)
    {
        var so = Child(parent, "Basket Socket");
        so.transform.position = new Vector3(at.x, at.y, 22f);
        so.SetActive(false);
        var list = Child(so.transform, "Fruit").AddComponent<PieceSKUList>();
        foreach (var sku in new[] { typeof(GardenAppleSKU), typeof(GardenLemonSKU) })
            Child(list.transform, sku.Name).AddComponent<SerializedPieceSKU>().SKU = Sku(sku);
        var lists = so.AddComponent<PieceSpawnerLists>();
        var regular = so.AddComponent<ListPieceSpawner>();
        regular.SKUList = list;
        lists.RegularSpawner = regular;
        lists.SpecialRarity = 100;
        so.AddComponent<Socket>();
        var spring = so.AddComponent<SocketScaleSpring>();
        spring.Stiffness = 0.125f;
        spring.Damping = 0.3f;
        so.AddComponent<SocketSnapper>().AnchorTypeName = SubclassAttribute.GetSerializedName(typeof(FootAnchor));
        so.AddComponent<DetachOnGrab>().Mode = DetachMode.Immediate;
        var spawner = so.AddComponent<PieceSpawner>();
        spawner.OnSpawnedPiece += (_, piece) =>
        {
            if (piece != null) sounds.Play("Boing", 0.5f, 1.3f);
        };
        so.AddComponent<PieceSpawnerDriver>();
        so.SetActive(true);
        return spawner;
    }

    /// <summary>The inventory: one entry per kind, each with one template piece that its pool copies.</summary>
    private static void Inventory(SceneObject root, Camera camera, GardenSounds sounds)
    {
        var managerObject = Child(root.transform, "Pieces");
        managerObject.SetActive(false);
        managerObject.AddComponent<PieceManager>();
        managerObject.AddComponent<PieceInventory>();
        foreach (var kind in Kinds)
        {
            var entryObject = Child(managerObject.transform, kind.Art + " Entry");
            entryObject.AddComponent<PieceInventoryEntry>().Supply = kind.Supply;
            MakePiece(entryObject.transform, kind.Art, kind.Size, Sku(kind.Sku), camera, sounds);
        }
        managerObject.SetActive(true);
    }

    private static void Staging(SceneObject root, List<Socket> places, Socket cupboardTop, Socket lawn, Socket table)
    {
        var stagingObject = Child(root.transform, "Staging");
        stagingObject.SetActive(false);
        stagingObject.AddComponent<Staging>().ProjectorX = 0f;
        stagingObject.AddComponent<PieceAttacher>();
        (Type Sku, int Place)[] laid =
        [
            (typeof(GardenTeacupSKU), 0), (typeof(GardenTeacupSKU), 2),
            (typeof(GardenAppleSKU), 3), (typeof(GardenLemonSKU), 4), (typeof(GardenAppleSKU), 5),
        ];
        foreach (var (sku, place) in laid)
        {
            var mapping = Child(stagingObject.transform, sku.Name).AddComponent<PieceSocketMapping>();
            mapping.SKU = Sku(sku);
            mapping.Socket = places[place];
            mapping.transform.position = places[place].transform.position;
        }
        // An apple on the lawn by the table, for the characters to be fed with.
        var lawnApple = Child(stagingObject.transform, "Lawn Apple").AddComponent<PieceSocketMapping>();
        lawnApple.SKU = Sku(typeof(GardenAppleSKU));
        lawnApple.Socket = lawn;
        lawnApple.transform.position = new Vector3(LawnAppleX, PlaysetDemo.Lawn, 0f);
        // The table's fruit, standing on the table among its things.
        foreach (var (sku, x) in new[] { (typeof(GardenAppleSKU), TableAppleX), (typeof(GardenLemonSKU), TableLemonX) })
        {
            var onTable = Child(stagingObject.transform, "Table " + sku.Name).AddComponent<PieceSocketMapping>();
            onTable.SKU = Sku(sku);
            onTable.Socket = table;
            onTable.transform.position = new Vector3(x, PlaysetDemo.TableTop, 0f);
        }
        GardenToys.StagePlates(stagingObject.transform, cupboardTop);
        var controller = root.AddComponent<StagingController>();
        controller.PanController = root.GetComponent<PanController>();
        controller.PanDistance = 160f;
        controller.PanForceAmount = 1f;
        stagingObject.SetActive(true);
    }

    /// <summary>A piece: its body, its place in sockets, a finger's grab, a foot to stand on, and its picture.</summary>
    private static Piece MakePiece(Transform parent, string art, Vector2 size, string sku, Camera camera, GardenSounds sounds)
    {
        var so = Child(parent, art);
        so.SetActive(false);
        so.AddComponent<Moveable>();
        so.AddComponent<Socketable>();
        var grabbable = so.AddComponent<Grabbable>();
        var piece = so.AddComponent<Piece>();
        piece.SKU = sku;
        piece.Mass = 1f;
        Child(so.transform, "Foot").AddComponent<FootAnchor>();
        // Characters look at a piece while it is carried, at its middle, and eat fruit let go with its middle within a
        // mouth's reach (a fruit held on a face has its middle there, its foot well below). The point comes before a
        // plate's top, so the look target found below a piece is its own, never a rider's.
        var look = Child(so.transform, "Look Point");
        look.transform.localPosition = new Vector3(0f, size.y / 2f, 0f);
        look.AddComponent<GrabbedLookTarget>().Grabbable = grabbable;
        so.AddComponent<Alignable>();
        if (sku == Sku(typeof(GardenPlateSKU)))
        {
            // A plate carries a place of its own on top, where the next plate (or a fruit) stands.
            var top = Child(so.transform, "Plate Top");
            top.transform.localPosition = new Vector3(0f, GardenToys.PlateHeight, -0.5f);
            top.AddComponent<Socket>();
            top.AddComponent<SocketSnapper>().AnchorTypeName = SubclassAttribute.GetSerializedName(typeof(FootAnchor));
            top.AddComponent<SocketProximityPoint>();
            top.AddComponent<DetachOnGrab>().Mode = DetachMode.Immediate;
        }
        var floorable = so.AddComponent<Floorable>();
        floorable.OnDidApplyFloor += (_, _) => sounds.Play("Thump", 0.6f, 0.9f);
        PlaysetDemo.Tint(PlaysetDemo.StandingPicture(so.transform, art, size.x / 2f, Vector3.zero));
        // Fruit is food, which splashes its colours when eaten.
        if (FruitColors(art) is { } colors)
        {
            piece.IsEdible = true;
            piece.SetEdibleColors(colors);
        }
        var area = so.AddComponent<TouchArea>();
        area.Camera = camera;
        area.UseRendererBounds = false;
        area.Center = new Vector2(0f, size.y / 2f);
        area.Extents = new Vector2(size.x / 2f + 10f, size.y / 2f + 10f);
        area.Priority = 12;
        so.AddComponent<TouchAreaGrabber>().Mode = GrabberMode.LastTouch;
        grabbable.OnGrab += (_, _) => sounds.Play("Pick", 0.7f, 1.1f);
        so.AddComponent<GrabbedPanTarget>();
        so.SetActive(true);
        return piece;
    }

    /// <summary>The colours a fruit splashes in when it is eaten; none for what is not food.</summary>
    public static Color[]? FruitColors(string art) => art switch
    {
        "Apple" => [new Color(0.9f, 0.28f, 0.23f, 1f), new Color(1f, 0.93f, 0.8f, 1f)],
        "Lemon" => [new Color(1f, 0.86f, 0.25f, 1f), new Color(1f, 0.97f, 0.75f, 1f)],
        _ => null,
    };

    private static SceneObject Child(Transform parent, string name)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent, false);
        return so;
    }

    /// <summary>
    /// The scripted run of <c>--pieces</c>, in window pixels from the bottom left, once the view rests at the right
    /// end: the lemon is taken off the middle shelf and let go over the lawn, out of the bird's reach; a cup is lifted
    /// off the top shelf and held.
    /// </summary>
    public static void Script(Engine.Input.ScriptedInputBackend script)
    {
        var lemon = new Vector2(637f, 200f);
        var overLawn = new Vector2(440f, 150f);
        script.At(LemonFrame).Press(lemon);
        for (int i = 1; i <= 16; i++) script.At(LemonFrame + i).Move(Vector2.Lerp(lemon, overLawn, i / 16f));
        script.At(LemonFrame + 20).Release();
        var cup = new Vector2(540f, 310f);
        var held = new Vector2(900f, 420f);
        script.At(CupFrame).Press(cup);
        for (int i = 1; i <= 20; i++) script.At(CupFrame + i).Move(Vector2.Lerp(cup, held, i / 20f));
    }

    /// <summary>When the scripted run takes the lemon and the cup.</summary>
    public const int LemonFrame = 130, CupFrame = 170;
}
