/*
 * Checks the way from scene, template and asset text to live objects, and from live objects back
 * to text. Tests that load put their texts into SceneFiles, call SceneManager or Resources, and
 * then compare fields, references, callbacks or the details of a SceneDataException; the tests of
 * writing hand live objects to SceneText.Write. FieldHolder covers stored values, RefHolder covers
 * links between objects and assets, and WakeRecorder notes what was known when it woke. Assets
 * must be registered before the load that refers to them. The engine scope and the registered
 * files last for one test and are undone in Dispose.
 */
using Engine.Scenes;
using Engine.Testing;

namespace Engine.Tests.Scenes;

/// <summary>
/// Tests in one xUnit collection do not run in parallel. That matters here because the active
/// scene, the scene count and CallbackProbe.log are static and would mix between tests.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SceneFileTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the engine scope exists before the files do.
    /// Dispose goes the other way round.
    /// </summary>
    private readonly EngineTestScope _scope = new();
    private readonly SceneFiles _files = new();

    public void Dispose()
    {
        _files.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Needs the assets from WriteAssets. Several references point forward, such as id 3 to ids 4
    /// and 5 and the first Sleeper component to id 8, so a loader that resolved them while reading
    /// would fail. Keys left out on purpose, such as m_Count, the tuning label and the second
    /// span's min, leave room for defaults. The comment and the trailing commas are part of the
    /// test too.
    /// </summary>
    private const string FullScene = """
        // Comments and trailing commas are allowed in hand-written files.
        { "guid": "0123456789abcdef0123456789abcdef",
          "objects": [
            { "id": 1, "name": "Root", "layer": "Water", "tag": "Player",
              "transform": { "position": [1, 2, 3], "rotation": [0, 0, 90], "scale": [2, 2, 2] },
              "components": [
                { "id": 2, "type": "FieldHolder", "fields": {
                    "m_BaseValue": 11, "m_Flag": true, "m_Speed": 2.5, "m_Precise": 0.1, "m_Big": 9007199254740993,
                    "m_Small": 255, "m_Label": "from file", "m_Mood": "Busy", "m_MoodByNumber": 2,
                    "m_V2": [1, 2], "m_V3": [1, 2, 3], "m_V4": [1, 2, 3, 4],
                    "m_Euler": [0, 90, 0], "m_Raw": [0, 0, 0.70710677, 0.70710677],
                    "m_Color": [1, 0.5, 0.25], "m_Hex": "#ff000080", "m_Color32": [10, 20, 30, 40],
                    "m_Rect": [1, 2, 3, 4], "m_Bounds": { "center": [1, 1, 1], "size": [2, 4, 6] },
                    "m_Mask": ["Default", "Water"], "m_Floats": [0.5, 1.5, "Infinity"], "m_Names": ["a", "b"],
                    "m_Tuning": { "gain": 2, "steps": [1, 2, 3] },
                    "m_Span": { "min": -1, "max": 1 }, "m_Spans": [{ "min": 0, "max": 1 }, { "max": 5 }],
                    "m_OldName": "written under the older key", "Score": 42,
                    "m_Curve": { "keys": [[0, 0], [1, 1, 2, 2]], "postWrapMode": "Loop" },
                    "m_Gradient": { "colorKeys": [{ "color": "#ff0000", "time": 0 }, { "color": [0, 0, 1], "time": 1 }],
                                    "alphaKeys": [{ "alpha": 0.5, "time": 0 }] },
                } },
                { "id": 3, "type": "RefHolder", "fields": {
                    "m_Object": { "ref": 4 }, "m_Transform": { "ref": 4 }, "m_Values": { "ref": 2 },
                    "m_Peer": { "ref": 5 }, "m_Peers": [{ "ref": 3 }, { "ref": 5 }, null], "m_Marked": { "ref": 5 },
                    "m_Settings": { "asset": "Settings/Level" }, "m_Text": { "asset": "Notes" },
                    "m_Template": { "asset": "UI/Badge" },
                } },
              ],
              "children": [
                { "id": 4, "name": "Child", "active": false,
                  "components": [ { "id": 5, "type": "RefHolder", "fields": { "m_Peer": { "ref": 3 } } },
                                  { "type": "WakeRecorder" } ] },
                { "name": "Sleeper",
                  "components": [ { "type": "WakeRecorder", "enabled": false,
                                    "fields": { "m_Speed": 9, "m_Other": { "ref": 8 } } },
                                  { "id": 8, "type": "WakeRecorder" } ] },
              ],
            },
          ],
        }
        """;

    /// <summary>
    /// Registers the three assets that FullScene names: a typed settings asset, a plain text and a
    /// template. Call it before loading FullScene.
    /// </summary>
    private void WriteAssets()
    {
        _files.Resource("Settings/Level.asset", """{ "type": "LevelSettings", "fields": { "m_Title": "Meadow", "m_Keys": ["x", "y"] } }""")
            .Resource("Notes.txt", "some notes")
            .Resource("UI/Badge.template", """{ "objects": [ { "name": "Badge" } ] }""");
    }

    [Fact]
    public void A_scene_file_gets_editor_defaults_then_the_values_the_file_gives()
    {
        WriteAssets();
        _files.Scene("Levels/First.scene", FullScene);

        // The key has no extension. The scene's path adds the Assets/ prefix and the extension,
        // while its name is the last part, "First".
        Scene scene = SceneManager.LoadScene("Levels/First");

        Assert.Same(scene, SceneManager.GetActiveScene());
        Assert.Equal("First", scene.name);
        Assert.Equal("Assets/Levels/First.scene", scene.path);
        SceneObject root = Assert.Single(scene.GetRootObjects());
        // The layer is given by name in the file and arrives as its number: "Water" is 4.
        Assert.Equal(("Root", 4, "Player"), (root.name, root.layer, root.tag));
        Assert.Equal(new Vector3(1, 2, 3), root.transform.localPosition);
        // Three rotation numbers are Euler angles in degrees. They are compared to three decimals
        // because the way through a quaternion costs some precision.
        Assert.Equal(90f, root.transform.localEulerAngles.z, 3);
        Assert.Equal(new Vector3(2, 2, 2), root.transform.localScale);

        FieldHolder f = root.GetComponent<FieldHolder>()!;
        Assert.Equal(3, f.m_Count); // not in the file: keeps its editor default
        Assert.Equal(2.5f, f.m_Speed);
        Assert.Equal("from file", f.m_Label);
        Assert.Equal(11, f.BaseValue);
        Assert.True(f.m_Flag);
        Assert.Equal(0.1, f.m_Precise);
        // This is 2^53 + 1, which a double cannot hold. Reading the number through a double would
        // give 9007199254740992 and fail here.
        Assert.Equal(9007199254740993L, f.m_Big);
        Assert.Equal(255, f.m_Small);
        // An enum can be given by name or by number; the 2 in the file becomes Mood.Sleepy.
        Assert.Equal((Mood.Busy, Mood.Sleepy), (f.m_Mood, f.m_MoodByNumber));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (f.m_V2, f.m_V3, f.m_V4));
        Assert.Equal(90f, f.m_Euler.eulerAngles.y, 3);
        // Four numbers are taken as the quaternion itself, not as angles: z and w of 0.7071 are
        // the sine and cosine of 45 degrees, which makes a turn of 90 about z.
        Assert.Equal(90f, f.m_Raw.eulerAngles.z, 3);
        // The file gives three numbers, so alpha is filled in as 1.
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), f.m_Color);
        Assert.Equal(1f, f.m_Hex.r);
        // The last pair of "#ff000080" is alpha: hex 80 is 128, and 128 / 255 is about 0.502.
        Assert.Equal(128 / 255f, f.m_Hex.a, 5);
        Assert.Equal(new Color32(10, 20, 30, 40), f.m_Color32);
        Assert.Equal(new Rect(1, 2, 3, 4), f.m_Rect);
        Assert.Equal(new Bounds(new Vector3(1, 1, 1), new Vector3(2, 4, 6)), f.m_Bounds);
        // Layer names become bits: Default is layer 0 and Water is layer 4, so the mask is 1 + 16
        // = 17.
        Assert.Equal((1 << 0) | (1 << 4), f.m_Mask.value);
        Assert.Equal([0.5f, 1.5f, float.PositiveInfinity], f.m_Floats!);
        Assert.Equal(["a", "b"], f.m_Names);
        Assert.Equal((2f, "default"), (f.m_Tuning!.gain, f.m_Tuning.label)); // a nested value keeps what the file leaves out
        Assert.Equal([1, 2, 3], f.m_Tuning.steps);
        Assert.Equal((-1f, 1f), (f.m_Span.min, f.m_Span.max));
        Assert.Equal(5f, f.m_Spans![1].max);
        // The file uses the key m_OldName, and its value must land in m_NewName. Files written
        // before a rename depend on this.
        Assert.Equal("written under the older key", f.m_NewName);
        Assert.Equal(42, f.Score); // a property's stored backing field goes by the property's name
        // A key of two numbers is time and value, and a key of four adds the tangents, so [1, 1,
        // 2, 2] gives an in tangent of 2.
        Assert.Equal((2, 2f, WrapMode.Loop), (f.m_Curve!.length, f.m_Curve[1].inTangent, f.m_Curve.postWrapMode));
        // Colour and alpha have separate keys: at time 0 the red comes from the first colour key
        // and the 0.5 from the single alpha key.
        Assert.Equal(new Color(1, 0, 0, 0.5f), f.m_Gradient!.Evaluate(0));

        RefHolder r = root.GetComponent<RefHolder>()!;
        SceneObject child = root.transform.Find("Child")!.sceneObject;
        RefHolder childRefs = child.GetComponent<RefHolder>()!;
        Assert.Same(child, r.m_Object);
        // m_Object and m_Transform both hold ref 4. The field's type decides whether the object or
        // its transform is stored.
        Assert.Same(child.transform, r.m_Transform);
        Assert.Same(f, r.m_Values);
        Assert.Same(childRefs, r.m_Peer);
        // The list keeps its length and order: a reference to its own component, one to the
        // child's, and a null entry that is not dropped.
        Assert.Equal(new RefHolder?[] { r, childRefs, null }, r.m_Peers!);
        Assert.Same(childRefs, r.m_Marked);
        // Ids 3 and 5 point at each other, so both components must exist before either reference
        // can be filled.
        Assert.Same(r, childRefs.m_Peer);
        Assert.Equal("Meadow", r.m_Settings!.m_Title);
        Assert.Equal("some notes", r.m_Text!.text);
        Assert.Equal("Badge", r.m_Template!.name);
    }

    [Fact]
    public void Fields_are_set_before_any_callback_and_a_disabled_component_still_wakes()
    {
        WriteAssets();
        _files.Scene("Levels/First.scene", FullScene);

        Scene scene = SceneManager.LoadScene("Levels/First");

        SceneObject sleeper = scene.GetRootObjects()[0].transform.Find("Sleeper")!.sceneObject;
        // Components come back in file order: the first is disabled and has speed 9, the second is
        // the one with id 8.
        WakeRecorder[] recorders = sleeper.GetComponents<WakeRecorder>();
        Assert.Equal(9f, recorders[0].speedAtAwake);
        Assert.True(recorders[0].otherKnownAtAwake); // a reference to a later component is set before Awake
        Assert.Equal(1f, recorders[1].speedAtAwake); // the editor default
        Assert.False(recorders[0].enabled);
        // Both recorders on Sleeper wake, but the disabled one gets no OnEnable, hence two entries
        // against one.
        Assert.Equal(2, CallbackProbe.log.Count(e => e == "Sleeper.Awake"));
        Assert.Equal(1, CallbackProbe.log.Count(e => e == "Sleeper.OnEnable"));
        Assert.DoesNotContain("Child.Awake", CallbackProbe.log); // an inactive object does not wake
    }

    [Fact]
    public void A_loaded_scene_written_back_as_text_loads_into_the_same_scene()
    {
        WriteAssets();
        _files.Scene("Levels/First.scene", FullScene);
        Scene first = SceneManager.LoadScene("Levels/First");

        string written = SceneText.Write(first.GetRootObjects());
        // This entry goes straight into SceneCatalog and not through _files, so the finally block
        // must remove it even when an assertion fails, or it would stay registered for later
        // tests.
        SceneCatalog.Register("Levels/Again", written);
        try
        {
            Scene again = SceneManager.LoadScene("Levels/Again");

            // Comparing the two texts covers values, hierarchy and references in one step. It also
            // requires the writer to give equal output for equal scenes, including the ids that
            // references use.
            Assert.Equal(written, SceneText.Write(again.GetRootObjects()));
            Assert.Contains("\"m_Speed\": 2.5", written);
            Assert.Contains("\"asset\": \"Settings/Level\"", written);
            Assert.Contains("\"layer\": \"Water\"", written);
            FieldHolder f = again.GetRootObjects()[0].GetComponent<FieldHolder>()!;
            // These values are easy to lose on the way: one shown through the BaseValue property,
            // a nested default that the first file did not contain, and an infinity, which JSON
            // has no number for.
            Assert.Equal((11, "default", float.PositiveInfinity), (f.BaseValue, f.m_Tuning!.label, f.m_Floats![2]));
        }
        finally
        {
            SceneCatalog.Unregister("Levels/Again");
        }
    }

    [Fact]
    public void Objects_marked_as_never_saved_are_left_out_of_written_text_and_references_to_them_are_empty()
    {
        var holder = new SceneObject("Holder").AddComponent<RefHolder>();
        var scratch = new SceneObject("Scratch") { hideFlags = HideFlags.DontSave };
        // Scratch sits inside the written tree, so it is the flag that keeps it out and not its
        // place. A reference to it becomes null instead of failing, unlike one to an unflagged
        // object outside the tree.
        scratch.transform.SetParent(holder.transform, false);
        holder.m_Object = scratch;

        string written = SceneText.Write([holder.sceneObject]);

        Assert.DoesNotContain("Scratch", written);
        Assert.Contains("\"m_Object\": null", written);
    }

    [Fact]
    public void Writing_a_reference_to_an_object_outside_the_written_ones_fails()
    {
        var holder = new SceneObject("Holder").AddComponent<RefHolder>();
        // Outside has no parent and is not passed to Write, so the text would hold no id to refer
        // to. Writing must fail here, because a null would lose the link silently.
        holder.m_Object = new SceneObject("Outside");
        Assert.Throws<InvalidOperationException>(() => SceneText.Write([holder.sceneObject]));
    }

    [Fact]
    public void A_settings_asset_gets_its_defaults_then_its_fields_then_rebuilds_what_it_derives()
    {
        WriteAssets();
        var settings = Resources.Load<LevelSettings>("Settings/Level")!;
        // The asset has no m_Level, so 7 is the default, while the title comes from the file.
        Assert.Equal((7, "Meadow"), (settings.m_Level, settings.m_Title));
        // The index is derived from m_Keys, ["x", "y"], so "y" maps to position 1. It can be right
        // only if it is rebuilt after the fields are set.
        Assert.Equal(1, settings.index!["y"]);
    }

    /// <summary>
    /// FIELDS is swapped for a JSON object by WithFields. The match is case-sensitive, so the
    /// lower-case "fields" key stays as it is.
    /// </summary>
    private const string Holder = """{ "id": 1, "name": "Holder", "components": [ { "id": 2, "type": "FieldHolder", "fields": FIELDS } ] }""";

    /// <summary>
    /// Wraps the given fields in a complete scene with one FieldHolder on an object named "Holder",
    /// the name that the rows using it expect in the error.
    /// </summary>
    private static string WithFields(string fields) => """{ "objects": [ """ + Holder.Replace("FIELDS", fields) + " ] }";

    /// <summary>
    /// Columns are the scene text, the expected object name, the expected field path and a piece of
    /// the message. Paths to stored values start at the component's fields, as in "m_Tuning.gian"
    /// or the zero-based "m_Floats[1]", while errors in the structure start at the object's entry,
    /// as in "components[0].type". Malformed JSON, an unknown top-level key and broken surrogate
    /// pairs have no object name; the surrogate rows give a path from the root of the file instead.
    /// A new row must match name and path exactly, but the message just has to contain its last
    /// column.
    /// </summary>
    public static TheoryData<string, string?, string?, string> BadFiles => new()
    {
        { WithFields("""{ "m_Nope": 1 }"""), "Holder", "m_Nope", "has no stored field \"m_Nope\"" },
        { WithFields("""{ "notStored": 1 }"""), "Holder", "notStored", "has no stored field" },
        { WithFields("""{ "m_Count": "three" }"""), "Holder", "m_Count", "expected a whole number" },
        { WithFields("""{ "m_Small": 300 }"""), "Holder", "m_Small", "out of range" },
        { WithFields("""{ "m_Mood": "Angry" }"""), "Holder", "m_Mood", "not a value of Mood" },
        { WithFields("""{ "m_Tuning": { "gian": 1 } }"""), "Holder", "m_Tuning.gian", "has no stored field" },
        { WithFields("""{ "m_Floats": [1, "x"] }"""), "Holder", "m_Floats[1]", "expected a number" },
        { WithFields("""{ "m_V3": [1, 2] }"""), "Holder", "m_V3", "array of 3 numbers" },
        { WithFields("""{ "m_Hex": "red" }"""), "Holder", "m_Hex", "not a colour" },
        { WithFields("""{ "m_Span": null }"""), "Holder", "m_Span", "cannot be null" },
        { WithFields("""{ "m_Curve": { "keys": [[0]] } }"""), "Holder", "m_Curve.keys[0]", "array of 2 or 4 numbers" },
        { WithFields("""{ "m_Gradient": { "colorKeys": [{ "colour": [1, 0, 0] }] } }"""), "Holder", "m_Gradient.colorKeys[0].colour", "unknown key" },
        {
            """{ "objects": [ { "name": "Holder", "components": [ { "type": "NoSuchThing" } ] } ] }""",
            "Holder", "components[0].type", "unknown type \"NoSuchThing\""
        },
        {
            """{ "objects": [ { "name": "Holder", "components": [ { "type": "RefHolder", "fields": { "m_Values": { "ref": 99 } } } ] } ] }""",
            "Holder", "m_Values", "id 99"
        },
        {
            """{ "objects": [ { "id": 1, "name": "Holder", "components": [ { "type": "RefHolder", "fields": { "m_Values": { "ref": 1 } } } ] } ] }""",
            "Holder", "m_Values", "has no FieldHolder"
        },
        {
            """{ "objects": [ { "name": "Holder", "components": [ { "type": "RefHolder", "fields": { "m_Settings": { "asset": "Nowhere" } } } ] } ] }""",
            "Holder", "m_Settings", "no asset \"Nowhere\""
        },
        {
            """{ "objects": [ { "name": "Holder", "components": [ { "type": "RefHolder", "fields": { "m_Peer": 3 } } ] } ] }""",
            "Holder", "m_Peer", "expected { \"ref\": id }"
        },
        // An entry without a name is told by its place (and id) in the file.
        { """{ "objects": [ { "name": "A" }, { "id": 7, "components": [ { "type": "NoSuchThing" } ] } ] }""", "objects[1] (id 7)", "components[0].type", "unknown type" },
        { """{ "objects": [ { "children": [ { "components": [ { "type": "FieldHolder", "fields": { "m_Count": "x" } } ] } ] } ] }""", "objects[0].children[0]", "m_Count", "expected a whole number" },
        { """{ "objects": [ { "name": "Holder", "colour": "red" } ] }""", "Holder", "colour", "unknown key \"colour\"" },
        { """{ "objects": [ { "name": "Holder", "layer": "Lava" } ] }""", "Holder", "layer", "unknown layer \"Lava\"" },
        { """{ "objects": [ { "name": "Holder", "tag": "Nobody" } ] }""", "Holder", "tag", "not defined" },
        { """{ "objects": [ { "id": 1, "name": "Holder" }, { "id": 1, "name": "Twin" } ] }""", "Twin", "id", "used twice" },
        { """{ "objects": [ { "name": "Holder", "children": [ { "name": "Slot", "template": { "asset": "Missing" } } ] } ] }""", "Slot", "template", "no template \"Missing\"" },
        { """{ "objects": [ { "name": "Holder" ] }""", null, null, "malformed JSON at line 1" },
        { """{ "things": [] }""", null, "things", "unknown key" },
        { WithFields("""{ "m_Count": "\ud800" }"""), null, "objects[0].components[0].fields.m_Count", "half of a surrogate pair" },
        { WithFields("""{ "\udc00": 1 }"""), null, "objects[0].components[0].fields", "half of a surrogate pair" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_scene_file_fails_naming_file_object_and_field_and_leaves_nothing_behind(
        string json, string? objectName, string? field, string detail)
    {
        _files.Scene("Broken/Bad.scene", json);
        // Counted before the load, so that a scene left over from the failed attempt shows up as a
        // difference below.
        int scenes = SceneManager.sceneCount;

        var e = Assert.Throws<SceneDataException>(() => SceneManager.LoadScene("Broken/Bad"));

        Assert.Equal("Assets/Broken/Bad.scene", e.File);
        // Null is an expected value here, not a skipped check: a row with a null name fails if the
        // error does name an object.
        Assert.Equal(objectName, e.ObjectName);
        Assert.Equal(field, e.Field);
        Assert.Contains(detail, e.Message);
        Assert.StartsWith("Assets/Broken/Bad.scene", e.Message);
        if (objectName != null)
        {
            Assert.Contains($"object \"{objectName}\"", e.Message);
        }
        Assert.Equal(scenes, SceneManager.sceneCount);
        // Inactive objects are searched as well, since a half-built object could be left behind
        // without having been activated.
        Assert.Null(EngineObject.FindObjectOfType<FieldHolder>(includeInactive: true));
    }

    [Fact]
    public void Template_instances_take_their_overrides_and_refer_into_their_own_copy()
    {
        // The ids here overlap with those in the scene below on purpose, because ids belong to the
        // file that writes them. Inside the template, ref 2 is its own FieldHolder and ref 4 its
        // own Label, and each instance must point at its own copies.
        _files.Resource("UI/Button.template", """
            { "objects": [ { "id": 1, "name": "Button",
                "components": [ { "id": 2, "type": "FieldHolder", "fields": { "m_Speed": 4 } },
                                { "id": 3, "type": "RefHolder", "fields": { "m_Values": { "ref": 2 }, "m_Object": { "ref": 4 } } } ],
                "children": [ { "id": 4, "name": "Label", "components": [ { "id": 5, "type": "WakeRecorder" } ] } ] } ] }
            """);
        // An override's "target" is an id in the template, but a "ref" inside its fields is an id
        // in this scene. So target 3 is the button's RefHolder, while its ref 2 is the RefHolder
        // on Menu.
        _files.Scene("Menu.scene", """
            { "objects": [ { "id": 1, "name": "Menu",
                "components": [ { "id": 2, "type": "RefHolder",
                                  "fields": { "m_Object": { "ref": 3 }, "m_Values": { "ref": 3 }, "m_Peers": [{ "ref": 4 }] } } ],
                "children": [
                  { "id": 3, "name": "Play", "template": { "asset": "UI/Button" }, "transform": { "position": [0, 1, 0] },
                    "overrides": [ { "target": 2, "fields": { "m_Label": "Play", "m_Count": 9 } },
                                   { "target": 4, "active": false, "name": "Caption" },
                                   { "target": 5, "enabled": false },
                                   { "target": 3, "fields": { "m_Peer": { "ref": 2 } } } ],
                    "components": [ { "type": "FieldHolder", "fields": { "m_Label": "extra" } } ],
                    "children": [ { "name": "Badge" } ] },
                  { "id": 4, "name": "Quit", "template": { "asset": "UI/Button" } } ] } ] }
            """);

        Scene scene = SceneManager.LoadScene("Menu");

        SceneObject menu = scene.GetRootObjects()[0];
        SceneObject play = menu.transform.Find("Play")!.sceneObject;
        SceneObject quit = menu.transform.Find("Quit")!.sceneObject;
        RefHolder menuRefs = menu.GetComponent<RefHolder>()!;
        Assert.Same(play, menuRefs.m_Object);
        // Ref 3 names the instance object, and the field's type picks a component on it. Play has
        // two FieldHolders, and the one from the template, which comes first, is chosen.
        Assert.Same(play.GetComponent<FieldHolder>(), menuRefs.m_Values);
        Assert.Same(quit.GetComponent<RefHolder>(), Assert.Single(menuRefs.m_Peers!));

        FieldHolder playValues = play.GetComponent<FieldHolder>()!, quitValues = quit.GetComponent<FieldHolder>()!;
        Assert.Equal((4f, "Play", 9), (playValues.m_Speed, playValues.m_Label, playValues.m_Count));
        // Quit has no overrides, so it keeps the template's speed of 4 and the defaults for the
        // rest. This also shows that Play's overrides do not leak into the template or into
        // another instance.
        Assert.Equal((4f, "reset", 3), (quitValues.m_Speed, quitValues.m_Label, quitValues.m_Count));

        RefHolder playRefs = play.GetComponent<RefHolder>()!, quitRefs = quit.GetComponent<RefHolder>()!;
        Assert.Same(playValues, playRefs.m_Values);
        Assert.Same(quitValues, quitRefs.m_Values);
        Assert.Same(menuRefs, playRefs.m_Peer); // an override's reference is an id of the file that writes it
        Assert.Null(quitRefs.m_Peer);

        SceneObject caption = Assert.IsType<SceneObject>(playRefs.m_Object);
        // Target 4 was renamed and switched off in Play's copy. The reference still finds it,
        // because it goes by id and not by name.
        Assert.Equal(("Caption", false), (caption.name, caption.activeSelf));
        Assert.False(caption.GetComponent<WakeRecorder>()!.enabled);
        Assert.Equal(("Label", true), (quitRefs.m_Object!.name, quitRefs.m_Object.activeInHierarchy));
        Assert.Equal(new Vector3(0, 1, 0), play.transform.localPosition);
        Assert.Equal("extra", play.GetComponents<FieldHolder>()[1].m_Label); // an instance may add components and children
        Assert.NotNull(play.transform.Find("Badge"));
        Assert.Null(quit.transform.Find("Badge"));
        // Two recorders exist, yet one wakes: the one under Quit. Play's copy stays silent because
        // its object is inactive; being disabled alone would not stop Awake.
        Assert.Equal(["Label.Awake", "Label.OnEnable"], CallbackProbe.Lifecycle());
    }

    /// <summary>
    /// Columns are the override, the expected field path and a piece of the message. In the Part
    /// template id 1 is an object and id 2 a component, so "fields" aimed at 1 and "name" aimed at
    /// 2 are both refused. A wrong stored field is reported by its own name, and the other mistakes
    /// by their place in the overrides list.
    /// </summary>
    public static TheoryData<string, string, string> BadOverrides => new()
    {
        { """{ "target": 42, "fields": {} }""", "overrides[0].target", "no object or component with id 42" },
        { """{ "target": 2, "fields": { "m_Nope": 1 } }""", "m_Nope", "has no stored field" },
        { """{ "target": 1, "fields": { "m_Count": 1 } }""", "overrides[0]", "is an object" },
        { """{ "target": 2, "name": "Renamed" }""", "overrides[0]", "is a component" },
        { """{ "target": 2, "colour": "red" }""", "overrides[0].colour", "unknown key" },
    };

    [Theory]
    [MemberData(nameof(BadOverrides))]
    public void A_bad_override_fails_naming_the_instance(string change, string field, string detail)
    {
        _files.Resource("Part.template", """{ "objects": [ { "id": 1, "name": "Part", "components": [ { "id": 2, "type": "FieldHolder" } ] } ] }""");
        // CHANGE is replaced by the override under test, so the JSON is whole only after the
        // Replace.
        _files.Scene("Uses.scene", """{ "objects": [ { "name": "Slot", "template": { "asset": "Part" }, "overrides": [ CHANGE ] } ] }""".Replace("CHANGE", change));

        var e = Assert.Throws<SceneDataException>(() => SceneManager.LoadScene("Uses"));

        // The error names the scene and its instance "Slot", not the template or its object
        // "Part", because the mistake was written in the scene.
        Assert.Equal(("Assets/Uses.scene", "Slot", field), (e.File, e.ObjectName, e.Field));
        Assert.Contains(detail, e.Message);
    }

    [Fact]
    public void A_template_that_contains_itself_fails_instead_of_recursing()
    {
        // The chain is Outer to Loop, then Inner to Loop again. Without a check, loading would go
        // on until the stack overflows, which would end the test process instead of failing one
        // test.
        _files.Resource("Loop.template", """{ "objects": [ { "name": "Loop", "children": [ { "name": "Inner", "template": { "asset": "Loop" } } ] } ] }""");
        _files.Scene("Loops.scene", """{ "objects": [ { "name": "Outer", "template": { "asset": "Loop" } } ] }""");

        var e = Assert.Throws<SceneDataException>(() => SceneManager.LoadScene("Loops"));

        Assert.Contains("contains itself", e.Message);
    }
}
