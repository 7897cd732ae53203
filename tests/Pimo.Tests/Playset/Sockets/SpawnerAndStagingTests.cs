/*
 * Checks how pieces come into a scene: baskets that refill by themselves, stagings that place
 * pieces into sockets, and the opening pan and tilt that bring the view to a staging. The
 * constructor builds an inventory of four templates, from which spawners and attachers draw unless
 * OverrideGetPiece answers first. Spawner tests mostly step the basket by hand, while pan, tilt
 * and face tests run whole frames on the scope's host. Builders assemble their components on
 * inactive objects and activate them last, so each component wakes with its settings and
 * neighbours in place.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Panning;
using PimoPlayset.Parallax;
using PimoPlayset.Pieces;
using PimoPlayset.Rigs.Behaviours;
using PimoPlayset.Scene;
using PimoPlayset.Sockets;
using PimoPlayset.Spots;
using PimoPlayset.Utils.PropertyAttributes;
using static Pimo.Tests.Playset.Sockets.PieceFixture;

namespace Pimo.Tests.Playset.Sockets;

[Collection(EngineCollection.Name)]
public sealed class SpawnerAndStagingTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly PieceManager _manager;
    /// <summary>
    /// Keeps each entry by its SKU, so a test can set a supply to zero after the inventory is
    /// awake.
    /// </summary>
    private readonly Dictionary<string, PieceInventoryEntry> _entries = new();

    public SpawnerAndStagingTests()
    {
        var root = new SceneObject("Pieces");
        // The root stays inactive until the entries and templates hang below it, so the manager
        // and the inventory wake with their contents complete.
        root.SetActive(false);
        _manager = root.AddComponent<PieceManager>();
        root.AddComponent<PieceInventory>();
        // The cup has a supply of one, the others twenty, which is plenty for the longest run of
        // spawns.
        foreach (var (name, sku, supply) in new[] { ("Apple", Sku<AppleSKU>(), 20), ("Pear", Sku<PearSKU>(), 20), ("Plum", Sku<PlumSKU>(), 20), ("Cup", Sku<CupSKU>(), 1) })
        {
            var entryObject = new SceneObject(name + " Entry");
            entryObject.transform.SetParent(root.transform, false);
            var entry = entryObject.AddComponent<PieceInventoryEntry>();
            entry.Supply = supply;
            var template = MakePiece(name, sku, parent: entryObject.transform);
            // The snapper is given its anchor type by serialized name. With FootAnchor, a piece
            // put onto this one is set down by its foot, and pieces drawn from the inventory are
            // expected to behave the same.
            template.Socket!.sceneObject.AddComponent<SocketSnapper>().AnchorTypeName = SubclassAttribute.GetSerializedName(typeof(FootAnchor));
            _entries[sku] = entry;
        }
        root.SetActive(true);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The SKUs become child objects in the order given, before the list is activated. A SKU may be
    /// out of stock; the list does not know.
    /// </summary>
    private static PieceSKUList List(string name, params string[] skus)
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        foreach (var sku in skus)
        {
            var e = new SceneObject(sku);
            e.transform.SetParent(so.transform, false);
            e.AddComponent<SerializedPieceSKU>().SKU = sku;
        }
        var list = so.AddComponent<PieceSKUList>();
        so.SetActive(true);
        return list;
    }

    /// <summary>
    /// Builds a basket with its lists, socket and scale spring on one object. The spawner is handed
    /// none of these, yet the tests read its Lists and Socket, so they must be on the object before
    /// it is activated. Without a special list, SpecialSpawner stays unset.
    /// </summary>
    private static PieceSpawner Basket(PieceSKUList regular, PieceSKUList? special = null, int rarity = 100, float delay = 1f)
    {
        var so = new SceneObject("Basket");
        so.SetActive(false);
        var lists = so.AddComponent<PieceSpawnerLists>();
        var r = so.AddComponent<ListPieceSpawner>();
        r.SKUList = regular;
        lists.RegularSpawner = r;
        if (special != null)
        {
            var sp = new SceneObject("Special").AddComponent<ListPieceSpawner>();
            sp.SKUList = special;
            lists.SpecialSpawner = sp;
        }
        lists.SpecialRarity = rarity;
        so.AddComponent<Socket>();
        var spring = so.AddComponent<SocketScaleSpring>();
        spring.Stiffness = 0.125f;
        spring.Damping = 0.3f;
        var spawner = so.AddComponent<PieceSpawner>();
        spawner.SpawnDelay = delay;
        so.SetActive(true);
        return spawner;
    }

    [Fact]
    public void An_empty_basket_refills_after_its_delay_in_physics_steps_and_grows_the_piece_in()
    {
        var spawner = Basket(List("Fruit", Sku<AppleSKU>()));
        int updates = 0;
        // The limit of 100 ends the loop if the basket never fills, so a fault shows as a wrong
        // number and not as a test that hangs.
        while (spawner.Socket!.IsEmpty && updates < 100)
        {
            spawner.UpdateSpawn();
            updates++;
        }
        Assert.Equal(51, updates); // 1.0 s of 0.02 s steps, summed in single precision
        // This is the least scale a socket takes, so the piece starts as small as it can be, not
        // at a true zero.
        Assert.Equal(0.01f, spawner.Socket.Scale); // grows from nothing
        // The spring is stepped on its own, without UpdateSpawn, and has settled within two
        // decimals of full size after 100 steps.
        for (int i = 0; i < 100; i++) spawner.UpdateScale();
        Assert.Equal(1f, spawner.Socket.Scale, 2);

        var piece = spawner.Socket.GetFirstContent()!;
        spawner.Socket.Detach(piece);
        spawner.UpdateSpawn();
        Assert.Equal(0.02f, spawner.TimeSinceSpawn, 5); // the count starts again when the basket is emptied
        spawner.Socket.Attach(piece); // the child puts one back: the count stops, and it shows at full size
        spawner.UpdateSpawn();
        Assert.Equal(0.02f, spawner.TimeSinceSpawn, 5);
        Assert.Equal(1f, spawner.Socket.Scale);
    }

    /// <summary>
    /// Lists is asked directly, so neither the delay nor the state of the basket plays a part. With
    /// a rarity of 3 the cycle is four long and the special pieces come fourth and eighth.
    /// </summary>
    [Fact]
    public void A_rarity_of_three_gives_a_special_piece_after_every_three_regular_ones()
    {
        var spawner = Basket(List("Fruit", Sku<AppleSKU>()), List("Treats", Sku<PlumSKU>()), rarity: 3);
        var order = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            var piece = spawner.Lists!.Spawn()!;
            order.Add(piece.SKU == Sku<PlumSKU>() ? "special" : "regular");
        }
        Assert.Equal(["regular", "regular", "regular", "special", "regular", "regular", "regular", "special"], order);
    }

    [Fact]
    public void A_list_spawner_walks_on_past_skus_out_of_stock_and_a_count_condition_caps_the_attempts()
    {
        _entries[Sku<AppleSKU>()].Supply = 0;
        // With no delay an empty basket can spawn at each update, so the number of spawns is
        // decided by the condition and not by the time.
        var spawner = Basket(List("Fruit", Sku<AppleSKU>(), Sku<PearSKU>()), delay: 0f);
        var condition = spawner.sceneObject.AddComponent<PieceSpawnCountCondition>();
        // Disabled while its spawner and limit are set, so it starts counting on the right spawner
        // when it is enabled.
        condition.enabled = false;
        condition.PieceSpawner = spawner;
        condition.SpawnCountLimit = 2;
        condition.enabled = true;
        var spawned = new List<string?>();
        spawner.OnSpawnedPiece += (_, p) => spawned.Add(p?.SKU);

        for (int i = 0; i < 5; i++)
        {
            spawner.UpdateSpawn();
            // The basket is emptied after each round, because a full one would not spawn and would
            // hide the limit. Five rounds then give two pears, both after passing over the apple
            // that is out of stock.
            if (spawner.Socket!.GetFirstContent() is { } p) spawner.Socket.Detach(p);
        }
        Assert.Equal([Sku<PearSKU>(), Sku<PearSKU>()], spawned);
        // Resetting the count opens the condition again, and the next update brings the third
        // piece.
        condition.ResetSpawnCount();
        spawner.UpdateSpawn();
        Assert.Equal(3, spawned.Count);
    }

    /// <summary>
    /// UpdateSpawn is not called here: the driver joins the spot manager on being added, and the
    /// frames reach the spawner through it. Three steps of 0.02 s make 0.06 s, which is past the
    /// delay of 0.05 s.
    /// </summary>
    [Fact]
    public void A_spawner_driver_is_a_spot_driver_run_by_the_frame_loop()
    {
        var spots = new SceneObject("Spots").AddComponent<SpotManager>();
        var spawner = Basket(List("Fruit", Sku<AppleSKU>()), delay: 0.05f);
        var driver = spawner.sceneObject.AddComponent<PieceSpawnerDriver>();
        Assert.Contains(driver, spots.SpotDriverRegistry.Drivers.Contents);
        var controller = new SceneObject("Playset").AddComponent<PlaysetSceneController>();
        for (int i = 0; i < 3; i++) controller.StepFrame();
        Assert.False(spawner.Socket!.IsEmpty);
    }

    /// <summary>
    /// The place is given in world coordinates and set after the parenting, so the parent's own
    /// position does not shift it.
    /// </summary>
    private static PieceSocketMapping Mapping(Transform parent, string sku, Socket? socket, Vector2 at)
    {
        var so = new SceneObject("Mapping " + sku);
        so.transform.SetParent(parent, false);
        so.transform.position = new Vector3(at.x, at.y, 0f);
        var mapping = so.AddComponent<PieceSocketMapping>();
        mapping.SKU = sku;
        mapping.Socket = socket;
        return mapping;
    }

    [Fact]
    public void Staged_pieces_go_into_their_sockets_and_a_second_one_on_the_same_plate_stacks_on_the_first()
    {
        var plate = MakeSocket("Plate", position: new Vector2(2f, 0f));
        plate.sceneObject.AddComponent<SocketSnapper>().AnchorTypeName = SubclassAttribute.GetSerializedName(typeof(FootAnchor));
        var controllerObject = new SceneObject("Stagings");
        controllerObject.SetActive(false);
        var staging = new SceneObject("Breakfast");
        staging.transform.SetParent(controllerObject.transform, false);
        staging.AddComponent<Staging>();
        staging.AddComponent<PieceAttacher>();
        // Both mappings name the same plate, and the cup's comes first among the children. It
        // takes the plate, and the apple finds the plate taken and goes onto the cup.
        Mapping(staging.transform, Sku<CupSKU>(), plate, new Vector2(0f, 3f));
        Mapping(staging.transform, Sku<AppleSKU>(), plate, new Vector2(0f, 3f));
        var controller = controllerObject.AddComponent<StagingController>();
        controllerObject.SetActive(true);
        int told = 0;
        controller.DidAttachStagedPieces += _ => told++;

        controller.AttachStagedPieces();
        // The second call must attach nothing and tell nobody, or the pieces would be drawn from
        // the inventory again.
        controller.AttachStagedPieces();

        Assert.Equal(1, told);
        var cup = (IPiece)plate.GetFirstContent()!;
        Assert.Equal(Sku<CupSKU>(), cup.SKU);
        // The cup stands with its foot on the plate, at (2, 0), and not at the mapping's (0, 3):
        // for a mapping with a socket, the snapper decides the place.
        Assert.True((cup.Floorable!.FootAnchor!.Position - plate.Position).magnitude < 1e-4f);
        var apple = PieceUtil.GetChild(cup);
        Assert.Equal(Sku<AppleSKU>(), apple!.SKU);
    }

    [Fact]
    public void The_override_supplies_pieces_ahead_of_the_inventory_and_a_missing_piece_is_named()
    {
        var socket = MakeSocket("Chair");
        var own = MakePiece("Teddy", Sku<PlumSKU>());
        // Answers for the plum alone. The null it gives for other SKUs does not mean that there is
        // no piece, but sends the search on to the inventory.
        PieceAttacherUtil.OverrideGetPiece = sku => sku == Sku<PlumSKU>() ? own : null;
        var holder = new SceneObject("Holder");
        Assert.Same(own, PieceAttacherUtil.Attach(Mapping(holder.transform, Sku<PlumSKU>(), socket, Vector2.zero), null, null));
        // The supply is untouched because the plum came from the override, whereas the pear below
        // is drawn from stock and brings its supply to 19.
        Assert.Equal(20, _manager.GetInventorySupply(Sku<PlumSKU>()));
        Assert.NotNull(PieceAttacherUtil.Attach(Mapping(holder.transform, Sku<PearSKU>(), socket, Vector2.zero), null, null));
        Assert.Equal(19, _manager.GetInventorySupply(Sku<PearSKU>()));

        // The warning must be announced before the attach that raises it. A piece that cannot be
        // had gives null and a message with its SKU, not an exception.
        _scope.log.Expect(LogType.Warning, "Could not attach mapped piece " + Sku<CupSKU>());
        _entries[Sku<CupSKU>()].Supply = 0;
        Assert.Null(PieceAttacherUtil.Attach(Mapping(holder.transform, Sku<CupSKU>(), socket, Vector2.zero), null, null));
    }

    [Fact]
    public void A_controller_without_stagings_attaches_and_presents_nothing_and_is_done()
    {
        var controller = new SceneObject("Stagings").AddComponent<StagingController>();
        int told = 0;
        controller.DidAttachStagedPieces += _ => told++;
        // The two events add different amounts, so a total of exactly 1 means that the pieces were
        // reported once and no staging was presented.
        controller.DidPresentStaging += _ => told += 10;
        controller.AttachStagedPieces();
        controller.StartPan();
        Assert.Equal(1, told);
        // The pan counts as started although there was nothing to pan to, so whoever waits for it
        // is not held up.
        Assert.True(controller.DidStartPan);
    }

    [Fact]
    public void The_intro_pan_starts_to_one_side_and_the_pan_damping_carries_the_view_onto_the_staging()
    {
        // Rasterizing is off, as the test reads positions and no pixels; the screen size set next
        // is the same as that of the device.
        RenderingSystem.Install(new RecordingGraphicsDevice(1280, 720) { rasterize = false });
        _scope.host.SetScreenSize(1280, 720);
        var root = new SceneObject("Playset");
        root.SetActive(false);
        root.AddComponent<PlaysetSceneController>();
        var cameraObject = new SceneObject("Camera");
        cameraObject.transform.SetParent(root.transform, false);
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 4.5f;
        var world = new SceneObject("Pan Body");
        world.transform.SetParent(root.transform, false);
        world.AddComponent<Moveable>();
        world.AddComponent<ParallaxTransform>();
        world.AddComponent<ParallaxProjector>().FocalLength = 1f;
        var bounds = root.AddComponent<PanBounds>();
        bounds.LeftEdge = -20f;
        bounds.RightEdge = 20f;
        root.AddComponent<Grabbable>();
        root.AddComponent<PanGrabber>().Camera = camera;
        var dragger = root.AddComponent<PanDragger>();
        dragger.MotionScale = 0.25f;
        root.AddComponent<PanLimiter>();
        root.AddComponent<PanDamper>().Damping = 0.1f;
        var pan = root.AddComponent<PanController>();

        var stagingObject = new SceneObject("Garden staging");
        stagingObject.transform.SetParent(root.transform, false);
        stagingObject.AddComponent<Staging>().ProjectorX = 3f;
        var controller = root.AddComponent<StagingController>();
        controller.PanController = pan;
        controller.PanDistance = 2f;
        controller.PanForceAmount = 0.02f;
        var presented = new List<Staging>();
        // Subscribed while the root is still inactive, because the staging is presented within the
        // first frame and a later handler would miss it.
        controller.DidPresentStaging += presented.Add;
        root.SetActive(true);

        _scope.host.RunFrames(1);
        var projector = world.GetComponent<ParallaxProjector>()!;
        Assert.Single(presented);
        // The target is 3 and the pan distance 2, so a start at 1 is still below 1.5 after one
        // frame. Had the view been put straight onto the staging, it would read 3.
        Assert.True(projector.ParallaxPosition.x < 1.5f, projector.ParallaxPosition.ToString());
        // The push at the start and the damping need time to play out; after these frames the view
        // is compared with the target to one decimal.
        _scope.host.RunFrames(400);
        Assert.Equal(3f, projector.ParallaxPosition.x, 1);
    }

    /// <summary>A playset root with a camera, a pan body carrying the projector and a pan controller; left inactive.</summary>
    private static (SceneObject Root, PanController Pan, ParallaxProjector Projector) PanRig()
    {
        // The screen size is not set here: both callers set 1280 by 720, the size of this device,
        // before they ask for the rig.
        RenderingSystem.Install(new RecordingGraphicsDevice(1280, 720) { rasterize = false });
        var root = new SceneObject("Playset");
        root.SetActive(false);
        root.AddComponent<PlaysetSceneController>();
        var cameraObject = new SceneObject("Camera");
        cameraObject.transform.SetParent(root.transform, false);
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 4.5f;
        var world = new SceneObject("Pan Body");
        world.transform.SetParent(root.transform, false);
        world.AddComponent<Moveable>();
        world.AddComponent<ParallaxTransform>();
        var projector = world.AddComponent<ParallaxProjector>();
        projector.FocalLength = 1f;
        var bounds = root.AddComponent<PanBounds>();
        bounds.LeftEdge = -20f;
        bounds.RightEdge = 20f;
        root.AddComponent<Grabbable>();
        root.AddComponent<PanGrabber>().Camera = camera;
        var dragger = root.AddComponent<PanDragger>();
        dragger.MotionScale = 0.25f;
        root.AddComponent<PanLimiter>();
        root.AddComponent<PanDamper>().Damping = 0.1f;
        return (root, root.AddComponent<PanController>(), projector);
    }

    /// <summary>
    /// Adds the controller to a root that is still inactive, so PanController and the distances are
    /// set before it wakes. The values are those of the pan test above, a distance of 2 and a force
    /// of 0.02.
    /// </summary>
    private static StagingController Controller(SceneObject root, PanController pan)
    {
        var controller = root.AddComponent<StagingController>();
        controller.PanController = pan;
        controller.PanDistance = 2f;
        controller.PanForceAmount = 0.02f;
        return controller;
    }

    [Fact]
    public void A_tilt_staging_starts_the_view_below_its_height_and_the_damping_carries_it_there_beside_the_pan()
    {
        _scope.host.SetScreenSize(1280, 720);
        var (root, pan, projector) = PanRig();
        var stagingObject = new SceneObject("Garden staging");
        stagingObject.transform.SetParent(root.transform, false);
        stagingObject.AddComponent<Staging>().ProjectorX = 3f;
        // The tilt target hangs below the staging it belongs to, so one presentation gives the pan
        // its x and the tilt its y.
        var upstairs = new SceneObject("Upstairs");
        upstairs.transform.SetParent(stagingObject.transform, false);
        upstairs.AddComponent<TiltStaging>().ProjectorY = -4f;
        Controller(root, pan);
        var tilt = root.AddComponent<TiltStagingController>();
        tilt.PanController = pan;
        tilt.TiltForceAmount = 0.02f;
        // The distance and direction are left at their defaults and checked here, because the
        // limit used after the first frame depends on them.
        Assert.Equal((2f, new Vector2(0f, 1f)), (tilt.TiltDistance, tilt.TiltDirection));
        root.SetActive(true);

        _scope.host.RunFrames(1);
        // A distance of 2 against the upward direction puts the start at -6 for a target of -4, so
        // one frame later the view is still below -5.
        Assert.True(projector.ParallaxPosition.y < -5f, projector.ParallaxPosition.ToString());
        _scope.host.RunFrames(400);
        // Pan and tilt act on the same projector, and each must reach its own target without
        // pulling the other axis away.
        Assert.Equal(3f, projector.ParallaxPosition.x, 1);
        Assert.Equal(-4f, projector.ParallaxPosition.y, 1);
    }

    /// <summary>
    /// The same scene runs with and without panning. When it is disabled no face follows even after
    /// the delay, so it is the presenting of the staging that starts the wait, not the attaching of
    /// the piece.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_staged_character_pulls_a_face_after_its_delay_once_its_staging_is_presented(bool panningDisabled, int faces)
    {
        _scope.host.SetScreenSize(1280, 720);
        var (root, pan, _) = PanRig();
        var teddy = MakePiece("Teddy", Sku<PlumSKU>());
        // Deactivated while the rig is added, so the reaction component wakes with its Face
        // already set.
        teddy.sceneObject.SetActive(false);
        var rigObject = new SceneObject("Rig");
        rigObject.transform.SetParent(teddy.transform, false);
        var rig = rigObject.AddComponent<RigStub>();
        teddy.sceneObject.AddComponent<TriggerRigReaction>().Face = rigObject.AddComponent<MealCounter>();
        teddy.sceneObject.SetActive(true);
        // Makes the attacher place this very teddy, whose rig stub counts messages, and not a plum
        // from the inventory that has no rig.
        PieceAttacherUtil.OverrideGetPiece = sku => sku == Sku<PlumSKU>() ? teddy : null;

        var stagingObject = new SceneObject("Lounge staging");
        stagingObject.transform.SetParent(root.transform, false);
        stagingObject.AddComponent<Staging>();
        stagingObject.AddComponent<PieceAttacher>();
        var armchair = MakeSocket("Armchair");
        var mappingObject = new SceneObject("Teddy's place");
        mappingObject.transform.SetParent(stagingObject.transform, false);
        var mapping = mappingObject.AddComponent<PieceSocketMapping>();
        (mapping.SKU, mapping.Socket) = (Sku<PlumSKU>(), armchair);
        var reactor = mappingObject.AddComponent<StagedPieceFaceReactor>();
        reactor.Delay = 0.5f;
        var controller = Controller(root, pan);
        // Called before the root is activated, so no pan can have started by the first frame.
        if (panningDisabled) controller.DisablePanning();
        root.SetActive(true);

        _scope.host.RunFrames(1);
        // The reactor has its piece after one frame in both cases, so a missing face is not due to
        // a missing piece.
        Assert.Same(teddy, reactor.Piece);
        _scope.host.RunFrames(20);
        // The delay of 0.5 s has not run out after 21 frames, so there is no message yet; after 41
        // it has, and exactly one is expected where the staging was presented.
        Assert.Equal(0, rig.Count<TriggerFaceReactionMessage>());
        _scope.host.RunFrames(20);
        Assert.Equal(faces, rig.Count<TriggerFaceReactionMessage>());
    }
}
