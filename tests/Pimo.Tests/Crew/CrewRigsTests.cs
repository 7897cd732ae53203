/*
 * Exercises the crew rig on live scene objects: where parts land in slots, which dock they hang
 * on, slot lookup, announcements, property application, serialization, and the components that
 * show or hide objects by what a slot holds. The helper components at the top record what the rig
 * code does to them, and the static builder joins them into parts and slots. A test composes a
 * small tree, acts on it, then checks transforms, references, events or JSON. The engine scope
 * supplies the frames and log that tests share with the code they run, and an expected warning is
 * registered before the call that logs it.
 */
using Engine;
using Engine.Testing;
using PimoCore.Depth;
using PimoCrew;
using PimoCrew.Identifiers;
using PimoCrew.Rigs;
using PimoCrew.Rigs.Watchers;
using PimoPlayset.Rigs;
using static PimoCrew.CrewCharacterDefinition;

namespace Pimo.Tests.Crew;

/// <summary>A part or character property that holds a text and takes its value after a number of frames.</summary>
public class TextProperty : ScriptComponent, ICrewPartProperty
{
    /// <summary>
    /// Key looked up in the dictionary given to ApplyProperties; while it is null the value stays
    /// as it was.
    /// </summary>
    [SerializeField] public string? propertyName;
    [SerializeField] public string? value;
    /// <summary>
    /// Number of yields before the value is taken. With 0 the coroutine never yields and finishes
    /// in its first step.
    /// </summary>
    [SerializeField] public int frames;
    /// <summary>
    /// One list can be given to several properties, so that the order of their starts and ends
    /// shows up in one place. Null records nothing.
    /// </summary>
    public List<string>? trace;

    public string? PropertyName => propertyName;

    public string? PropertyValue => value;

    public event Action<ICrewProperty>? ValueDidChange;

    /// <summary>
    /// Records the start and hands the work to a coroutine. The completion comes from that
    /// coroutine, so with frames above 0 this method returns before the value is taken.
    /// </summary>
    public void ApplyProperties(IDictionary<string, string?>? properties, Action<ICrewProperty>? completion)
    {
        trace?.Add(propertyName + " start");
        // On the shared runner: a part being built sits under an inactive root.
        PimoCrew.Utils.Coroutines.CoroutineRunner.Instance!.StartCoroutine(Apply(properties, completion));
    }

    /// <summary>
    /// The end is recorded and the completion called even when no value was found, since a caller
    /// that applies properties in turn would otherwise wait forever. A missing key keeps the old
    /// value and raises no event; a key present with null overwrites it with null.
    /// </summary>
    private System.Collections.IEnumerator Apply(IDictionary<string, string?>? properties, Action<ICrewProperty>? completion)
    {
        for (int i = 0; i < frames; i++) yield return null;
        if (propertyName is not null && properties is not null && properties.TryGetValue(propertyName, out var found))
        {
            value = found;
            ValueDidChange?.Invoke(this);
        }
        trace?.Add(propertyName + " done");
        completion?.Invoke(this);
    }
}

/// <summary>An anchor that only records the dock it is hung on.</summary>
public sealed class TestAnchor : ScriptComponent, IDockableAnchor
{
    /// <summary>
    /// Changes only through SetDock, so a test reads here exactly what the slot code last passed,
    /// null included.
    /// </summary>
    public IDock? Dock { get; private set; }

    public event Action<IAnchor>? OnDidApplyAnchor;

    public void SetDock(IDock? dock) => Dock = dock;

    public void Apply() => OnDidApplyAnchor?.Invoke(this);
}

/// <summary>An alignment anchor kind, and a kind of it.</summary>
public class FootMark : ScriptComponent;

/// <summary>
/// Derived from FootMark so that a slot asking for a FootMark can be matched with a subclass, not
/// just with the exact type.
/// </summary>
public sealed class ToeMark : FootMark;

/// <summary>The same, as a character-wide property.</summary>
public sealed class CharacterTextProperty : TextProperty, ICrewCharacterProperty;

/// <summary>Builds small live characters: parts and slots with the layers, bodies and docks a template provides.</summary>
internal static class Rig
{
    /// <summary>
    /// Makes a new asset on each call. Two slots built with the same id therefore share only the
    /// text, not the asset.
    /// </summary>
    public static SlotIdentifierInfo SlotId(string id)
    {
        var info = ScriptableAsset.CreateInstance<SlotIdentifierInfo>();
        info.Identifier = id;
        return info;
    }

    /// <summary>
    /// Passing a slot's transform as parent places the part by hierarchy alone, without AddPart.
    /// The parent is set before CrewPart is added, so the component is already beneath its slot
    /// when it is created.
    /// </summary>
    public static CrewPart Part(string id, Transform? parent = null, bool anchored = true)
    {
        var o = new SceneObject(id);
        if (parent != null) o.transform.SetParent(parent, false);
        o.AddComponent<Layer>();
        var part = o.AddComponent<CrewPart>();
        part.Identifier = id;
        // The null entry makes code that walks the anchors cope with a gap in the array.
        if (anchored) part.MoveableAnchors = [o.AddComponent<TestAnchor>(), null];
        return part;
    }

    /// <summary>
    /// The position is local to the owner. The slot's object becomes a child of the owner's, which
    /// is how a part's slots are reached.
    /// </summary>
    public static CrewSlot Slot(CrewPart owner, string id, Vector3 at, bool dock = true)
    {
        var o = new SceneObject("slot " + id);
        o.transform.SetParent(owner.transform, false);
        o.transform.localPosition = at;
        o.AddComponent<Layer>();
        var slot = o.AddComponent<CrewSlot>();
        slot.SlotIdentifier = SlotId(id);
        if (dock) slot.Dock = o.AddComponent<MoveableDock>();
        return slot;
    }

    /// <summary>
    /// The component passed in decides the kind: a CrewCharacter gets the character-wide property,
    /// anything else the plain one. Each call adds another component, so calling twice with one
    /// name creates a duplicate on purpose.
    /// </summary>
    public static TextProperty Property(Component at, string name, string? value = null, int frames = 0)
    {
        var p = at is CrewCharacter ? at.sceneObject.AddComponent<CharacterTextProperty>() : at.sceneObject.AddComponent<TextProperty>();
        p.propertyName = name;
        p.value = value;
        p.frames = frames;
        return p;
    }
}

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because they
/// share static engine state such as the coroutine runner's instance.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CrewRigsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets its own scope and
    /// Dispose ends it.
    /// </summary>
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// World position without z, so that depth plays no part in the landing checks.
    /// </summary>
    private static Vector2 At(Component c) => new(c.transform.position.x, c.transform.position.y);

    /// <summary>
    /// The foot sits at (0.5, -1) inside the shoe, yet the foot and not the shoe's origin must end
    /// at the slot's (2, -3). The shoe starts turned by 40 degrees and doubled in size, so an
    /// offset worked out from its old pose would miss that point.
    /// </summary>
    [Fact]
    public void A_part_lands_with_its_anchor_of_the_slots_kind_on_the_slot_or_else_with_its_origin()
    {
        var body = Rig.Part("body");
        var feet = Rig.Slot(body, "feet", new Vector3(2, -3, 0));
        feet.AlignableAnchor = feet.sceneObject.AddComponent<FootMark>();
        var shoe = Rig.Part("shoe");
        shoe.transform.localRotation = Quaternion.Euler(0, 0, 40);
        shoe.transform.localScale = new Vector3(2, 2, 1);
        var foot = new SceneObject("foot");
        foot.transform.SetParent(shoe.transform, false);
        foot.transform.localPosition = new Vector3(0.5f, -1, 0);
        foot.AddComponent<ToeMark>();
        feet.AddPart(shoe);
        Assert.Same(feet.transform, shoe.transform.parent);
        Assert.Equal(new Vector2(2, -3), At(foot.transform));
        Assert.Equal(Vector3.one, shoe.transform.localScale);
        Assert.Same(feet, shoe.ParentSlot);
        Assert.Same(shoe, feet.ChildPart);
        Assert.Same(body, feet.ParentPart);

        var hat = Rig.Slot(body, "hat", new Vector3(0, 4, 0));
        var cap = Rig.Part("cap");
        // Neither the cap nor this slot has an alignment mark, so the cap's own origin must travel
        // from (9, 9) to (0, 4).
        cap.transform.position = new Vector3(9, 9, 0);
        hat.AddPart(cap);
        Assert.Equal(new Vector2(0, 4), At(cap));
    }

    [Fact]
    public void A_part_hangs_on_its_slots_dock_and_without_a_dock_is_undocked()
    {
        var body = Rig.Part("body");
        var neck = Rig.Slot(body, "neck", new Vector3(0, 1, 0));
        var head = Rig.Part("head");
        neck.AddPart(head);
        var anchor = (TestAnchor)head.MoveableAnchors[0]!;
        Assert.Same(neck.Dock, anchor.Dock);

        var loose = Rig.Slot(body, "loose", Vector3.zero, dock: false);
        // The ribbon is hung on a foreign dock first. Without that, the null found after AddPart
        // could simply be the anchor's starting value.
        var ribbon = Rig.Part("ribbon");
        ((TestAnchor)ribbon.MoveableAnchors[0]!).SetDock(new SceneObject("elsewhere").AddComponent<MoveableDock>());
        loose.AddPart(ribbon);
        Assert.Null(((TestAnchor)ribbon.MoveableAnchors[0]!).Dock);

        // Taken out, the head leaves the dock; a part docked elsewhere keeps its dock.
        var other = new SceneObject("other").AddComponent<MoveableDock>();
        neck.RemovePart(head);
        Assert.Null(anchor.Dock);
        Assert.Null(head.transform.parent);
        anchor.SetDock(other);
        // The head is no longer in the neck at this second removal, so clearing the dock without
        // checking whose it is would fail the next line.
        neck.RemovePart(head);
        Assert.Same(other, anchor.Dock);
    }

    [Fact]
    public void Removing_a_part_that_is_not_in_the_slot_changes_nothing_and_destroying_reaches_every_depth()
    {
        var body = Rig.Part("body");
        var neck = Rig.Slot(body, "neck", Vector3.zero);
        var hand = Rig.Slot(body, "hand", Vector3.zero);
        var head = Rig.Part("head");
        neck.AddPart(head);
        // The hand slot never held the head, so this call must leave both its parent and its dock
        // alone.
        hand.RemovePart(head);
        Assert.Same(neck.transform, head.transform.parent);
        Assert.Same(neck.Dock, ((TestAnchor)head.MoveableAnchors[0]!).Dock);

        // The hat hangs in a slot of the head, two levels below the neck, so destroying only the
        // neck's direct child object by reference would not be enough to pass unless the hat goes
        // with it.
        var hatSlot = Rig.Slot(head, "hat", Vector3.zero);
        var hat = Rig.Part("hat");
        hatSlot.AddPart(hat);
        neck.DestroyAllParts();
        // Uses == and not Assert.Null because the variable still holds a reference; a destroyed
        // engine object merely compares equal to null.
        Assert.True(head == null);
        Assert.True(hat == null);
        Assert.Null(neck.ChildPart);
    }

    /// <summary>
    /// Setting the asset makes its text the identifier. Writing the same text back keeps the asset,
    /// while any different text drops it, so the two can never disagree.
    /// </summary>
    [Fact]
    public void A_part_identifier_keeps_its_asset_only_for_the_same_value()
    {
        var part = Rig.Part("x", anchored: false);
        var asset = Rig.SlotId("from-asset");
        part.IdentifierAsset = asset;
        Assert.Equal("from-asset", part.Identifier);
        part.Identifier = "from-asset";
        Assert.Same(asset, part.IdentifierAsset);
        part.Identifier = "text";
        Assert.Null(part.IdentifierAsset);
        Assert.Equal("text", part.Identifier);
    }

    [Fact]
    public void Of_two_slots_sharing_an_identifier_only_the_first_is_addressable_and_nested_slots_are_not_the_parts()
    {
        var body = Rig.Part("body");
        var first = Rig.Slot(body, "arm", Vector3.zero);
        Rig.Slot(body, "arm", Vector3.zero);
        var hand = Rig.Part("hand");
        first.AddPart(hand);
        Rig.Slot(hand, "ring", Vector3.zero);
        // Registered ahead of the first read of SlotLookup. The ring slot belongs to the hand, so
        // it must not appear although it lies beneath the body in the hierarchy.
        _scope.log.Expect(LogType.Warning, "Duplicate slot found in slot arm with ID arm; ignoring");
        var lookup = body.SlotLookup;
        Assert.Same(first, Assert.Single(lookup).Value);
        // A second read returns the same object, so the lookup is not rebuilt for each caller.
        Assert.Same(lookup, body.SlotLookup);
    }

    [Fact]
    public void A_part_is_announced_once_as_it_comes_in_and_once_as_it_goes()
    {
        var body = Rig.Part("body");
        var neck = Rig.Slot(body, "neck", Vector3.zero);
        var events = new List<string>();
        neck.PartEnabledInSlot += (p, s) => events.Add("enabled " + p.name);
        neck.PartDisabledInSlot += (p, s) => events.Add("disabled " + p.name);
        // The handlers are attached before the part appears, and the part comes in through its
        // parent transform, so AddPart is not needed for the announcement.
        Rig.Part("head", neck.transform, anchored: false);
        Assert.Equal(["enabled head"], events);
        var head = neck.ChildPart!;
        head.sceneObject.SetActive(false);
        head.sceneObject.SetActive(true);
        EngineObject.Destroy(head.sceneObject);
        // Destruction may take effect only at the end of a frame, so one frame runs before the
        // last event is checked. The four entries are arrival, switching off, switching on and
        // destruction.
        _scope.host.RunFrames(1);
        Assert.Equal(["enabled head", "disabled head", "enabled head", "disabled head"], events);
    }

    /// <summary>
    /// Colour needs two frames and size none, so size finishing first would reveal that the
    /// properties run side by side. Size has no entry in the definition: it keeps "small" but still
    /// takes its turn. The nested part's property shares the name "colour" and must stay untouched.
    /// </summary>
    [Fact]
    public void Assembling_a_part_applies_its_own_properties_in_turn_waiting_for_each()
    {
        var trace = new List<string>();
        var body = Rig.Part("body", anchored: false);
        var colour = Rig.Property(body, "colour", frames: 2);
        var size = Rig.Property(body, "size", "small");
        var nested = Rig.Part("nested", body.transform, anchored: false);
        var foreign = Rig.Property(nested, "colour");
        colour.trace = size.trace = foreign.trace = trace;
        var definition = new CrewPartDefinition { Properties = NewProperties() };
        definition.Properties["colour"] = "red";
        bool done = false;
        // The flag turns true only if the callback hands back the body itself.
        body.Assemble(definition, p => done = ReferenceEquals(p, body));
        // Right after the call only the first property has started, which shows that the second
        // waits for its completion.
        Assert.Equal(["colour start"], trace);
        _scope.host.RunUntil(() => done, maxFrames: 10);
        Assert.Equal(["colour start", "colour done", "size start", "size done"], trace);
        Assert.Equal(("red", "small"), (colour.value, size.value));
        Assert.Null(foreign.value);
    }

    [Fact]
    public void The_serializer_writes_the_live_tree_back_with_its_property_values()
    {
        var character = new SceneObject("kid").AddComponent<CrewCharacter>();
        var body = Rig.Part("body", character.transform);
        // An object that is no part, so it must leave no trace in the output.
        new SceneObject("decoration").transform.SetParent(character.transform, false);
        Rig.Property(body, "size", "tall");
        var neck = Rig.Slot(body, "neck", Vector3.zero);
        var head = Rig.Part("head", neck.transform);
        Rig.Property(head, "eyes", "green");
        Rig.Slot(head, "hat", Vector3.zero);
        Rig.Slot(body, "feet", Vector3.zero);
        Rig.Property(character, "skin", "tan");
        // Second property of the same name. One entry is written and the later value, "pink",
        // wins, with a warning on each serialization.
        Rig.Property(character, "skin", "pink");

        _scope.log.Expect(LogType.Warning, "Duplicated Property Name skin in kid");
        var full = CrewCharacterSerializer.Serialize(character);
        Assert.Equal(
            "{\"version\":1,\"parts\":[{\"partId\":\"body\",\"note\":null,\"properties\":[{\"name\":\"size\",\"value\":\"tall\"}],\"slots\":[" +
            "{\"slotId\":\"neck\",\"note\":null,\"part\":{\"partId\":\"head\",\"note\":null,\"properties\":[{\"name\":\"eyes\",\"value\":\"green\"}],\"slots\":[" +
            "{\"slotId\":\"hat\",\"note\":null,\"part\":null}]}},{\"slotId\":\"feet\",\"note\":null,\"part\":null}]}],\"properties\":[{\"name\":\"skin\",\"value\":\"pink\"}]}",
            full.ToJson(false));

        _scope.log.Expect(LogType.Warning, "Duplicated Property Name skin in kid");
        // With false, empty slots are left out at every depth: "feet" disappears from the body and
        // "hat" from the head, whose slot list is then empty but not null.
        var filled = CrewCharacterSerializer.Serialize(character, new CrewCharacterSerializer.Options(false));
        var bodySlots = filled.Parts![0].Slots!;
        Assert.Equal(["neck"], bodySlots.Select(s => s.Identifier));
        Assert.Empty(bodySlots[0].Part!.Slots!);

        // A character whose own object is a part yields that part alone.
        var single = new SceneObject("single").AddComponent<CrewCharacter>();
        single.sceneObject.AddComponent<Layer>();
        single.sceneObject.AddComponent<CrewPart>().Identifier = "whole";
        // A child part that would be listed if the character's own object were not a part.
        Rig.Part("extra", single.transform, anchored: false);
        Assert.Equal(["whole"], CrewCharacterSerializer.Serialize(single).Parts!.Select(p => p.Identifier));
    }

    /// <summary>
    /// The rows follow one rule: the slot must be active and not inverted, or inactive and
    /// inverted, and a required slot, if set, must also hold an active part. For example, inactive
    /// with inverted passes the first half, but a required part that is inactive still hides the
    /// targets.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool> WatcherTable => new()
    {
        // slot part active, inverted, required slot set, required part active, targets active
        { true, false, false, false, true },
        { false, false, false, false, false },
        { true, true, false, false, false },
        { false, true, false, false, true },
        { true, false, true, true, true },
        { true, false, true, false, false },
        { false, true, true, true, true },
        { false, true, true, false, false },
        { false, false, true, true, false },
        { true, true, true, true, false },
    };

    [Theory]
    [MemberData(nameof(WatcherTable))]
    public void A_slot_watcher_follows_its_truth_table(bool slotActive, bool inverted, bool required, bool requiredActive, bool shown)
    {
        var body = Rig.Part("body", anchored: false);
        var hat = Rig.Slot(body, "hat", Vector3.zero);
        var hair = Rig.Slot(body, "hair", Vector3.zero);
        var target = new SceneObject("brim");
        var watcherHost = new SceneObject("watcher");
        // Kept inactive while the fields are set, so the watcher first comes alive with its slots
        // and targets already in place.
        watcherHost.SetActive(false);
        var watcher = watcherHost.AddComponent<CrewSlotWatcher>();
        watcher.Slot = hat;
        watcher.IsInverted = inverted;
        watcher.TargetObjects = [target, null];
        if (required) watcher.RequiredFilledSlot = hair;
        watcherHost.SetActive(true);

        // Both parts arrive after the watcher is running and are then switched off where the row
        // asks for it, so the result comes from reacting to changes and not from the first look
        // alone.
        var hatPart = Rig.Part("cap", hat.transform, anchored: false);
        var hairPart = Rig.Part("curls", hair.transform, anchored: false);
        if (!requiredActive) hairPart.sceneObject.SetActive(false);
        if (!slotActive) hatPart.sceneObject.SetActive(false);
        Assert.Equal(shown, target.activeSelf);
    }

    [Fact]
    public void An_inverted_watcher_shows_its_targets_for_an_empty_slot_and_keeps_listening_while_disabled()
    {
        var body = Rig.Part("body", anchored: false);
        var hat = Rig.Slot(body, "hat", Vector3.zero);
        var target = new SceneObject("bald spot");
        var host = new SceneObject("watcher");
        host.SetActive(false);
        var watcher = host.AddComponent<CrewSlotWatcher>();
        watcher.Slot = hat;
        watcher.IsInverted = true;
        watcher.TargetObjects = [target];
        host.SetActive(true);
        Assert.True(target.activeSelf);
        // Switching the component off must not end its listening: the cap placed next still has to
        // hide the target.
        watcher.enabled = false;
        Rig.Part("cap", hat.transform, anchored: false);
        Assert.False(target.activeSelf);
    }

    [Fact]
    public void The_primary_slots_active_part_hides_the_secondary_parts_also_those_placed_later()
    {
        var body = Rig.Part("body", anchored: false);
        var hat = Rig.Slot(body, "hat", Vector3.zero);
        var hair = Rig.Slot(body, "hair", Vector3.zero);
        var bow = Rig.Slot(body, "bow", Vector3.zero);
        var curls = Rig.Part("curls", hair.transform, anchored: false);
        var manager = body.sceneObject.AddComponent<CrewExclusiveSlotManager>();
        // Disabled while its slots are assigned, so that enabling it is the moment it first sees
        // the whole set-up.
        manager.enabled = false;
        manager.PrimarySlot = hat;
        // The list also holds the primary slot itself and a null. Neither may upset the manager,
        // and the cap must still count as the primary part.
        manager.SecondarySlots = [hair, bow, hat, null];
        manager.enabled = true;
        Assert.True(curls.sceneObject.activeSelf);

        var cap = Rig.Part("cap", hat.transform, anchored: false);
        Assert.Same(cap, manager.PrimaryPart);
        Assert.False(curls.sceneObject.activeSelf);
        // The ribbon arrives while the cap is active, so it must be hidden on arrival and not only
        // when the primary slot changes.
        var ribbon = Rig.Part("ribbon", bow.transform, anchored: false);
        Assert.False(ribbon.sceneObject.activeSelf);

        // With the cap inactive the primary slot no longer hides anything, and both secondary
        // parts return, including the one hidden since it was placed.
        cap.sceneObject.SetActive(false);
        Assert.True(curls.sceneObject.activeSelf);
        Assert.True(ribbon.sceneObject.activeSelf);
    }
}
