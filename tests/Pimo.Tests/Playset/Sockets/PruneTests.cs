/*
 * Tests the pruners, which watch the stack on a base socket and remove pieces when something is
 * attached: by stack size, by piece type, behind a blocker or above the camera's view. The
 * constructor lays out a counter as the stack base and a second socket that receives what is
 * pruned. Tests build stacks with StackOf and a configured pruner with Pruner, then attach a piece
 * or a carried stack and look at what stayed and what left. The order of these calls matters,
 * since a pruner that is already active also sees the attaches StackOf makes on the counter.
 */
using Engine;
using Engine.Physics2D;
using Engine.Testing;
using PimoCore.Depth;
using PimoPlayset.Core;
using PimoPlayset.Pieces;
using PimoPlayset.Sockets;
using static Pimo.Tests.Playset.Sockets.PieceFixture;

namespace Pimo.Tests.Playset.Sockets;

[Collection(EngineCollection.Name)]
public sealed class PruneTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly PieceManager _manager;
    private readonly SceneObject _root;
    private readonly Socket _base;
    /// <summary>
    /// Destination given to pruners by default; it stands 10 units to the side, so what arrives
    /// here is clearly no longer on the counter.
    /// </summary>
    private readonly Socket _away;

    public PruneTests()
    {
        _manager = MakeInventory(("Cup", Sku<CupSKU>(), 20), ("Apple", Sku<AppleSKU>(), 20), ("Pear", Sku<PearSKU>(), 20));
        _root = new SceneObject("Kitchen");
        _root.AddComponent<Layer>();
        _base = MakeSocket("Counter", _root.transform);
        _away = MakeSocket("Away", _root.transform, new Vector2(10f, 0f));
    }

    public void Dispose() => _scope.Dispose();

    private IPiece Take(string sku = "")
    {
        // An empty argument stands for a cup, because the cup's SKU is computed at run time and
        // cannot be a default parameter value.
        var piece = _manager.GetPiece(sku == "" ? Sku<CupSKU>() : sku)!;
        _ = AlignableUtil.GetAnchor(piece, typeof(FootAnchor));
        return piece;
    }

    /// <summary>Pieces stacked on the counter's socket, each standing on the one below.</summary>
    private List<IPiece> StackOf(int n, Socket? into = null)
    {
        var pieces = new List<IPiece>();
        var socket = into ?? _base;
        for (int i = 0; i < n; i++)
        {
            var piece = Take();
            // The foot is set on the socket before attaching. With the foot 0.5 below the centre
            // and the piece's socket 0.5 above it, each piece adds 1 to the height: on the counter
            // at y 0, the sockets lie at y 1, 2, 3.
            AlignableUtil.Align(piece, typeof(FootAnchor), socket.Position);
            socket.Attach(piece);
            pieces.Add(piece);
            // The next piece goes on this one and not beside it in the first socket, so the result
            // is a chain.
            socket = piece.Socket!;
        }
        return pieces;
    }

    private T Pruner<T>(Action<T>? setup = null) where T : StackPruner
    {
        var so = new SceneObject(typeof(T).Name);
        // Inactive until fully configured, because a pruner checks its settings on waking: the
        // type pruner logs an error and stays off if its piece type is missing.
        so.SetActive(false);
        so.transform.SetParent(_base.transform, false);
        var pruner = so.AddComponent<T>();
        pruner.StackBase = _base;
        pruner.Destination = _away;
        // Runs after the defaults, so a test can replace them, as the blocked-stack test does when
        // it clears the destination.
        setup?.Invoke(pruner);
        so.SetActive(true);
        return pruner;
    }

    [Fact]
    public void A_size_pruner_sends_away_everything_from_the_first_piece_past_the_limit()
    {
        var pruner = Pruner<PruneStackSize>(p => p.MaxSize = 3);
        // Built with the pruner active; three pieces are exactly the limit, so none is sent away.
        var stack = StackOf(3);
        var fourth = Take();
        stack[2].Socket!.Attach(fourth);
        Assert.Same(fourth, _away.GetFirstContent());
        Assert.Equal(3, _base.NestedChildCount);

        // A piece carrying two others snapped onto a stack of two: the third from the base stays, the rest goes.
        stack[1].Socket!.Detach(stack[2]);
        // The stack in the hand is not on the counter. Once attached, it would make 2 + 3 = 5
        // pieces: carried[0] is third and stays, carried[1] is the first past the limit and leaves
        // with carried[2] still on it.
        var carried = StackOf(3, MakeSocket("Hand"));
        stack[1].Socket!.Attach(carried[0]);
        Assert.Equal(3, _base.NestedChildCount);
        Assert.Same(carried[1], _away.Contents[^1]);
        Assert.Same(carried[2], carried[1].Socket!.GetFirstContent());
    }

    [Fact]
    public void A_full_stack_offers_no_snapping_point_on_its_top_until_the_top_leaves()
    {
        var stack = StackOf(3);
        var points = stack.Select(p => p.Socket!.sceneObject.AddComponent<SocketProximityPoint>()).ToList();
        Pruner<PruneStackSize>(p => p.MaxSize = 3);
        // The stack was complete before the pruner existed, so the top is taken off and put back
        // to give the pruner an attach that fills the stack.
        stack[1].Socket!.Detach(stack[2]);
        AlignableUtil.Align(stack[2], typeof(FootAnchor), stack[1].Socket!.Position);
        stack[1].Socket!.Attach(stack[2]);
        Assert.False(points[2].enabled);

        bool enabledBeforeLeaving = false;
        // Told after the pruner, still before the piece leaves.
        _base.OnWillDetachInChildren += (_, _) => enabledBeforeLeaving = points[2].enabled;
        stack[1].Socket!.Detach(stack[2]);
        Assert.True(enabledBeforeLeaving);
        // With two pieces left the stack has room again, so the new top's point must be open for
        // snapping.
        Assert.True(points[1].enabled);
    }

    [Fact]
    public void Prune_preventers_guard_their_own_socket_by_SKU_and_are_not_asked_through_pieces()
    {
        var socket = MakeSocket("Shelf");
        var preventer = socket.sceneObject.AddComponent<SkuPrunePreventer>();
        // A preventer without any SKUs set refuses, even though the socket is empty.
        Assert.False(PruneUtil.CanDetachContents(socket, socket));
        preventer.SKUs = [Sku<AppleSKU>()];
        socket.Attach(Take(Sku<PearSKU>()));
        Assert.True(PruneUtil.CanDetachContents(socket, socket));
        socket.Attach(Take(Sku<AppleSKU>()));
        // One matching piece among the contents is enough: the apple blocks detaching although the
        // pear beside it does not match.
        Assert.False(PruneUtil.CanDetachContents(socket, socket));
        // With null as the first argument the preventer is not asked, so the same contents may be
        // detached.
        Assert.True(PruneUtil.CanDetachContents(null, socket));

        var cup = Take();
        // This preventer has no SKUs and would refuse if asked, but it belongs to the cup held and
        // not to the socket being queried.
        cup.Socketable!.sceneObject.AddComponent<SkuPrunePreventer>();
        var other = MakeSocket("Other");
        other.Attach(cup);
        Assert.True(PruneUtil.CanDetachContents(other, other));
    }

    [Fact]
    public void A_vetoed_piece_stays_and_the_size_pruner_tries_the_next_piece_up()
    {
        var stack = StackOf(2);
        // Guards the socket of the second cup, so the third, being a cup, may not be taken from
        // it.
        stack[1].Socket!.sceneObject.AddComponent<SkuPrunePreventer>().SKUs = [Sku<CupSKU>()];
        Pruner<PruneStackSize>(p => p.MaxSize = 2);
        var third = Take();
        var fourth = Take();
        third.Socket!.Attach(fourth);
        stack[1].Socket!.Attach(third);
        // The third piece is over the limit of 2 but vetoed. The pruner goes on to the fourth,
        // whose socket has no preventer, and the stack ends one above its limit.
        Assert.Same(third, stack[1].Socket!.GetFirstContent());
        Assert.Same(fourth, _away.GetFirstContent());
    }

    /// <summary>
    /// Only carried[1] has the marker's component type. Pruning that type removes index 1, the
    /// first piece that has it; requiring the type removes index 0, the first that lacks it, and
    /// carried[1] leaves on top of it.
    /// </summary>
    [Theory]
    [InlineData(PruneStackByType.Modes.PrunePieceType, 1)]
    [InlineData(PruneStackByType.Modes.RequirePieceType, 0)]
    public void A_type_pruner_sends_away_the_first_matching_piece_from_the_attached_one_up(PruneStackByType.Modes mode, int expectedGone)
    {
        var marker = new SceneObject("Marker").AddComponent<SkuProcessor>();
        Pruner<PruneStackByType>(p =>
        {
            p.PieceType = marker;
            p.Mode = mode;
        });
        var carried = StackOf(2, MakeSocket("Hand"));
        carried[1].Socketable!.sceneObject.AddComponent<SkuProcessor>();
        _base.Attach(carried[0]);
        Assert.Same(carried[expectedGone], _away.GetFirstContent());
        if (expectedGone == 0) Assert.Same(carried[1], carried[0].Socket!.GetFirstContent());
    }

    [Fact]
    public void A_type_pruner_without_its_type_names_the_fault_at_wake_and_stays_off()
    {
        _scope.log.Expect(LogType.Error, "a type pruner needs its piece type");
        var pruner = Pruner<PruneStackByType>();
        Assert.False(pruner.enabled);
        // The attach shows that the pruner is really inactive: the piece stays on the counter and
        // nothing reaches the destination.
        _base.Attach(Take());
        Assert.True(_away.IsEmpty);
    }

    [Fact]
    public void Blocked_pruning_knocks_off_what_a_snap_puts_behind_a_blocker_without_the_snaps_jump()
    {
        _root.AddComponent<SocketBlockerMap>();
        var bush = new SceneObject("Bush");
        bush.transform.SetParent(_root.transform, false);
        bush.transform.position = new Vector3(0f, 3f, 0f);
        // Centred at y 3 with a height of 1.6, the bush covers y 2.2 to 3.8, and x from -2 to 2.
        bush.AddComponent<BoxCollider2D>().size = new Vector2(4f, 1.6f);
        bush.AddComponent<Layer>();
        bush.AddComponent<SocketBlocker>();
        // Without a destination the pruned piece is knocked off, and the acceptor below offers it
        // the floor socket.
        var pruner = Pruner<PruneBlockedStack>(p => p.Destination = null);
        var floor = MakeSocket("Floor", position: new Vector2(0f, -5f));
        var managers = new SceneObject("Sockets");
        managers.AddComponent<SocketManager>();
        managers.AddComponent<CatchAllAcceptor>().Target = floor;
        var cup = StackOf(1)[0];

        // A carried pair with a rider hovers 0.5 above the cup's socket (at y 1); the snap drops it by 0.5, which
        // puts the pair's top socket at y 3, inside the bush.
        var hand = MakeSocket("Hand", position: new Vector2(0f, 1.5f));
        var carried = StackOf(2, hand);
        var rider = Take(Sku<AppleSKU>());
        AlignableUtil.Align(rider, typeof(FootAnchor), carried[1].Socket!.Position);
        carried[1].Socket!.Attach(rider);
        carried[0].Moveable!.Velocity = new Vector2(0.25f, 0f);
        Vector2 riderBefore = rider.Moveable!.Position;
        // Stands in for snapping: the carried piece drops from y 2 to y 1.5 while the attach is
        // being reported.
        cup.Socket!.OnContentAdded += new SnapJump(new Vector2(0f, -0.5f)).Jump;

        cup.Socket.Attach(carried[0]);

        // After the drop carried[0]'s socket is at y 2, below the bush, so carried[1] stays. Its
        // own socket is at y 3, inside the bush, so the rider on it is knocked off.
        Assert.Same(carried[1], carried[0].Socket!.GetFirstContent());
        Assert.Same(rider, floor.GetFirstContent());
        // The rider keeps its height from before the snap, y 4 and not 3.5, and takes the velocity
        // of the stack it rode on; the pruner remembers carried[0]'s centre from before the drop,
        // (0, 2).
        Assert.Equal(riderBefore, rider.Moveable.Position);
        Assert.Equal(new Vector2(0.25f, 0f), rider.Moveable.Velocity);
        Assert.Equal(new Vector2(0f, 2f), pruner.PreviousPiecePosition);
    }

    [Fact]
    public void Off_screen_pruning_knocks_off_only_what_lies_strictly_above_the_view()
    {
        var camera = new SceneObject("Camera").AddComponent<Engine.Rendering.Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 2f;
        camera.transform.position = new Vector3(0f, 0f, -10f);
        // The top edge is taken from the camera's own upper right corner, so the comparison uses
        // the same conversion from view to world.
        float top = camera.ViewportToWorldPoint(new Vector3(1f, 1f, 0f)).y;
        var pruner = Pruner<PruneOffscreenStack>(p => p.Camera = camera);
        var stack = StackOf(1);

        // A carried pair whose carrier's socket lies exactly at the top edge: it stays.
        foreach (var (above, pruned) in new[] { (0f, false), (0.01f, true) })
        {
            var pair = StackOf(2, MakeSocket("Hand " + above));
            // What counts is the height of the socket that holds pair[1]. Level with the edge the
            // piece stays; 0.01 above it, the piece is sent away.
            pair[0].Socket!.transform.position = new Vector3(0f, top + above, 0f);
            stack[0].Socket!.Attach(pair[0]);
            Assert.Equal(pruned, _away.Contains(pair[1]));
            // Clears the single counter piece so that the second round starts from the same stack
            // as the first.
            stack[0].Socket!.Detach(pair[0]);
        }
        Assert.NotNull(pruner.Camera);
    }
}

/// <summary>Moves the attached piece by a fixed jump, as a snap does.</summary>
public sealed class SnapJump(Vector2 jump)
{
    /// <summary>
    /// Fits the content-added event and shifts only the piece just attached, relative to where it
    /// is at that moment.
    /// </summary>
    public void Jump(Socket socket, ISocketable piece) => piece.Moveable!.Position += jump;
}

/// <summary>Offers one socket to every piece.</summary>
public sealed class CatchAllAcceptor : PieceAcceptor
{
    public Socket? Target { get; set; }

    /// <summary>
    /// Ignores the piece asked about and answers null until a target is set.
    /// </summary>
    public override Socket? GetAcceptingSocket(ISocketable piece) => Target;
}
