/*
 * Checks the components that react to what a socket holds: signal chains that swap and stash
 * pieces, attach and detach events, conditions, a contents set, component switching and grab
 * forwarding. The constructor stocks an inventory with ten each of apple, pear and cup and adds
 * one socket manager, and xUnit builds the class anew for each test, so supplies start full. A
 * test wires providers and listeners together by hand, then drives them with UpdateDrivers,
 * OnSignal, Attach or Detach instead of a frame loop. Components whose settings must be in place
 * at their enabling are built on an inactive object that is activated last.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Pieces;
using PimoPlayset.Sockets;
using PimoTouch;
using static Pimo.Tests.Playset.Sockets.PieceFixture;

namespace Pimo.Tests.Playset.Sockets;

/// <summary>Stands each piece for its SKU.</summary>
public sealed class SkuProcessor : ScriptComponent, ISocketContentsProcessor
{
    /// <summary>
    /// Content that is not a piece gives null through the cast instead of throwing.
    /// </summary>
    public object? ProcessContent(ISocketable content) => (content as IPiece)?.SKU;
}

/// <summary>
/// xUnit does not run the classes of one collection in parallel, which matters here because scene
/// objects are made into engine state that the whole process shares.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SocketContentsTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the engine scope is up when the
    /// inventory and the manager are built.
    /// </summary>
    private readonly EngineTestScope _scope = new();
    private readonly PieceManager _manager;
    private readonly SocketManager _sockets;

    public SocketContentsTests()
    {
        _manager = MakeInventory(("Apple", Sku<AppleSKU>(), 10), ("Pear", Sku<PearSKU>(), 10), ("Cup", Sku<CupSKU>(), 10));
        _sockets = new SceneObject("Sockets").AddComponent<SocketManager>();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Draws one piece from the supply, so a test that compares supplies must count what it took. A
    /// null from GetPiece is not checked here and would show at the first use of the piece.
    /// </summary>
    private IPiece Take(string sku) => _manager.GetPiece(sku)!;

    private static SocketProvider Provide(Socket socket)
    {
        var provider = socket.sceneObject.AddComponent<SocketProvider>();
        provider.Socket = socket;
        return provider;
    }

    /// <summary>
    /// The driver with priority 0 is made and enabled first, so running them in order of
    /// registration would give 0, 5; the expected 5, 0 can come from the priority alone.
    /// </summary>
    [Fact]
    public void A_higher_priority_signalling_driver_signals_first_in_a_pass()
    {
        var order = new List<int>();
        foreach (int priority in new[] { 0, 5 })
        {
            var so = new SceneObject("Driver " + priority);
            // The object stays inactive until the priority and the handler are set, so the driver
            // is first enabled with its final priority.
            so.SetActive(false);
            var driver = so.AddComponent<SignalingSocketDriver>();
            driver.SetDriverPriority(priority);
            driver.Signal += () => order.Add(priority);
            so.SetActive(true);
        }
        _sockets.UpdateDrivers();
        Assert.Equal([5, 0], order);
    }

    /// <summary>
    /// One pass sets off four links in turn: the driver signals the retriever, which draws a pear
    /// and signals the swapper; that puts the pear on the plate and signals the stasher, which
    /// returns the swapped-out apple and signals the test's counter.
    /// </summary>
    [Fact]
    public void A_drivers_pass_runs_a_whole_chain_that_swaps_the_plates_piece_and_stashes_the_one_swapped_out()
    {
        var plate = MakeSocket("Plate");
        var driver = new SceneObject("Driver").AddComponent<SignalingSocketDriver>();
        var sku = new SceneObject("Pears").AddComponent<FixedSKU>();
        sku.Sku = Sku<PearSKU>();
        var retriever = new SceneObject("Retriever").AddComponent<InventoryPieceRetriever>();
        retriever.SKUProvider = sku;
        retriever.SignalProvider = driver;
        var swapper = new SceneObject("Swapper").AddComponent<SocketContentSwapper>();
        swapper.SocketProvider = Provide(plate);
        swapper.ContentProvider = retriever;
        swapper.SignalProvider = retriever;
        // Links the last two parts: the swapper offers the piece it took out as a socketable
        // object, and this provider hands the same object to the stasher as a piece.
        var swappedOut = new SceneObject("Swapped out").AddComponent<SocketablePieceProvider>();
        swappedOut.SocketableObjectProvider = swapper;
        var stasher = new SceneObject("Stasher").AddComponent<InventoryPieceStasher>();
        stasher.PieceProvider = swappedOut;
        stasher.SignalProvider = swapper;
        int stashed = 0;
        stasher.Signal += () => stashed++;

        var apple = Take(Sku<AppleSKU>());
        plate.Attach(apple);
        var cup = Take(Sku<CupSKU>());
        apple.Socket!.Attach(cup);
        // Read after the apple was drawn, so it stands at 9 of 10, and the stashed apple brings it
        // back to 10.
        int apples = _manager.GetInventorySupply(Sku<AppleSKU>());
        _sockets.UpdateDrivers();

        var pear = Assert.IsAssignableFrom<IPiece>(plate.GetFirstContent());
        Assert.Equal(Sku<PearSKU>(), pear.SKU);
        // The very same cup has moved from the apple to the pear, so the swap carries the stack
        // over and the stasher returns the apple without it.
        Assert.Same(cup, pear.Socket!.GetFirstContent());
        Assert.DoesNotContain(apple, _manager.ActivePieces);
        Assert.Equal(apples + 1, _manager.GetInventorySupply(Sku<AppleSKU>()));
        Assert.Equal(1, stashed);

        // The next pass swaps the pear for a fresh one, the cup riding along; an empty plate stops the chain at the swap.
        _sockets.UpdateDrivers();
        Assert.NotSame(pear, plate.GetFirstContent());
        Assert.Same(cup, SocketUtil.GetSocket(plate.GetFirstContent())!.GetFirstContent());
        Assert.Equal(2, stashed);
        plate.Detach(plate.GetFirstContent());
        _sockets.UpdateDrivers();
        Assert.Equal(2, stashed);
    }

    /// <summary>
    /// The listener hears attaches to its own socket and to the sockets of pieces stacked on it,
    /// and it has to move its listening when the provider names another socket or its mode changes.
    /// </summary>
    [Fact]
    public void A_socket_event_in_children_mode_signals_for_a_piece_three_levels_up_and_follows_its_provider()
    {
        var socket = MakeSocket("Shelf");
        var provider = Provide(socket);
        var so = new SceneObject("Event");
        // Mode and provider are set before activation, so the first subscription is already the
        // right one.
        so.SetActive(false);
        var signal = so.AddComponent<SignalingSocketEvent>();
        signal.Mode = SignalingSocketEvent.Modes.OnAttachInChildren;
        signal.SocketProvider = provider;
        so.SetActive(true);
        int signals = 0;
        signal.Signal += () => signals++;

        var a = Take(Sku<CupSKU>());
        var b = Take(Sku<CupSKU>());
        var c = Take(Sku<AppleSKU>());
        socket.Attach(a);
        a.Socket!.Attach(b);
        b.Socket!.Attach(c);
        // One signal for each level: the first cup on the shelf, the second cup on the first, the
        // apple on the second. Value then holds the latest arrival, not the piece lying directly
        // on the shelf.
        Assert.Equal(3, signals);
        Assert.Same(c, signal.Value);

        var other = MakeSocket("Other");
        provider.Socket = other;
        // The old shelf is no longer listened to, so this pear leaves the count at 3, while the
        // one put into the new socket raises it to 4.
        socket.Attach(Take(Sku<PearSKU>()));
        Assert.Equal(3, signals);
        other.Attach(Take(Sku<PearSKU>()));
        Assert.Equal(4, signals);

        // The mode changes while the component is enabled, and the next detach is heard without
        // switching it off and on.
        signal.Mode = SignalingSocketEvent.Modes.OnDetach;
        other.Detach(other.GetFirstContent());
        Assert.Equal(5, signals);
    }

    [Fact]
    public void Conditions_read_the_socket_and_answer_without_one_as_set()
    {
        var empty = new SceneObject("Empty").AddComponent<EmptySocketCondition>();
        var count = new SceneObject("Count").AddComponent<ChildCountCondition>();
        var min = new SceneObject("Min").AddComponent<MinChildCountCondition>();
        var trash = new SceneObject("Trash").AddComponent<TrashableContentCondition>();
        // With no socket the empty condition holds, while the count and trash conditions do not,
        // although the count condition accepts an empty socket further down.
        Assert.True(empty.Value);
        Assert.False(count.Value);
        Assert.False(trash.Value);

        var socket = MakeSocket("Socket");
        empty.Socket = count.Socket = min.Socket = trash.Socket = socket;
        min.MinChildCount = 2;
        Assert.True(empty.Value);
        // ChildCount is still at its default here, and that default matches a socket holding
        // nothing.
        Assert.True(count.Value);
        var cup = Take(Sku<CupSKU>());
        socket.Attach(cup);
        cup.Socket!.Attach(Take(Sku<AppleSKU>()));
        Assert.False(empty.Value);
        Assert.False(count.Value);
        // The count takes in the stack: the cup lies in the socket and the apple on the cup, which
        // makes 2, although the socket itself holds one piece.
        count.ChildCount = 2;
        Assert.True(count.Value);
        Assert.True(min.Value);
        // The flag is read from the piece at each asking: with the same contents the answer turns
        // true as soon as IsTrashable is set.
        Assert.False(trash.Value);
        ((Piece)cup).IsTrashable = true;
        Assert.True(trash.Value);
    }

    [Fact]
    public void The_contents_set_follows_attaches_and_detaches_up_the_stack_from_its_enabling_on()
    {
        var socket = MakeSocket("Tray");
        var before = Take(Sku<PearSKU>());
        socket.Attach(before);
        var so = new SceneObject("Contents");
        // The pear is attached before this object is activated, which is what the test needs to
        // show that the set starts from its enabling and not from what already lies there.
        so.SetActive(false);
        var contents = so.AddComponent<SocketContentsProvider>();
        contents.Sockets = [socket];
        contents.IncludeNestedSockets = true;
        contents.Processor = so.AddComponent<SkuProcessor>();
        so.SetActive(true);
        Assert.Empty(contents.Value);

        var cup = Take(Sku<CupSKU>());
        cup.Socket!.Attach(Take(Sku<AppleSKU>()));
        // The cup goes onto the pear's socket, not the tray's, and brings an apple along. One
        // attach therefore adds two SKUs, and the pear, present from before, still stays out of
        // the set.
        before.Socket!.Attach(cup);
        Assert.Equal(new HashSet<object> { Sku<CupSKU>(), Sku<AppleSKU>() }, contents.Contents);
        // Detaching the cup removes the apple's SKU too, although the apple never left the cup.
        before.Socket.Detach(cup);
        Assert.Empty(contents.Value);
    }

    [Fact]
    public void A_swap_puts_the_replacement_in_and_the_stack_on_it_or_back_on_the_old_piece()
    {
        var socket = MakeSocket("Counter", position: new Vector2(3f, 1f));
        var provider = Provide(socket);
        var replacement = new SceneObject("Replacement").AddComponent<FixedPiece>();
        var swapper = new SceneObject("Swapper").AddComponent<SocketContentSwapper>();
        swapper.SocketProvider = provider;
        swapper.ContentProvider = replacement;
        int signals = 0;
        swapper.Signal += () => signals++;

        var old = Take(Sku<CupSKU>());
        var rider = Take(Sku<AppleSKU>());
        // The old piece is put at the socket's place, (3, 1), so the later position check shows
        // the pear arriving there and not staying where the inventory made it.
        old.Moveable!.Position = socket.Position;
        socket.Attach(old);
        old.Socket!.Attach(rider);
        var pear = Take(Sku<PearSKU>());
        replacement.Piece = pear;
        swapper.OnSignal();
        Assert.Same(pear, socket.GetFirstContent());
        Assert.Same(rider, pear.Socket!.GetFirstContent());
        // Value names the piece taken out, which is what a stasher further along the chain would
        // return.
        Assert.Same(old, swapper.Value);
        Assert.Equal(new Vector2(3f, 1f), pear.Moveable!.Position);
        Assert.Equal(1, signals);

        // A replacement that carries no socket: the stack goes back onto the swapped-out piece.
        var bare = new SceneObject("Bare");
        bare.AddComponent<Moveable>();
        bare.AddComponent<Socketable>();
        var barePiece = bare.AddComponent<Piece>();
        barePiece.Socket = null;
        replacement.Piece = barePiece;
        swapper.OnSignal();
        Assert.Same(barePiece, socket.GetFirstContent());
        // The pear is out of the socket by now, yet the apple is on it again, so the rider is not
        // lost with a replacement that cannot hold it.
        Assert.Same(rider, pear.Socket.GetFirstContent());

        // Nothing to swap in: nothing happens.
        replacement.Piece = null;
        swapper.OnSignal();
        // The pear and the bare piece gave one signal each; the call without a replacement gave
        // none and left the socket alone.
        Assert.Equal(2, signals);
    }

    [Fact]
    public void Stashing_on_signal_returns_every_stack_and_stashing_on_disable_waits_for_the_drivers_pass()
    {
        var socket = MakeSocket("Bin");
        var provider = Provide(socket);
        var stasher = new SceneObject("Stasher").AddComponent<SocketContentsStasher>();
        int signals = 0;
        stasher.Signal += () => signals++;
        // Without a socket provider the call does nothing and sends no signal, so listeners are
        // not told of a stash that did not happen.
        stasher.OnSignal();
        Assert.Equal(0, signals);
        stasher.SocketProvider = provider;
        var cup = Take(Sku<CupSKU>());
        socket.Attach(cup);
        cup.Socket!.Attach(Take(Sku<AppleSKU>()));
        socket.Attach(Take(Sku<PearSKU>()));
        stasher.OnSignal();
        Assert.True(socket.IsEmpty);
        // The apple riding on the cup has gone back as well, so whole stacks are returned and not
        // just the two pieces lying in the socket.
        Assert.Empty(_manager.ActivePieces);
        // One signal stands for the whole stash, not one for each of the two stacks.
        Assert.Equal(1, signals);

        socket.Attach(Take(Sku<CupSKU>()));
        socket.Attach(Take(Sku<PearSKU>()));
        var onDisable = new SceneObject("On disable").AddComponent<StashContentsOnDisable>();
        onDisable.Socket = socket;
        onDisable.enabled = false;
        // Disabling only queues the work: both pieces are still in the socket until the manager's
        // next pass, so nothing is detached in the middle of the disabling.
        Assert.Equal(2, socket.Count);
        _sockets.UpdateDrivers();
        Assert.True(socket.IsEmpty);
    }

    /// <summary>
    /// The last number is how many of two components reach the value. Without a recursive search
    /// only the one on the piece's own object is found, giving 1; with it the one on the child
    /// object counts too, giving 2, in attach and detach mode alike.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, 1)]
    [InlineData(false, true, false, 2)]
    [InlineData(true, true, false, 2)]
    public void Components_of_a_type_on_attached_pieces_are_switched(bool detachMode, bool recursive, bool value, int switched)
    {
        var socket = MakeSocket("Seat");
        var so = new SceneObject("Switch");
        so.SetActive(false);
        var setter = so.AddComponent<SetAttachedComponentTypeEnabled>();
        setter.Socket = socket;
        // This instance serves as a sample of the type to look for; the ones to be switched sit on
        // the cup.
        setter.SearchType = so.AddComponent<SkuProcessor>();
        setter.IsDetachMode = detachMode;
        setter.IsSearchRecursive = recursive;
        setter.EnabledValue = value;
        so.SetActive(true);
        var cup = Take(Sku<CupSKU>());
        var first = cup.Socketable!.sceneObject.AddComponent<SkuProcessor>();
        var nested = new SceneObject("Nested");
        nested.transform.SetParent(cup.Socketable.transform, false);
        var second = nested.AddComponent<SkuProcessor>();
        // Both start at the opposite value, so a component that already has the wanted value at
        // the end must have been switched.
        first.enabled = second.enabled = !value;

        socket.Attach(cup);
        if (detachMode)
        {
            // In detach mode the attach must leave the component alone; the switch comes with the
            // detach below.
            Assert.Equal(!value, first.enabled);
            socket.Detach(cup);
        }
        Assert.Equal(switched, new[] { first, second }.Count(c => c.enabled == value));
    }

    /// <summary>
    /// The forwarder passes the touch that grabs the held cup on to the cart, and lets go of the
    /// cart only if that same touch holds it.
    /// </summary>
    [Fact]
    public void A_grab_of_a_held_piece_grabs_the_target_along_unless_another_touch_holds_it()
    {
        var socket = MakeSocket("Handle");
        var target = new SceneObject("Cart");
        target.AddComponent<Moveable>();
        var cart = target.AddComponent<Grabbable>();
        var forwarder = new SceneObject("Forwarder").AddComponent<SocketContentsGrabForwarder>();
        forwarder.Grabbable = cart;
        forwarder.Socket = socket;
        var cup = Take(Sku<CupSKU>());
        socket.Attach(cup);
        var camera = new SceneObject("Camera").AddComponent<Engine.Rendering.Camera>();
        var one = new Touch { Identifier = 1 };
        var two = new Touch { Identifier = 2 };

        cup.Grabbable!.Grab(camera, one);
        Assert.Same(one, cart.Touch);
        cup.Grabbable.Release(one);
        Assert.False(cart.IsGrabbed);

        // Touch two holds the cart itself first, so neither the grab nor the release of the cup by
        // touch one may change who holds the cart.
        cart.Grab(camera, two);
        cup.Grabbable.Grab(camera, one);
        Assert.Same(two, cart.Touch);
        cup.Grabbable.Release(one);
        Assert.Same(two, cart.Touch);
        cart.Release(two);

        cup.Grabbable.Grab(camera, one);
        // The cup is still grabbed when it leaves the socket, so the detach itself must release
        // the cart, or the cart would go on following a piece it no longer holds.
        socket.Detach(cup);
        Assert.False(cart.IsGrabbed);
    }
}
