/*
 * Tests EngineObject.Instantiate on object trees, single components, settings assets and templates
 * loaded from files. Each test builds an original in code or from JSON, copies it, and compares
 * identities: a reference to something inside the copied tree must lead to its counterpart in the
 * copy, while outside objects and assets stay shared. WakeRecorder components report to the static
 * CallbackProbe.log, which shows what woke and in which order, so a test clears the log when its
 * original has already woken. Tests that register a scene in the static SceneCatalog remove it in
 * a finally block.
 */
using Engine.Scenes;
using Engine.Testing;

namespace Engine.Tests.Scenes;

/// <summary>
/// The active scene, the scene catalog and the callback log are static, so these tests must not run
/// beside others that use them; sharing a collection keeps them one after another.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class InstantiateTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly SceneFiles _files = new();

    public void Dispose()
    {
        _files.Dispose();
        _scope.Dispose();
    }

    /// <summary>Rig → Arm, with references inside the tree, one to an object outside it, and one to an asset.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// Three separate objects to begin with; the constructor puts arm under rig and leaves
        /// elsewhere outside the tree.
        /// </summary>
        public readonly SceneObject rig = new("Rig"), arm = new("Arm"), elsewhere = new("Elsewhere");
        public readonly RefHolder rigRefs, armRefs;
        public readonly FieldHolder armValues;
        public readonly WakeRecorder armRecorder;
        public readonly LevelSettings settings = ScriptableAsset.CreateInstance<LevelSettings>();

        /// <summary>
        /// All components are added before any reference is set, because the references run both
        /// ways between the two objects.
        /// </summary>
        public Rig()
        {
            arm.transform.SetParent(rig.transform, false);
            rigRefs = rig.AddComponent<RefHolder>();
            armValues = arm.AddComponent<FieldHolder>();
            armRefs = arm.AddComponent<RefHolder>();
            armRecorder = arm.AddComponent<WakeRecorder>();
            armRecorder.m_Speed = 6f;
            armValues.m_Speed = 8f;
            armValues.m_Label = "arm";
            armValues.m_Tuning = new Tuning { gain = 3f, steps = [1, 2] };
            armValues.m_Names = ["x"];
            armValues.m_Span = new Span { min = 1, max = 2 };
            armValues.m_Mood = Mood.Sleepy;
            armValues.SetBaseValue(12);
            // Set to something other than 0 so that the 0 found in the copy proves the field was
            // passed over.
            armValues.notStored = 5;
            rigRefs.m_Object = arm;
            rigRefs.m_Transform = arm.transform;
            rigRefs.m_Values = armValues;
            // A component that refers to itself, followed by a list that spans both objects: each
            // entry must be mapped to the copy, in the same order.
            rigRefs.m_Peer = rigRefs;
            rigRefs.m_Peers = [rigRefs, armRefs];
            rigRefs.m_Marked = armRefs;
            rigRefs.m_Template = elsewhere;
            // Closes a cycle from rig to arm and back. When the arm is copied alone, this same
            // reference points outside the copied tree.
            armRefs.m_Peer = rigRefs;
            armRefs.m_Settings = settings;
        }
    }

    [Fact]
    public void A_copy_refers_into_itself_keeps_outside_references_and_copies_every_stored_field()
    {
        var original = new Rig();
        // Building the original has already woken its recorder; without this the copy's two
        // entries would not be the only ones in the log.
        CallbackProbe.log.Clear();

        SceneObject copy = EngineObject.Instantiate(original.rig);

        Assert.Equal("Rig(Clone)", copy.name);
        // The child is found under its plain name, so "(Clone)" is added to the root of the copy
        // only.
        SceneObject arm = copy.transform.Find("Arm")!.sceneObject;
        RefHolder rigRefs = copy.GetComponent<RefHolder>()!, armRefs = arm.GetComponent<RefHolder>()!;
        FieldHolder values = arm.GetComponent<FieldHolder>()!;
        Assert.NotSame(original.arm, arm);
        Assert.Same(arm, rigRefs.m_Object);
        Assert.Same(arm.transform, rigRefs.m_Transform);
        Assert.Same(values, rigRefs.m_Values);
        Assert.Same(rigRefs, rigRefs.m_Peer);
        Assert.Equal([rigRefs, armRefs], rigRefs.m_Peers!);
        Assert.Same(armRefs, rigRefs.m_Marked);
        Assert.Same(rigRefs, armRefs.m_Peer);
        Assert.Same(original.elsewhere, rigRefs.m_Template); // outside the copied tree: still the original
        Assert.Same(original.settings, armRefs.m_Settings);  // assets are shared, not copied

        Assert.Equal((8f, "arm", Mood.Sleepy, 12), (values.m_Speed, values.m_Label, values.m_Mood, values.BaseValue));
        Assert.Equal(0, values.m_Count); // a copy gets no Reset: the code-made original had 0
        Assert.Equal(0, values.notStored);
        Assert.Equal((1f, 2f), (values.m_Span.min, values.m_Span.max));
        Assert.NotSame(original.armValues.m_Tuning, values.m_Tuning);
        Assert.Equal(3f, values.m_Tuning!.gain);
        Assert.Equal([1, 2], values.m_Tuning.steps);
        // Changes the original's list after the copy was made. The copy still holds just "x", so
        // the two do not share one list.
        original.armValues.m_Names!.Add("y");
        Assert.Equal(["x"], values.m_Names!);

        // The recorder notes its speed when it wakes. Finding 6 and not the default means that the
        // stored fields were copied before Awake ran.
        Assert.Equal(6f, arm.GetComponent<WakeRecorder>()!.speedAtAwake);
        Assert.Equal(["Arm.Awake", "Arm.OnEnable"], CallbackProbe.Lifecycle());
        Assert.Same(SceneManager.GetActiveScene(), copy.scene);
    }

    // An object id alone, read into a field that can hold the object, gives the object: a transform lost its kind.
    [Theory]
    [InlineData("copy")]
    [InlineData("text")]
    public void A_reference_to_a_transform_stays_a_transform_in_loosely_typed_fields(string how)
    {
        var root = new SceneObject("Holder");
        var arm = new SceneObject("Arm");
        arm.transform.SetParent(root.transform, false);
        var refs = root.AddComponent<LooseRefHolder>();
        refs.m_Any = arm.transform;
        refs.m_Thing = arm.transform;
        refs.m_Part = arm.transform;
        // The list holds a transform and the very object it belongs to, so the copy has to tell
        // the two apart entry by entry.
        refs.m_Many = [arm.transform, arm];

        // The copy is made either directly or by way of scene text, and the checks that follow are
        // the same for both, so the two routes must agree.
        SceneObject again;
        if (how == "copy")
        {
            again = EngineObject.Instantiate(root);
        }
        else
        {
            SceneCatalog.Register("Levels/Loose", SceneText.Write([root]));
            try
            {
                // Loaded additively, so the original tree stays in its scene and can still be
                // compared with the new one.
                again = SceneManager.LoadScene("Levels/Loose", LoadSceneMode.Additive).GetRootObjects()[0];
            }
            finally
            {
                SceneCatalog.Unregister("Levels/Loose");
            }
        }

        var copy = again.GetComponent<LooseRefHolder>()!;
        var copiedArm = again.transform.GetChild(0);
        Assert.NotSame(arm.transform, copiedArm);
        Assert.Same(copiedArm, copy.m_Any);
        Assert.Same(copiedArm, copy.m_Thing);
        Assert.Same(copiedArm, copy.m_Part);
        Assert.Equal<object>([copiedArm, copiedArm.sceneObject], copy.m_Many!);
    }

    [Fact]
    public void Copying_a_component_copies_its_object_and_returns_the_matching_component()
    {
        var original = new Rig();

        // Given a component, Instantiate copies the whole object that carries it and returns the
        // counterpart on the copy; the name therefore comes from the object.
        RefHolder copy = EngineObject.Instantiate(original.armRefs);

        Assert.Equal("Arm(Clone)", copy.name);
        Assert.NotSame(original.armRefs, copy);
        // The arm sits under the rig, but a copy made without a parent argument starts at the
        // root.
        Assert.Null(copy.transform.parent);
        Assert.Same(original.rigRefs, copy.m_Peer); // its parent was not copied, so the reference leaves the copy

        Transform copiedTransform = EngineObject.Instantiate(original.arm.transform);
        Assert.NotSame(original.arm.transform, copiedTransform);
        Assert.Equal("Arm(Clone)", copiedTransform.name);
    }

    private static readonly Quaternion Turn45 = Quaternion.Euler(0, 0, 45);

    // The original: local (0, 2, 0), turned 30 degrees, scale 1.5, under a holder at (1, 1, 0).
    // The parent: at (10, 0, 0), turned 90 degrees, scale 2. Expected world pose of the copy; a scale of 0 is not checked.
    public static TheoryData<string, Func<SceneObject, Transform, SceneObject>, Vector3, float, float, bool> Poses => new()
    {
        { "no parent: at the original's world pose", (o, p) => EngineObject.Instantiate(o), new Vector3(1, 3, 0), 30, 1.5f, false },
        { "under a parent: the original's local pose", (o, p) => EngineObject.Instantiate(o, p), new Vector3(6, 0, 0), 120, 3, true },
        { "under a parent keeping the world pose", (o, p) => EngineObject.Instantiate(o, p, true), new Vector3(1, 3, 0), 30, 1.5f, true },
        { "at a position", (o, p) => EngineObject.Instantiate(o, new Vector3(5, 6, 7), Turn45), new Vector3(5, 6, 7), 45, 1.5f, false },
        { "at a position under a parent", (o, p) => EngineObject.Instantiate(o, new Vector3(5, 6, 7), Turn45, p), new Vector3(5, 6, 7), 45, 0, true },
    };

    /// <summary>
    /// Worked example for the second case: the local position (0, 2, 0) is scaled by 2 to (0, 4,
    /// 0), turned 90 degrees to (-4, 0, 0) and moved by (10, 0, 0) to (6, 0, 0). The turns add up
    /// to 90 + 30 = 120 and the scales multiply to 2 * 1.5 = 3. Without a parent the holder's
    /// offset counts instead: (1, 1, 0) + (0, 2, 0) = (1, 3, 0).
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void A_copy_is_placed_as_the_overload_says(string name, Func<SceneObject, Transform, SceneObject> copy, Vector3 world,
        float turn, float scale, bool underParent)
    {
        // The name only labels the case in the test results; the discard marks it as used.
        _ = name;
        var holder = new SceneObject("Holder");
        // The holder is moved but neither turned nor scaled, so the original's world turn and
        // scale equal its local ones, 30 degrees and 1.5.
        holder.transform.position = new Vector3(1, 1, 0);
        var original = new SceneObject("Original");
        original.transform.SetParent(holder.transform, false);
        original.transform.localPosition = new Vector3(0, 2, 0);
        original.transform.localRotation = Quaternion.Euler(0, 0, 30);
        original.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        var parent = new SceneObject("Parent");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Quaternion.Euler(0, 0, 90);
        // Both this scale and the original's are uniform, so the turned parent causes no skew and
        // one number can describe the copy's world scale.
        parent.transform.localScale = new Vector3(2, 2, 2);

        SceneObject clone = copy(original, parent.transform);

        // Positions, turns and scales are compared within a small tolerance, since passing through
        // the parent's transform and back leaves rounding errors.
        Assert.True(Vector3.Distance(world, clone.transform.position) < 1e-4f, $"{clone.transform.position} is not {world}");
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 0, turn), clone.transform.rotation) < 0.01f, $"{clone.transform.eulerAngles} is not z {turn}");
        if (scale != 0)
        {
            Assert.True(Vector3.Distance(new Vector3(scale, scale, scale), clone.transform.lossyScale) < 1e-4f, $"{clone.transform.lossyScale} is not {scale}");
        }
        // For cases without a parent this compares null with null, so a copy that was wrongly
        // placed under some object fails here as well.
        Assert.Same(underParent ? parent.transform : null, clone.transform.parent);
    }

    [Fact]
    public void A_loaded_template_is_a_dormant_prototype_and_its_copies_wake()
    {
        // The recorder sits on the child, so the log would show it if loading woke any part of the
        // tree. The reference to id 2 lets the test check that a copy points to its own
        // FieldHolder.
        _files.Resource("UI/Button.template", """
            { "objects": [ { "id": 1, "name": "Button",
                "components": [ { "id": 2, "type": "FieldHolder", "fields": { "m_Speed": 4 } },
                                { "type": "RefHolder", "fields": { "m_Values": { "ref": 2 } } } ],
                "children": [ { "name": "Label", "components": [ { "type": "WakeRecorder" } ] } ] } ] }
            """);

        SceneObject prototype = Resources.Load<SceneObject>("UI/Button")!;
        Assert.False(prototype.activeInHierarchy);
        // Asking for a component type on a template path gives the component on the one cached
        // prototype, not on a new copy.
        Assert.Same(prototype.GetComponent<FieldHolder>(), Resources.Load<FieldHolder>("UI/Button"));
        Assert.Empty(CallbackProbe.log);
        Assert.Null(EngineObject.FindObjectOfType<FieldHolder>(includeInactive: true)); // the prototype is in no scene

        SceneObject copy = EngineObject.Instantiate(prototype);

        Assert.Equal(["Label.Awake", "Label.OnEnable"], CallbackProbe.Lifecycle());
        Assert.Equal(3, copy.GetComponent<FieldHolder>()!.m_Count); // the template's own editor default, copied
        Assert.Same(copy.GetComponent<FieldHolder>(), copy.GetComponent<RefHolder>()!.m_Values);
        // The search finds the copy, as only that one is in a scene; the same search gave null
        // before the copy was made.
        Assert.Same(copy.GetComponent<FieldHolder>(), EngineObject.FindObjectOfType<FieldHolder>());

        // Deactivating a template to make an inactive copy, then activating it again, never wakes the template.
        CallbackProbe.log.Clear();
        prototype.SetActive(false);
        // The copy takes over the prototype's switched-off state at this moment, so turning the
        // prototype on again afterwards does not reach it.
        SceneObject sleeping = EngineObject.Instantiate(prototype);
        prototype.SetActive(true);
        Assert.False(sleeping.activeSelf);
        Assert.False(prototype.activeInHierarchy);
        Assert.Empty(CallbackProbe.log);
    }

    /// <summary>
    /// The strong reference ends with this method's frame. If the call were inlined, the test
    /// method itself might keep the prototype alive and the collection check would fail.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<SceneObject> LoadedPrototype(string path) => new(Resources.Load<SceneObject>(path)!);

    [Fact]
    public void A_template_the_resources_forget_is_let_go_and_a_new_load_builds_it_again()
    {
        _files.Resource("Props/Tree.template", """{ "objects": [ { "name": "Tree", "children": [ { "name": "Leaves" } ] } ] }""");
        var first = LoadedPrototype("Props/Tree");

        Resources.rootFolder = Resources.rootFolder; // forgets every loaded resource, as a new world or an unloaded bundle does
        // The first collection may only queue finalizers; once they have run, the second can
        // reclaim what they still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // A prototype no one holds goes: kept by its holder, every world (and every reload of a bundle) added a copy.
        Assert.False(first.TryGetTarget(out _), "the forgotten prototype is still held");
        var again = Resources.Load<SceneObject>("Props/Tree")!;
        Assert.False(again.activeInHierarchy);
        Assert.Equal("Leaves", again.transform.GetChild(0).name);
    }

    [Fact]
    public void A_copy_of_an_inactive_object_stays_dormant_until_it_is_activated()
    {
        var original = new SceneObject("Sleepy");
        // Switched off before the recorder is added, so the original never wakes and the log is
        // empty without being cleared.
        original.SetActive(false);
        original.AddComponent<WakeRecorder>();

        SceneObject copy = EngineObject.Instantiate(original);
        Assert.Empty(CallbackProbe.log);
        Assert.False(copy.activeSelf);

        copy.SetActive(true);
        // The names carry "(Clone)", so it is the copy that woke, at its first activation and not
        // when it was made.
        Assert.Equal(["Sleepy(Clone).Awake", "Sleepy(Clone).OnEnable"], CallbackProbe.Lifecycle());
    }

    [Fact]
    public void A_settings_asset_copy_has_equal_fields_shares_referenced_assets_and_rebuilds_its_index()
    {
        var notes = new TextAsset("n");
        var original = ScriptableAsset.CreateInstance<LevelSettings>();
        original.name = "Level";
        original.m_Level = 4;
        // Only the keys are set. The index follows from them, "a" at 0 and "b" at 1, and the copy
        // must build its own from its copied list.
        original.m_Keys = ["a", "b"];
        original.m_Notes = notes;

        LevelSettings copy = EngineObject.Instantiate(original);

        Assert.NotSame(original, copy);
        Assert.Equal(("Level(Clone)", 4), (copy.name, copy.m_Level));
        // The key list is duplicated, whereas the text asset checked next is shared: an asset's
        // own data is copied, and other assets that it names are not.
        Assert.NotSame(original.m_Keys, copy.m_Keys);
        Assert.Same(notes, copy.m_Notes);
        Assert.Equal(1, copy.index!["b"]);
    }

    [Fact]
    public void A_derived_transform_is_read_from_a_file_and_copied_with_its_fields()
    {
        // The PanelTransform in the component list becomes the object's transform and still takes
        // the position from the "transform" member. The id stands after the reference that uses
        // it, so references cannot depend on reading order. Id 1 belongs to the object, yet the
        // Transform field must receive its transform.
        SceneCatalog.Register("Panels", """
            { "objects": [ { "name": "Panel", "transform": { "position": [1, 2, 0] },
                "components": [ { "type": "PanelTransform", "fields": { "m_Size": [300, 200] } },
                                { "type": "RefHolder", "fields": { "m_Transform": { "ref": 1 } } } ], "id": 1 } ] }
            """);
        try
        {
            SceneObject panel = SceneManager.LoadScene("Panels").GetRootObjects()[0];
            // IsType demands exactly this type, so a plain Transform would fail here, as it would
            // for the copy below.
            var t = Assert.IsType<PanelTransform>(panel.transform);
            Assert.Equal((new Vector2(300, 200), new Vector3(1, 2, 0)), (t.m_Size, t.localPosition));
            Assert.Same(t, panel.GetComponent<RefHolder>()!.m_Transform);

            SceneObject copy = EngineObject.Instantiate(panel);

            var copied = Assert.IsType<PanelTransform>(copy.transform);
            Assert.Equal(new Vector2(300, 200), copied.m_Size);
            Assert.Same(copied, copy.GetComponent<RefHolder>()!.m_Transform);
        }
        finally
        {
            SceneCatalog.Unregister("Panels");
        }
    }

    [Fact]
    public void A_copy_made_after_a_destroy_in_the_same_frame_leaves_the_destroyed_part_out()
    {
        var root = new SceneObject("Root");
        var doomed = new SceneObject("Doomed");
        doomed.transform.SetParent(root.transform, false);
        var hidden = new SceneObject("Hidden") { hideFlags = HideFlags.DontSave };
        hidden.transform.SetParent(root.transform, false);
        var refs = root.AddComponent<RefHolder>();
        // Points to the part that is left out of the copy, where the field must then compare equal
        // to null.
        refs.m_Object = doomed;
        EngineObject.Destroy(doomed); // still a child of the root until the frame ends

        // No frame runs between the destroy and this call, so the copy has to recognise the doomed
        // child although it is still in the tree.
        SceneObject copy = EngineObject.Instantiate(root);

        Assert.Null(copy.transform.Find("Doomed"));
        Assert.NotNull(copy.transform.Find("Hidden")); // never saved to files, but copied like everything else
        Assert.True(copy.GetComponent<RefHolder>()!.m_Object == null);
    }

    [Fact]
    public void Copying_a_destroyed_object_fails()
    {
        var gone = new SceneObject("Gone");
        // Takes effect at once, unlike Destroy, so no frame is needed before the copy is tried.
        // Assert.Throws accepts exactly ArgumentException, not a type derived from it.
        EngineObject.DestroyImmediate(gone);
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(gone));
    }

    // The input field's mask character is a char field: a copy of a field (a screen made from its template) keeps it.
    [Fact]
    public void A_copy_of_an_input_field_keeps_its_mask_character()
    {
        var canvas = Engine.Canvas.DefaultControls.CreateCanvas("Canvas");
        var field = Engine.Canvas.DefaultControls.CreateInputField(canvas.transform, "hint");
        field.asteriskChar = '*';
        // The field is a component, so this copies its whole object with everything below it and
        // returns the input field of the copy.
        var copy = EngineObject.Instantiate(field);
        Assert.Equal('*', copy.asteriskChar);
    }
}
