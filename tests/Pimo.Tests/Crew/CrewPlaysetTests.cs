/*
 * Exercises crew pieces in a playset, from recognising a crew SKU up to a whole scene that saves,
 * restores and presents its crew. Storage, creator navigation and saved scene data are static
 * hooks, so a test sets them first, then builds objects and steps the host's frames until a flag
 * or completion appears. A roster turns storage slot i into the piece of MemberSKUs[i]; a
 * presenter moves such pieces from a holding to a presenting socket; a coordinator ties both to
 * the scene's readiness, stagings and crew button. Roster, Store and CrewScene build the shared
 * set-up.
 */
using Engine;
using Engine.Particles;
using Engine.Rendering;
using Engine.Testing;
using PimoCore.Depth;
using PimoCrew;
using PimoCrew.Pieces;
using PimoCrew.Playset;
using PimoCrew.Rigs;
using PimoCrew.Storage;
using PimoCrew.UI;
using PimoNavigation;
using PimoPlayset.Core;
using PimoPlayset.Pieces;
using PimoPlayset.Scene.Restoring;
using PimoPlayset.Sockets;
using PimoTouch;

namespace Pimo.Tests.Crew;

/// <summary>Counts the roster's calls.</summary>
public sealed class CountingInitializer : ScriptComponent, ICrewPlaysetPieceInitializer
{
    /// <summary>
    /// Gets one entry per call in call order, so a piece initialised twice would show as a repeated
    /// SKU.
    /// </summary>
    public readonly List<string> skus = [];

    public void OnPlaysetPieceInitialize(Piece piece) => skus.Add(piece.SKU);
}

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other, which matters here
/// because the tests write static hooks that another running test would see.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CrewPlaysetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, and field initialisers run in textual order, so the
    /// engine scope exists before the templates are built.
    /// </summary>
    private readonly EngineTestScope _scope = new();
    private readonly CrewTemplates _templates = new();

    public void Dispose()
    {
        // Released in the reverse order of creation: the templates go while the engine scope is
        // still there.
        _templates.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// The namespace is part of the name, so a bare CrewMember00 fails. CrewMember05 is one past
    /// the last member, and the playset's own PieceSKU lies outside the family, while the base
    /// CrewPieceSKU counts as crew. Null and empty must answer false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("PimoCrew.Pieces.CrewMember00", true)]
    [InlineData("PimoCrew.Pieces.CrewMember04", true)]
    [InlineData("PimoCrew.Pieces.HatZookeeper", true)]
    [InlineData("PimoCrew.Pieces.WheelchairSport", true)]
    [InlineData("PimoCrew.Pieces.CrewPieceSKU", true)]
    [InlineData("CrewMember00", false)]
    [InlineData("PimoCrew.Pieces.CrewMember05", false)]
    [InlineData("PimoPlayset.Pieces.PieceSKU", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_crew_sku_is_the_full_name_of_a_class_of_the_family(string? sku, bool isCrew)
    {
        Assert.Equal(isCrew, CrewPieceSKU.IsCrewSKU(sku));
    }

    [Fact]
    public void The_family_has_five_members_three_wheelchairs_and_fifty_three_hats_named_also_by_their_stored_form()
    {
        // Members, wheelchairs and hats make 5 + 3 + 53 = 61; the base class, which IsCrewSKU also
        // accepts, fits the one remaining.
        Assert.Equal(62, CrewPieceSKU.All.Count);
        // The order matters as much as the names: a member's position in this list is the storage
        // slot its character is loaded from.
        Assert.Equal(["PimoCrew.Pieces.CrewMember00", "PimoCrew.Pieces.CrewMember01", "PimoCrew.Pieces.CrewMember02", "PimoCrew.Pieces.CrewMember03", "PimoCrew.Pieces.CrewMember04"],
            CrewPieceSKU.MemberSKUs);
        Assert.Equal(53, CrewPieceSKU.All.Count(t => t.Name.StartsWith("Hat", StringComparison.Ordinal)));
        // Whatever name GetSerializedName yields for a type must be recognised too, since that is
        // the form in which a SKU field may be stored.
        Assert.True(CrewPieceSKU.IsCrewSKU(PimoPlayset.Utils.PropertyAttributes.SubclassAttribute.GetSerializedName(typeof(HatBeanie))));
    }

    /// <summary>
    /// Builds one child per SKU in the order given, so a SKU's index in the arguments is its index
    /// in the list. With no SKUs it gives an empty list, and the object's name, skus, turns up in
    /// the out-of-range warning.
    /// </summary>
    private static PieceSKUList List(Transform parent, params string[] skus)
    {
        // As scene data has it: the elements are there when the list wakes.
        var o = new SceneObject("skus");
        o.SetActive(false);
        o.transform.SetParent(parent, false);
        var list = o.AddComponent<PieceSKUList>();
        foreach (string sku in skus)
        {
            var e = new SceneObject(sku);
            e.transform.SetParent(o.transform, false);
            e.AddComponent<SerializedPieceSKU>().SKU = sku;
        }
        o.SetActive(true);
        return list;
    }

    /// <summary>A roster of five members whose factory builds characters whose root is a piece of the first member's SKU.</summary>
    private PlaysetCrewRoster Roster(out CountingInitializer initializer)
    {
        // The caller gets a roster that is wired but not assembled; Assemble is left to the test,
        // after storage has been set.
        var roster = new SceneObject("roster").AddComponent<PlaysetCrewRoster>();
        roster.Members = List(roster.transform, [.. CrewPieceSKU.MemberSKUs]);
        roster.Factory = new SceneObject("factory").AddComponent<CrewCharacterFactory>();
        var root = new SceneObject("root template");
        // Kept switched off because it is a pattern to copy, not a piece in the scene; the roster
        // switches on the characters built from it.
        root.SetActive(false);
        root.AddComponent<Moveable>();
        root.AddComponent<Socketable>();
        root.AddComponent<Socket>();
        // Each built root starts with member 0's SKU, so a piece found with member 2's SKU proves
        // that the roster wrote the slot's own SKU onto it.
        root.AddComponent<Piece>().SKU = CrewPieceSKU.MemberSKUs[0];
        initializer = root.AddComponent<CountingInitializer>();
        roster.Factory.BaseCharacterTemplate = root;
        return roster;
    }

    /// <summary>Characters in the given storage slots (a boot standing alone), none in the others.</summary>
    private static void Store(params int[] slots) => CrewCharacterStorage.StorageProvider = new SlotsProvider(slots);

    /// <summary>
    /// Answers inside the call and touches no disk, so any frames a test waits for are spent by the
    /// roster and its factory, not by storage.
    /// </summary>
    private sealed class SlotsProvider(int[] slots) : ICrewStorageProvider
    {
        /// <summary>
        /// Echoes the character back as a success without keeping it; a later Load still goes by
        /// the constructor's slots.
        /// </summary>
        public void Save(CrewStoredCharacter character, Action<CrewStorageResult>? completion) => completion?.Invoke(new CrewStorageResult(character));

        public void Load(int index, Action<CrewStorageResult>? completion)
        {
            // An empty slot is a successful result whose definition is null. With slots 0 and 2,
            // Load(2) reports a definition and Load(1) reports null, which the roster turns into a
            // null piece.
            CrewCharacterDefinition? definition = null;
            if (slots.Contains(index))
            {
                definition = new CrewCharacterDefinition();
                // One part is enough for the factory to build a character from the definition.
                definition.Parts!.Add(new CrewCharacterDefinition.CrewPartDefinition { Identifier = "boots" });
            }
            completion?.Invoke(new CrewStorageResult(new CrewStoredCharacter(index, definition)));
        }

        /// <summary>
        /// Reports the slot as empty but leaves the slots array as it is, so Load would still find
        /// the character.
        /// </summary>
        public void Delete(int index, Action<CrewStorageResult>? completion) => completion?.Invoke(new CrewStorageResult(new CrewStoredCharacter(index, null)));
    }

    /// <summary>
    /// Follows slots to pieces: slots 0 and 2 hold characters, so of five entries 5 − 2 = 3 must be
    /// null.
    /// </summary>
    [Fact]
    public void Five_members_with_characters_in_slots_0_and_2_give_two_pieces_of_their_slots_skus()
    {
        _scope.UseDataFolder();
        Store(0, 2);
        var roster = Roster(out _);
        // A counter, not a flag, so that a second completion would be noticed.
        int reports = 0;
        roster.Assemble(_ => reports++);
        _scope.host.RunUntil(() => reports > 0, maxFrames: 60);
        // Runs on past the first report to give a wrongly repeated one time to arrive before the
        // count is checked.
        _scope.host.RunFrames(5);
        Assert.Equal(1, reports);
        Assert.True(roster.IsAssembled);
        // Pieces has an entry for each member, with a null value for an empty slot, so code
        // walking the values must expect nulls.
        Assert.Equal(5, roster.Pieces.Count);
        Assert.Equal(3, roster.Pieces.Values.Count(p => p == null));
        Assert.Equal(CrewPieceSKU.MemberSKUs[0], roster.GetPiece(CrewPieceSKU.MemberSKUs[0])!.SKU);
        Assert.Equal(CrewPieceSKU.MemberSKUs[2], roster.GetPiece(CrewPieceSKU.MemberSKUs[2])!.SKU);
        // The built characters are switched on (the factory leaves that to its caller): a member can be seen.
        Assert.All(new[] { 0, 2 }, i => Assert.True(((Component)roster.GetPiece(CrewPieceSKU.MemberSKUs[i])!).sceneObject.activeInHierarchy));
        // A hat is a crew SKU but no member: the roster has no piece for it and classes it as an
        // accessory, while a member whose slot is empty is still not an accessory.
        Assert.Null(roster.GetPiece("PimoCrew.Pieces.HatCrown"));
        Assert.True(roster.IsAccessorySKU("PimoCrew.Pieces.HatCrown"));
        Assert.False(roster.IsAccessorySKU(CrewPieceSKU.MemberSKUs[1]));
    }

    [Fact]
    public void A_roster_without_a_factory_or_members_reports_at_once_with_a_warning()
    {
        var roster = new SceneObject("roster").AddComponent<PlaysetCrewRoster>();
        roster.Factory = new SceneObject("factory").AddComponent<CrewCharacterFactory>();
        int reports = 0;
        // Registered before the call because Assemble warns and reports synchronously; the second
        // call needs its own expectation.
        _scope.log.Expect(LogType.Warning, "[PlaysetCrewRoster] No factory or no members: the crew is empty");
        roster.Assemble(_ => reports++);
        // No frame has run since Assemble, so the report must have come from within the call.
        // Callers waiting on it are not left hanging when the roster is incomplete.
        Assert.Equal(1, reports);
        // The second way to have no members: a list that exists but is empty. It must behave like
        // the missing list, and still leave the roster assembled.
        roster.Members = List(roster.transform);
        _scope.log.Expect(LogType.Warning, "[PlaysetCrewRoster] No factory or no members: the crew is empty");
        roster.Assemble(_ => reports++);
        Assert.Equal(2, reports);
        Assert.True(roster.IsAssembled);
    }

    [Fact]
    public void A_sku_held_by_one_of_the_rosters_lists_takes_the_slots_place_in_it()
    {
        var roster = new SceneObject("roster").AddComponent<PlaysetCrewRoster>();
        roster.Members = List(roster.transform, [.. CrewPieceSKU.MemberSKUs]);
        // The returned list is assigned to no property; being a child of the roster is enough for
        // IndexedSKU to search it.
        List(roster.transform, "PimoCrew.Pieces.HatBee", "PimoCrew.Pieces.HatCat");
        // The first argument picks the list that holds it and the second picks the element there.
        // Index 3 in the members gives MemberSKUs[3], and index 1 in the hats turns HatBee into
        // HatCat.
        Assert.Equal(CrewPieceSKU.MemberSKUs[3], roster.IndexedSKU(CrewPieceSKU.MemberSKUs[0], 3));
        Assert.Equal("PimoCrew.Pieces.HatCat", roster.IndexedSKU("PimoCrew.Pieces.HatBee", 1));
        // A SKU that no list holds comes back unchanged and without a warning.
        Assert.Equal("PimoCrew.Pieces.Unlisted", roster.IndexedSKU("PimoCrew.Pieces.Unlisted", 1));
        // The hat list has indexes 0 and 1, so 4 is out of range: the roster warns with the list
        // object's name and falls back to the SKU it was given.
        _scope.log.Expect(LogType.Warning, "Index 4 is out of range for the list skus");
        Assert.Equal("PimoCrew.Pieces.HatBee", roster.IndexedSKU("PimoCrew.Pieces.HatBee", 4));
    }

    /// <summary>
    /// Makes a bare piece for tests that need just a SKU and the socket components; it involves no
    /// character, storage or roster.
    /// </summary>
    private static Piece Member(string sku)
    {
        var o = new SceneObject(sku);
        o.AddComponent<Moveable>();
        o.AddComponent<Socketable>();
        var piece = o.AddComponent<Piece>();
        piece.SKU = sku;
        return piece;
    }

    [Fact]
    public void The_presenter_holds_the_selection_in_a_row_then_presents_them_one_by_one_once()
    {
        _scope.UseDataFolder();
        // Slot 2 is left empty although it will be selected, and slot 3 is filled although the
        // first selection omits it; the second Present uses it.
        Store(0, 1, 3);
        var roster = Roster(out _);
        bool assembled = false;
        roster.Assemble(_ => assembled = true);
        _scope.host.RunUntil(() => assembled, maxFrames: 60);
        var presenter = new SceneObject("presenter").AddComponent<PlaysetCrewPresenter>();
        presenter.HoldingSocket = new SceneObject("holding").AddComponent<Socket>();
        presenter.PresentingSocket = new SceneObject("presenting").AddComponent<Socket>();
        // Places are centred on the holding socket: place i of n lies at (i − (n − 1) / 2) × 0.5,
        // so three places give −0.5, 0 and 0.5.
        presenter.SpacingDistance = 0.5f;
        presenter.HoldDuration = 0.5f;
        presenter.StaggerDuration = 0.25f;
        var presented = new List<string>();
        presenter.DidPresent += (_, m) => presented.Add(((IPiece)m).SKU);
        bool done = false;
        // The selection's order sets the places, not the slot numbers: slot 1 comes third and so
        // stands rightmost.
        presenter.Present(roster, [0, 2, 1], () => done = true);
        // Held out of sight: member 0 at −0.5, the empty slot 2 keeps its place, member 1 at 0.5.
        Assert.False(presenter.HoldingSocket.sceneObject.activeSelf);
        Assert.Equal(-0.5f, roster.GetPiece(CrewPieceSKU.MemberSKUs[0])!.Moveable!.Position.x, 4);
        Assert.Equal(0.5f, roster.GetPiece(CrewPieceSKU.MemberSKUs[1])!.Moveable!.Position.x, 4);
        // No frame has run yet, so the hold has not elapsed and nobody may have been presented.
        Assert.Empty(presented);
        _scope.host.RunUntil(() => done, maxFrames: 120);
        // Presented in selection order, with the empty slot 2 passed over without an event.
        Assert.Equal([CrewPieceSKU.MemberSKUs[0], CrewPieceSKU.MemberSKUs[1]], presented);
        Assert.Equal(2, presenter.PresentingSocket.Count);
        // Slot 3 does hold a character, so a refusal cannot be blamed on an empty slot. If this
        // second call completed at once it would set done back to false; done staying true shows
        // that it did not.
        presenter.Present(roster, [3], () => done = false);
        Assert.True(done);
    }

    [Fact]
    public void A_presenter_without_its_sockets_completes_at_once_with_a_warning()
    {
        var presenter = new SceneObject("presenter").AddComponent<PlaysetCrewPresenter>();
        var roster = new SceneObject("roster").AddComponent<PlaysetCrewRoster>();
        bool done = false;
        // A roster and a selection are passed in, so here it is the missing sockets alone that
        // trigger the warning.
        _scope.log.Expect(LogType.Warning, "[PlaysetCrewPresenter] Nothing to present with: a roster, a selection and both sockets are needed");
        presenter.Present(roster, [0], () => done = true);
        // Completion must still come, and within the call, because a caller may be holding up its
        // own work until the presenter is done.
        Assert.True(done);
        Assert.Null(presenter.Presentation);
    }

    [Fact]
    public void Each_presented_member_gets_a_burst_in_front_of_it_that_removes_itself()
    {
        _scope.UseDataFolder();
        Store(0, 1);
        var roster = Roster(out _);
        bool assembled = false;
        roster.Assemble(_ => assembled = true);
        _scope.host.RunUntil(() => assembled, maxFrames: 60);
        // OfType drops the null values that the roster keeps for its three empty slots.
        foreach (var member in roster.Pieces.Values.OfType<Piece>())
        {
            // The burst is placed by the member's layer, and pieces from the test's template have
            // none of their own.
            member.sceneObject.AddComponent<Layer>();
            member.transform.position = new Vector3(0, 0, 2);
        }
        var presenter = new SceneObject("presenter").AddComponent<PlaysetCrewPresenter>();
        presenter.HoldingSocket = new SceneObject("holding").AddComponent<Socket>();
        presenter.PresentingSocket = new SceneObject("presenting").AddComponent<Socket>();
        presenter.StaggerDuration = 0.1f;
        var template = new SceneObject("sparkles");
        // Switched off so that the search for active particle systems in the handler below does
        // not return the template; Single would fail on a second match.
        template.SetActive(false);
        var system = template.AddComponent<ParticleSystem>();
        // The template loops, so a copy that merely played on would not end; the bursts have to
        // finish and be removed nonetheless.
        system.main.loop = true;
        system.main.duration = 0.1f;
        system.main.startLifetime = 0.2f;
        var particles = new SceneObject("particles").AddComponent<ParticlesOnPresentCrewMember>();
        particles.ParticleSystem = system;
        particles.Presenter = presenter;
        var copies = new List<ParticleSystem>();
        // Added after the particles component has its presenter: handlers run in the order of
        // subscription, and this one expects the copy to exist already.
        presenter.DidPresent += (_, member) =>
        {
            // The one active system not seen before is this member's burst; Single fails if there
            // were none or two.
            copies.Add(EngineObject.FindObjectsOfType<ParticleSystem>().Single(p => !copies.Contains(p)));
            Assert.True(copies[^1].isPlaying);
            var layer = member.Socketable!.Layer!;
            // In front means a lower z: the burst sits one layer thickness below the layer's own
            // z.
            Assert.Equal(layer.Transform.position.z - layer.Thickness, copies[^1].transform.position.z, 4);
        };
        bool done = false;
        presenter.Present(roster, [0, 1], () => done = true);
        _scope.host.RunUntil(() => done, maxFrames: 120);
        Assert.Equal(2, copies.Count);
        // Lets frames pass for the 0.1 emission and 0.2 particle lifetime to run out, after which
        // the copies should be gone.
        _scope.host.RunFrames(60);
        // The list still holds references to the destroyed copies, so the engine's own == null is
        // used; Assert.Null would test the reference and fail.
        Assert.All(copies, c => Assert.True(c == null));
        Assert.True(system != null);
    }

    [Fact]
    public void The_basic_initializer_gives_the_pieces_own_cameraless_areas_the_main_camera_and_connects_its_first_visibility_observer()
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        // The tag is what makes this the main camera that the initializer hands out.
        camera.sceneObject.tag = "MainCamera";
        var piece = Member(CrewPieceSKU.MemberSKUs[0]);
        var arm = new SceneObject("arm");
        arm.transform.SetParent(piece.transform, false);
        // A switched-off arm checks that the search for touch areas includes inactive children.
        arm.SetActive(false);
        var hidden = arm.AddComponent<TouchArea>();
        var nested = Member("PimoCrew.Pieces.HatCrown");
        nested.transform.SetParent(piece.transform, false);
        // This area lies below the outer piece but belongs to the nested hat piece, so the outer
        // piece's initialisation must leave it without a camera.
        var hatArea = nested.sceneObject.AddComponent<TouchArea>();
        var art = new SceneObject("art");
        art.transform.SetParent(piece.transform, false);
        art.AddComponent<Engine.Rendering.MeshRenderer>();
        // Two compound observers are in the piece's hierarchy; the first, on the piece itself,
        // must collect the renderers and the hat's must stay empty.
        var observer = piece.sceneObject.AddComponent<PimoPlayset.Utils.Renderer.CompoundVisibilityObserver>();
        var hatObserver = nested.sceneObject.AddComponent<PimoPlayset.Utils.Renderer.CompoundVisibilityObserver>();

        piece.sceneObject.AddComponent<PlaysetCrewBasicInitializer>().OnPlaysetPieceInitialize(piece);

        Assert.Same(camera, hidden.Camera);
        Assert.Null(hatArea.Camera);
        // The test put just a renderer on the art, so the initializer must have added this
        // observer before connecting it.
        Assert.NotNull(art.GetComponent<PimoPlayset.Utils.Renderer.VisibilityObserver>());
        Assert.Contains(art.GetComponent<PimoPlayset.Utils.Renderer.VisibilityObserver>(), observer.Observers);
        Assert.Empty(hatObserver.Observers);
    }

    [Fact]
    public void The_character_initializer_wires_the_face_and_mouth_and_leaves_a_touch_area_its_own_camera()
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.sceneObject.tag = "MainCamera";
        var own = new SceneObject("own camera").AddComponent<Camera>();
        var piece = Member(CrewPieceSKU.MemberSKUs[0]);
        var bare = piece.sceneObject.AddComponent<TouchArea>();
        var held = new SceneObject("hand");
        held.transform.SetParent(piece.transform, false);
        var kept = held.AddComponent<TouchArea>();
        // A camera set beforehand counts as a deliberate choice and must survive; the main camera
        // fills empty fields alone.
        kept.Camera = own;
        var nested = Member("PimoCrew.Pieces.HatCrown");
        nested.transform.SetParent(piece.transform, false);
        var hatArea = nested.sceneObject.AddComponent<TouchArea>();
        var face = new SceneObject("face");
        face.transform.SetParent(piece.transform, false);
        face.AddComponent<PimoPlayset.Rigs.Face>();
        // Switched off after its Face was added, so the initializer has to look among inactive
        // children to find it.
        face.SetActive(false);
        var mouth = held.AddComponent<PimoPlayset.Eating.EatingMouth>();

        var initializer = piece.sceneObject.AddComponent<PlaysetCrewCharacterInitializer>();
        // These components receive references from the initializer: none has a face or mouth yet,
        // so the checks below cannot pass on old values.
        initializer.TriggerRigReaction = piece.sceneObject.AddComponent<TriggerRigReaction>();
        initializer.LookTargetFocuser = piece.sceneObject.AddComponent<PimoPlayset.Looking.LookTargetFocuser>();
        initializer.BehaviourDriver = piece.sceneObject.AddComponent<PimoPlayset.Rigs.Behaviours.RigBehaviourDriver>();
        initializer.EatingMouthActivator = piece.sceneObject.AddComponent<PimoPlayset.Eating.EatingMouthActivator>();
        initializer.FoodSplatLayer = new SceneObject("splats").AddComponent<Layer>();
        initializer.OnPlaysetPieceInitialize(piece);

        Assert.Same(camera, bare.Camera);
        Assert.Same(own, kept.Camera);
        Assert.Null(hatArea.Camera);
        var theFace = face.GetComponent<PimoPlayset.Rigs.Face>();
        Assert.Same(theFace, initializer.TriggerRigReaction.Face);
        Assert.Same(theFace, initializer.LookTargetFocuser.Face);
        // The wiring runs both ways: the mouth gets its message dispatcher and splat layer from
        // the initializer, and the activator gets the mouth.
        Assert.Same(initializer.BehaviourDriver, mouth.MessageDispatcher);
        Assert.Same(initializer.FoodSplatLayer, mouth.SplatLayer);
        Assert.Same(mouth, initializer.EatingMouthActivator.Mouth);

        // A piece without a face or mouth leaves the wiring as it was.
        initializer.OnPlaysetPieceInitialize(Member(CrewPieceSKU.MemberSKUs[1]));
        // The same initializer has now handled a piece with neither part, and finding nothing must
        // not overwrite the earlier references with null.
        Assert.Same(theFace, initializer.TriggerRigReaction.Face);
        Assert.Same(mouth, initializer.EatingMouthActivator.Mouth);
    }

    /// <summary>Puts saved members back by SKU through the piece attacher, as a restored socket does.</summary>
    public sealed class SavedMembers : ScriptComponent, IRestorableSceneObject
    {
        public Socket? socket;

        /// <summary>
        /// Saved state is matched to its object by this number, so the tests that prepare scene
        /// data use 7 as well.
        /// </summary>
        public int Identifier { get; set; } = 7;

        /// <summary>
        /// The state is a string array of the SKUs in the socket; contents that are not pieces are
        /// left out, and without a socket the state is null.
        /// </summary>
        public object? SaveState() => socket != null ? socket.GetContents().OfType<IPiece>().Select(p => p.SKU).ToArray() : null;

        public void RestoreState(object? data)
        {
            // Expects the string array that SaveState produces. Going through the attacher
            // matters: its OverrideGetPiece hook lets the coordinator hand over the roster's own
            // pieces by SKU.
            foreach (string sku in (string[])data!) PieceAttacherUtil.Attach(new PieceSocketMapping(sku, socket), null, null);
        }

        /// <summary>
        /// Describes one attachment to the attacher; each restored piece is put at the socket's
        /// zero position.
        /// </summary>
        private sealed class PieceSocketMapping(string sku, Socket? socket) : IPieceSocketMapping
        {
            public string? SKU { get; set; } = sku;

            public Socket? Socket => socket;

            public Vector2 Position => Vector2.zero;
        }
    }

    /// <summary>A scene controller that is ready once every check passes.</summary>
    public sealed class ReadinessHolder : ScriptComponent, IDelayableSceneController
    {
        private readonly List<Func<bool>> _checks = [];

        /// <summary>
        /// Handlers are kept in a list because invoking a multicast Func&lt;bool&gt; returns just
        /// the last handler's answer, which would hide an earlier refusal.
        /// </summary>
        public event Func<bool>? IsReadyCheck
        {
            add => _checks.Add(value!);
            remove => _checks.Remove(value!);
        }

        /// <summary>
        /// Asks the checks afresh at each read and stops at the first refusal; with no checks
        /// registered the scene counts as ready.
        /// </summary>
        public bool IsReady => _checks.All(c => c());
    }

    private sealed class Scene
    {
        public required CrewPlaysetSceneCoordinator coordinator;
        public required ReadinessHolder controller;
        public required BouncyScalingButton button;
        public required PlaysetCrewPresenter presenter;
        public required SavedMembers saved;
        public required StagingController stagings;
        /// <summary>
        /// SKUs in the order the presenter announced them, filled by the handler that CrewScene
        /// adds.
        /// </summary>
        public readonly List<string> presented = [];
    }

    /// <summary>A playset scene's crew wiring, switched on when <paramref name="start"/>: a roster of five, a presenter, a saved place, stagings and a crew button.</summary>
    private Scene CrewScene(bool start = true)
    {
        var root = new SceneObject("playset");
        // Everything is wired while the root is off, so the coordinator wakes with its references
        // in place.
        root.SetActive(false);
        var controller = root.AddComponent<ReadinessHolder>();
        var restorer = root.AddComponent<PlaysetSceneRestorer>();
        var saved = new SceneObject("saved place");
        saved.transform.SetParent(root.transform, false);
        var savedMembers = saved.AddComponent<SavedMembers>();
        savedMembers.socket = saved.AddComponent<Socket>();
        var roster = Roster(out _);
        roster.transform.SetParent(root.transform, false);
        var presenter = root.AddComponent<PlaysetCrewPresenter>();
        // Both sockets, like the button further down, are made outside the playset root and so do
        // not depend on its being switched on.
        presenter.HoldingSocket = new SceneObject("holding").AddComponent<Socket>();
        presenter.PresentingSocket = new SceneObject("presenting").AddComponent<Socket>();
        var stagingController = root.AddComponent<StagingController>();
        foreach (string name in new[] { "garden staging", "crew staging" })
        {
            var staging = new SceneObject(name);
            staging.transform.SetParent(stagingController.transform, false);
            staging.AddComponent<Staging>();
        }
        var button = new SceneObject("crew button").AddComponent<BouncyScalingButton>();
        var coordinator = root.AddComponent<CrewPlaysetSceneCoordinator>();
        coordinator.SceneController = controller;
        coordinator.SceneRestorer = restorer;
        coordinator.StagingController = stagingController;
        // Index 1 is the crew staging because the names above are created in that order, garden
        // first.
        coordinator.CrewStaging = stagingController.Stagings[1];
        coordinator.Roster = roster;
        coordinator.Presenter = presenter;
        coordinator.CrewButton = button;
        var scene = new Scene { coordinator = coordinator, controller = controller, button = button, presenter = presenter, saved = savedMembers, stagings = stagingController };
        // Subscribed before the root is switched on, so no presentation can be missed.
        presenter.DidPresent += (_, m) => scene.presented.Add(((IPiece)m).SKU);
        // With start false a test can still change the wiring, then switch the root on itself
        // through the coordinator's object.
        if (start) root.SetActive(true);
        return scene;
    }

    [Fact]
    public void The_scene_waits_for_its_crew_and_then_shows_the_crew_button_when_the_host_can_open_the_creator()
    {
        _scope.UseDataFolder();
        Store(0, 2);
        var scene = CrewScene();
        // The coordinator has registered a readiness check that refuses until the roster is
        // assembled, which keeps the scene from opening without its crew.
        Assert.False(scene.controller.IsReady);
        _scope.host.RunUntil(() => scene.coordinator.IsRosterAssembled, maxFrames: 60);
        Assert.True(scene.controller.IsReady);
        // This app gives no way to the creator: the button stays hidden, and nothing is presented without saved state.
        Assert.Equal(0f, scene.button.TargetScale);
        Assert.Empty(scene.presented);
        Assert.Null(scene.presenter.Presentation);

        // A host that sets this hook can open the creator. The hook is there before the second
        // scene is built, so that scene may show its button, at a target scale of 1 where hidden
        // is 0.
        CrewProjectConfig.NavigateToCrewScene = () => true;
        var second = CrewScene();
        _scope.host.RunUntil(() => second.coordinator.IsRosterAssembled, maxFrames: 60);
        Assert.Equal(1f, second.button.TargetScale);
        Assert.Empty(second.presented);
    }

    [Fact]
    public void Pressing_the_crew_button_bounces_it_and_saves_the_scene_and_it_loses_its_action_once_the_creator_opens()
    {
        _scope.UseDataFolder();
        Store(0, 2);
        int asked = 0;
        // Captured by the lambda, so changing it later changes the host's answer to the next
        // press.
        bool opens = false;
        CrewProjectConfig.NavigateToCrewScene = () =>
        {
            asked++;
            return opens;
        };
        // Started later because the button's touch handler and spring must be in place first.
        var scene = CrewScene(start: false);
        var observer = scene.button.sceneObject.AddComponent<TouchAreaObserver>();
        scene.button.TouchHandler = observer;
        // Makes a touch down count as a press by itself, so the test can press by calling the
        // delegate once.
        scene.button.RequireTap = false;
        var body = scene.button.sceneObject.AddComponent<Scaleable>();
        var spring = scene.button.sceneObject.AddComponent<ScaleSpring>();
        spring.Scaleable = body;
        scene.button.Spring = spring;
        scene.coordinator.sceneObject.SetActive(true);
        _scope.host.RunUntil(() => scene.coordinator.IsRosterAssembled, maxFrames: 60);
        Assert.Equal(1f, scene.button.TargetScale);
        var area = scene.button.sceneObject.AddComponent<TouchArea>();

        // Refused by the host: the button bounced and the scene was saved, and a later press asks again.
        body.ScaleVelocity = 0f;
        // The velocity was just zeroed, so motion left from the button's appearance cannot pass
        // for the bounce of this press.
        observer.TouchDownDelegate!(area, new Touch());
        Assert.Equal(1, asked);
        Assert.True(body.ScaleVelocity > 0f);
        Assert.NotNull(PlaysetSceneRestorer.SceneData);
        // Cleared so that data found after the next press must come from that press.
        PlaysetSceneRestorer.ClearState();
        opens = true;
        observer.TouchDownDelegate!(area, new Touch());
        Assert.Equal(2, asked);
        Assert.NotNull(PlaysetSceneRestorer.SceneData);
        // The creator is on its way: more presses do nothing.
        PlaysetSceneRestorer.ClearState();
        observer.TouchDownDelegate!(area, new Touch());
        // The count stays at 2 and no data is written: once the host has accepted, the button has
        // lost its action.
        Assert.Equal(2, asked);
        Assert.Null(PlaysetSceneRestorer.SceneData);
    }

    [Fact]
    public void After_a_restore_only_the_members_the_saved_scene_did_not_place_are_presented()
    {
        _scope.UseDataFolder();
        Store(0, 1, 2);
        CrewProjectConfig.NavigateToCrewScene = () => true;
        // Must be set before the scene is built, because the coordinator decides on restoring as
        // soon as it wakes.
        PlaysetSceneRestorer.SceneData = new RestorableSceneData();
        // Mirrors what SavedMembers saves: its identifier 7 and a string array of SKUs. Members 0
        // and 1 are thus already placed, leaving member 2 of the three stored ones.
        PlaysetSceneRestorer.SceneData.ObjectData.Add(new RestorableObjectData(7, new[] { CrewPieceSKU.MemberSKUs[0], CrewPieceSKU.MemberSKUs[1] }));
        var scene = CrewScene();
        // The restored scene takes the stagings' places and the opening pan.
        Assert.True(scene.stagings.DidAttachPieces);
        Assert.True(scene.stagings.DidStartPan);
        // Unlike the stagings, the restore has to wait for the roster, since the saved members are
        // its pieces.
        Assert.False(scene.controller.IsReady);
        _scope.host.RunFrames(1);
        Assert.Equal(0f, scene.button.TargetScale);
        // The button appearing marks the end of the presentation, so the results are checked after
        // it.
        _scope.host.RunUntil(() => scene.button.TargetScale > 0f, maxFrames: 120);
        Assert.Equal([CrewPieceSKU.MemberSKUs[2]], scene.presented);
        Assert.Equal(2, scene.saved.socket!.Count);
        // Saved data is used up by the restore, so it cannot be applied a second time.
        Assert.Null(PlaysetSceneRestorer.SceneData);
        Assert.True(scene.controller.IsReady);
    }

    [Fact]
    public void With_state_to_restore_and_no_presenter_the_scene_is_restored_and_the_crew_button_stays_hidden()
    {
        _scope.UseDataFolder();
        Store(0, 1, 2);
        CrewProjectConfig.NavigateToCrewScene = () => true;
        PlaysetSceneRestorer.SceneData = new RestorableSceneData();
        PlaysetSceneRestorer.SceneData.ObjectData.Add(new RestorableObjectData(7, new[] { CrewPieceSKU.MemberSKUs[0] }));
        var scene = CrewScene(start: false);
        // Removed while the root is still off, so the coordinator wakes without a presenter.
        scene.coordinator.Presenter = null;
        scene.coordinator.sceneObject.SetActive(true);
        _scope.host.RunUntil(() => scene.controller.IsReady, maxFrames: 120);
        Assert.True(scene.controller.IsReady);
        Assert.Equal(1, scene.saved.socket!.Count);
        // Runs well past readiness to show that neither the button nor a presentation turns up
        // late, although the host could open the creator.
        _scope.host.RunFrames(60);
        Assert.Equal(0f, scene.button.TargetScale);
        Assert.Empty(scene.presented);
    }

    [Fact]
    public void Accessories_stay_out_of_saved_scenes_and_members_come_from_the_roster_while_the_coordinator_lives()
    {
        _scope.UseDataFolder();
        Store(0);
        var scene = CrewScene();
        _scope.host.RunUntil(() => scene.coordinator.IsRosterAssembled, maxFrames: 60);
        // A static hook that the coordinator fills; true means the piece is left out of the save.
        // It judges by SKU, so bare pieces will do, and a piece from outside the crew is saved as
        // usual.
        var exclude = RestorableRootSocket.GlobalExcludeFromSaveCheck!;
        Assert.True(exclude(Member("PimoCrew.Pieces.HatCrown")));
        Assert.False(exclude(Member(CrewPieceSKU.MemberSKUs[0])));
        Assert.False(exclude(Member("Garden.Teacup")));
        var member = scene.coordinator.Roster!.GetPiece(CrewPieceSKU.MemberSKUs[0]);
        Assert.NotNull(member);
        // The very piece the roster holds, not a copy, otherwise a restored scene would have the
        // member twice.
        Assert.Same(member, PieceAttacherUtil.OverrideGetPiece!(CrewPieceSKU.MemberSKUs[0]));

        EngineObject.Destroy(scene.coordinator);
        // Destruction takes effect with the frame, so one has to run before the hooks are checked.
        // They must be cleared, or later scenes would ask a roster that is gone.
        _scope.host.RunFrames(1);
        Assert.Null(RestorableRootSocket.GlobalExcludeFromSaveCheck);
        Assert.Null(PieceAttacherUtil.OverrideGetPiece);
    }

    [Fact]
    public void A_forced_crew_staging_replaces_the_stagings_once_the_staged_pieces_are_attached_and_the_request_is_spent()
    {
        // Static, so it can be set before the scene exists; the coordinator reads and resets it on
        // waking, which keeps the request from reaching a later scene.
        CrewPlaysetSceneCoordinator.IsCrewStagingForced = true;
        var scene = CrewScene();
        Assert.False(CrewPlaysetSceneCoordinator.IsCrewStagingForced);
        // Both stagings are still there: the swap waits until AttachStagedPieces has run, and then
        // the crew staging alone remains.
        Assert.Equal(2, scene.stagings.Stagings.Length);
        scene.stagings.AttachStagedPieces();
        Assert.Equal([scene.coordinator.CrewStaging!], scene.stagings.Stagings);
        Assert.Equal(2, CrewScene().stagings.Stagings.Length);
    }
}
