/*
 * Tests how a stack of pieces packs away, driven by a progress value between 0 and 1 that signals
 * raise or lower. Private helpers build the stack, its socket and its packers on inactive objects
 * and activate them last, so that references are in place before the components wake. Packers,
 * mover and scaler listen to one shared test signal, so a test advances them by raising it a
 * counted number of times instead of running frames. At full progress the stack raises DidPack, on
 * which the storing component moves the bottom element into a storage. xUnit makes a new instance
 * for each test, so inventory and signal start fresh.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Pieces;
using PimoPlayset.Sockets;
using PimoPlayset.Utils.PropertyAttributes;
using PimoSignalFlow;
using static Pimo.Tests.Playset.Sockets.PieceFixture;

namespace Pimo.Tests.Playset.Sockets;

/// <summary>A curve given by a function (the identity by default).</summary>
public sealed class FunctionCurve : ScriptComponent, IParametricFloat
{
    /// <summary>
    /// Settable after creation, so a test can swap the shape between signals without building a new
    /// component.
    /// </summary>
    public Func<float, float> Function { get; set; } = t => t;

    public float Evaluate(float t) => Function(t);
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// the tests work on an engine scene.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class StackTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the scope is open before the
    /// constructor creates its scene objects.
    /// </summary>
    private readonly EngineTestScope _scope = new();
    private readonly PieceManager _manager;
    private readonly TestSignal _tick;

    public StackTests()
    {
        _manager = MakeInventory(("Plate", Sku<CupSKU>(), 10), ("Apple", Sku<AppleSKU>(), 10));
        _tick = new SceneObject("Tick").AddComponent<TestSignal>();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The socket is assigned while the object is inactive, so the stack already has it when it
    /// wakes.
    /// </summary>
    private static PackableStack MakeStack(Socket socket)
    {
        var so = new SceneObject("Stack");
        so.SetActive(false);
        var stack = so.AddComponent<PackableStack>();
        stack.Socket = socket;
        so.SetActive(true);
        return stack;
    }

    /// <summary>
    /// Without a condition the packer works on every signal. Packers made here share one tick, so
    /// two enabled ones on the same stack both answer a single raise.
    /// </summary>
    private StackPacker MakePacker(PackableStack stack, bool unpacker = false, IBoolProvider? condition = null)
    {
        var so = new SceneObject(unpacker ? "Unpacker" : "Packer");
        so.SetActive(false);
        var packer = so.AddComponent<StackPacker>();
        packer.Stack = stack;
        packer.IsUnpacker = unpacker;
        packer.PackingCondition = condition;
        packer.SignalProvider = _tick;
        so.SetActive(true);
        return packer;
    }

    /// <summary>A stack socket on a body of its own (the part that sinks), with a foot snapper.</summary>
    private static Socket MakeStackSocket()
    {
        var so = new SceneObject("Stack socket");
        so.SetActive(false);
        so.AddComponent<Moveable>();
        var socket = so.AddComponent<Socket>();
        so.AddComponent<SocketSnapper>().AnchorTypeName = SubclassAttribute.GetSerializedName(typeof(FootAnchor));
        so.SetActive(true);
        return socket;
    }

    // Anchors are looked up while the piece is alone (a stacked piece's anchors would be found under it too).
    private IPiece Take(string sku)
    {
        // The null-forgiving mark relies on the stock of ten per SKU set up in the constructor; a
        // test that takes more than that, or an SKU not listed there, must handle null.
        var piece = _manager.GetPiece(sku)!;
        _ = AlignableUtil.GetAnchor(piece, typeof(FootAnchor));
        return piece;
    }

    /// <summary>Stacks the piece into the socket standing on its foot, as a snap would.</summary>
    private static void Stack(Socket socket, IPiece piece)
    {
        // Aligning comes before attaching, so the foot already stands at the socket's position
        // when the socket takes the piece. The mover test measures heights from this, while tests
        // that check only who holds whom attach directly.
        AlignableUtil.Align(piece, typeof(FootAnchor), socket.Position);
        socket.Attach(piece);
    }

    [Fact]
    public void A_packer_of_thirty_frames_packs_in_thirty_signals_and_tells_once()
    {
        var stack = MakeStack(MakeSocket("Base"));
        var packer = MakePacker(stack);
        int packed = 0;
        stack.DidPack += _ => packed++;
        int passed = 0;
        packer.Signal += () => passed++;

        // One signal adds 1/30, so 29 signals leave progress near 0.967, still unpacked, and the
        // thirtieth reaches 1.
        Assert.Equal(1f / 30f, packer.PackingSpeed);
        for (int i = 0; i < 29; i++) _tick.Raise();
        Assert.Equal(0, packed);
        Assert.True(stack.Progress > 0.9f && stack.Progress < 1f);
        // The first of these five completes the packing and the other four arrive at full
        // progress. DidPack must stay at one, yet the packer passes on all 34 signals.
        for (int i = 0; i < 5; i++) _tick.Raise();
        Assert.Equal(1f, stack.Progress);
        Assert.Equal(1, packed);
        Assert.Equal(34, passed);
    }

    [Fact]
    public void An_unpacker_at_zero_stays_and_a_false_condition_stops_the_chain()
    {
        var stack = MakeStack(MakeSocket("Base"));
        var unpacker = MakePacker(stack, unpacker: true);
        // Any DidPack fails the test at once, so this guards both halves below.
        stack.DidPack += _ => Assert.Fail("no pack");
        _tick.Raise();
        Assert.Equal(0f, stack.Progress);

        // Both packers hang on the same tick. Left on, the unpacker could take back a step wrongly
        // added by the packer, and progress would still read zero.
        unpacker.enabled = false;
        var closed = new SceneObject("Closed").AddComponent<SerializedBool>();
        var packer = MakePacker(stack, condition: closed);
        // Counts what gets through: a false condition must hold back the outgoing signal as well
        // as the progress.
        int passed = 0;
        packer.Signal += () => passed++;
        _tick.Raise();
        Assert.Equal(0f, stack.Progress);
        Assert.Equal(0, passed);
    }

    /// <summary>
    /// Each row gives the value set, whether to notify, the value kept and the number of DidPack
    /// calls. 1.5 is cut to 1 and still tells once, 1 set without notifying is silent, -2 becomes
    /// 0, and 0.5 notifies but tells nothing because it is short of 1.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true, 1f, 1)]
    [InlineData(1f, false, 1f, 0)]
    [InlineData(-2f, true, 0f, 0)]
    [InlineData(0.5f, true, 0.5f, 0)]
    public void Progress_is_clamped_and_only_a_notifying_change_to_one_tells(float value, bool notify, float stored, int told)
    {
        var stack = MakeStack(MakeSocket("Base"));
        int packed = 0;
        stack.DidPack += _ => packed++;
        stack.SetProgress(value, notify);
        Assert.Equal(stored, stack.Progress);
        Assert.Equal(told, packed);
    }

    [Fact]
    public void Packing_stores_the_bottom_element_and_drops_the_next_one_into_the_stack_socket()
    {
        var socket = MakeStackSocket();
        var stack = MakeStack(socket);
        var storageSocket = MakeSocket("Cupboard", position: new Vector2(5f, 0f));
        var storage = storageSocket.sceneObject.AddComponent<StackedStorageSocket>();
        storage.Socket = storageSocket;
        var store = new SceneObject("Store").AddComponent<StorePackedItem>();
        store.Stack = stack;
        store.Storage = storage;
        int stored = 0;
        store.Signal += () => stored++;
        var bottom = Take(Sku<CupSKU>());
        var middle = Take(Sku<CupSKU>());
        var top = Take(Sku<AppleSKU>());
        // Builds bottom, middle and top by attaching each piece to the socket of the one below, so
        // only the bottom piece sits directly in the stack socket.
        socket.Attach(bottom);
        bottom.Socket!.Attach(middle);
        middle.Socket!.Attach(top);
        MakePacker(stack);

        // Thirty steps of 1/30 fill the progress once, so exactly one element is stored.
        for (int i = 0; i < 30; i++) _tick.Raise();

        Assert.Equal(1, stored);
        Assert.Same(bottom, storageSocket.GetFirstContent());
        Assert.Same(middle, socket.GetFirstContent());
        // The top piece stays on the middle one: the rest of the stack drops as a whole and is not
        // taken apart.
        Assert.Same(top, middle.Socket!.GetFirstContent());
        Assert.True(bottom.Socket!.IsEmpty);
        // Progress must return to zero after storing, or the next element would not get a full run
        // of thirty signals.
        Assert.Equal(0f, stack.Progress);

        // A stack of one packs away completely.
        for (int i = 0; i < 60; i++) _tick.Raise();
        // Sixty signals are two more runs of thirty, one for the middle and one for the top piece,
        // which brings the storage from one element to three.
        Assert.True(socket.IsEmpty);
        Assert.Equal(3, storageSocket.Count);
    }

    [Fact]
    public void A_storage_socket_gives_back_the_element_attached_last_and_the_inventory_storage_stashes_only_pieces()
    {
        var storageSocket = MakeSocket("Cupboard");
        var storage = storageSocket.sceneObject.AddComponent<StackedStorageSocket>();
        storage.Socket = storageSocket;
        var pieces = new[] { Take(Sku<CupSKU>()), Take(Sku<CupSKU>()), Take(Sku<AppleSKU>()) };
        foreach (var p in pieces) storage.Push(p);
        // Pushed in the order cup, cup, apple, so the apple comes out first and then the second
        // cup; the first cup stays in and is used below.
        Assert.Same(pieces[2], storage.Pop());
        Assert.Same(pieces[1], storage.Pop());

        var inventory = new SceneObject("Inventory storage").AddComponent<PieceInventoryStorage>();
        // Read after the two cups were taken out, so the later check measures only what the pushes
        // give back.
        int before = _manager.GetInventorySupply(Sku<CupSKU>());
        var loose = new SceneObject("Not a piece");
        loose.AddComponent<Moveable>();
        var socketable = loose.AddComponent<Socketable>();
        // This push must leave the supply alone. Only the cup pushed next counts, hence the
        // expected rise of exactly one.
        inventory.Push(new LooseSocketable(socketable));
        inventory.Push(pieces[0]);
        Assert.Equal(before + 1, _manager.GetInventorySupply(Sku<CupSKU>()));
        // Popping from the inventory storage does not return what was pushed last: it yields a
        // piece of the SKU named by this provider, here an apple although a cup went in.
        inventory.SKUProvider = new SceneObject("Sku").AddComponent<FixedSKU>();
        ((FixedSKU)inventory.SKUProvider).Sku = Sku<AppleSKU>();
        Assert.Equal(Sku<AppleSKU>(), ((IPiece)inventory.Pop()!).SKU);
    }

    [Fact]
    public void Attaching_a_stored_element_slides_it_under_the_stack_fully_packed_without_telling()
    {
        var socket = MakeStackSocket();
        var stack = MakeStack(socket);
        // The stack jumps to full progress below, and that must not raise DidPack, which is the
        // event that makes a storing component put the element away.
        stack.DidPack += _ => Assert.Fail("no pack");
        var storageSocket = MakeSocket("Cupboard", position: new Vector2(5f, 0f));
        var storage = storageSocket.sceneObject.AddComponent<StackedStorageSocket>();
        storage.Socket = storageSocket;
        var stored = Take(Sku<CupSKU>());
        storage.Push(stored);
        var old = Take(Sku<AppleSKU>());
        socket.Attach(old);
        var attach = new SceneObject("Attach").AddComponent<AttachStoredItem>();
        attach.Stack = stack;
        attach.Storage = storage;
        int signals = 0;
        attach.Signal += () => signals++;

        // The first signal pops the only stored cup, puts it into the stack socket and sets the
        // apple on top of it. The storage is then empty for the second signal.
        attach.OnSignal();

        Assert.Same(stored, socket.GetFirstContent());
        Assert.Same(old, stored.Socket!.GetFirstContent());
        Assert.Equal(1f, stack.Progress);
        Assert.Equal(1, signals);
        // The foot of the new bottom element stands on the stack socket.
        Assert.Equal(0f, AlignableUtil.GetAnchor(stored, typeof(FootAnchor))!.Position.y, 4);

        // An empty storage does nothing and stops the chain.
        attach.OnSignal();
        Assert.Equal(1, signals);
    }

    [Fact]
    public void The_mover_sinks_the_stack_by_its_bottom_element_and_puts_the_socket_back_when_it_leaves()
    {
        var socket = MakeStackSocket();
        var stack = MakeStack(socket);
        var bottom = Take(Sku<CupSKU>());
        var top = Take(Sku<AppleSKU>());
        // The whole stack must stand aligned before the mover wakes, since the anchor height is
        // checked right after activation.
        Stack(socket, bottom);
        Stack(bottom.Socket!, top);
        var so = new SceneObject("Mover");
        so.SetActive(false);
        var mover = so.AddComponent<PackableStackMover>();
        mover.PackableStack = stack;
        mover.MotionCurve = so.AddComponent<FunctionCurve>();
        mover.SignalProvider = _tick;
        so.SetActive(true);
        // The bottom element is 1 tall: the top's foot stands 1 above the stack socket.
        Assert.Equal(1f, mover.InitialLocalAnchorPosition.y, 4);
        var body = socket.GetComponent<Moveable>()!;
        var accelerations = 0;
        // Counts the body's acceleration events, so the test sees that the sinking is reported by
        // the body as well as reached.
        body.OnDidAccelerate += (_, _) => accelerations++;

        // With the identity curve the offset is progress times the element's height: 0.5 gives
        // -0.5 and 1 gives -1. Setting progress moves nothing by itself here; the tick applies it.
        stack.SetProgress(0.5f, false);
        _tick.Raise();
        Assert.Equal(-0.5f, body.LocalPosition.y, 4);
        Assert.Equal(0f, body.LocalPosition.x);
        Assert.True(accelerations > 0);

        stack.SetProgress(1f, false);
        _tick.Raise();
        Assert.Equal(-1f, body.LocalPosition.y, 4);
        // At the end of the curve the body must come to rest, or it would carry on past -1.
        Assert.Equal(Vector2.zero, body.LocalVelocity);

        socket.Detach(bottom);
        Assert.Equal(0f, body.LocalPosition.y, 4);
    }

    [Fact]
    public void The_scaler_keeps_the_upper_stack_at_its_size_never_reaches_zero_and_resets_on_detach()
    {
        var socket = MakeStackSocket();
        var stack = MakeStack(socket);
        var bottom = Take(Sku<CupSKU>());
        socket.Attach(bottom);
        var so = new SceneObject("Scaler");
        so.SetActive(false);
        var scaler = so.AddComponent<PackableStackScaler>();
        scaler.PackableStack = stack;
        var curve = so.AddComponent<FunctionCurve>();
        scaler.MotionCurve = curve;
        scaler.SignalProvider = _tick;
        so.SetActive(true);

        // Curve value and expected scale: the size is kept at 0.025 or more while the sign
        // survives, and zero counts as positive. The upper socket gets the inverse, so 0.5 gives 2
        // and 0.025 gives 40, and the product stays 1.
        foreach (var (value, expected) in new[] { (0.5f, 0.5f), (0f, 0.025f), (-0.01f, -0.025f), (0.02f, 0.025f) })
        {
            // The function ignores its input, so the stack's progress plays no part in this test.
            curve.Function = _ => value;
            _tick.Raise();
            Assert.Equal(expected, socket.transform.localScale.x, 5);
            Assert.Equal(1f / expected, bottom.Socket!.transform.localScale.x, 3);
        }

        // The last round left the scales at 0.025 and 40, so both values of 1 below can only come
        // from the reset.
        socket.Detach(bottom);
        Assert.Equal(1f, socket.transform.localScale.x);
        Assert.Equal(1f, bottom.Socket!.transform.localScale.x);
    }

    [Fact]
    public void A_mover_or_scaler_without_its_curve_names_the_fault_at_wake_and_stays_off()
    {
        var socket = MakeStackSocket();
        var stack = MakeStack(socket);
        socket.Attach(Take(Sku<CupSKU>()));
        var so = new SceneObject("Curveless");
        so.SetActive(false);
        var mover = so.AddComponent<PackableStackMover>();
        mover.PackableStack = stack;
        mover.SignalProvider = _tick;
        var scaler = so.AddComponent<PackableStackScaler>();
        scaler.PackableStack = stack;
        scaler.SignalProvider = _tick;
        // The expected errors are registered before activation because waking is what logs them.
        _scope.log.Expect(LogType.Error, "a stack mover needs a motion curve");
        _scope.log.Expect(LogType.Error, "a stack scaler needs a motion curve");
        so.SetActive(true);

        Assert.False(mover.enabled);
        Assert.False(scaler.enabled);
        stack.SetProgress(0.5f, false);
        _tick.Raise();
        // Calling the handlers directly bypasses the signal, so a disabled component must also
        // withstand a call without its curve.
        mover.OnSignal();
        scaler.OnSignal();
        Assert.Equal(1f, socket.transform.localScale.x);
    }
}

/// <summary>A socketable that is not a piece.</summary>
public sealed class LooseSocketable(Socketable socketable) : ISocketable
{
    /// <summary>
    /// Forwards to a real socketable, so an inventory storage can refuse it only for not being a
    /// piece.
    /// </summary>
    public Socketable? Socketable => socketable;

    public Moveable? Moveable => socketable.Moveable;

    public float Mass => 1f;
}
