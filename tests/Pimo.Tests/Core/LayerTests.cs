/*
 * Exercises a tree of layers in which a parent places its children along negative z in steps of
 * 0.125, each child in front of the full thickness of the siblings before it. Trees are built by
 * explicit Add and Insert calls, or by registration, when a layer wakes on an object already
 * parented to another layer. Ranks flattens the result to text, so one string comparison covers
 * child order and depth together. Tests with authored scenes write the file through PackagedFiles
 * before loading it, and copies made from the loaded prototype are what wake and register.
 */
using Engine;
using Engine.Testing;
using PimoCore.Depth;

namespace Pimo.Tests.Core;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests rely on that, because
/// the registration switch and the resources folder are static and shared by the whole process.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class LayerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case, including each
    /// InlineData row, has its own scope, ended by Dispose.
    /// </summary>
    private readonly EngineTestScope _scope = new();

    public void Dispose()
    {
        _scope.Dispose();
    }

    /// <summary>A layer on a new root object (registration happens when it is moved under a parent).</summary>
    private static Layer NewLayer(string name) => new SceneObject(name).AddComponent<Layer>();

    /// <summary>A layer made directly under <paramref name="parent"/>'s object, so it registers as it wakes.</summary>
    private static Layer ChildLayer(string name, Component parent)
    {
        var so = new SceneObject(name);
        // The parent has to be set before the component is added: the layer looks for its parent
        // layer when it wakes, and here it wakes inside AddComponent.
        so.transform.SetParent(parent.transform, false);
        return so.AddComponent<Layer>();
    }

    /// <summary>The tree as "name:rank" in the order of the child lists (pre-order).</summary>
    private static string Ranks(Layer root)
    {
        var parts = new List<string>();
        void Walk(Layer l)
        {
            // The order of the parts comes from the child lists and the number from the layer's
            // depth, so a layer that is listed correctly but placed wrongly still changes the
            // text.
            parts.Add($"{l.name}:{l.Rank}");
            foreach (Layer c in l.GetChildren()) Walk(c);
        }
        Walk(root);
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Builds the tree most tests start from, R:0 A:1 B:2 C:3, by explicit Add calls on four
    /// separate root objects. It therefore gives the same tree when registration is disabled.
    /// </summary>
    private static (Layer R, Layer A, Layer B, Layer C) ThreeUnderRoot()
    {
        Layer r = NewLayer("R"), a = NewLayer("A"), b = NewLayer("B"), c = NewLayer("C");
        r.Add(a);
        r.Add(b);
        r.Add(c);
        return (r, a, b, c);
    }

    [Fact]
    public void Children_stack_towards_the_camera_and_deeper_layers_shift_the_later_ones()
    {
        var (r, a, b, c) = ThreeUnderRoot();
        Assert.Equal([-0.125f, -0.25f, -0.375f], new[] { a, b, c }.Select(l => l.transform.localPosition.z));
        Assert.Equal("R:0 A:1 B:2 C:3", Ranks(r));
        // A thickness counts the layer's own step plus those of its children: 4 layers × 0.125 =
        // 0.5.
        Assert.Equal(0.5f, r.Thickness);

        Layer d = NewLayer("D");
        a.Add(d);
        // D takes the step right after its parent, so A now spans two steps (0.25) and B and C
        // each move one further, while A itself stays at rank 1.
        Assert.Equal("R:0 A:1 D:2 B:3 C:4", Ranks(r));
        Assert.Equal(0.625f, r.Thickness);
        Assert.Equal(0.25f, a.Thickness);
        Assert.Same(a.transform, d.transform.parent);

        a.Remove(d);
        Assert.Equal("R:0 A:1 B:2 C:3", Ranks(r));
        Assert.Equal([-0.125f, -0.25f, -0.375f], new[] { a, b, c }.Select(l => l.transform.localPosition.z));
        Assert.Equal(0.5f, r.Thickness);
    }

    /// <summary>
    /// A negative index is read as the complement of a position, the form a failed binary search
    /// returns: -1 is ~0 and inserts first, -2 is ~1 and inserts after A. An index past the end,
    /// such as 99, appends.
    /// </summary>
    [Theory]
    [InlineData(-1, "R:0 X:1 A:2 B:3 C:4")]
    [InlineData(-2, "R:0 A:1 X:2 B:3 C:4")]
    [InlineData(0, "R:0 X:1 A:2 B:3 C:4")]
    [InlineData(2, "R:0 A:1 B:2 X:3 C:4")]
    [InlineData(3, "R:0 A:1 B:2 C:3 X:4")]
    [InlineData(99, "R:0 A:1 B:2 C:3 X:4")]
    public void Insert_takes_complemented_and_oversized_indices(int index, string expected)
    {
        var (r, _, _, _) = ThreeUnderRoot();
        Layer x = NewLayer("X");
        r.Insert(index, x);

        Assert.Equal(expected, Ranks(r));
        // The objects' sibling order follows the list, so later registrations find their place by it.
        Assert.Equal(r.GetChildren().Select(l => l.transform), Enumerable.Range(0, 4).Select(r.transform.GetChild));
        Assert.Equal(0.625f, r.Thickness);
    }

    /// <summary>
    /// The index counts positions after the moved child has been taken out. Moving A to 2 first
    /// leaves B, C and then appends, giving B, C, A; counted in the old list, it would have landed
    /// between B and C.
    /// </summary>
    [Theory]
    [InlineData("A", 2, "R:0 B:1 C:2 A:3")]
    [InlineData("C", 0, "R:0 C:1 A:2 B:3")]
    [InlineData("B", 1, "R:0 A:1 B:2 C:3")]
    public void Reinserting_a_child_moves_it_without_leaving_a_gap(string moved, int index, string expected)
    {
        var (r, a, b, c) = ThreeUnderRoot();
        Layer layer = new[] { a, b, c }.Single(l => l.name == moved);
        r.Insert(index, layer);

        Assert.Equal(expected, Ranks(r));
        Assert.Equal(3, r.ChildCount);
        Assert.Equal(0.5f, r.Thickness);
        // Looking up each child gives back its own position 0, 1, 2, which would fail if the move
        // had left a second entry for the same layer.
        Assert.Equal(Enumerable.Range(0, 3), r.GetChildren().Select(r.IndexOf));
    }

    [Fact]
    public void Moving_a_layer_with_children_to_another_tree_carries_its_subtree()
    {
        var (r, a, b, _) = ThreeUnderRoot();
        a.Add(NewLayer("D"));
        Layer other = NewLayer("S");
        other.Add(NewLayer("T"));

        other.Add(a);

        // Both trees are laid out again by the single Add: R closes the gap, so B moves up to
        // -0.125, and S puts A with its child D after T.
        Assert.Equal("R:0 B:1 C:2", Ranks(r));
        Assert.Equal(0.375f, r.Thickness);
        Assert.Equal("S:0 T:1 A:2 D:3", Ranks(other));
        Assert.Same(other, a.Parent);
        Assert.False(r.Contains(a));
        Assert.Equal(-0.125f, b.transform.localPosition.z);
    }

    [Fact]
    public void A_layer_cannot_go_under_itself_or_its_own_descendant()
    {
        var (r, a, _, _) = ThreeUnderRoot();
        Layer d = NewLayer("D");
        a.Add(d);
        Layer e = NewLayer("E");
        d.Add(e);

        // One warning is expected for each refused call below: under a grandchild, under a child,
        // and under itself. The refusals must leave list, parent and transform as they were, so
        // the thickness is still 6 × 0.125 = 0.75.
        for (int i = 0; i < 3; i++) _scope.log.Expect(LogType.Warning, "cannot go under");
        e.Add(a);
        d.Insert(0, a);
        a.Add(a);

        Assert.Equal("R:0 A:1 D:2 E:3 B:4 C:5", Ranks(r));
        Assert.Same(r, a.Parent);
        Assert.Same(r.transform, a.transform.parent);
        Assert.Equal(0.75f, r.Thickness);
    }

    [Fact]
    public void Layers_register_as_they_wake_in_their_objects_sibling_order_and_leave_when_disabled_or_destroyed()
    {
        Layer r = NewLayer("R");
        Layer a = ChildLayer("A", r);
        Layer c = ChildLayer("C", r);
        // Made last but placed between A and C before it wakes: the binary search finds its slot.
        var bObject = new SceneObject("B");
        // While the object is inactive, adding the layer does not wake it. That leaves time to set
        // the sibling index, which has to be final when SetActive(true) triggers the registration.
        bObject.SetActive(false);
        bObject.transform.SetParent(r.transform, false);
        bObject.transform.SetSiblingIndex(1);
        Layer b = bObject.AddComponent<Layer>();
        bObject.SetActive(true);
        Assert.Equal("R:0 A:1 B:2 C:3", Ranks(r));

        ChildLayer("D", a);
        Assert.Equal("R:0 A:1 D:2 B:3 C:4", Ranks(r));

        a.sceneObject.SetActive(false);
        // D disappears from the text along with A, because the walk only reaches it through A's
        // place in R's list. Enabling A again brings both back to their old slots.
        Assert.Equal("R:0 B:1 C:2", Ranks(r));
        Assert.Same(r, a.Parent); // the stored parent stays

        a.sceneObject.SetActive(true);
        Assert.Equal("R:0 A:1 D:2 B:3 C:4", Ranks(r));

        EngineObject.Destroy(b.sceneObject);
        // Destroy takes effect only when the frame ends, so a frame has to run before the tree is
        // compared.
        _scope.host.RunFrame();
        Assert.Equal("R:0 A:1 D:2 C:3", Ranks(r));
        Assert.Equal(0.5f, r.Thickness);
        Assert.Equal(-0.375f, c.transform.localPosition.z);
    }

    [Fact]
    public void An_authored_tree_is_placed_as_its_copy_wakes()
    {
        using var files = new PackagedFiles();
        files.Resource("Stack.template", """
            { "objects": [ { "id": 1, "name": "R", "components": [ { "id": 2, "type": "PimoCore.Depth.Layer" } ],
                "children": [
                  { "id": 3, "name": "A", "transform": { "position": [0, 0, 4], "scale": [2, 2, 3] },
                    "components": [ { "id": 4, "type": "PimoCore.Depth.Layer" } ],
                    "children": [ { "id": 5, "name": "D", "components": [ { "id": 6, "type": "PimoCore.Depth.Layer" } ] } ] },
                  { "id": 7, "name": "Art", "transform": { "position": [0, 0, 9] } },
                  { "id": 8, "name": "B", "components": [ { "id": 9, "type": "PimoCore.Depth.Layer" } ] } ] } ] }
            """);
        var prototype = Resources.Load<Layer>("Stack")!;
        Assert.Equal(0, prototype.ChildCount); // the prototype never wakes

        Layer r = EngineObject.Instantiate(prototype.sceneObject).GetComponent<Layer>()!;

        // Art has no layer, so it takes no rank although it sits between A and B. A's authored
        // depth of 4 is replaced by its place in the stack, rank 1.
        Assert.Equal("R(Clone):0 A:1 D:2 B:3", Ranks(r));
        Layer a = r.GetChildren()[0];
        Assert.Equal(new Vector3(2, 2, 1), a.transform.localScale); // a waking layer keeps x and y scale, z back to 1
        Assert.Equal(9f, r.transform.Find("Art")!.localPosition.z); // only a rebuild touches other objects
    }

    [Fact]
    public void Remove_keeps_the_world_position_and_closes_the_gap()
    {
        var (r, a, b, c) = ThreeUnderRoot();
        // Moving the root away from the origin separates world from local depth: B is at 10 - 0.25
        // = 9.75 in the world, and must stay there once it has no parent.
        r.transform.position = new Vector3(2, 3, 10);
        Vector3 before = b.transform.position;

        r.Remove(b);

        Assert.Null(b.transform.parent);
        Assert.Null(b.Parent);
        Assert.Equal(before, b.transform.position);
        Assert.Equal(9.75f, b.transform.position.z);
        Assert.Equal(-0.25f, c.transform.localPosition.z);
        Assert.Equal("R:0 A:1 C:2", Ranks(r));

        // Only the parent removes: another layer's Remove and a second Remove do nothing.
        a.Remove(c);
        r.Remove(b);
        Assert.Equal("R:0 A:1 C:2", Ranks(r));
    }

    /// <summary>
    /// The rank is the depth below the root divided by 0.125 and rounded, with halves going to the
    /// even number: 0.1875 is 1.5 steps and 0.3125 is 2.5, and both give 2. Depths behind the root
    /// give negative ranks.
    /// </summary>
    [Theory]
    [InlineData(0.1875f, 2)] // 1.5 steps: halves go to the even neighbour
    [InlineData(0.3125f, 2)] // 2.5 steps
    [InlineData(0.4375f, 4)] // 3.5 steps
    [InlineData(0.124f, 1)]
    [InlineData(-0.25f, -2)]
    public void Rank_rounds_depth_steps_to_even(float depth, int rank)
    {
        Layer r = NewLayer("R");
        Layer a = ChildLayer("A", r);
        // The position is set after registration, which would otherwise overwrite it. Depth is
        // negated because layers stack towards negative z, and the x and y of 5 must not affect
        // the rank.
        a.transform.localPosition = new Vector3(5, 5, -depth);
        Assert.Equal(rank, a.Rank);
    }

    [Fact]
    public void Layers_outside_a_tree_have_rank_zero()
    {
        var plain = new SceneObject("Plain");
        plain.transform.position = new Vector3(0, 0, 7);
        var under = new SceneObject("Under");
        under.transform.SetParent(plain.transform, false);
        under.transform.localPosition = new Vector3(0, 0, -3);
        Layer layer = under.AddComponent<Layer>();
        Layer alone = NewLayer("Alone");
        alone.transform.position = new Vector3(0, 0, -4);

        // A parent object without a layer does not count as a parent, so this layer is its own
        // root and its rank is 0 whatever its z is.
        Assert.Null(layer.Parent);
        Assert.Equal(0, layer.Rank);
        Assert.Same(alone, alone.Root);
        Assert.Equal(0, alone.Rank);
    }

    [Fact]
    public void With_registration_disabled_layers_wait_for_refresh_tree()
    {
        Layer r = NewLayer("R");
        // The switch is static and applies to every layer that wakes from here on. R needs no
        // parent, so creating it earlier makes no difference.
        Layer.IsLayerRegistrationDisabled = true;
        Layer a = ChildLayer("A", r);
        var art = new SceneObject("Art");
        art.transform.SetParent(a.transform, false);
        art.transform.localPosition = new Vector3(1, 2, -5);
        Layer d = ChildLayer("D", a);
        Layer b = ChildLayer("B", r);
        var hidden = new SceneObject("Hidden");
        hidden.transform.SetParent(r.transform, false);
        hidden.AddComponent<Layer>();
        hidden.SetActive(false);
        foreach (Layer l in new[] { a, d, b })
        {
            l.transform.localPosition = new Vector3(0, 0, 3);
        }

        Assert.Equal(0, r.ChildCount);
        // With no child registered, R reads as its own single step.
        Assert.Equal(0.125f, r.Thickness);
        Assert.Equal(3f, b.transform.localPosition.z);

        Layer.RefreshTree(r);

        Assert.Equal("R:0 A:1 D:2 B:3", Ranks(r));
        Assert.Equal(0.5f, r.Thickness);
        // A rebuild also flattens objects without a layer: Art keeps x and y, but its z goes from
        // -5 to 0.
        Assert.Equal(new Vector3(1, 2, 0), art.transform.localPosition);

        // Leaving is suspended too: a layer disabled meanwhile keeps its place until the next rebuild.
        d.sceneObject.SetActive(false);
        Assert.Equal("R:0 A:1 D:2 B:3", Ranks(r));
        Layer.RefreshTree(r);
        Assert.Equal("R:0 A:1 B:2", Ranks(r));
        Assert.Equal(0.375f, r.Thickness);
    }

    [Fact]
    public void Explicit_calls_work_while_registration_is_disabled()
    {
        // The switch suspends only the registration that happens on waking and disabling; Add
        // still updates lists and depths at once.
        Layer.IsLayerRegistrationDisabled = true;
        var (r, a, _, _) = ThreeUnderRoot();
        a.Add(NewLayer("D"));
        Assert.Equal("R:0 A:1 D:2 B:3 C:4", Ranks(r));
    }

    [Fact]
    public void Each_move_announces_the_moved_layer_then_its_subtree_in_pre_order()
    {
        var (r, a, b, c) = ThreeUnderRoot();
        Layer b1 = NewLayer("B1"), b2 = NewLayer("B2"), b11 = NewLayer("B11");
        b.Add(b1);
        b.Add(b2);
        b1.Add(b11);
        var heard = new List<string>();
        // The handlers are attached after the tree is built, so only the moves caused by adding X
        // are recorded. R and A stay silent because neither changes place, even though both get
        // thicker.
        foreach (Layer l in new[] { r, a, b, c, b1, b2, b11 })
        {
            l.OnDepthDidChange += changed => heard.Add(changed.name);
        }

        Layer x = NewLayer("X");
        x.OnDepthDidChange += changed => heard.Add(changed.name);
        a.Add(x);

        // X placed; then B (with B1, B11, B2 below it) and C shifted by X's thickness.
        Assert.Equal(["X", "B", "B1", "B11", "B2", "C"], heard);
    }

    [Fact]
    public void Observers_are_called_once_per_addition_and_removed_last_first()
    {
        var (r, a, b, _) = ThreeUnderRoot();
        var heard = new List<string>();
        Action<Layer> first = _ => heard.Add("first");
        Action<Layer> second = _ => heard.Add("second");
        b.OnDepthDidChange += first;
        b.OnDepthDidChange += second;
        b.OnDepthDidChange += first;
        b.OnDepthDidChange -= first;

        a.Add(NewLayer("D"));

        // Removing a delegate takes out its last occurrence, so first, second, first becomes
        // first, second; removing the earliest would have left second, first. B is shifted once by
        // D, so each remaining handler runs once.
        Assert.Equal(["first", "second"], heard);
    }

    [Fact]
    public void Thickness_reads_at_least_one_step_and_its_setter_moves_nothing()
    {
        var (r, a, b, _) = ThreeUnderRoot();
        Layer thick = NewLayer("Thick");
        thick.Thickness = 0.5f;
        r.Insert(1, thick);
        // A set thickness of 0.5 is 4 steps, so Thick at rank 2 fills ranks 2 to 5 and B follows
        // at 6.
        Assert.Equal("R:0 A:1 Thick:2 B:6 C:7", Ranks(r));

        a.Thickness = 0.01f;
        Assert.Equal(0.125f, a.Thickness);
        Assert.Equal("R:0 A:1 Thick:2 B:6 C:7", Ranks(r));
    }

    [Fact]
    public void A_serialized_layer_names_the_layer_set_in_the_scene_data_and_copies_follow()
    {
        using var files = new PackagedFiles();
        files.Resource("Provider.template", """
            { "objects": [ { "id": 1, "name": "Piece", "components": [
                { "id": 2, "type": "PimoCore.Depth.Layer" },
                { "id": 3, "type": "PimoCore.Depth.SerializedLayer", "fields": { "m_Layer": { "ref": 2 } } } ] } ] }
            """);
        var prototype = Resources.Load<SerializedLayer>("Provider")!;
        var copy = EngineObject.Instantiate(prototype.sceneObject);

        ILayerProvider provider = copy.GetComponent<ILayerProvider>()!;
        // The reference to id 2 has to lead to the layer on the copy, not to the one on the
        // prototype it was made from.
        Assert.Same(copy.GetComponent<Layer>(), provider.Value);
    }
}
