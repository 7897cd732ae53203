/*
 * Exercises components that are wired together by providers and signals: SKU and piece providers
 * compute an answer when their value is read, while retriever, socketer and stasher act when
 * signalled and then signal in turn. The constructor sets up an inventory in which apples have run
 * out, and many tests use an apple as the SKU to be skipped or refused. Small stand-alone
 * components supply fixed answers or hand-raised signals, so one link can be tested without the
 * rest. The chain test joins the links from a trigger to a socketed piece and back into the
 * inventory.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Pieces;
using PimoPlayset.Sockets;
using PimoSignalFlow;
using static Pimo.Tests.Playset.Sockets.PieceFixture;

namespace Pimo.Tests.Playset.Sockets;

/// <summary>A SKU provider answering a fixed SKU.</summary>
public sealed class FixedSKU : ScriptComponent, ISKUProvider
{
    /// <summary>
    /// Settable at any time, so a test can change the answer between two signals without rewiring
    /// the component that reads it.
    /// </summary>
    public string? Sku { get; set; }

    public string? Value => Sku;
}

/// <summary>A signal raised by the test.</summary>
public sealed class TestSignal : ScriptComponent, ISignalProvider
{
    [Signal] public event Action? Signal;

    /// <summary>
    /// Handlers run synchronously inside this call, so a test can assert on their effects right
    /// after it; with no subscriber it does nothing.
    /// </summary>
    public void Raise() => Signal?.Invoke();
}

[Collection(EngineCollection.Name)]
public sealed class ProviderTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the scope is open by the time the
    /// inventory creates its scene objects.
    /// </summary>
    private readonly EngineTestScope _scope = new();

    /// <summary>
    /// The returned manager is dropped; tests that need it fetch it through PieceManager.Instance.
    /// </summary>
    public ProviderTests() =>
        // Apples are out of stock; pears and plums are there.
        MakeInventory(("Apple", Sku<AppleSKU>(), 0), ("Pear", Sku<PearSKU>(), 5), ("Plum", Sku<PlumSKU>(), 5));

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The component is added to an object that is already active, so its references are assigned
    /// only afterwards. A component that needs its data when it wakes is built on an inactive
    /// object instead, as the switching provider is.
    /// </summary>
    private static T Make<T>(string name) where T : ScriptComponent => new SceneObject(name).AddComponent<T>();

    [Fact]
    public void A_list_provider_prefers_a_stocked_SKU_leaves_its_cursor_there_and_signals_on_every_read()
    {
        var list = MakeList("List", Sku<AppleSKU>(), Sku<PearSKU>());
        var provider = Make<ListSKUProvider>("Provider");
        provider.List = list;
        int signals = 0;
        provider.Signal += () => signals++;

        // The apple at index 0 has no supply, so the read passes over it to the pear and leaves
        // the cursor at 1.
        Assert.Equal(Sku<PearSKU>(), provider.Value);
        Assert.Equal(1, list.CurrentIndex);
        Assert.Equal(1, signals);
        // Reading has a side effect: the signal is raised again although the value is the same, so
        // a needless read is not harmless to listeners.
        _ = provider.Value;
        Assert.Equal(2, signals);
    }

    [Fact]
    public void With_nothing_in_stock_the_list_provider_still_answers_while_a_mapped_provider_answers_none()
    {
        var list = MakeList("List", Sku<AppleSKU>(), Sku<AppleSKU>());
        var provider = Make<ListSKUProvider>("Provider");
        provider.List = list;
        // Both elements are apples with no supply; the list falls back to one of them and does not
        // answer null.
        Assert.Equal(Sku<AppleSKU>(), provider.Value);

        var mapped = MappedTo(Sku<PearSKU>(), Sku<PearSKU>(), Sku<AppleSKU>());
        // The stock check applies to the mapped output: the input pear has five in supply, but it
        // maps to the apple, which has none.
        Assert.Null(mapped.Value);
        Assert.False(((IBoolProvider)mapped).Value);
        // With the supply check off the same mapping answers the apple, which shows that stock
        // alone caused the null above.
        mapped.IsInvetorySupplyRequired = false;
        Assert.Equal(Sku<AppleSKU>(), mapped.Value);
    }

    [Fact]
    public void A_mapped_provider_answers_the_output_of_its_input()
    {
        var mapped = MappedTo(Sku<PearSKU>(), Sku<PearSKU>(), Sku<PlumSKU>());
        Assert.Equal(Sku<PlumSKU>(), mapped.Value);
        Assert.True(((IBoolProvider)mapped).Value);
        // A cup has no mapping, so the answer is null; the input does not pass through unchanged.
        mapped.SKUProvider = Fixed(Sku<CupSKU>());
        Assert.Null(mapped.Value);
    }

    private static FixedSKU Fixed(string? sku)
    {
        var f = Make<FixedSKU>("Fixed " + sku);
        f.Sku = sku;
        return f;
    }

    /// <summary>
    /// Input and mapFrom are separate so that a test can ask for a SKU the map does not know.
    /// </summary>
    private static MappedSKUProvider MappedTo(string input, string mapFrom, string mapTo)
    {
        var so = new SceneObject("Map");
        so.SetActive(false);
        var mapping = so.AddComponent<PieceSKUMapping>();
        mapping.InputSKU = mapFrom;
        mapping.OutputSKU = mapTo;
        // Here the mapping sits on the map's own object, and both are in place before the object
        // is activated.
        var map = so.AddComponent<PieceSKUMap>();
        so.SetActive(true);
        var mapProvider = Make<SKUMapProvider>("Map provider");
        mapProvider.Assign(map);
        var mapped = Make<MappedSKUProvider>("Mapped");
        mapped.SKUProvider = Fixed(input);
        mapped.SKUMapProvider = mapProvider;
        return mapped;
    }

    [Fact]
    public void A_switching_provider_moves_on_to_the_next_stocked_provider_and_stays_there()
    {
        var so = new SceneObject("Switch");
        so.SetActive(false);
        var switching = so.AddComponent<SwitchingSKUProvider>();
        switching.SKUProviders.AddRange([Fixed(Sku<PearSKU>()), Fixed(Sku<AppleSKU>()), Make<TestSignal>("Not a provider"), Fixed(Sku<PlumSKU>())]);
        so.SetActive(true);
        // The signal component is no SKU provider and is left out, so indexes run over the usable
        // ones only: pear 0, apple 1, plum 2.
        Assert.Equal(3, switching.UsableProviders.Count);

        switching.ActiveIndex = 1;
        // Index 1 is the apple, which is out of stock; the read moves on to the plum and stores
        // index 2, so the second read starts there and stays.
        Assert.Equal(Sku<PlumSKU>(), switching.Value);
        Assert.Equal(2, switching.ActiveIndex);
        Assert.Equal(Sku<PlumSKU>(), switching.Value);

        // A signal advances by one and wraps past the end, 2 to 0; an index set to -1 wraps the
        // other way, to 2.
        switching.OnSignal();
        Assert.Equal(0, switching.ActiveIndex);
        switching.ActiveIndex = -1;
        Assert.Equal(2, switching.ActiveIndex);
    }

    private sealed class SocketHolder : ScriptComponent, ISocket
    {
        public Socket? Socket { get; set; }
    }

    private static SocketHolder Holding(Socket socket)
    {
        var holder = Make<SocketHolder>("Holder");
        holder.Socket = socket;
        return holder;
    }

    /// <summary>Something that sits in a socket without being a piece.</summary>
    private sealed class Stone : ScriptComponent, ISocketable
    {
        /// <summary>
        /// Looked up on the object at each read, so the test adds the Moveable and the Socketable
        /// before it attaches the stone.
        /// </summary>
        public Socketable? Socketable => GetComponent<Socketable>();
        public PimoPlayset.Core.Moveable? Moveable => GetComponent<PimoPlayset.Core.Moveable>();
        public float Mass => 1f;
    }

    [Fact]
    public void A_socket_content_provider_answers_the_SKU_of_the_first_piece_held_and_none_for_anything_else()
    {
        var provider = Make<SocketContentSKUProvider>("Content");
        Assert.Null(provider.Value); // no socket
        var basket = MakeSocket("Basket");
        provider.SocketProvider = Holding(basket);
        Assert.Null(provider.Value); // empty
        var pear = MakePiece("Pear", Sku<PearSKU>());
        basket.Attach(pear);
        // The basket holds both pieces side by side. The pear went in first and gives the answer
        // until it is detached, then the plum takes over.
        basket.Attach(MakePiece("Plum", Sku<PlumSKU>()));
        Assert.Equal(Sku<PearSKU>(), provider.Value);
        basket.Detach(pear);
        Assert.Equal(Sku<PlumSKU>(), provider.Value);

        var box = MakeSocket("Box");
        var stone = new SceneObject("Stone");
        stone.AddComponent<PimoPlayset.Core.Moveable>();
        stone.AddComponent<Socketable>();
        box.Attach(stone.AddComponent<Stone>());
        provider.SocketProvider = Holding(box);
        Assert.Null(provider.Value); // held, but not a piece
    }

    [Fact]
    public void A_retriever_takes_a_piece_and_signals_only_when_one_came_back()
    {
        var sku = Fixed(Sku<AppleSKU>());
        var retriever = Make<InventoryPieceRetriever>("Retriever");
        retriever.SKUProvider = sku;
        int signals = 0;
        retriever.Signal += () => signals++;

        // Apples have no supply, so nothing is retrieved, and the signal is held back so that no
        // later link acts on a missing piece.
        retriever.OnSignal();
        Assert.Null(retriever.Piece);
        Assert.Equal(0, signals);

        sku.Sku = Sku<PearSKU>();
        retriever.OnSignal();
        Assert.Equal(Sku<PearSKU>(), retriever.Piece!.SKU);
        Assert.Same(retriever.Piece, ((ISocketableObjectProvider)retriever).Value);
        Assert.Equal(1, signals);
    }

    [Fact]
    public void A_chain_takes_a_piece_sockets_it_and_a_stasher_returns_it_with_its_stack()
    {
        var trigger = Make<TestSignal>("Trigger");
        var retriever = Make<InventoryPieceRetriever>("Retriever");
        retriever.SKUProvider = Fixed(Sku<PearSKU>());
        retriever.SignalProvider = trigger;
        var socket = MakeSocket("Plate", position: new Vector2(2f, 1f));
        var socketProvider = socket.sceneObject.AddComponent<SocketProvider>();
        socketProvider.Socket = socket;
        var socketer = Make<PieceSocketer>("Socketer");
        socketer.PieceProvider = retriever;
        socketer.SocketProvider = socketProvider;
        // The retriever serves the socketer both as piece source and as signal. It must hold the
        // new piece before it signals, because the socketer reads the piece while handling that
        // signal.
        socketer.SignalProvider = retriever;
        int socketed = 0;
        socketer.Signal += () => socketed++;

        trigger.Raise();
        var pear = Assert.IsAssignableFrom<IPiece>(socket.GetFirstContent());
        Assert.Equal(1, socketed);
        var manager = PieceManager.Instance!;
        // Read after the pear has left, so the supply is 4 here and the stash must bring it back
        // to 5.
        int supply = manager.GetInventorySupply(Sku<PearSKU>());
        var plum = manager.GetPiece(Sku<PlumSKU>())!;
        // The plum stands on the pear; only the pear is given to the stasher, so the plum's return
        // shows that the whole stack goes.
        pear.Socket!.Attach(plum);

        var pieces = Make<SocketablePieceProvider>("Pieces");
        pieces.SocketableObjectProvider = retriever;
        var stasher = Make<InventoryPieceStasher>("Stasher");
        stasher.PieceProvider = pieces;
        int stashed = 0;
        stasher.Signal += () => stashed++;
        // The stasher has no signal provider in this test, so its handler is called directly.
        stasher.OnSignal();
        Assert.True(socket.IsEmpty);
        Assert.Equal(supply + 1, manager.GetInventorySupply(Sku<PearSKU>()));
        Assert.DoesNotContain(plum, manager.ActivePieces);

        // Nothing to stash still passes the signal on.
        stasher.PieceProvider = null;
        stasher.OnSignal();
        Assert.Equal(2, stashed);
    }

    [Fact]
    public void A_socketer_moves_the_piece_to_the_provided_point_first_and_otherwise_attaches_it_from_where_it_is()
    {
        var manager = PieceManager.Instance!;
        var socket = MakeSocket("Plate", position: new Vector2(2f, 1f));
        var socketProvider = socket.sceneObject.AddComponent<SocketProvider>();
        socketProvider.Socket = socket;
        var piece = manager.GetPiece(Sku<PearSKU>())!;
        piece.Moveable!.Position = new Vector2(-3f, 4f);
        var fixedPiece = Make<FixedPiece>("Piece");
        fixedPiece.Piece = piece;
        var socketer = Make<PieceSocketer>("Socketer");
        socketer.PieceProvider = fixedPiece;
        socketer.SocketProvider = socketProvider;
        var seen = new List<Vector2>();
        // The event comes before the attach, so it records where the piece is when the socket
        // receives it, before attaching can move it.
        socket.OnWillAttach += (_, p) => seen.Add(p.Moveable!.Position);

        socketer.OnSignal();
        // Without a position provider the piece is not moved beforehand and arrives from (-3, 4).
        Assert.Equal(new Vector2(-3f, 4f), seen[0]);

        socket.Detach(piece);
        var point = Make<SocketProvider>("Point");
        point.Socket = MakeSocket("Elsewhere", position: new Vector2(5f, 6f));
        // The point only lends its position: the piece is first put at (5, 6), yet it still goes
        // to the plate, whose event records the second entry.
        socketer.PositionProvider = point;
        socketer.OnSignal();
        Assert.Equal(new Vector2(5f, 6f), seen[1]);
    }
}

/// <summary>A piece provider answering a fixed piece.</summary>
public sealed class FixedPiece : ScriptComponent, IPieceProvider, ISocketableObjectProvider
{
    public IPiece? Piece { get; set; }

    public IPiece? Value => Piece;

    /// <summary>
    /// Implemented explicitly because the two interfaces ask for a Value of different types; both
    /// answer the same stored piece.
    /// </summary>
    ISocketable? ISocketableObjectProvider.Value => Piece;
}
