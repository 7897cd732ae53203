/*
 * Covers the SKU list and map, the walking of stacks, and the inventory that pools pieces behind a
 * supply count. The two private builders assemble a list or a one-entry inventory under an
 * inactive object and switch it on last, so the components wake with their data in place.
 * Inventory tests then take pieces through the manager, stash them, and check the entry's supply
 * beside the identity of the piece handed out. Some calls go through static helpers that take no
 * manager, so the scene of one test must be gone before the next begins; the scope sees to that on
 * disposal.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Pieces;
using PimoPlayset.Sockets;
using static Pimo.Tests.Playset.Sockets.PieceFixture;

namespace Pimo.Tests.Playset.Sockets;

/// <summary>
/// Classes of one xunit collection do not run in parallel with each other, which matters here
/// because the tests touch static state such as the random seed.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PieceTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test case, so each case gets its own scope
    /// and ends it in Dispose.
    /// </summary>
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Hides the fixture's method of the same name, whose first argument names the list: here
    /// MakeList("a", "b", "c") has three elements, not two.
    /// </summary>
    private static PieceSKUList MakeList(params string[] skus)
    {
        var so = new SceneObject("List");
        so.SetActive(false);
        foreach (var sku in skus)
        {
            var element = new SceneObject("Element");
            element.transform.SetParent(so.transform, false);
            element.AddComponent<SerializedPieceSKU>().SKU = sku;
        }
        // The list component comes after its element children and while the object is inactive, so
        // it wakes only once they are all there.
        var list = so.AddComponent<PieceSKUList>();
        so.SetActive(true);
        return list;
    }

    [Fact]
    public void A_fresh_list_walks_its_elements_in_order_and_wraps()
    {
        var list = MakeList("a", "b", "c");
        // Five reads of three elements visit the indexes 0, 1, 2, 0, 1; the first read gives the
        // first element, so a fresh cursor does not skip it.
        Assert.Equal(["a", "b", "c", "a", "b"], Enumerable.Range(0, 5).Select(_ => list.GetNext()!));
        Assert.True(list.Contains("b"));
        Assert.False(list.Contains("B"));
    }

    /// <summary>
    /// With four elements, -1 wraps to 3, 5 to 1 and -9 to 3. C#'s % keeps the sign (-9 % 4 is -1),
    /// so a bare remainder would not do for the negative cases.
    /// </summary>
    [Theory]
    [InlineData(-1, "d")]
    [InlineData(5, "b")]
    [InlineData(-9, "d")]
    [InlineData(3, "d")]
    public void Any_index_names_an_element_by_wrapping(int index, string expected) =>
        Assert.Equal(expected, MakeList("a", "b", "c", "d").GetSKUAt(index));

    [Fact]
    public void An_empty_list_gives_nothing_and_a_list_of_one_always_its_element()
    {
        var empty = MakeList();
        Assert.Null(empty.GetNext());
        Assert.Null(empty.GetRandom());
        Assert.Null(empty.GetSKUAt(3));
        // An empty list has no length to wrap by, so the index comes out as 0 instead of failing
        // on a division by zero.
        Assert.Equal(0, empty.WrappedIndex(-7));
        var one = MakeList("a");
        Assert.Equal("a", one.GetNext());
        Assert.Equal("a", one.GetRandom());
        Assert.Equal("a", one.GetSKUAt(-4));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_random_draw_never_repeats_the_current_element_and_picks_each_other_equally_often(int count)
    {
        // A fixed seed makes the draws the same on each run, so the 10% tolerance below cannot
        // fail by chance from one run to another.
        Engine.Random.InitState(1234);
        var list = MakeList(Enumerable.Range(0, count).Select(i => "s" + i).ToArray());
        var hits = new int[count];
        const int Draws = 6000;
        for (int i = 0; i < Draws; i++)
        {
            // The cursor goes back to 0 before each draw, which makes element 0 the current one
            // each time and the only one that must get no hits.
            list.CurrentIndex = 0;
            list.GetRandom();
            hits[list.CurrentIndex]++;
        }
        Assert.Equal(0, hits[0]);
        // The draws are shared by the elements other than the current one: 6000 for a list of 2,
        // 3000 each for 3, and 1500 each for 5, where 1350 to 1650 passes.
        float expected = Draws / (float)(count - 1);
        for (int k = 1; k < count; k++)
            Assert.InRange(hits[k], expected * 0.9f, expected * 1.1f); // a list of 3 used to land on one index only
    }

    [Fact]
    public void A_map_keeps_the_first_mapping_of_a_sku_and_maps_the_empty_sku()
    {
        var root = new SceneObject("Map");
        root.SetActive(false);
        // Mappings become children of the inactive root in call order, and that order decides
        // which of two mappings for one SKU is kept.
        PieceSKUMapping Add(string? input)
        {
            var so = new SceneObject("Mapping");
            so.transform.SetParent(root.transform, false);
            var m = so.AddComponent<PieceSKUMapping>();
            m.InputSKU = input;
            return m;
        }
        var first = Add(Sku<AppleSKU>());
        Add(Sku<AppleSKU>());
        var blank = Add("");
        var map = root.AddComponent<PieceSKUMap>();
        root.SetActive(true);
        _scope.log.Expect(LogType.Warning, typeof(AppleSKU).FullName + " is already mapped");

        Assert.Same(first, map.GetMapping(Sku<AppleSKU>()));
        Assert.Same(blank, map.GetMapping(""));
        // Neither a null SKU nor one without a mapping throws; both answer null.
        Assert.Null(map.GetMapping(null));
        Assert.Null(map.GetMapping(Sku<PearSKU>()));
    }

    [Fact]
    public void The_top_of_a_stack_and_stashing_its_middle_piece()
    {
        var (manager, entry) = MakeInventory(5, ("Apple", Sku<AppleSKU>()));
        var shelf = MakeSocket("Shelf");
        // Three pieces out of a supply of five leave the two asserted further down.
        var pieces = Enumerable.Range(0, 3).Select(_ => manager.GetPiece(Sku<AppleSKU>())!).ToArray();
        shelf.Attach(pieces[0]);
        pieces[0].Socket!.Attach(pieces[1]);
        pieces[1].Socket!.Attach(pieces[2]);
        Assert.Same(pieces[2], StackUtil.GetTopPiece(pieces[0]));
        Assert.Same(pieces[2].Socket, StackUtil.GetTopSocket(pieces[0]));
        Assert.Same(pieces[2], StackUtil.GetTopPiece(pieces[2]));
        var walked = new List<IPiece>();
        StackUtil.ForEachPiece(pieces[0], walked.Add);
        Assert.Equal(pieces, walked);
        Assert.Equal(2, entry.Supply);

        // Stashing the middle piece takes along what stands on it, so two pieces go back and the
        // supply rises from 2 to 4, while the bottom piece keeps its place on the shelf.
        PieceUtil.Stash(pieces[1]);

        Assert.Same(shelf, pieces[0].Socketable!.Socket);
        Assert.True(pieces[0].Socket!.IsEmpty);
        Assert.Equal(1, shelf.NestedChildCount);
        Assert.Null(pieces[1].Socketable!.Socket);
        Assert.Null(pieces[2].Socketable!.Socket);
        Assert.False(((Piece)pieces[1]).sceneObject.activeInHierarchy);
        Assert.False(((Piece)pieces[2]).sceneObject.activeInHierarchy);
        Assert.Equal(4, entry.Supply);
    }

    /// <summary>A manager with an inventory of one entry holding one template per (name, SKU).</summary>
    private static (PieceManager, PieceInventoryEntry) MakeInventory(int supply, params (string Name, string Sku)[] templates)
    {
        // Takes precedence over the fixture's method of the same name. All templates go under a
        // single entry, so their SKUs draw on one supply, where the fixture gives each SKU its own
        // entry.
        var root = new SceneObject("Pieces");
        root.SetActive(false);
        var manager = root.AddComponent<PieceManager>();
        root.AddComponent<PieceInventory>();
        var entryObject = new SceneObject("Entry");
        entryObject.transform.SetParent(root.transform, false);
        var entry = entryObject.AddComponent<PieceInventoryEntry>();
        entry.Supply = supply;
        foreach (var (name, sku) in templates) MakePiece(name, sku, parent: entryObject.transform);
        root.SetActive(true);
        return (manager, entry);
    }

    [Fact]
    public void A_single_supply_hands_out_its_template_and_the_same_piece_again_after_a_stash()
    {
        var (manager, entry) = MakeInventory(1, ("Apple", Sku<AppleSKU>()));
        var apple = manager.GetPiece(Sku<AppleSKU>());
        Assert.NotNull(apple);
        // The name shows that the template itself was handed out: with a supply of one no copy is
        // needed, unlike the supply of three in the next test.
        Assert.Equal("Apple", ((Piece)apple).name);
        Assert.True(((Piece)apple).sceneObject.activeInHierarchy);
        // The only piece is out, so the request answers null and makes no extra copy.
        Assert.Null(manager.GetPiece(Sku<AppleSKU>()));
        Assert.Contains(apple, manager.ActivePieces);

        var stashed = new List<IPiece>();
        manager.OnStashed += stashed.Add;
        Assert.True(manager.StashPiece(apple));
        Assert.Equal([apple], stashed);
        Assert.Empty(manager.ActivePieces);
        Assert.Same(apple, manager.GetPiece(Sku<AppleSKU>()));
        Assert.Null(manager.GetPiece(null));
    }

    [Fact]
    public void A_supply_of_three_makes_three_copies_and_reuses_a_stashed_one()
    {
        var (manager, entry) = MakeInventory(3, ("Apple", Sku<AppleSKU>()));
        var pool = entry.Pools[Sku<AppleSKU>()];
        var shelf = MakeSocket("Shelf");
        // Passing true includes inactive objects; the template is picked up here before any piece
        // is taken, to compare with the pieces handed out.
        var template = pool.GetComponentInChildren<Piece>(true);
        var taken = new List<IPiece>();
        for (int i = 0; i < 3; i++)
        {
            var p = manager.GetPiece(Sku<AppleSKU>())!;
            shelf.Attach(p);
            taken.Add(p);
        }
        Assert.Null(manager.GetPiece(Sku<AppleSKU>()));
        Assert.DoesNotContain(template, taken);
        Assert.Equal(3, taken.Distinct().Count());

        // Stashing also detaches the piece from the shelf, hence two left there, and makes it the
        // one the next request returns.
        manager.StashPiece(taken[1]);
        Assert.Equal(2, shelf.Count);
        Assert.Same(taken[1], manager.GetPiece(Sku<AppleSKU>()));
        Assert.Equal([template!], pool.GetComponentsInChildren<Piece>(true)); // no new copy: only the template stays behind
    }

    [Fact]
    public void A_piece_taken_and_not_socketed_is_not_handed_out_again()
    {
        var (manager, entry) = MakeInventory(3, ("Apple", Sku<AppleSKU>()));
        var first = manager.GetPiece(Sku<AppleSKU>());
        var second = manager.GetPiece(Sku<AppleSKU>());
        Assert.NotNull(first);
        Assert.NotSame(first, second);
        // Both requests count against the supply, 3 down to 1, though neither piece was put in a
        // socket.
        Assert.Equal(1, entry.Supply);
    }

    [Fact]
    public void Stashing_a_piece_the_scene_placed_pools_it_without_raising_the_supply_past_its_design()
    {
        var (manager, entry) = MakeInventory(2, ("Apple", Sku<AppleSKU>()));
        var shelf = MakeSocket("Shelf");
        // This piece is made outside the inventory, so no supply was spent on it. Returning it
        // must leave the count at 2, not raise it to 3.
        var placed = MakePiece("Placed apple", Sku<AppleSKU>());
        shelf.Attach(placed);
        var detached = new List<string>();
        shelf.OnDidDetach += (s, p) => detached.Add(((Piece)p).name);

        Assert.True(manager.StashPiece(placed));

        Assert.Equal(["Placed apple"], detached);
        Assert.Equal(2, entry.Supply);
        Assert.Same(placed, manager.GetPiece(Sku<AppleSKU>())); // pooled, and handed out before any copy is made
        Assert.Equal(1, entry.Supply);
    }

    [Fact]
    public void Two_skus_of_one_entry_share_its_supply()
    {
        var (manager, entry) = MakeInventory(2, ("Apple", Sku<AppleSKU>()), ("Pear", Sku<PearSKU>()));
        Assert.NotNull(manager.GetPiece(Sku<AppleSKU>()));
        Assert.NotNull(manager.GetPiece(Sku<PearSKU>()));
        // One apple and one pear use up the shared supply of 2, so both SKUs report 0.
        Assert.Equal(0, manager.GetInventorySupply(Sku<AppleSKU>()));
        Assert.Equal(0, manager.GetInventorySupply(Sku<PearSKU>()));
        Assert.False(PieceUtil.IsInStock(Sku<PearSKU>()));
    }

    [Fact]
    public void A_negative_supply_stores_zero_and_tells_only_of_a_change()
    {
        var (_, entry) = MakeInventory(2, ("Apple", Sku<AppleSKU>()));
        var told = new List<int>();
        entry.OnSupplyUpdate += told.Add;
        entry.Supply = -4;
        // The first assignment turns 2 into 0 and is reported; the second is also stored as 0,
        // which changes nothing, so a single event arrives.
        entry.Supply = -4;
        Assert.Equal(0, entry.Supply);
        Assert.Equal([0], told);
    }

    [Fact]
    public void Bad_inventory_data_is_named_and_the_first_entry_wins()
    {
        // The first two warnings belong to the faulty templates, the repeated apple and the one
        // without a SKU. The third concerns the cup, which no entry holds and which first appears
        // at the stash below.
        _scope.log.Expect(LogType.Warning, "already contains Piece with SKU " + Sku<AppleSKU>());
        _scope.log.Expect(LogType.Warning, "No SKU found on Blank");
        _scope.log.Expect(LogType.Warning, "No PieceInventoryEntry found for SKU " + Sku<CupSKU>());
        var (manager, entry) = MakeInventory(2, ("Apple", Sku<AppleSKU>()), ("Second apple", Sku<AppleSKU>()), ("Blank", ""));
        Assert.Single(entry.Pools);

        var stray = MakePiece("Cup", Sku<CupSKU>());
        Assert.False(manager.StashPiece(stray));
        // A refused stash leaves the piece active in the scene, so the caller still has it to deal
        // with.
        Assert.True(stray.sceneObject.activeInHierarchy);
    }
}
