/*
 * Checks that the contents of a socket survive a round trip through RestorableRootSocket: pieces
 * are taken from an inventory, attached, saved, stashed away and restored by their SKUs. The shelf
 * has a snapper and so builds stacks, while the tray holds separate pieces at their own places.
 * Restoring draws on the same inventory, so its stock and its known SKUs decide what can come
 * back. Other tests cover pieces excluded from the save and a SKU the inventory does not have.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Pieces;
using PimoPlayset.Scene.Restoring;
using PimoPlayset.Sockets;
using PimoPlayset.Utils.PropertyAttributes;
using static Pimo.Tests.Playset.Sockets.PieceFixture;

namespace Pimo.Tests.Playset.Sockets;

/// <summary>Saving and restoring what a socket holds: an inventory whose pieces stack by their feet, a shelf that snaps and a plain tray.</summary>
[Collection(EngineCollection.Name)]
public sealed class RestoreSocketTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly PieceManager _manager;
    private readonly Socket _shelf;
    private readonly Socket _tray;

    public RestoreSocketTests()
    {
        _manager = MakeInventory(("Apple", Sku<AppleSKU>(), 5), ("Pear", Sku<PearSKU>(), 5), ("Cup", Sku<CupSKU>(), 5), ("Plum", Sku<PlumSKU>(), 5));
        // Done before any piece is taken, so that the pieces handed out can hold the next one by
        // its feet. The argument true takes in templates that are inactive.
        foreach (var template in _manager.GetComponentsInChildren<Piece>(true)) Snapper(template.Socket!);
        _shelf = MakeSocket("Shelf", position: new Vector2(2f, 1f));
        Snapper(_shelf);
        _tray = MakeSocket("Tray", position: new Vector2(-3f, 0f));
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The snapper is told its anchor type by a serialized name, not by the type itself, so the
    /// name has to come from the same helper that defines the format.
    /// </summary>
    private static void Snapper(Socket socket) =>
        socket.sceneObject.AddComponent<SocketSnapper>().AnchorTypeName = SubclassAttribute.GetSerializedName(typeof(FootAnchor));

    /// <summary>
    /// The null-forgiving mark relies on the stock of five per SKU set up in the constructor; no
    /// test here takes more than that.
    /// </summary>
    private IPiece Take<T>() where T : PieceSKU => _manager.GetPiece(Sku<T>())!;

    private static RestorableRootSocket Restorable(Socket socket) => socket.sceneObject.AddComponent<RestorableRootSocket>();

    /// <summary>
    /// Follows the stack from the first content only, so a second root in the socket would not show
    /// up. That is why the tests also check NestedChildCount or the contents themselves.
    /// </summary>
    private static List<string> Stack(Socket socket)
    {
        var skus = new List<string>();
        StackUtil.ForEachPiece(socket.GetFirstContent() as IPiece, p => skus.Add(p.SKU));
        return skus;
    }

    [Fact]
    public void A_stack_of_three_is_saved_as_one_root_with_two_nested_pieces_and_comes_back_in_its_order()
    {
        var apple = Take<AppleSKU>();
        PieceAttacherUtil.AttachPiece(_shelf, apple);
        // The pear is attached to the shelf, not to the apple, yet it ends up on top of the apple;
        // the cup follows in the same way.
        PieceAttacherUtil.AttachPiece(_shelf, Take<PearSKU>());
        PieceAttacherUtil.AttachPiece(_shelf, Take<CupSKU>());
        Assert.Equal([Sku<AppleSKU>(), Sku<PearSKU>(), Sku<CupSKU>()], Stack(_shelf));
        var restorable = Restorable(_shelf);
        Assert.Same(_shelf, restorable.Socket);

        var saved = Assert.IsType<RestorableRootSocket.RestoreData>(restorable.SaveState());
        var root = Assert.Single(saved.Contents);
        Assert.Equal(Sku<AppleSKU>(), root.SKU);
        // The saved form of a snapped stack is flat: pear and cup are both direct entries of the
        // apple, although the cup stands on the pear.
        Assert.Equal([Sku<PearSKU>(), Sku<CupSKU>()], root.NestedContents.Select(n => n.SKU));
        Assert.All(root.NestedContents, n => Assert.Empty(n.NestedContents));

        // Stashing the bottom piece is enough to empty the shelf, so what is found after the
        // restore was put there by it.
        PieceUtil.Stash(apple);
        Assert.True(_shelf.IsEmpty);
        restorable.RestoreState(saved);
        Assert.Equal([Sku<AppleSKU>(), Sku<PearSKU>(), Sku<CupSKU>()], Stack(_shelf));
        Assert.Equal(3, _shelf.NestedChildCount);

        // A state of another type must leave the three restored pieces as they are.
        restorable.RestoreState("not a record");
        Assert.Equal(3, _shelf.NestedChildCount);
    }

    [Fact]
    public void Separate_pieces_are_saved_in_content_order_at_their_places_and_excluded_pieces_are_passed_over()
    {
        var apple = Take<AppleSKU>();
        // The tray is at (-3, 0), so this world position is saved as the local position (-0.5,
        // 0.25).
        apple.Moveable!.Position = new Vector2(-3.5f, 0.25f);
        _tray.Attach(apple);
        // The tray has no snapper, so the stack is built by hand, each piece going into the socket
        // of the one below.
        apple.Socket!.Attach(Take<PearSKU>());
        ((IPiece)apple.Socket!.GetFirstContent()!).Socket!.Attach(Take<PlumSKU>());
        var cup = Take<CupSKU>();
        cup.Moveable!.Position = new Vector2(-2f, 0f);
        _tray.Attach(cup);
        var restorable = Restorable(_tray);

        var saved = (RestorableRootSocket.RestoreData)restorable.SaveState()!;
        Assert.Equal([Sku<AppleSKU>(), Sku<CupSKU>()], saved.Contents.Select(c => c.SKU));
        Assert.Equal(new Vector2(-0.5f, 0.25f), saved.Contents[0].LocalPosition);

        RestorableRootSocket.GlobalExcludeFromSaveCheck += p => p.SKU == Sku<AppleSKU>();
        // Calling an event with two handlers returns just the last result, here false. The apple
        // is left out only if the first handler's answer counts as well.
        RestorableRootSocket.GlobalExcludeFromSaveCheck += p => false;
        saved = (RestorableRootSocket.RestoreData)restorable.SaveState()!;
        // The apple is left out: the pear heads its stack, at the apple's place.
        Assert.Equal([Sku<PearSKU>(), Sku<CupSKU>()], saved.Contents.Select(c => c.SKU));
        Assert.Equal(new Vector2(-0.5f, 0.25f), saved.Contents[0].LocalPosition);
        Assert.Equal([Sku<PlumSKU>()], saved.Contents[0].NestedContents.Select(n => n.SKU));

        foreach (var content in _tray.GetContents()) PieceUtil.Stash(content as IPiece);
        restorable.RestoreState(saved);
        var back = _tray.GetContents().Cast<IPiece>().ToList();
        Assert.Equal([Sku<PearSKU>(), Sku<CupSKU>()], back.Select(p => p.SKU));
        // The saved local place (-0.5, 0.25) added to the tray's (-3, 0) gives this world
        // position, now taken by the pear.
        Assert.Equal(new Vector2(-3.5f, 0.25f), back[0].Moveable!.Position);
        // The tray has no snapper: the plum goes into the pear's own socket.
        Assert.Equal(Sku<PlumSKU>(), ((IPiece)back[0].Socket!.GetFirstContent()!).SKU);
    }

    [Fact]
    public void A_piece_the_inventory_cannot_give_is_named_and_its_stack_skipped()
    {
        var saved = new RestorableRootSocket.RestoreData(
        [
            new(Sku<AppleSKU>(), Vector2.zero, [new(Sku<PearSKU>(), Vector2.zero, [])]),
            new("No such SKU", Vector2.zero, [new(Sku<CupSKU>(), Vector2.zero, [])]),
        ]);
        var restorable = Restorable(_shelf);
        // Has to be registered before the restore that logs the warning.
        _scope.log.Expect(LogType.Warning, "Could not attach mapped piece No such SKU");
        restorable.RestoreState(saved);
        // The cup was in stock but is missing too: a nested piece is not attached when the root it
        // belongs to cannot be had.
        Assert.Equal([Sku<AppleSKU>(), Sku<PearSKU>()], Stack(_shelf));
        Assert.Equal(2, _shelf.NestedChildCount);
    }
}
