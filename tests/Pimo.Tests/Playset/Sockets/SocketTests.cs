/*
 * Checks the socket itself: the order of its events, the counts and masses carried up a stack, and
 * what its lookups answer. Attach detaches the piece from its former socket first, then links it,
 * then reports; events in children travel on to the sockets underneath. Record writes each event
 * of a socket into a list, and the tests compare that list with the exact order expected. Stacks
 * are built from pieces that carry a socket of their own, so a socket's parent is the one holding
 * its piece.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Pieces;
using PimoPlayset.Sockets;
using static Pimo.Tests.Playset.Sockets.PieceFixture;

namespace Pimo.Tests.Playset.Sockets;

[Collection(EngineCollection.Name)]
public sealed class SocketTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Each entry begins with the socket that listens and ends with the socket the event names. The
    /// two differ when an event comes up from a piece's socket further along the stack, as in Shelf
    /// did-attach-in Plate Socket.
    /// </summary>
    private static void Record(Socket socket, List<string> log)
    {
        string n = socket.name;
        socket.OnWillAttach += (s, p) => log.Add($"{n} will-attach {s.name}");
        socket.OnContentAdded += (s, p) => log.Add($"{n} added {s.name}");
        socket.OnDidAttach += (s, p) => log.Add($"{n} did-attach {s.name}");
        socket.OnWillDetach += (s, p) => log.Add($"{n} will-detach {s.name}");
        socket.OnDidDetach += (s, p) => log.Add($"{n} did-detach {s.name}");
        socket.OnWillAttachInChildren += (s, p) => log.Add($"{n} will-attach-in {s.name}");
        socket.OnDidAttachInChildren += (s, p) => log.Add($"{n} did-attach-in {s.name}");
        socket.OnWillDetachInChildren += (s, p) => log.Add($"{n} will-detach-in {s.name}");
        socket.OnDidDetachInChildren += (s, p) => log.Add($"{n} did-detach-in {s.name}");
    }

    [Fact]
    public void Moving_a_piece_detaches_it_with_every_event_before_the_new_socket_attaches_it()
    {
        var a = MakeSocket("A");
        var b = MakeSocket("B");
        var piece = MakePiece("Apple");
        // Attached before the recording starts, so the log holds nothing but the move from A to B.
        a.Attach(piece);
        var log = new List<string>();
        Record(a, log);
        Record(b, log);
        var socketable = piece.Socketable!;
        // The holder is read at the moment of the event, which shows that the piece is already
        // free of A and not yet linked to B when its own will-attach comes.
        socketable.OnWillAttach += (s, _) => log.Add($"piece will-attach {s.name} (held by {socketable.Socket?.name ?? "none"})");
        socketable.OnDidAttach += (s, _) => log.Add($"piece did-attach {s.name}");
        socketable.OnWillDetach += (s, _) => log.Add($"piece will-detach {s.name}");
        socketable.OnDidDetach += (s, _) => log.Add($"piece did-detach {s.name}");
        // Subscribed after Record, and handlers run in order of subscription, so this entry
        // follows B's own will-attach. The piece already names B there while B still counts 0, a
        // state that handlers of this event must expect.
        b.OnWillAttach += (_, _) => log.Add($"during will-attach the piece names {socketable.Socket?.name} and B holds {b.Count}");

        b.Attach(piece);

        Assert.Equal(
        [
            "piece will-detach A", "A will-detach A", "A will-detach-in A",
            "piece did-detach A", "A did-detach A", "A did-detach-in A",
            "piece will-attach B (held by none)", "B will-attach B", "during will-attach the piece names B and B holds 0", "B will-attach-in B",
            "B added B",
            "piece did-attach B", "B did-attach B", "B did-attach-in B",
        ], log);
        Assert.Same(b, socketable.Socket);
        Assert.Same(b.transform, piece.transform.parent);
        // The layer counts move with the piece: one child for B and none left for A.
        Assert.Equal(1, LayerOf(b).ChildCount);
        Assert.Equal(0, LayerOf(a).ChildCount);

        log.Clear();
        b.Attach(piece);
        a.Detach(piece);
        Assert.Empty(log); // attaching twice and detaching what is not held are silent
    }

    /// <summary>
    /// The apple carries its pear and cup before it joins the plate, so one attach must add the
    /// totals of a whole stack to each socket underneath, not just one piece.
    /// </summary>
    [Fact]
    public void A_stack_carries_its_count_and_mass_up_the_chain_and_the_bubbling_names_the_socket_where_it_happened()
    {
        var shelf = MakeSocket("Shelf");
        var plate = MakePiece("Plate", mass: 2f);
        shelf.Attach(plate);
        var apple = MakePiece("Apple", mass: 1f);
        var pear = MakePiece("Pear", mass: 0.5f);
        var cup = MakePiece("Cup", mass: 0.25f);
        apple.Socket!.Attach(pear);
        pear.Socket!.Attach(cup);
        Assert.Equal(2, apple.Socket.NestedChildCount);

        var log = new List<string>();
        Record(shelf, log);
        Record(plate.Socket!, log);
        plate.Socket!.Attach(apple);

        Assert.Equal(3, plate.Socket.NestedChildCount);
        // Apple 1, pear 0.5 and cup 0.25 make 1.75; the shelf adds the plate's own 2 and comes to
        // 3.75 with four pieces.
        Assert.Equal(1.75f, plate.Socket.NestedChildMass, 4);
        Assert.Equal(4, shelf.NestedChildCount);
        Assert.Equal(3.75f, shelf.NestedChildMass, 4);
        Assert.Contains("Shelf will-attach-in Plate Socket", log);
        Assert.Contains("Shelf did-attach-in Plate Socket", log);
        // The content-added event stays with the socket where it happened; just the events in
        // children reach the shelf.
        Assert.DoesNotContain(log, l => l.StartsWith("Shelf added", StringComparison.Ordinal));
        Assert.Same(shelf, cup.Socket!.RootSocket);
        Assert.Same(plate.Socketable, cup.Socketable!.Root);
        Assert.Same(shelf, plate.Socket.ParentSocket);

        shelf.Detach(plate);
        Assert.Equal(0, shelf.NestedChildCount);
        // The shelf must be back at exactly zero once empty, while the plate keeps its three
        // pieces and their mass, since its own stack was not touched.
        Assert.Equal(0f, shelf.NestedChildMass);
        Assert.Null(plate.Socket.ParentSocket);
        Assert.Equal(3, plate.Socket.NestedChildCount);
        plate.Socket.Detach(apple);
        Assert.Equal(0, plate.Socket.NestedChildCount);
        Assert.Equal(0f, plate.Socket.NestedChildMass, 5);
    }

    [Fact]
    public void A_handler_that_moves_the_piece_on_lets_the_outer_attach_finish_with_its_own_arguments()
    {
        var parent = MakePiece("Tray");
        var floor = MakeSocket("Floor");
        floor.Attach(parent);
        var log = new List<string>();
        var pass = parent.Socket!;
        var next = MakeSocket("Next");
        // The first handler takes the apple off the tray and the second puts it into another
        // socket, both while the tray's attach is still running. The floor is told afterwards, so
        // it must get the socket and piece of that attach and not what the tray holds by then.
        pass.OnDidAttach += (s, p) => s.Detach(p);
        pass.OnDidAttach += (s, p) => next.Attach(p);
        floor.OnDidAttachInChildren += (s, p) => log.Add($"floor did-attach-in {s.name} {((Piece)p).name}");
        var apple = MakePiece("Apple");
        pass.Attach(apple);

        Assert.Equal(["floor did-attach-in Tray Socket Apple"], log);
        Assert.Same(next, apple.Socketable!.Socket);
        Assert.Equal(1, floor.NestedChildCount); // the tray alone: the apple passed through
    }

    /// <summary>
    /// Zero and a negative value are both raised to 0.01, and 0.5 passes unchanged. The transform
    /// follows in x and y while z stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.01f)]
    [InlineData(-3f, 0.01f)]
    [InlineData(0.5f, 0.5f)]
    public void A_socket_scale_never_goes_below_the_least(float set, float expected)
    {
        var socket = MakeSocket("S");
        socket.Scale = set;
        Assert.Equal(expected, socket.Scale);
        Assert.Equal(new Vector3(expected, expected, 1f), socket.transform.localScale);
    }

    [Fact]
    public void Lookups_of_an_empty_top_level_socket_and_a_free_piece_answer_themselves()
    {
        var socket = MakeSocket("S");
        var piece = MakePiece("Apple");
        Assert.Null(socket.GetFirstContent());
        Assert.Same(socket, socket.RootSocket);
        Assert.Same(piece.Socketable, piece.Socketable!.Root);
        // A socket that belongs to no piece has no owner, while the socket of a piece names that
        // piece even when the piece is held nowhere.
        Assert.Null(socket.Owner);
        Assert.Same(piece, piece.Socket!.Owner);
        Assert.Same(piece.Socketable, piece.Socket.Socketable);

        // The topmost socket is worked out at each asking from the base upwards: none without a
        // base, the base itself while it is empty, and the socket of the piece once one lies on
        // it.
        var topmost = new SceneObject("Top").AddComponent<TopmostSocketProvider>();
        Assert.Null(topmost.Socket);
        topmost.StackBase = socket;
        Assert.Same(socket, topmost.Socket);
        socket.Attach(piece);
        Assert.Same(piece.Socket, topmost.Socket);

        var provider = new SceneObject("Provider").AddComponent<SocketProvider>();
        int changes = 0;
        provider.WillChangeSocket += (_, _) => changes++;
        provider.Socket = socket;
        // Setting the same socket again raises no event, so listeners do not drop and renew their
        // subscriptions for nothing.
        provider.Socket = socket;
        Assert.Equal(1, changes);
    }

    [Fact]
    public void A_piece_socket_follows_where_its_piece_is_held_from_the_will_attach_on()
    {
        var a = MakeSocket("A");
        var piece = MakePiece("Plate");
        var own = piece.Socket!;
        Assert.Null(own.ParentSocket);
        a.Attach(piece);
        Assert.Same(a, own.ParentSocket);
        // Switched off once and on twice while held. The piece must still be followed afterwards,
        // and the count of 1 in B shows that it was not added twice.
        own.enabled = false;
        own.enabled = true;
        own.enabled = true;
        var b = MakeSocket("B");
        b.Attach(piece);
        Assert.Same(b, own.ParentSocket);
        Assert.Equal(1, b.NestedChildCount);
    }

    /// <summary>
    /// A piece inside its own stack would form a ring with no root for lookups and totals to end
    /// at, so the attach is refused with a warning and nothing changes.
    /// </summary>
    [Fact]
    public void A_piece_is_refused_by_a_socket_it_carries_itself()
    {
        var plate = MakePiece("Plate");
        var apple = MakePiece("Apple");
        plate.Socket!.Attach(apple);
        // The warnings are announced before the calls that raise them, one for the loop by way of
        // the apple and one for the plate put into its own socket.
        _scope.log.Expect(LogType.Warning, "Plate cannot go into a socket that it carries itself.");
        _scope.log.Expect(LogType.Warning, "Plate cannot go into a socket that it carries itself.");
        apple.Socket!.Attach(plate); // the apple's socket lies on the plate
        plate.Socket.Attach(plate);
        Assert.Null(plate.Socketable!.Socket);
        Assert.Equal(1, plate.Socket.NestedChildCount);
    }
}
