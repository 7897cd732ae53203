/*
 * Pins down when components receive their lifecycle callbacks, and in what order, as objects are
 * activated, disabled, moved and destroyed. CallbackProbe components write entries such as
 * "A.Awake" to one static log. A test builds objects, often clears the log to forget the set-up,
 * acts, runs frames of the headless host and compares the log with the expected list. Tree and its
 * Make method supply objects whose probes have not woken too early. Further tests cover exceptions
 * in callbacks, misuse that is logged or thrown, scene membership and allocations.
 */
using Engine.Testing;

namespace Engine.Tests.Objects;

/// <summary>
/// The callback log and the scene registry are static, so these tests must not run beside others
/// that use the engine. Classes in one xUnit collection run one after another.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case. Several tests compare the whole log without clearing it first,
    /// so it has to be empty when a case begins.
    /// </summary>
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>A → B → C, each with a probe, built without any callback; A starts inactive.</summary>
    public sealed class Tree
    {
        public readonly SceneObject a, b, c;
        public readonly CallbackProbe pa, pb, pc;

        /// <summary>
        /// Parents are made first because each child is attached as it is built. B and C are active
        /// themselves but sit under the inactive A, so nothing wakes until a test activates A.
        /// </summary>
        public Tree()
        {
            (a, pa) = Make("A", null, false);
            (b, pb) = Make("B", a, true);
            (c, pc) = Make("C", b, true);
        }

        /// <summary>
        /// The object is switched off before the probe is added, because adding a component to an
        /// active object wakes it inside the call. The requested state is applied last: with active
        /// true and no inactive parent, Awake and OnEnable are logged before Make returns.
        /// </summary>
        public static (SceneObject, CallbackProbe) Make(string name, SceneObject? parent, bool active)
        {
            var o = new SceneObject(name);
            o.SetActive(false);
            if (parent is not null) o.transform.SetParent(parent.transform, false);
            var p = o.AddComponent<CallbackProbe>();
            o.SetActive(active);
            return (o, p);
        }
    }

    /// <summary>
    /// Each row holds a display name, an action on a fresh tree and the log expected after one
    /// frame. Clearing the log inside an action drops the set-up's entries. A "|" marks the point
    /// where the action's call returned: entries before it ran inside the call, entries after it
    /// came later or in the frame.
    /// </summary>
    public static TheoryData<string, Action<Tree>, string[]> OneFrameCases => new()
    {
        {
            "activating a tree wakes and enables it depth first, parent first",
            t => t.a.SetActive(true),
            ["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "C.Awake", "C.OnEnable"]
        },
        {
            "a disabled component wakes but is not enabled",
            t => { t.pb.enabled = false; t.a.SetActive(true); },
            ["A.Awake", "A.OnEnable", "B.Awake", "C.Awake", "C.OnEnable"]
        },
        {
            "an inactive child and its subtree stay asleep",
            t => { t.b.SetActive(false); t.a.SetActive(true); },
            ["A.Awake", "A.OnEnable"]
        },
        {
            "deactivating disables the tree, parent first",
            t => { t.a.SetActive(true); CallbackProbe.log.Clear(); t.a.SetActive(false); },
            ["A.OnDisable", "B.OnDisable", "C.OnDisable"]
        },
        {
            "re-activating enables again without a second wake",
            t => { t.a.SetActive(true); t.a.SetActive(false); CallbackProbe.log.Clear(); t.a.SetActive(true); },
            ["A.OnEnable", "B.OnEnable", "C.OnEnable"]
        },
        {
            "enabled runs the callbacks before it returns",
            t => { t.a.SetActive(true); CallbackProbe.log.Clear(); t.pb.enabled = false; CallbackProbe.log.Add("|"); t.pb.enabled = true; },
            ["B.OnDisable", "|", "B.OnEnable"]
        },
        {
            "enabling a component of an inactive object runs nothing",
            t => { t.pb.enabled = false; t.pb.enabled = true; },
            []
        },
        {
            "destroying in the frame it was activated: dead at once, callbacks at the end of the frame",
            t => { t.a.SetActive(true); CallbackProbe.log.Clear(); EngineObject.Destroy(t.a); CallbackProbe.log.Add("|"); },
            ["|", "A.OnDisable", "B.OnDisable", "C.OnDisable", "A.OnDestroy", "B.OnDestroy", "C.OnDestroy"]
        },
        {
            "a tree destroyed before it ever woke gets no callbacks",
            t => EngineObject.Destroy(t.a),
            []
        },
        {
            "destroying a disabled component runs OnDestroy only",
            t => { t.a.SetActive(true); t.pc.enabled = false; CallbackProbe.log.Clear(); EngineObject.Destroy(t.pc); },
            ["C.OnDestroy"]
        },
        {
            "immediate destruction runs the callbacks inside the call",
            t => { t.a.SetActive(true); CallbackProbe.log.Clear(); EngineObject.DestroyImmediate(t.b); CallbackProbe.log.Add("|"); },
            ["B.OnDisable", "C.OnDisable", "B.OnDestroy", "C.OnDestroy", "|"]
        },
        {
            "re-parenting under an inactive object disables, back under an active one enables",
            t =>
            {
                t.a.SetActive(true);
                // Made before the log is cleared and left inactive, so it adds no entries. Moving
                // C under it takes C out of the active hierarchy, and moving C back under A
                // enables it again without a second Awake.
                var (idle, _) = Tree.Make("Idle", null, false);
                CallbackProbe.log.Clear();
                t.c.transform.SetParent(idle.transform);
                t.c.transform.SetParent(t.a.transform);
            },
            ["C.OnDisable", "C.OnEnable"]
        },
    };

    [Theory]
    [MemberData(nameof(OneFrameCases))]
    public void Callbacks_within_one_frame_come_in_order(string name, Action<Tree> act, string[] expected)
    {
        // The name serves only to label the row in test results.
        _ = name;
        var tree = new Tree();
        act(tree);
        _scope.host.RunFrame();
        // The frame also starts components that are enabled for the first time. Those Start
        // entries are left out here, since the expected lists cover waking, enabling and
        // destroying.
        Assert.Equal(expected, CallbackProbe.Lifecycle().Where(e => !e.EndsWith(".Start")).ToArray());
    }

    /// <summary>
    /// Each pass goes through the whole tree before the next pass begins. The first frame has Start
    /// but no FixedUpdate; in the second, FixedUpdate comes ahead of Update.
    /// </summary>
    [Fact]
    public void Start_runs_once_before_the_first_update_and_frame_passes_follow()
    {
        var tree = new Tree();
        tree.a.SetActive(true);
        CallbackProbe.log.Clear();
        _scope.host.RunFrames(2);
        Assert.Equal(
            ["A.Start", "B.Start", "C.Start", "A.Update", "B.Update", "C.Update", "A.LateUpdate", "B.LateUpdate", "C.LateUpdate",
             "A.FixedUpdate", "B.FixedUpdate", "C.FixedUpdate", "A.Update", "B.Update", "C.Update", "A.LateUpdate", "B.LateUpdate", "C.LateUpdate"],
            CallbackProbe.log);
    }

    /// <summary>
    /// Start is put off, not lost, while a component is disabled. Once it has run, switching the
    /// object off and on does not run it again.
    /// </summary>
    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_when_it_is_enabled_again()
    {
        var (o, p) = Tree.Make("P", null, true);
        p.enabled = false;
        _scope.host.RunFrames(2);
        Assert.DoesNotContain("P.Start", CallbackProbe.log);
        p.enabled = true;
        _scope.host.RunFrame();
        Assert.Single(CallbackProbe.log, "P.Start");
        o.SetActive(false);
        o.SetActive(true);
        _scope.host.RunFrame();
        Assert.Single(CallbackProbe.log, "P.Start");
    }

    [Fact]
    public void A_tree_built_without_callbacks_wakes_when_activated()
    {
        // The root is given the scene and the children are given none; they are attached to the
        // root below.
        var scene = Engine.Scenes.SceneRegistry.activeScene;
        var root = new SceneObject("Root", true, scene);
        var child = new SceneObject("Child", true, null);
        var asleep = new SceneObject("Asleep", false, null);
        child.transform.SetParent(root.transform, false);
        asleep.transform.SetParent(root.transform, false);
        // Adds a probe to each object without running callbacks, as the empty log confirms further
        // down.
        foreach (var o in new[] { root, child, asleep }) o.AddComponentSilently(typeof(CallbackProbe));
        ((Behaviour)child.AddComponentSilently(typeof(CallbackProbe))).SetEnabledSilently(false);
        Assert.Empty(CallbackProbe.log);
        // The root was created with true, yet it does not count as active in the hierarchy until
        // ActivateBuiltTree runs.
        Assert.False(root.activeInHierarchy);

        root.ActivateBuiltTree();

        // Child carries two probes: the first wakes and is enabled, the second was disabled
        // silently and therefore only wakes. Asleep was built inactive and logs nothing.
        Assert.Equal(["Root.Awake", "Root.OnEnable", "Child.Awake", "Child.OnEnable", "Child.Awake"], CallbackProbe.log);
        Assert.Same(root, SceneObject.Find("Root"));
        Assert.False(asleep.activeInHierarchy);
    }

    [Fact]
    public void Added_component_wakes_and_enables_inside_add_component_on_an_active_object()
    {
        var o = new SceneObject("N");
        // Awake and OnEnable run before AddComponent returns, so both come ahead of the marker.
        // The idle object's probe adds nothing after it.
        o.AddComponent<CallbackProbe>();
        CallbackProbe.log.Add("|");
        var idle = new SceneObject("I");
        idle.SetActive(false);
        idle.AddComponent<CallbackProbe>();
        Assert.Equal(["N.Awake", "N.OnEnable", "|"], CallbackProbe.log);
    }

    [Fact]
    public void Callbacks_across_frames_follow_enable_disable_and_destroy()
    {
        var tree = new Tree();
        tree.a.SetActive(true);
        _scope.host.RunFrame();
        CallbackProbe.log.Clear();

        tree.pb.enabled = false;
        _scope.host.RunFrame();
        // Disabling B's component does not touch its object, so C below it keeps running its
        // passes.
        Assert.Equal(["B.OnDisable", "A.FixedUpdate", "C.FixedUpdate", "A.Update", "C.Update", "A.LateUpdate", "C.LateUpdate"], CallbackProbe.log);

        CallbackProbe.log.Clear();
        tree.pb.enabled = true;
        // C is already dead when the frame starts and gets no update passes, but its OnDisable and
        // OnDestroy wait for the end of that frame. B resumes without a second Start.
        EngineObject.Destroy(tree.c);
        _scope.host.RunFrame();
        Assert.Equal(["B.OnEnable", "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate", "C.OnDisable", "C.OnDestroy"],
            CallbackProbe.log);
        Assert.Equal(0, tree.b.transform.childCount);
    }

    /// <summary>
    /// A component disabled during a pass drops out of it at once, while one added during the pass
    /// wakes immediately but has its Start and first passes in the next frame.
    /// </summary>
    [Fact]
    public void Structural_changes_during_a_pass_take_effect_after_it()
    {
        var (first, p1) = Tree.Make("First", null, true);
        var (second, p2) = Tree.Make("Second", null, true);
        // Uses up the Start entries, so that the frame under test shows only its own changes.
        _scope.host.RunFrame();
        SceneObject? added = null;
        p1.onCallback = (_, cb) =>
        {
            // The check on added lets the change happen once; otherwise each later Update would
            // create another object.
            if (cb != "Update" || added is not null) return;
            p2.enabled = false; // removed now: no Update this pass
            added = new SceneObject("Added", typeof(CallbackProbe)); // joins the next pass
        };
        CallbackProbe.log.Clear();
        _scope.host.RunFrame();
        // FixedUpdate is filtered out because it has no bearing on the change. Added has no
        // LateUpdate yet although it was created before that pass began.
        Assert.Equal(["First.Update", "Second.OnDisable", "Added.Awake", "Added.OnEnable", "First.LateUpdate"],
            CallbackProbe.log.Where(e => !e.EndsWith("FixedUpdate")).ToArray());
        CallbackProbe.log.Clear();
        _scope.host.RunFrame();
        Assert.Equal(["Added.Start", "First.Update", "Added.Update", "First.LateUpdate", "Added.LateUpdate"],
            CallbackProbe.log.Where(e => !e.EndsWith("FixedUpdate")).ToArray());
        _ = first;
        _ = second;
    }

    /// <summary>
    /// Destruction has two stages: comparisons and searches treat the object as gone at once, while
    /// its slot under the parent is freed at the end of the frame.
    /// </summary>
    [Fact]
    public void A_destroyed_object_reads_as_absent_at_once_and_is_removed_at_the_end_of_the_frame()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", typeof(CallbackProbe));
        child.transform.SetParent(parent.transform);
        var probe = child.GetComponent<CallbackProbe>()!;
        // A null held through an interface must count as not alive instead of throwing.
        IComparable? asInterface = null;
        // Typed as object, the variable would be compared by reference, and the reference is not
        // null. IsAlive is the check that sees the destruction here.
        object viaInterface = probe;

        EngineObject.Destroy(child);

        // The reference itself still points to an object; the equality and truth operators of
        // engine objects report it as absent.
        Assert.True(child == null);
        Assert.True(probe == null);
        Assert.False(child);
        Assert.False(viaInterface.IsAlive());
        Assert.False(asInterface.IsAlive());
        // An ordinary object that the engine does not manage counts as alive.
        Assert.True(new object().IsAlive());
        Assert.Null(parent.GetComponentInChildren<CallbackProbe>());
        Assert.Null(SceneObject.Find("Child"));
        Assert.Equal(1, parent.transform.childCount); // the slot stays until the end of the frame, so index loops still work
        _scope.host.RunFrame();
        Assert.Equal(0, parent.transform.childCount);
        Assert.DoesNotContain("Child.Update", CallbackProbe.log);
    }

    [Fact]
    public void Destroy_with_a_delay_keeps_the_object_alive_until_then()
    {
        // The expected list has no update entries despite some thirty frames, so this probe stands
        // in for CallbackProbe, whose log would fill with them.
        var o = new SceneObject("Smoke", typeof(LifecycleProbe));
        EngineObject.Destroy(o, 0.5f);
        // The counts straddle the half-second delay: still alive after 29 frames, gone after 31.
        // They rely on a host step of about a sixtieth of a second, so a different step would need
        // different counts.
        _scope.host.RunFrames(29);
        Assert.True(o);
        _scope.host.RunFrames(2);
        Assert.False(o);
        Assert.Equal(["Smoke.Awake", "Smoke.OnEnable", "Smoke.Start", "Smoke.OnDisable", "Smoke.OnDestroy"], CallbackProbe.log);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_pass_goes_on()
    {
        var (_, p1) = Tree.Make("Bad", null, true);
        var (_, _) = Tree.Make("Good", null, true);
        // Bad was created first and so updates first; Good can only log its Update if the pass
        // survives the exception.
        p1.onCallback = (_, cb) =>
        {
            if (cb == "Update") throw new InvalidOperationException("boom");
        };
        // The expectation is set before the frame that raises the exception.
        _scope.log.Expect(LogType.Exception, "boom");
        _scope.host.RunFrame();
        Assert.Contains("Good.Update", CallbackProbe.log);
    }

    [Fact]
    public void A_component_whose_on_enable_throws_still_starts_and_updates()
    {
        var o = new SceneObject("Shaky");
        // Keeps the probe asleep until its hook is in place, as OnEnable would otherwise run
        // inside AddComponent.
        o.SetActive(false);
        var p = o.AddComponent<CallbackProbe>();
        p.onCallback = (_, cb) =>
        {
            if (cb == "OnEnable") throw new InvalidOperationException("enable failed");
        };
        _scope.log.Expect(LogType.Exception, "enable failed");
        o.SetActive(true);
        _scope.host.RunFrames(2);
        // OnEnable is logged although it throws. The component still counts as enabled, so one
        // Start and two updates follow.
        Assert.Equal(["Shaky.Awake", "Shaky.OnEnable", "Shaky.Start", "Shaky.Update", "Shaky.Update"],
            CallbackProbe.log.Where(e => !e.EndsWith("LateUpdate") && !e.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Pause_and_quit_reach_the_enabled_scripts_then_quitting_destroys_everything()
    {
        var (_, _) = Tree.Make("App", null, true);
        var (_, off) = Tree.Make("Off", null, true);
        // Off has woken but is disabled. It therefore gets no pause or quit callback and no second
        // OnDisable, but it still gets OnDestroy.
        off.enabled = false;
        _scope.host.RunFrame();
        bool quittingSeen = false;
        CallbackProbe.log.Clear();
        // Samples isQuitting at the moment App is destroyed, since looking after Quit has returned
        // would not show what a script sees in OnDestroy.
        CallbackProbe.onAnyCallback = (p, cb) =>
        {
            if (cb == "OnDestroy" && p.name == "App") quittingSeen = Application.isQuitting;
        };
        try
        {
            _scope.host.Pause();
            _scope.host.Resume();
            _scope.host.Quit();
        }
        finally
        {
            // The hook is static and would otherwise stay in place for later tests.
            CallbackProbe.onAnyCallback = null;
        }
        Assert.Equal(["App.OnApplicationPause(True)", "App.OnApplicationPause(False)", "App.OnApplicationQuit", "App.OnDisable", "App.OnDestroy", "Off.OnDestroy"],
            CallbackProbe.log);
        Assert.True(quittingSeen);
        // After quitting, the host reports through the return value that no further frame runs.
        Assert.False(_scope.host.RunFrame());
    }

    /// <summary>
    /// Overrides the same callbacks as PooledFresh but is a separate type, so warming up with it
    /// leaves the other type unseen.
    /// </summary>
    private sealed class PooledWarm : ScriptComponent
    {
        protected override void Update() { }
        protected override void FixedUpdate() { }
    }

    private sealed class PooledFresh : ScriptComponent
    {
        /// <summary>
        /// Shows that the measured frame really updated the component; without it, zero bytes could
        /// also mean that nothing ran.
        /// </summary>
        public int updates;
        protected override void Update() => updates++;
        protected override void FixedUpdate() { }
    }

    // A pool fills with components long before they are switched on in play: which callbacks their type overrides
    // is looked up as they are made, and so is their room in the callback lists, so the first switch-on of a type no
    // object has shown yet, and the frame it starts in, make no garbage.
    [Fact]
    public void Switching_on_a_pooled_component_of_a_type_never_shown_makes_no_garbage()
    {
        // Another type is made, switched off and on and run first, as a pool's earlier copies are: what the process
        // makes only once (the lifecycle's own passes) is made before the measure, alone or after other tests.
        var warm = new SceneObject("Warm");
        warm.AddComponent<PooledWarm>();
        _scope.host.RunFrames(2);
        warm.SetActive(false);
        warm.SetActive(true);
        _scope.host.RunFrame();
        var pooled = new SceneObject("Pooled");
        // Switched off before the component is added, so the type is known to the engine but has
        // never been enabled when the measurement starts.
        pooled.SetActive(false);
        pooled.AddComponent<PooledFresh>();
        _scope.host.RunFrame();

        long bytes, started;
        using (new EmptiedSharedPool<Component>())
        using (new EmptiedSharedPool<Transform>())
        {
            // Counts allocations of this thread alone, so work on other threads cannot disturb the
            // figures.
            long before = GC.GetAllocatedBytesForCurrentThread();
            pooled.SetActive(true);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            _scope.host.RunFrame();
            // Subtracts the activation's share to leave the frame's own. If the counter went from
            // 5,000 to 5,000 on activation and then to 5,040 after the frame, bytes would be 0 and
            // started 40.
            started = GC.GetAllocatedBytesForCurrentThread() - before - bytes;
        }

        Assert.Equal((0, 0), (bytes, started));
        Assert.True(pooled.GetComponent<PooledFresh>()!.isActiveAndEnabled);
        Assert.Equal(1, pooled.GetComponent<PooledFresh>()!.updates);
    }

    private sealed class Helper : ScriptComponent;

    [RequireComponent(typeof(Helper))]
    private sealed class NeedsHelper : ScriptComponent;

    /// <summary>
    /// The required Helper goes in ahead of the component that asks for it, and a second
    /// NeedsHelper reuses the Helper already there. The abstract notion of a component is refused
    /// just as a string is.
    /// </summary>
    [Fact]
    public void Add_component_adds_required_components_first_and_rejects_non_components()
    {
        var o = new SceneObject("R");
        o.AddComponent<NeedsHelper>();
        Assert.Equal([typeof(Transform), typeof(Helper), typeof(NeedsHelper)], o.GetComponents<Component>().Select(c => c.GetType()));
        o.AddComponent<NeedsHelper>();
        Assert.Single(o.GetComponents<Helper>());
        Assert.Throws<ArgumentException>(() => o.AddComponent(typeof(string)));
        Assert.Throws<ArgumentException>(() => o.AddComponent(typeof(Component)));
    }

    /// <summary>
    /// Misuse that the engine reports and then carries on from. Each row gives the action, the log
    /// level and a fragment of the message.
    /// </summary>
    public static TheoryData<string, Action, LogType, string> LoggedMisuse => new()
    {
        { "destroying a transform alone", () => EngineObject.Destroy(new SceneObject("T").transform), LogType.Error, "transform cannot be destroyed" },
        { "keeping a child across loads", () => EngineObject.DontDestroyOnLoad(Child()), LogType.Warning, "only applies to root objects" },
    };

    /// <summary>
    /// Returns only the child; callers that need the parent reach it through the transform.
    /// </summary>
    private static SceneObject Child()
    {
        var child = new SceneObject("Child");
        child.transform.SetParent(new SceneObject("Parent").transform);
        return child;
    }

    [Theory]
    [MemberData(nameof(LoggedMisuse))]
    public void Misuse_that_the_engine_survives_is_logged(string name, Action act, LogType type, string text)
    {
        _ = name;
        // Must come before the action, which logs while it runs.
        _scope.log.Expect(type, text);
        act();
        // Runs a frame after the misuse to show that the engine can still go on.
        _scope.host.RunFrame();
    }

    /// <summary>
    /// Each action sets up its own objects and ends in the forbidden call. Destroy makes an object
    /// dead at once, so the calls that follow it are refused without a frame in between.
    /// </summary>
    public static TheoryData<string, Action> ThrownMisuse => new()
    {
        { "adding to a destroyed object", () => { var o = new SceneObject("D"); EngineObject.Destroy(o); o.AddComponent<CallbackProbe>(); } },
        { "parenting under a destroyed object", () => { var o = new SceneObject("D"); EngineObject.Destroy(o); new SceneObject("C").transform.SetParent(o.transform); } },
        { "moving a child to another scene", () => Engine.Scenes.SceneRegistry.MoveRoot(Child(), Engine.Scenes.SceneRegistry.dontDestroyOnLoadScene) },
        {
            // The child died with its parent; under a live parent it would never be removed.
            "moving a child out of a destroyed parent",
            () => { var c = Child(); EngineObject.Destroy(c.transform.parent!.sceneObject); c.transform.SetParent(new SceneObject("Live").transform); }
        },
        { "detaching the children of a destroyed object", () => { var c = Child(); var p = c.transform.parent!; EngineObject.Destroy(p.sceneObject); p.DetachChildren(); } },
    };

    [Theory]
    [MemberData(nameof(ThrownMisuse))]
    public void Misuse_that_would_corrupt_the_hierarchy_throws(string name, Action act)
    {
        _ = name;
        // Assert.Throws accepts this exact exception type and no subclass. It covers the whole
        // action, so the set-up steps must not throw it themselves.
        Assert.Throws<InvalidOperationException>(act);
    }

    [Fact]
    public void A_child_moved_between_scenes_follows_its_new_root()
    {
        var level = Engine.Scenes.SceneRegistry.Create("Level", "Scenes/Level", 1);
        var keeper = new SceneObject("Keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        // New objects join the active scene, which is why Item starts out in Level.
        Engine.Scenes.SceneRegistry.SetActiveScene(level);
        var item = new SceneObject("Item");
        Assert.Same(level, item.scene);
        item.transform.SetParent(keeper.transform);
        Assert.Equal(Engine.Scenes.SceneRegistry.DontDestroyOnLoadName, item.scene.name);
        // As a child of Keeper, Item no longer counts among Level's roots.
        Assert.Equal(0, level.rootCount);
        item.transform.SetParent(null);
        Assert.Equal(Engine.Scenes.SceneRegistry.DontDestroyOnLoadName, item.scene.name); // a root stays in its scene
        // Item has left Level by now, so unloading Level must not destroy it.
        Engine.Scenes.SceneRegistry.Unload(level);
        Assert.True(item);
    }
}
