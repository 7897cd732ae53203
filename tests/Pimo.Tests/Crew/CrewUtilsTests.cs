/*
 * Tests the crew utility extensions: component searches that stop at an owner, hierarchy paths,
 * layer and get-or-add helpers, the colour pairs that MeshColorSwap pushes to renderers, and the
 * check that rules out a device. The search and hierarchy tests start from the small hierarchy
 * that Tree builds, while the colour tests make a bare shape of their own. xUnit creates a new
 * instance of the class for each test case, so _scope is opened before a case and disposed after
 * it. The device test works on plain strings alone.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoCrew.Utils;

namespace Pimo.Tests.Crew;

/// <summary>
/// Carries no data: its presence on an object is what marks the boundary for the bounded searches.
/// </summary>
public sealed class OwnerMark : ScriptComponent;

public sealed class ItemMark : ScriptComponent
{
    /// <summary>
    /// Lets an assertion name the item it expects, since the items differ in nothing else but their
    /// place in the tree.
    /// </summary>
    public string label = "";
}

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other, which matters
/// because the tests here set up engine objects and state.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CrewUtilsTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    private static ItemMark Item(SceneObject at, string label)
    {
        var item = at.AddComponent<ItemMark>();
        item.label = label;
        return item;
    }

    /// <summary>Root(owner) → a(item a) → nested(owner) → b(item b); root → c(item c, inactive) → d(item d).</summary>
    private static (OwnerMark Root, OwnerMark Nested, SceneObject Inactive) Tree()
    {
        var root = new SceneObject("Root");
        var owner = root.AddComponent<OwnerMark>();
        var a = Child(root, "a");
        Item(a, "a");
        var nested = Child(a, "nested");
        var inner = nested.AddComponent<OwnerMark>();
        Item(Child(nested, "b"), "b");
        var c = Child(root, "c");
        Item(c, "c");
        Item(Child(c, "d"), "d");
        // Only c is switched off. d keeps its own active flag and is inactive through its parent,
        // so a search that skips inactive children has to drop the whole branch to miss d.
        c.SetActive(false);
        return (owner, inner, c);
    }

    [Fact]
    public void Owner_bounded_searches_leave_out_what_a_nested_owner_holds()
    {
        var (root, nested, _) = Tree();
        // From root the walk takes a, stops at nested before reaching b, then goes on to c and d
        // because inactive objects are included. With false, on the next line, the c branch drops
        // out and only a is left.
        Assert.Equal(["a", "c", "d"], root.GetComponentsInChildrenUntilAnother<ItemMark, OwnerMark>(true).Select(i => i.label));
        Assert.Equal(["a"], root.GetComponentsInChildrenUntilAnother<ItemMark, OwnerMark>(false).Select(i => i.label));
        // The owner on the starting object does not stop the search; only another owner further
        // down would. Otherwise nested would return nothing instead of b.
        Assert.Equal(["b"], nested.GetComponentsInChildrenUntilAnother<ItemMark, OwnerMark>(true).Select(i => i.label));
        Assert.Equal("a", root.GetComponentInChildrenUntilAnother<ItemMark, OwnerMark>(true)!.label);
        // These are extension methods, so a null receiver reaches the method body, and the result
        // is an empty sequence instead of an exception.
        Assert.Empty(((OwnerMark?)null).GetComponentsInChildrenUntilAnother<ItemMark, OwnerMark>(true));
    }

    [Fact]
    public void A_checked_search_goes_depth_first_and_skips_inactive_children_unless_asked()
    {
        var (root, _, _) = Tree();
        // This search knows no owner boundary, so b is reachable from root through nested. With
        // inactive children skipped, d is no candidate, as the next line shows by asking for d
        // alone.
        Assert.Equal("b", root.GetComponentInChildren<ItemMark>(false, i => i.label is "b" or "d")!.label);
        Assert.Null(root.GetComponentInChildren<ItemMark>(false, i => i.label == "d"));
        Assert.Equal("d", root.GetComponentInChildren<ItemMark>(true, i => i.label == "d")!.label);
        Assert.Null(((Component?)null).GetComponentInChildren<ItemMark>(true, _ => true));
    }

    [Fact]
    public void Upward_searches_stop_at_a_boundary_and_may_include_inactive_objects()
    {
        var (root, nested, inactive) = Tree();
        // The items are fetched by position: b is the only child of nested and d the only child of
        // c. Adding children earlier in Tree would shift these indexes.
        var b = nested.transform.GetChild(0).sceneObject.GetComponent<ItemMark>()!;
        var d = inactive.transform.GetChild(0).sceneObject.GetComponent<ItemMark>()!;
        // Written as a static call so that the extension is the method under test: C# picks an
        // applicable instance method of the same name before it considers an extension.
        Assert.Same(nested, ComponentExtensions.GetComponentInParent<OwnerMark>(b, true));
        Assert.Same(root, ComponentExtensions.GetComponentInParent<OwnerMark>(d, true));
        // Without the flag the climb from d still passes the inactive c and reaches Root, which is
        // active itself.
        Assert.Same(root, ComponentExtensions.GetComponentInParent<OwnerMark>(d.transform));

        // b's own item is found; from the nested owner the item at a lies beyond the boundary, unless the owner holds one.
        Assert.Same(b, b.GetComponentInParentUntil<ItemMark, OwnerMark>());
        var atNested = nested.GetComponentInParentUntil<ItemMark, OwnerMark>();
        Assert.Null(atNested);
        // The new item shares its object with the boundary. Finding it requires that an object is
        // searched for the item before its owner ends the climb.
        nested.sceneObject.AddComponent<ItemMark>().label = "n";
        Assert.Equal("n", nested.GetComponentInParentUntil<ItemMark, OwnerMark>()!.label);
    }

    [Fact]
    public void Hierarchy_paths_layers_and_get_or_add()
    {
        var (root, nested, inactive) = Tree();
        var head = Child(root.sceneObject, "Head");
        // The path of a component ends with its type name, while the path of an object, on the
        // next line, ends with the object's own name.
        Assert.Equal("Root/Head/ItemMark", Item(head, "h").GetHierarchyPath());
        Assert.Equal("Root/a/nested", nested.sceneObject.GetHierarchyPath());
        Assert.Equal("<null>", ((Component?)null).GetHierarchyPath());
        Assert.Equal("<null>", ((SceneObject?)null).GetHierarchyPath());

        // The layer has to reach the whole subtree: d lies below the inactive c, and nested is an
        // owner, yet neither stops it.
        root.sceneObject.SetLayer(5);
        Assert.Equal(5, inactive.transform.GetChild(0).sceneObject.layer);
        Assert.Equal(5, nested.sceneObject.layer);

        Assert.Same(root, root.GetOrAddComponent<OwnerMark>());
        // Head has no owner yet, so the first call adds one. The second call must return that same
        // component, which shows that repeated calls do not pile up duplicates.
        var added = head.GetOrAddComponent<OwnerMark>();
        Assert.NotNull(added);
        Assert.Same(added, head.GetOrAddComponent<OwnerMark>());
        // An item already exists below root, so the first one found is returned and nothing is
        // added.
        Assert.Equal("a", root.sceneObject.GetOrAddComponentInChildren<ItemMark>(false)!.label);
        Assert.Null(((SceneObject?)null).GetOrAddComponent<OwnerMark>());
    }

    /// <summary>
    /// The second number counts colours, not pairs, and each pair takes two. Three pairs give 6;
    /// ten pairs are cut to eight and give 16; no pairs give 0.
    /// </summary>
    [Theory]
    [InlineData(3, 6)]
    [InlineData(10, 16)]
    [InlineData(0, 0)]
    public void The_colour_swap_pushes_at_most_eight_pairs(int pairs, int count)
    {
        var shape = new SceneObject("shape");
        var renderer = shape.AddComponent<MeshRenderer>();
        var swap = shape.AddComponent<MeshColorSwap>();
        // The null entry checks that a missing renderer is passed over without failing the push.
        swap.Renderers = [renderer, null];
        // Each pair gets its own shade, i / 10, in the red channel of the old colour and the green
        // channel of the new one, so a swapped or shifted entry would show in the comparison
        // below.
        swap.Swaps = Enumerable.Range(0, pairs).Select(i => new MeshColorSwap.ColorSwapPair(new Color(i / 10f, 0, 0, 0.5f), new Color(0, i / 10f, 0, 1))).ToArray();
        swap.Apply();
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Equal(count, block.GetInt("_ColorsCount"));
        var vectors = block.GetVectorArray("_Colors")!;
        // The array keeps its full length of 16 for every count, even 0, so a reader must go by
        // _ColorsCount and not by the length.
        Assert.Equal(16, vectors.Length);
        for (int i = 0; i < Math.Min(pairs, 8); i++)
        {
            // Old and new colours alternate: pair i sits at 2i and 2i + 1, so pair 3 fills entries
            // 6 and 7.
            Assert.Equal(new Vector4(i / 10f, 0, 0, 0.5f), vectors[2 * i]);
            Assert.Equal(new Vector4(0, i / 10f, 0, 1), vectors[2 * i + 1]);
        }
    }

    [Fact]
    public void A_changed_colour_reaches_the_next_push()
    {
        var shape = new SceneObject("shape");
        var renderer = shape.AddComponent<MeshRenderer>();
        var swap = shape.AddComponent<MeshColorSwap>();
        var marker = new Color(1, 0, 1, 0.9f);
        swap.Renderers = [renderer];
        swap.Swaps = [new MeshColorSwap.ColorSwapPair(marker, Color.red), new MeshColorSwap.ColorSwapPair(marker, Color.blue)];
        // From here on a frame does the pushing, with no call to Apply, so the test covers the
        // per-frame path.
        swap.ApplyInUpdate = true;
        _scope.host.RunFrames(1);
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Equal(new Vector4(1, 0, 0, 1), block.GetVectorArray("_Colors")![1]);

        swap.SetNewColor(0, Color.green);
        // There are just two pairs, so index 7 is out of range. The call must be ignored without
        // an exception.
        swap.SetNewColor(7, Color.green);
        _scope.host.RunFrames(1);
        renderer.GetPropertyBlock(block);
        Assert.Equal(new Vector4(0, 1, 0, 1), block.GetVectorArray("_Colors")![1]);

        // Resetting makes each new colour equal to its pair's old colour; it does not bring back
        // the colour first configured. Entry 3, the new colour of the second pair, therefore
        // becomes the marker and not blue.
        swap.ResetAllNewColors();
        // No frame runs after the reset, so the push is made directly.
        swap.Apply();
        renderer.GetPropertyBlock(block);
        Assert.Equal(new Vector4(1, 0, 1, 0.9f), block.GetVectorArray("_Colors")![3]);
    }

    /// <summary>
    /// The first two rows are ruled out. Each of the other three changes one thing, namely the
    /// system version, the graphics chip or the graphics version, and is supported again, so all
    /// three conditions must hold together. The first row has text after the graphics version, so
    /// comparing the whole string would not be enough.
    /// </summary>
    [Theory]
    [InlineData("Adreno (TM) 530", "Android OS 7.1.2 / API-25", "OpenGL ES 3.0 V@145.0", false)]
    [InlineData("Adreno (TM) 530", "Android OS 5.1 / API-22", "OpenGL ES 3.0", false)]
    [InlineData("Adreno (TM) 530", "Android OS 8.0 / API-26", "OpenGL ES 3.0", true)]
    [InlineData("Mali-G71", "Android OS 7.1.2 / API-25", "OpenGL ES 3.0", true)]
    [InlineData("Adreno (TM) 530", "Android OS 7.1.2 / API-25", "OpenGL ES 3.2", true)]
    public void One_device_family_is_ruled_out(string device, string system, string graphics, bool supported)
    {
        // IsUnsupported answers the opposite question to the supported column, hence the negation.
        Assert.Equal(supported, !CrewDeviceSupportUtil.IsUnsupported(device, system, graphics));
    }
}
