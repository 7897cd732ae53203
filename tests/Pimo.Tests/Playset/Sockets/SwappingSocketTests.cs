/*
 * Tests a socket whose content is exchanged for another piece by an SKU map after a delay, and
 * which hangs on a spring. The constructor builds the whole rig under one inactive root, activates
 * it and runs a frame. Attaching a mapped piece arms the driver; the tests then let time pass and
 * call UpdateDriver by hand, which makes the swap once the delay is over and the piece is not
 * held. The same call advances the spring that brings the socket body back to rest.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Pieces;
using PimoPlayset.Sockets;
using PimoPlayset.Spots;
using static Pimo.Tests.Playset.Sockets.PieceFixture;

namespace Pimo.Tests.Playset.Sockets;

[Collection(EngineCollection.Name)]
public sealed class SwappingSocketTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly PieceManager _manager;
    private readonly MapPieceSpawnerDriver _driver;
    private readonly Socket _socket;
    private readonly Moveable _body;

    public SwappingSocketTests()
    {
        // Apples turn into pears; cups into lemons, of which there are none.
        _manager = MakeInventory(("Apple", Sku<AppleSKU>(), 5), ("Pear", Sku<PearSKU>(), 5), ("Cup", Sku<CupSKU>(), 5), ("Plum", Sku<PlumSKU>(), 5));
        new SceneObject("Spots").AddComponent<SpotManager>();
        var root = new SceneObject("Oven");
        // The root stays inactive until mappings, map, spawner, driver and socket are all in
        // place, so none of them wakes to a half-built tree.
        root.SetActive(false);
        root.AddComponent<SnappingForce>();
        foreach (var (from, to) in new[] { (Sku<AppleSKU>(), Sku<PearSKU>()), (Sku<CupSKU>(), "Lemon") })
        {
            var m = new SceneObject("Mapping").AddComponent<PieceSKUMapping>();
            m.transform.SetParent(root.transform, false);
            m.InputSKU = from;
            m.OutputSKU = to;
        }
        root.AddComponent<PieceSKUMap>();
        root.AddComponent<MapPieceSpawner>();
        _driver = root.AddComponent<MapPieceSpawnerDriver>();
        // The tests calculate with these numbers: the delay sets how long to wait, and the mass of
        // 2 divides the force of a snap.
        _driver.Delay = 0.5f;
        _driver.Mass = 2f;
        _driver.SpringStiffness = 0.5f;
        _driver.SpringDamping = 0.25f;
        var socketObject = new SceneObject("Tray");
        socketObject.transform.SetParent(root.transform, false);
        _body = socketObject.AddComponent<Moveable>();
        _socket = socketObject.AddComponent<Socket>();
        socketObject.AddComponent<DetachOnPluck>();
        root.SetActive(true);
        _scope.host.RunFrames(1);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Rounds up and adds three frames of margin, so a delay of this length has surely passed. With
    /// frames of 0.125 seconds, a wait of 0.5 would run 4 + 3 = 7 frames.
    /// </summary>
    private void Wait(float seconds) => _scope.host.RunFrames(Mathf.CeilToInt(seconds / _scope.host.frameTime) + 3);

    [Fact]
    public void A_mapped_piece_is_swapped_after_the_delay_with_its_rider_moved_onto_the_new_piece()
    {
        var apple = _manager.GetPiece(Sku<AppleSKU>())!;
        var plum = _manager.GetPiece(Sku<PlumSKU>())!;
        // The plum rides on the apple before the apple enters the tray, so the swap has a rider to
        // carry over.
        apple.Socket!.Attach(plum);
        _socket.Attach(apple);
        Assert.True(_driver.IsArmed);

        // An update before the delay has passed must leave the apple in place.
        _driver.UpdateDriver();
        Assert.Same(apple, _socket.GetFirstContent());
        Wait(0.5f);
        _driver.UpdateDriver();
        var pear = Assert.IsAssignableFrom<IPiece>(_socket.GetFirstContent());
        Assert.Equal(Sku<PearSKU>(), pear.SKU);
        Assert.Same(plum, pear.Socket!.GetFirstContent());
        // The pear is not the input of any mapping, so the driver does not arm again and the
        // swapping ends here.
        Assert.False(_driver.IsArmed);
        Assert.DoesNotContain(apple, _manager.ActivePieces);
    }

    [Fact]
    public void An_unmapped_piece_neither_arms_nor_moves_and_a_held_one_waits_for_its_release()
    {
        var plum = _manager.GetPiece(Sku<PlumSKU>())!;
        _socket.Attach(plum);
        Assert.False(_driver.IsArmed);
        // The tray is emptied so that the apple attached next is its first content.
        _socket.Detach(plum);

        var apple = _manager.GetPiece(Sku<AppleSKU>())!;
        _socket.Attach(apple);
        var camera = new SceneObject("Camera").AddComponent<Engine.Rendering.Camera>();
        var finger = new PimoTouch.Touch { Identifier = 1 };
        apple.Grabbable!.Grab(camera, finger);
        // The delay runs out while the finger still holds the apple. The update then does not
        // swap, but the driver stays armed.
        Wait(0.5f);
        _driver.UpdateDriver();
        Assert.Same(apple, _socket.GetFirstContent());
        Assert.True(_driver.IsArmed);
        apple.Grabbable.Release(finger);
        // No further wait is needed: the delay was already served during the hold, so the first
        // update after the release swaps.
        _driver.UpdateDriver();
        Assert.Equal(Sku<PearSKU>(), ((IPiece)_socket.GetFirstContent()!).SKU);
    }

    [Fact]
    public void When_nothing_comes_back_the_socket_attaches_no_empty_piece_and_keeps_the_rider()
    {
        // Cups map to lemons, which the inventory has none of; the cup's own SKU is gone too once the supply is out.
        var cups = Enumerable.Range(0, 5).Select(_ => _manager.GetPiece(Sku<CupSKU>())!).ToList();
        var cup = cups[0];
        var plum = _manager.GetPiece(Sku<PlumSKU>())!;
        cup.Socket!.Attach(plum);
        _socket.Attach(cup);
        var inventory = _manager.Inventory!;
        // Removing the catalog entry also blocks the way back to a cup, so neither the mapped
        // piece nor a replacement for the old one can be had.
        inventory.Catalog.Remove(Sku<CupSKU>());
        _scope.log.Expect(LogType.Warning, "No PieceInventoryEntry found for SKU " + Sku<CupSKU>());
        _scope.log.Expect(LogType.Warning, "the inventory gave nothing back");

        // Called directly, without arming or delay, because only the failed exchange matters here.
        _driver.SwapPiece(cup);

        Assert.Same(cup, _socket.GetFirstContent());
        Assert.Same(plum, cup.Socket.GetFirstContent());
        // A count of one shows that no second, empty entry was attached beside the cup.
        Assert.Equal(1, _socket.Count);
    }

    [Fact]
    public void The_socket_springs_back_to_rest_and_a_snap_kicks_it_by_the_vertical_force_over_the_mass()
    {
        // A plum of mass 2 snaps in with a jump of (1.5, -3): a force of (3, -6).
        var plum = _manager.GetPiece(Sku<PlumSKU>())!;
        ((Piece)plum).Mass = 2f;
        // The handler must be in place before Attach, as it plays the part of a snap by shifting
        // the piece while it is being added.
        _socket.OnContentAdded += (_, p) => p.Moveable!.Position += new Vector2(1.5f, -3f);
        _socket.Attach(plum);
        // Only the vertical part counts: -6 divided by the driver's mass of 2 gives -3, and the
        // sideways 3 is dropped.
        Assert.Equal(new Vector2(0f, -3f), _body.LocalVelocity);

        // Each call is one spring step, so 200 of them let the swing die down to within three
        // decimals of rest.
        for (int i = 0; i < 200; i++) _driver.UpdateDriver();
        Assert.Equal(0f, _body.LocalPosition.y, 3);

        // Stiffness zero takes away the spring's pull and damping 1 removes the full velocity, so
        // a single step brings the speed from 1 to 0.
        _driver.SpringDamping = 1f;
        _body.LocalVelocity = new Vector2(0f, 1f);
        _driver.SpringStiffness = 0f;
        _driver.UpdateDriver();
        Assert.Equal(Vector2.zero, _body.LocalVelocity);
    }
}
