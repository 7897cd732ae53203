using Engine;
using Engine.Rendering;
using PimoCrew;
using PimoCrew.Pieces;
using PimoCrew.Playset;
using PimoCrew.Rigs;
using PimoCrew.Rigs.PostProcessors;
using PimoCrew.Storage;
using PimoCrew.UI;
using PimoPlayset.Core;
using PimoPlayset.Flooring;
using PimoPlayset.Looking;
using PimoPlayset.Panning;
using PimoPlayset.Pieces;
using PimoPlayset.Scene;
using PimoPlayset.Sockets;
using PimoPlayset.Utils.PropertyAttributes;
using PimoTouch;
using PimoVectorGraphics;

namespace Pimo.Sandbox;

/// <summary>
/// The demo playset's crew: three stored characters (a child, a small creature and a child in a wheelchair) that
/// the character factory builds and the playset crew turns into pieces. Once built (a moment after the garden opens)
/// they stand on the lawn in front of the shed and pull a face and babble one after another, and they can be picked
/// up, carried, dropped and tapped (a face and a babble) like any piece. The crew
/// button, which would open the character creator, shows only when the host gives a way there (this app gives none).
/// </summary>
public static class GardenCrew
{
    /// <summary>The stored characters, one per storage slot, in the order they stand.</summary>
    public static readonly IReadOnlyList<string> Members = ["Ada", "Bo", "Sam"];

    /// <summary>Where they stand on the lawn (world x), in front of the shed.</summary>
    public static readonly IReadOnlyList<float> Places = [1100f, 1214f, 1338f];

    /// <summary>
    /// Pixels per unit of the characters' art. The demo world is in pixels, and a socket puts a piece at scale 1, so
    /// the scale sits on the character's parts (below the piece), set again after every assembly and retrofit.
    /// </summary>
    public const float CharacterScale = 52f;

    /// <summary>When each member pulls its face after the crew has taken its places (seconds).</summary>
    public const float FirstReaction = 0.6f, ReactionStagger = 0.45f;

    /// <summary>How far below the garden the crew is built (pixels).</summary>
    private const float OutOfSight = -100000f;

    /// <summary>
    /// Builds the crew under the root. Without <paramref name="arrival"/> the garden does not wait for it (its scripted
    /// runs and pictures count frames from its start) and the members take their places once built; with it, the
    /// crew arrives as in a playset scene: the scene controller waits for the crew, the staging puts the members in
    /// their places and the opening glide presents them, each pulling a face in turn.
    /// </summary>
    public static CrewPlaysetSceneCoordinator Build(SceneObject root, Transform world, Camera camera, bool arrival = false)
    {
        PimoCrew.Utils.CrewShaders.Register();
        var crew = new SceneObject("Crew");
        crew.transform.SetParent(root.transform, false);
        // Members are built here, out of sight and out of a finger's reach, until the arrival puts them in their places:
        // a crew built late (on a busy machine) must not stand in the garden's middle, where a drag would take it.
        crew.transform.localPosition = new Vector3(0f, OutOfSight, 0f);

        // The stored characters: a developer's store holding the packaged starters' texts, one slot each.
        var store = crew.AddComponent<DevCrewStorageProvider>();
        store.CharacterCapacity = Members.Count;
        store.CharacterDefinitions.Clear();
        foreach (string name in Members) store.CharacterDefinitions.Add(Resources.Load<TextAsset>(CrewSandbox.CharacterFolder + name)?.text);

        var factory = crew.AddComponent<CrewCharacterFactory>();
        factory.BaseCharacterTemplate = MemberTemplate(crew.transform, camera);

        var roster = crew.AddComponent<PlaysetCrewRoster>();
        roster.Factory = factory;
        var members = Child(crew.transform, "Members").AddComponent<PieceSKUList>();
        for (int i = 0; i < Members.Count; i++) Child(members.transform, Members[i]).AddComponent<SerializedPieceSKU>().SKU = CrewPieceSKU.MemberSKUs[i];
        roster.Members = members;

        var coordinator = crew.AddComponent<CrewPlaysetSceneCoordinator>();
        coordinator.StagingController = root.GetComponent<StagingController>();
        coordinator.Roster = roster;
        if (arrival)
        {
            coordinator.SceneController = root.GetComponent<PlaysetSceneController>();
            coordinator.CrewStaging = CrewStaging(root, world);
            CrewPlaysetSceneCoordinator.IsCrewStagingForced = true;
        }
        else
        {
            var arrive = crew.AddComponent<GardenCrewArrival>();
            arrive.Roster = roster;
            arrive.Attacher = PlaceAttacher(world);
        }
        coordinator.CrewButton = CrewButton(root.transform, camera);
        return coordinator;
    }

    /// <summary>
    /// The root every member is built on: the packaged character root (its skin, hair and voice) made a piece: a body,
    /// a place in sockets, a foot, a finger's grab, a floor to land on, a tap for a face, and the scale of its parts.
    /// </summary>
    private static SceneObject? MemberTemplate(Transform parent, Camera camera)
    {
        var packaged = Resources.Load<SceneObject>(CrewSandbox.BaseCharacterTemplatePath);
        if (packaged == null)
        {
            Debug.LogError("[GardenCrew] The character root template is not packaged; the garden has no crew.");
            return null;
        }
        var template = EngineObject.Instantiate(packaged, parent);
        template.name = "Crew Member";
        template.SetActive(false);
        template.AddComponent<Moveable>();
        template.AddComponent<Socketable>();
        var grabbable = template.AddComponent<Grabbable>();
        var piece = template.AddComponent<Piece>();
        piece.SKU = CrewPieceSKU.MemberSKUs[0];
        piece.Mass = 1f;
        Child(template.transform, "Foot").AddComponent<FootAnchor>();
        template.AddComponent<Alignable>();
        template.AddComponent<Floorable>();
        template.AddComponent<GrabbedLookTarget>().Grabbable = grabbable;
        var area = template.AddComponent<TouchArea>();
        area.Camera = camera;
        area.UseRendererBounds = false;
        area.Center = new Vector2(0f, 100f);
        area.Extents = new Vector2(70f, 105f);
        area.Priority = 12;
        template.AddComponent<TouchAreaGrabber>().Mode = GrabberMode.LastTouch;
        template.AddComponent<GrabbedPanTarget>();
        var reaction = template.AddComponent<TriggerRigReaction>();
        template.AddComponent<PlaysetCrewCharacterInitializer>().TriggerRigReaction = reaction;
        template.AddComponent<GardenCrewScale>().Scale = CharacterScale;
        return template;
    }

    /// <summary>The members' places on the lawn before the shed, attached by the crew's own attacher once they are built.</summary>
    private static PieceAttacher? PlaceAttacher(Transform world)
    {
        // In the world, so that the places pan with the garden however late the crew arrives.
        var places = Child(world, "Crew Places");
        var attacher = places.AddComponent<PieceAttacher>();
        return MapPlaces(world, places.transform, reactions: false) ? attacher : null;
    }

    /// <summary>
    /// The crew's staging: the members' places, each with a face reactor that has the member pull a face once the
    /// opening glide has presented the staging, in turn; the glide ends with the view at the garden's right end.
    /// </summary>
    private static Staging CrewStaging(SceneObject root, Transform world)
    {
        var so = Child(root.transform, "Crew Staging");
        so.SetActive(false);
        var staging = so.AddComponent<Staging>();
        staging.ProjectorX = PlaysetDemo.PanReach;
        so.AddComponent<PieceAttacher>();
        MapPlaces(world, so.transform, reactions: true);
        so.SetActive(true);
        return staging;
    }

    /// <summary>One mapping a member, from its SKU to its place on the lawn; false when the garden has no lawn.</summary>
    private static bool MapPlaces(Transform world, Transform parent, bool reactions)
    {
        var lawn = world.Find("Sockets/Lawn Floor")?.GetComponent<Socket>();
        if (lawn == null)
        {
            Debug.LogError("[GardenCrew] The garden has no lawn: the crew has no places.");
            return false;
        }
        for (int i = 0; i < Members.Count; i++)
        {
            var place = Child(parent, Members[i]);
            place.transform.position = world.TransformPoint(new Vector3(Places[i], PlaysetDemo.Lawn, 0f));
            var mapping = place.AddComponent<PieceSocketMapping>();
            mapping.SKU = CrewPieceSKU.MemberSKUs[i];
            mapping.Socket = lawn;
            if (reactions) place.AddComponent<StagedPieceFaceReactor>().Delay = FirstReaction + i * ReactionStagger;
        }
        return true;
    }

    /// <summary>The crew button, in the view's top left corner: a round button with a little face on it.</summary>
    private static BouncyScalingButton CrewButton(Transform root, Camera camera)
    {
        var so = Child(root, "Crew Button");
        so.transform.localPosition = new Vector3(-565f, 285f, 10f);
        so.SetActive(false);
        var body = so.AddComponent<Scaleable>();
        var spring = so.AddComponent<ScaleSpring>();
        spring.Scaleable = body;
        spring.Stiffness = 0.2f;
        spring.Damping = 0.25f;
        var area = so.AddComponent<TouchArea>();
        area.Camera = camera;
        area.UseRendererBounds = false;
        area.Extents = new Vector2(48f, 48f);
        area.Priority = 40;
        var button = so.AddComponent<BouncyScalingButton>();
        button.Spring = spring;
        button.TouchHandler = so.AddComponent<TouchAreaObserver>();
        if (Resources.Load<VectorImage>(PlaysetDemo.Art + "CrewButton") is { } art)
        {
            var picture = Child(so.transform, "Art");
            picture.transform.localPosition = new Vector3(-art.size.x / 2f, -art.size.y / 2f, 0f);
            picture.AddComponent<MeshFilter>().sharedMesh = art.mesh;
            picture.AddComponent<MeshRenderer>().sharedMaterial = art.material;
        }
        else Debug.LogError("[GardenCrew] The crew button's art is not packaged.");
        so.SetActive(true);
        return button;
    }

    private static SceneObject Child(Transform parent, string name)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent, false);
        return so;
    }
}

/// <summary>
/// Puts the crew in its places once the roster has built every member, then has each pull a face in turn (a tap's
/// reaction: an expression and a babble in its voice).
/// </summary>
public sealed class GardenCrewArrival : ScriptComponent
{
    [SerializeField] private PlaysetCrewRoster? m_Roster;
    [SerializeField] private PieceAttacher? m_Attacher;

    private bool _arrived;

    public PlaysetCrewRoster? Roster { get => m_Roster; set => m_Roster = value; }

    public PieceAttacher? Attacher { get => m_Attacher; set => m_Attacher = value; }

    protected override void Update()
    {
        if (_arrived || m_Roster == null || !m_Roster.IsAssembled) return;
        _arrived = true;
        if (m_Attacher == null) return;
        m_Attacher.AttachMappedPieces();
        StartCoroutine(PullFaces());
    }

    private System.Collections.IEnumerator PullFaces()
    {
        yield return new WaitForSeconds(GardenCrew.FirstReaction);
        for (int i = 0; i < m_Roster!.Size; i++)
        {
            if (TriggerRigReaction.FindInstance(m_Roster.GetPiece(m_Roster.GetMemberSKUAt(i))) is { } reaction) reaction.TriggerFaceReaction();
            yield return new WaitForSeconds(GardenCrew.ReactionStagger);
        }
    }
}

/// <summary>
/// Makes a built crew member at home in the garden, after every assembly and retrofit: its parts take the scale of
/// the demo's pixel world and its lowest art stands on the member's foot (the piece's origin; the piece itself stays
/// at scale 1, as sockets keep it), its pictures darken at night like the garden's, and it falls asleep at night.
/// </summary>
public sealed class GardenCrewScale : ScriptComponent, ICrewCharacterFactoryPostProcessor
{
    [SerializeField] private float m_Scale = 1f;

    public float Scale { get => m_Scale; set => m_Scale = value; }

    public void OnAssemblyWillComplete(CrewCharacter character)
    {
        var root = character.transform;
        var parts = new List<Transform>();
        for (int i = 0; i < root.childCount; i++)
            if (root.GetChild(i).GetComponent<CrewPart>() != null) parts.Add(root.GetChild(i));
        foreach (var part in parts)
        {
            part.localScale = new Vector3(Scale, Scale, 1f);
            part.localPosition = new Vector3(0f, 0f, part.localPosition.z);
        }
        float lowest = float.PositiveInfinity;
        foreach (var filter in character.GetComponentsInChildren<MeshFilter>(true))
        {
            if (filter.sharedMesh is not { } mesh) continue;
            var b = mesh.bounds;
            foreach (float x in new[] { b.min.x, b.max.x })
                foreach (float y in new[] { b.min.y, b.max.y })
                    lowest = Math.Min(lowest, root.InverseTransformPoint(filter.transform.TransformPoint(new Vector3(x, y, 0f))).y);
        }
        if (!float.IsInfinity(lowest))
            foreach (var part in parts) part.localPosition = new Vector3(0f, -lowest, part.localPosition.z);

        // Parts a retrofit brought in are tinted too; those tinted before keep their colourers.
        foreach (var renderer in character.GetComponentsInChildren<MeshRenderer>(true))
            if (renderer.GetComponent<PimoPlayset.Effects.Color.MaterialColorer>() == null) PlaysetDemo.Tint(renderer.sceneObject);
        var sleeper = GetComponent<GardenRigSleeper>() ?? sceneObject.AddComponent<GardenRigSleeper>();
        sleeper.Behaviours = character.GetComponentInChildren<PimoPlayset.Rigs.Behaviours.RigBehaviourDriver>(true);
        if (sceneObject.activeInHierarchy) TellTime();
    }

    /// <summary>A member built (or changed) after the time of day changed is told the time at once.</summary>
    protected override void Start() => TellTime();

    private void TellTime()
    {
        if (PimoPlayset.Time.TimeStateManager.Instance is not { } time) return;
        foreach (var listener in GetComponentsInChildren<PimoPlayset.Time.ITimeStateListener>()) listener.TimeStateChanged(time.TimeState);
    }
}
