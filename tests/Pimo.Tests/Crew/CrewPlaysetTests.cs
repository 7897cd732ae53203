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
using PimoPlayset.Core;
using PimoPlayset.Pieces;
using PimoPlayset.Sockets;
using PimoTouch;

namespace Pimo.Tests.Crew;

/// <summary>Counts the roster's calls.</summary>
public sealed class CountingInitializer : ScriptComponent, ICrewPlaysetPieceInitializer
{
    public readonly List<string> skus = [];

    public void OnPlaysetPieceInitialize(Piece piece) => skus.Add(piece.SKU);
}

[Collection(EngineCollection.Name)]
public sealed class CrewPlaysetTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly CrewTemplates _templates = new();

    public void Dispose()
    {
        _templates.Dispose();
        _scope.Dispose();
    }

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
        Assert.Equal(62, CrewPieceSKU.All.Count);
        Assert.Equal(["PimoCrew.Pieces.CrewMember00", "PimoCrew.Pieces.CrewMember01", "PimoCrew.Pieces.CrewMember02", "PimoCrew.Pieces.CrewMember03", "PimoCrew.Pieces.CrewMember04"],
            CrewPieceSKU.MemberSKUs);
        Assert.Equal(53, CrewPieceSKU.All.Count(t => t.Name.StartsWith("Hat", StringComparison.Ordinal)));
        Assert.True(CrewPieceSKU.IsCrewSKU(PimoPlayset.Utils.PropertyAttributes.SubclassAttribute.GetSerializedName(typeof(HatBeanie))));
    }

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
        var roster = new SceneObject("roster").AddComponent<PlaysetCrewRoster>();
        roster.Members = List(roster.transform, [.. CrewPieceSKU.MemberSKUs]);
        roster.Factory = new SceneObject("factory").AddComponent<CrewCharacterFactory>();
        var root = new SceneObject("root template");
        root.SetActive(false);
        root.AddComponent<Moveable>();
        root.AddComponent<Socketable>();
        root.AddComponent<Socket>();
        root.AddComponent<Piece>().SKU = CrewPieceSKU.MemberSKUs[0];
        initializer = root.AddComponent<CountingInitializer>();
        roster.Factory.BaseCharacterTemplate = root;
        return roster;
    }

    /// <summary>Characters in the given storage slots (a boot standing alone), none in the others.</summary>
    private static void Store(params int[] slots) => CrewCharacterStorage.StorageProvider = new SlotsProvider(slots);

    private sealed class SlotsProvider(int[] slots) : ICrewStorageProvider
    {
        public void Save(CrewStoredCharacter character, Action<CrewStorageResult>? completion) => completion?.Invoke(new CrewStorageResult(character));

        public void Load(int index, Action<CrewStorageResult>? completion)
        {
            CrewCharacterDefinition? definition = null;
            if (slots.Contains(index))
            {
                definition = new CrewCharacterDefinition();
                definition.Parts!.Add(new CrewCharacterDefinition.CrewPartDefinition { Identifier = "boots" });
            }
            completion?.Invoke(new CrewStorageResult(new CrewStoredCharacter(index, definition)));
        }

        public void Delete(int index, Action<CrewStorageResult>? completion) => completion?.Invoke(new CrewStorageResult(new CrewStoredCharacter(index, null)));
    }

    [Fact]
    public void Five_members_with_characters_in_slots_0_and_2_give_two_pieces_of_their_slots_skus()
    {
        _scope.UseDataFolder();
        Store(0, 2);
        var roster = Roster(out _);
        int reports = 0;
        roster.Assemble(_ => reports++);
        _scope.host.RunUntil(() => reports > 0, maxFrames: 60);
        _scope.host.RunFrames(5);
        Assert.Equal(1, reports);
        Assert.True(roster.IsAssembled);
        Assert.Equal(5, roster.Pieces.Count);
        Assert.Equal(3, roster.Pieces.Values.Count(p => p == null));
        Assert.Equal(CrewPieceSKU.MemberSKUs[0], roster.GetPiece(CrewPieceSKU.MemberSKUs[0])!.SKU);
        Assert.Equal(CrewPieceSKU.MemberSKUs[2], roster.GetPiece(CrewPieceSKU.MemberSKUs[2])!.SKU);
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
        _scope.log.Expect(LogType.Warning, "[PlaysetCrewRoster] No factory or no members: the crew is empty");
        roster.Assemble(_ => reports++);
        Assert.Equal(1, reports);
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
        List(roster.transform, "PimoCrew.Pieces.HatBee", "PimoCrew.Pieces.HatCat");
        Assert.Equal(CrewPieceSKU.MemberSKUs[3], roster.IndexedSKU(CrewPieceSKU.MemberSKUs[0], 3));
        Assert.Equal("PimoCrew.Pieces.HatCat", roster.IndexedSKU("PimoCrew.Pieces.HatBee", 1));
        Assert.Equal("PimoCrew.Pieces.Unlisted", roster.IndexedSKU("PimoCrew.Pieces.Unlisted", 1));
        _scope.log.Expect(LogType.Warning, "Index 4 is out of range for the list skus");
        Assert.Equal("PimoCrew.Pieces.HatBee", roster.IndexedSKU("PimoCrew.Pieces.HatBee", 4));
    }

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
        Store(0, 1, 3);
        var roster = Roster(out _);
        bool assembled = false;
        roster.Assemble(_ => assembled = true);
        _scope.host.RunUntil(() => assembled, maxFrames: 60);
        var presenter = new SceneObject("presenter").AddComponent<PlaysetCrewPresenter>();
        presenter.HoldingSocket = new SceneObject("holding").AddComponent<Socket>();
        presenter.PresentingSocket = new SceneObject("presenting").AddComponent<Socket>();
        presenter.SpacingDistance = 0.5f;
        presenter.HoldDuration = 0.5f;
        presenter.StaggerDuration = 0.25f;
        var presented = new List<string>();
        presenter.DidPresent += (_, m) => presented.Add(((IPiece)m).SKU);
        bool done = false;
        presenter.Present(roster, [0, 2, 1], () => done = true);
        // Held out of sight: member 0 at −0.5, the empty slot 2 keeps its place, member 1 at 0.5.
        Assert.False(presenter.HoldingSocket.sceneObject.activeSelf);
        Assert.Equal(-0.5f, roster.GetPiece(CrewPieceSKU.MemberSKUs[0])!.Moveable!.Position.x, 4);
        Assert.Equal(0.5f, roster.GetPiece(CrewPieceSKU.MemberSKUs[1])!.Moveable!.Position.x, 4);
        Assert.Empty(presented);
        _scope.host.RunUntil(() => done, maxFrames: 120);
        Assert.Equal([CrewPieceSKU.MemberSKUs[0], CrewPieceSKU.MemberSKUs[1]], presented);
        Assert.Equal(2, presenter.PresentingSocket.Count);
        presenter.Present(roster, [3], () => done = false);
        Assert.True(done);
    }

    [Fact]
    public void A_presenter_without_its_sockets_completes_at_once_with_a_warning()
    {
        var presenter = new SceneObject("presenter").AddComponent<PlaysetCrewPresenter>();
        var roster = new SceneObject("roster").AddComponent<PlaysetCrewRoster>();
        bool done = false;
        _scope.log.Expect(LogType.Warning, "[PlaysetCrewPresenter] Nothing to present with: a roster, a selection and both sockets are needed");
        presenter.Present(roster, [0], () => done = true);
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
        foreach (var member in roster.Pieces.Values.OfType<Piece>())
        {
            member.sceneObject.AddComponent<Layer>();
            member.transform.position = new Vector3(0, 0, 2);
        }
        var presenter = new SceneObject("presenter").AddComponent<PlaysetCrewPresenter>();
        presenter.HoldingSocket = new SceneObject("holding").AddComponent<Socket>();
        presenter.PresentingSocket = new SceneObject("presenting").AddComponent<Socket>();
        presenter.StaggerDuration = 0.1f;
        var template = new SceneObject("sparkles");
        template.SetActive(false);
        var system = template.AddComponent<ParticleSystem>();
        system.main.loop = true;
        system.main.duration = 0.1f;
        system.main.startLifetime = 0.2f;
        var particles = new SceneObject("particles").AddComponent<ParticlesOnPresentCrewMember>();
        particles.ParticleSystem = system;
        particles.Presenter = presenter;
        var copies = new List<ParticleSystem>();
        presenter.DidPresent += (_, member) =>
        {
            copies.Add(EngineObject.FindObjectsOfType<ParticleSystem>().Single(p => !copies.Contains(p)));
            Assert.True(copies[^1].isPlaying);
            var layer = member.Socketable!.Layer!;
            Assert.Equal(layer.Transform.position.z - layer.Thickness, copies[^1].transform.position.z, 4);
        };
        bool done = false;
        presenter.Present(roster, [0, 1], () => done = true);
        _scope.host.RunUntil(() => done, maxFrames: 120);
        Assert.Equal(2, copies.Count);
        _scope.host.RunFrames(60);
        Assert.All(copies, c => Assert.True(c == null));
        Assert.True(system != null);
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
        kept.Camera = own;
        var nested = Member("PimoCrew.Pieces.HatCrown");
        nested.transform.SetParent(piece.transform, false);
        var hatArea = nested.sceneObject.AddComponent<TouchArea>();
        var face = new SceneObject("face");
        face.transform.SetParent(piece.transform, false);
        face.AddComponent<PimoPlayset.Rigs.Face>();
        face.SetActive(false);
        var mouth = held.AddComponent<PimoPlayset.Eating.EatingMouth>();

        var initializer = piece.sceneObject.AddComponent<PlaysetCrewCharacterInitializer>();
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
        Assert.Same(initializer.BehaviourDriver, mouth.MessageDispatcher);
        Assert.Same(initializer.FoodSplatLayer, mouth.SplatLayer);
        Assert.Same(mouth, initializer.EatingMouthActivator.Mouth);

        // A piece without a face or mouth leaves the wiring as it was.
        initializer.OnPlaysetPieceInitialize(Member(CrewPieceSKU.MemberSKUs[1]));
        Assert.Same(theFace, initializer.TriggerRigReaction.Face);
        Assert.Same(mouth, initializer.EatingMouthActivator.Mouth);
    }
}
