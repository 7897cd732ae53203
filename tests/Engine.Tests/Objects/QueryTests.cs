/*
 * Checks how objects and components are looked up, how messages reach script methods by name, what
 * unloading a scene destroys, and how layers and tags behave. xUnit builds a new instance for each
 * test case, so the scope in _scope is created before a test body runs and disposed after it.
 * Several search tests share the six-node tree from Build, in which B is switched off; the others
 * make their own objects. Scenes, layer names and the callback log are reached through static
 * members, and the shared collection keeps xUnit from running these tests in parallel with others
 * of that collection.
 */
using Engine.Scenes;
using Engine.Testing;

namespace Engine.Tests.Objects;

[Collection(EngineCollection.Name)]
public sealed class QueryTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    public interface IMark
    {
        string Id { get; }
    }

    /// <summary>
    /// Can be found by class or through IMark. Id returns the component's name, which is that of
    /// the object holding it, so a joined list of Ids shows which nodes a search visited and in
    /// what order.
    /// </summary>
    public class Mark : ScriptComponent, IMark
    {
        public string Id => name;
    }

    /// <summary>
    /// Also satisfies queries for Mark and IMark. In Build it sits on B alone, so a search of that
    /// tree for this type succeeds only if B itself is reached.
    /// </summary>
    public sealed class SpecialMark : Mark;

    /// <summary>
    /// Root(Mark)
    ///   A(Mark)            — active
    ///     A1(Mark)
    ///   B(Mark, Special)   — inactive
    ///     B1(Mark)
    ///   C(Mark)
    /// </summary>
    private static SceneObject Build()
    {
        var root = Node("Root", null);
        var a = Node("A", root);
        Node("A1", a);
        var b = Node("B", root);
        b.AddComponent<SpecialMark>();
        Node("B1", b);
        Node("C", root);
        // B1 is not switched off itself; it becomes inactive through its parent, which lets the
        // tests tell an object's own state from its state in the hierarchy.
        b.SetActive(false);
        return root;

        static SceneObject Node(string name, SceneObject? parent)
        {
            var o = new SceneObject(name, typeof(Mark));
            o.transform.SetParent(parent?.transform, false);
            return o;
        }
    }

    /// <summary>
    /// B is listed twice in the second case because it holds a Mark and a SpecialMark. Without
    /// inactive objects its whole subtree drops out, B1 included, so the seven entries shrink to
    /// four.
    /// </summary>
    public static TheoryData<bool, string> InChildrenCases => new()
    {
        { false, "Root A A1 C" },
        { true, "Root A A1 B B B1 C" },
    };

    [Theory]
    [MemberData(nameof(InChildrenCases))]
    public void Children_are_searched_depth_first_self_first(bool includeInactive, string expected)
    {
        var root = Build();
        Assert.Equal(expected, string.Join(' ', root.GetComponentsInChildren<IMark>(includeInactive).Select(m => m.Id)));
        var list = new List<Mark>();
        // The list overload takes the component type from the list, here Mark instead of IMark.
        // Both give the same names because the tree's only IMark components are Marks.
        root.GetComponentsInChildren(includeInactive, list);
        Assert.Equal(expected, string.Join(' ', list.Select(m => m.Id)));
    }

    [Fact]
    public void First_in_children_skips_inactive_subtrees_unless_asked()
    {
        var root = Build();
        Assert.Null(root.GetComponentInChildren<SpecialMark>());
        Assert.Equal("B", root.GetComponentInChildren<SpecialMark>(true)!.name);
        var b = root.transform.Find("B")!.sceneObject;
        // The object a search starts from gets no exemption: B is inactive, so even its own two
        // matching components are passed over.
        Assert.Null(b.GetComponentInChildren<Mark>());
        Assert.Equal("B", b.GetComponentInChildren<Mark>(true)!.name);
    }

    [Fact]
    public void Parents_are_searched_from_self_upwards()
    {
        var root = Build();
        var b1 = root.transform.Find("B/B1")!.sceneObject;
        Assert.Null(b1.GetComponentInParent<SpecialMark>());
        Assert.Equal("B", b1.GetComponentInParent<SpecialMark>(true)!.name);
        // The search looks at the starting object before its parents, so B1's own mark wins over
        // those on B and Root.
        Assert.Equal("B1", b1.GetComponentInParent<IMark>(true)!.Id);
        var a1 = root.transform.Find("A/A1")!.sceneObject;
        Assert.Equal(["A1", "A", "Root"], a1.GetComponentsInParent<Mark>().Select(m => m.name));
    }

    [Fact]
    public void Own_components_come_in_order_by_class_interface_and_subclass()
    {
        var o = new SceneObject("O", typeof(SpecialMark), typeof(Mark));
        // The component listed first in the constructor answers first, and a subclass instance is
        // a match for its base, so the SpecialMark is returned ahead of the plain Mark.
        Assert.IsType<SpecialMark>(o.GetComponent<Mark>());
        Assert.Equal(2, o.GetComponents<IMark>().Length);
        Assert.IsType<SpecialMark>(o.GetComponent(typeof(IMark)));
        Assert.True(o.TryGetComponent<Transform>(out var t));
        Assert.Same(o.transform, t);
        // Asking for a type that is no component is an ordinary miss, not an error.
        Assert.False(o.TryGetComponent<QueryTests>(out _));
        var disabled = o.GetComponent<SpecialMark>()!;
        disabled.enabled = false;
        Assert.Same(disabled, o.GetComponent<Mark>()); // enabled or not
        EngineObject.Destroy(disabled);
        Assert.IsNotType<SpecialMark>(o.GetComponent<Mark>()); // destroyed: absent at once
    }

    [Fact]
    public void Find_by_name_and_path_sees_active_objects_of_loaded_scenes()
    {
        var root = Build();
        Assert.Same(root.transform.Find("A/A1")!.sceneObject, SceneObject.Find("A1"));
        Assert.Same(root.transform.Find("A/A1")!.sceneObject, SceneObject.Find("Root/A/A1"));
        Assert.Same(root, SceneObject.Find("/Root"));
        // B1 is inactive only through B, yet SceneObject.Find misses it both by bare name and by
        // full path.
        Assert.Null(SceneObject.Find("B1"));
        Assert.Null(SceneObject.Find("Root/B/B1"));
        Assert.Null(SceneObject.Find("A/A1")); // a path starts at a root
        Assert.NotNull(root.transform.Find("B/B1")); // transform paths include inactive children
        Assert.Null(root.transform.Find("B/Nope"));

        var other = SceneRegistry.Create("Other", "Scenes/Other", 1);
        var kept = new SceneObject("Kept");
        EngineObject.DontDestroyOnLoad(kept);
        Assert.Same(kept, SceneObject.Find("Kept"));
        Assert.Equal(SceneRegistry.DontDestroyOnLoadName, kept.scene.name);
        SceneRegistry.SetActiveScene(other);
        // New objects land in the active scene, so the switch to the other scene has to come
        // before this construction.
        var inOther = new SceneObject("InOther");
        Assert.Same(other, inOther.scene);
        Assert.Same(inOther, SceneObject.Find("InOther"));
    }

    [Fact]
    public void Find_object_of_type_sees_active_objects_in_every_loaded_scene()
    {
        Build();
        Assert.Equal(["Root", "A", "A1", "C"], EngineObject.FindObjectsOfType<Mark>().Select(m => m.name));
        Assert.Null(EngineObject.FindObjectOfType<SpecialMark>());
        Assert.NotNull(EngineObject.FindObjectOfType<SpecialMark>(true));
        var kept = new SceneObject("Kept", typeof(SpecialMark));
        EngineObject.DontDestroyOnLoad(kept.GetComponent<SpecialMark>());
        // The SpecialMark on B is still inactive, so the match has to come from the kept object,
        // which no longer lives in the active scene.
        Assert.Same(kept, EngineObject.FindObjectOfType<SpecialMark>()!.sceneObject);
        // Root, A, A1 and C give four active marks and the kept object adds a fifth; the three on
        // B and B1 are left out.
        Assert.Equal(5, EngineObject.FindObjectsOfType(typeof(IMark)).Length);
    }

    [Fact]
    public void Unloading_a_scene_destroys_its_objects_with_callbacks()
    {
        var scene = SceneRegistry.Create("Level", "Scenes/Level", 2);
        // Activating the scene first is what puts both new objects into it. Kept is then moved out
        // before the unload, which is why it survives.
        SceneRegistry.SetActiveScene(scene);
        var o = new SceneObject("InLevel", typeof(LifecycleProbe));
        var kept = new SceneObject("Kept", typeof(LifecycleProbe));
        EngineObject.DontDestroyOnLoad(kept);
        // Removes whatever the setup logged. The assertion compares the complete list, so it also
        // shows that Kept received no callback during the unload.
        CallbackProbe.log.Clear();
        SceneRegistry.Unload(scene);
        Assert.Equal(["InLevel.OnDisable", "InLevel.OnDestroy"], CallbackProbe.log);
        // The variable still holds a reference; it is the engine object's conversion to bool that
        // turns false after destruction.
        Assert.False(o);
        Assert.True(kept);
        Assert.False(scene.isLoaded);
        Assert.NotSame(scene, SceneRegistry.activeScene);
    }

    /// <summary>
    /// Records what it receives. Ping and the int overload of Hit are private, so delivery cannot
    /// depend on a method being public, and the two Hit overloads force a choice by argument type.
    /// </summary>
    private sealed class Receiver : ScriptComponent
    {
        public readonly List<string> got = new();
        private void Ping() => got.Add("Ping");
        private void Hit(int amount) => got.Add($"Hit {amount}");
        public void Hit(string text) => got.Add($"Hit '{text}'");
    }

    public static TheoryData<string, object?, string> Messages => new()
    {
        { "Ping", null, "Ping" },
        { "Hit", 3, "Hit 3" },
        { "Hit", "x", "Hit 'x'" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Send_message_calls_the_matching_method_on_every_script(string method, object? value, string expected)
    {
        // Two receivers on one object show that delivery does not stop at the first match; each
        // must hold exactly one entry.
        var o = new SceneObject("M", typeof(Receiver), typeof(Receiver));
        o.SendMessage(method, value);
        Assert.All(o.GetComponents<Receiver>(), r => Assert.Equal([expected], r.got));
    }

    [Fact]
    public void A_message_that_finds_no_receiver_allocates_nothing()
    {
        var o = new SceneObject("M", typeof(Receiver), typeof(Mark));
        var r = o.GetComponent<Receiver>()!;
        // These calls run before measuring, so that one-time work of a first send is not counted
        // in the loop below.
        o.SendMessage("Nobody");
        o.SendMessage("Ping");
        using (new EmptiedSharedPool<Component>())
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The argument is an existing reference, so passing it needs no boxing, which would
            // itself show up as allocated bytes.
            for (int i = 0; i < 100; i++) o.SendMessage("Nobody", r);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(["Ping"], r.got);
    }

    [Fact]
    public void Send_message_reaches_disabled_scripts_but_not_inactive_objects()
    {
        var o = new SceneObject("M", typeof(Receiver));
        var r = o.GetComponent<Receiver>()!;
        r.enabled = false;
        o.SendMessage("Ping");
        o.SetActive(false);
        o.SendMessage("Ping");
        // A single entry means the first send arrived while the script was disabled and the second
        // was dropped once the object was inactive.
        Assert.Equal(["Ping"], r.got);
    }

    [Fact]
    public void Send_message_without_receiver_is_silent_unless_one_is_required()
    {
        var o = new SceneObject("M", typeof(Receiver));
        o.SendMessage("Nobody");
        // The expected error is registered before the call that logs it.
        _scope.log.Expect(LogType.Error, "has no receiver");
        o.SendMessage("Nobody", SendMessageOptions.RequireReceiver);
    }

    [Fact]
    public void Layers_and_tags_are_checked()
    {
        var o = new SceneObject("L");
        var child = new SceneObject("Child");
        o.layer = 5;
        child.transform.SetParent(o.transform);
        // Layers are not inherited: joining a parent on layer 5 leaves the child on 0. Valid
        // numbers run from 0 to 31, so the two values just outside throw.
        Assert.Equal(0, child.layer);
        Assert.Throws<ArgumentException>(() => o.layer = 32);
        Assert.Throws<ArgumentException>(() => o.layer = -1);
        Assert.Equal("Untagged", o.tag);
        o.tag = "MainCamera";
        Assert.True(o.CompareTag("MainCamera"));
        Assert.False(o.CompareTag("maincamera"));
        Assert.Throws<ArgumentException>(() => o.tag = "Unknown");
        // Assigning a tag requires that it be defined; the same assignment that threw above
        // succeeds after this call.
        Tags.Define("Unknown");
        o.tag = "Unknown";
    }

    public static TheoryData<string, int> LayerNames => new()
    {
        { "Default", 0 },
        { "Ignore Raycast", 2 },
        { "UI", 5 },
        { "", -1 },
        { "Nope", -1 },
    };

    [Theory]
    [MemberData(nameof(LayerNames))]
    public void Layer_names_map_to_numbers(string name, int layer)
    {
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        // The reverse lookup is checked only for real layers, since -1 means that no layer has the
        // name.
        if (layer >= 0) Assert.Equal(name, LayerMask.LayerToName(layer));
    }

    [Fact]
    public void Layer_table_can_be_replaced_and_masks_are_bit_sets()
    {
        // Default is bit 0 and Water bit 4, giving 1 + 16 = 17. The unknown name adds no bit and
        // raises no error.
        Assert.Equal((1 << 0) | (1 << 4), LayerMask.GetMask("Default", "Water", "Missing"));
        var names = new string?[32];
        names[0] = "Default";
        names[12] = "Dirt";
        // The new table replaces the old one entirely instead of merging with it, so Water is no
        // longer found afterwards.
        LayerMask.SetLayerNames(names);
        Assert.Equal(12, LayerMask.NameToLayer("Dirt"));
        Assert.Equal(-1, LayerMask.NameToLayer("Water"));
        Assert.Equal("", LayerMask.LayerToName(40));
        LayerMask mask = 1 << 12;
        Assert.Equal(4096, (int)mask);
    }
}
