/*
 * Builds the character creator as a live scene in code and wires its parts together by hand. Entry
 * checks the command-line options and hands Build over as the start action; Build sets up the
 * camera and backdrop, then grows everything else under one inactive root through small factory
 * methods for the preview, hub, buttons, steps and music. The parts meet in the creator
 * controller, the view and the scene controller, and only then is the root activated, so the
 * components wake with their links in place. From there CreatorScript runs each frame: it
 * announces the scene's arrival once and carries out the open and grab options. Leaving goes
 * through the static ExitCreator hook to LeaveToTitle.
 */
using Engine;
using Engine.Rendering;
using PimoCore.Depth;
using PimoCore.Scenes;
using PimoCrew;
using PimoCrew.Content;
using PimoCrew.Creator;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Views;
using PimoCrew.Creator.Views.Controls;
using PimoCrew.Rigs;
using PimoCrew.UI;
using PimoCrew.Utils;
using PimoPlayset.Core;
using PimoPlayset.Rigs.Behaviours;
using PimoTouch;
using PimoVectorGraphics;
using static PimoCrew.CrewCharacterDefinition;
using Touch = PimoTouch.Touch;

namespace Pimo.Sandbox;

/// <summary>
/// The creator (<c>--creator</c>): the character of slot 0 (a random child when the slot is empty) beside the hub
/// wheel of its steps (<see cref="StepKinds"/>), each a screen with a scroll row of option characters (some with a
/// wheel of colour samples too). Leaving saves the slot and goes back to the title screen. <c>--step</c> opens the
/// hair screen once the hub is in, <c>--open STEP</c> another step; <c>--grab</c> holds the preview character.
/// </summary>
public static partial class CreatorSandbox
{
    /// <summary>
    /// Resource folder that Picture prefixes to a picture's name; ScreensSounds looks in its
    /// "Sounds/" subfolder.
    /// </summary>
    public const string Art = "Desktop/_Resources_/Creator/";
    /// <summary>
    /// Counted from the frame in which CreatorScript first sees the hub as the current view, not
    /// from the start of the scene.
    /// </summary>
    public const int StepAfterFrames = 40;
    /// <summary>
    /// Ten frames later than StepAfterFrames, so when both options are given the step is opened
    /// first and the preview is grabbed afterwards.
    /// </summary>
    public const int GrabAfterFrames = 50;

    /// <summary>
    /// Names the scene by identifier; LeaveToTitle resolves it to a path and copes with there being
    /// none.
    /// </summary>
    public static readonly SceneReference TitleScene = new("01b48aba4948450498c85162af2b3f8f");

    /// <summary>
    /// Rig identifier shared by RandomChild and the fallback from Equivalence, so the random
    /// child's rig is one the fallback table lists.
    /// </summary>
    private const string Body = "578043e882715c91b528b8117fdb6bde";
    /// <summary>How far in front of the creator (z = 0) its camera stands; its layers must all lie closer to the creator than this.</summary>
    public const float CameraDistance = 100f;

    private const string HairSlot = "523625f9070e549eb792d776bc9fb856";
    private const string TopSlot = "75581a4a92085c8cbb5f2109bb0ff400";
    private const string HatSlot = "db9339a446df53d68f1d32ae755d0795";
    private const string HairColor = "cd669b8248065851bed2f272df8f6ba2";
    private const string PartColor = "fc739eb7328e53b682caa7ea48ca0bb2";
    private static readonly string[] Hairs = ["ed3b2f49468153d7b28d962af05f8fda", "a9c085e0044759a09a17a642d5f67a3b", "1faeb864e3525f629d7a0e25ec42a8dc"];
    private static readonly string[] Tops = ["dcb76b7902965e1689481be76919ded9", "606562c813ce56de9bfd67b2c5ef6b3d", "a0776f275a1a5a10a7bd4ed878fb5a7c"];
    /// <summary>
    /// The null entry carries no part, so RandomChild filters it out before making outfits; a bare
    /// head there comes from the hat's 0.5 chance instead.
    /// </summary>
    private static readonly string?[] Hats = [null, "7daee0cc82765202994fe91f5d67e6b8", "76e5b8bcc5c25509a9651d754546fd7c", "d748d805d0205a3aa692df61ce7fc8a6"];

    public static SandboxStart Entry(SandboxArguments a)
    {
        // An explicit --open wins over --step, which is only a short form for the hair screen.
        // With neither, the value stays null and the hub is left showing.
        string? open = a.ValueOf("--open") ?? (a.Flags.Contains("--step") ? "Hair" : null);
        // Compares without regard to case, as CreatorScript does when it looks the step up, so a
        // name accepted here is also found there.
        if (open != null && !StepNames.Contains(open, StringComparer.OrdinalIgnoreCase))
            return SandboxStart.Fail($"--open takes one of the creator's steps: {string.Join(", ", StepNames)}.");
        return SandboxStart.RunQuietly(() => Build(open, a.Flags.Contains("--grab")));
    }

    /// <summary>The steps of the hub, in its order (the names <c>--open</c> takes, without spaces).</summary>
    public static IReadOnlyList<string> StepNames => [.. StepKinds.Select(k => k.Key)];

    /// <summary>
    /// Expects openStep to be null or a key from StepNames, which Entry has checked; a name that
    /// matches no step would simply open nothing.
    /// </summary>
    public static void Build(string? openStep, bool grab)
    {
        VectorGraphicsAssets.Register();
        CrewShaders.Register();
        // The title screen the leave button goes back to needs what the app registers once its code is loaded (its
        // shaders, its animations' loader, ...), as a start of the app does.
        Engine.Scenes.StartupHooks.Run(Engine.Scenes.StartupGroup.AfterCodeLoad);
        // Read once: theme 1 picks the winter colour and backdrop, any other value the summer
        // ones. A theme change after this does not reach the scene already built.
        bool winter = Standalone.Title.Effect.ChooseThemeBackground.CurrentTheme == 1;
        var cameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        // Layers stack towards the camera, and every option character in a row adds its own depth (a seated child's
        // chair, body, head and wheels about 2.5 units): the camera stands well clear of the deepest row, or the last
        // options of a deep row fall in front of its near plane and are cut away.
        cameraObject.transform.position = new Vector3(0f, 0f, -CameraDistance);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        // Half the visible height, so the view spans y -3.75 to 3.75. The back button at y -2.95
        // with a touch half-height of 0.62 reaches down to -3.57 and stays inside.
        camera.orthographicSize = 3.75f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = winter ? new Color(0.81f, 0.89f, 0.94f, 1f) : new Color(0.43f, 0.78f, 0.95f, 1f);
        Backdrop(winter);

        // This setting and the exit hook below are static and are set before the root wakes, so a
        // component that reads them on waking finds slot 0 and the way out.
        CrewProjectConfig.CreatorConfig = new CrewCreatorConfig { SelectedCharacterIndex = 0 };
        CrewProjectConfig.ExitCreator = LeaveToTitle;

        var root = new SceneObject("Creator");
        // Components added under an inactive object do not wake yet. That lets the code below add
        // them first and fill in their fields afterwards, in whatever order suits.
        root.SetActive(false);
        root.AddComponent<Layer>();
        // The pressed hub icon is put here, for a character whose rig looks round to see it.
        root.AddComponent<PimoPlayset.Looking.LookTargetMap>();
        // The steps find their creator among their parents.
        var creator = root.AddComponent<CharacterCreatorController>();
        var factory = Child(root, "Factory").AddComponent<CrewCharacterFactory>();
        factory.BaseCharacterTemplate = Resources.Load<SceneObject>(CrewSandbox.BaseCharacterTemplatePath);
        creator.CharacterFactory = factory;
        var masters = Child(root, "Masters");
        // Puts the layer 40 units down, far beneath the view's lower edge at -3.75, so characters
        // on it are out of sight; the visible one is on the layer made in Preview.
        masters.transform.localPosition = new Vector3(0f, -40f, 0f);
        creator.CharacterPreviewLayer = masters.AddComponent<Layer>();
        // Without the packaged table, a minimal one that lists just the body rig stands in, so the
        // controller still gets a table.
        creator.ResourceEquivalenceInfo = Resources.Load<ResourceEquivalenceInfo>(Crew + "Creator/ResourceEquivalence") ?? Equivalence();
        CrewAssetCatalog.IsResourceCacheEnabled = true;
        var random = root.AddComponent<RandomCharacter>();
        // With a single rig configuration, every random character is built on the same body and
        // differs only in colours and outfits.
        random.RigConfigs = [RandomChild()];
        creator.RandomCharacter = random;

        // Made before the steps because BuildSteps takes the preview as an argument.
        var preview = Preview(root, camera, creator);
        var (hub, hubStep) = Hub(root, camera);
        var back = Button(root, "BackButton", new Vector3(-5.7f, -2.95f, -1f), camera);
        var leave = Button(root, "LeaveButton", new Vector3(5.6f, -2.9f, -1f), camera);
        // The hub comes first and has no screen behind it, so the back button starts out hidden
        // while the leave button stays visible.
        back.Hide(true);
        var steps = BuildSteps(root, camera, creator, preview);
        // The hub's controller leads and the others follow in the order BuildSteps returned them.
        // ViewOptions below is laid out in the same order, so keep the two in step.
        creator.Steps = [hubStep, .. steps.Select(s => (Component?)s.Step)];

        var view = Child(root, "Root View").AddComponent<CharacterCreatorView>();
        view.HubStepViewComponent = hub;
        view.CharacterPreview = preview;
        view.BackButton = back;
        // The hub's own entry has no icon template, as it is the wheel the icons stand on. Each
        // other step brings an icon and moves the preview to its side setting.
        view.ViewOptions =
        [
            new() { m_StepView = hub, m_CharacterPreview = CharacterCreatorView.PreviewSetting.Hub },
            .. steps.Select(s => new CharacterCreatorView.ViewOptionData
            {
                m_StepView = (Component)s.View,
                m_HubIconTemplate = Icon(s.Icon, sparkles: false),
                m_CharacterPreview = CharacterCreatorView.PreviewSetting.Side,
            }),
        ];
        creator.ViewComponent = view;
        var hider = preview.sceneObject.AddComponent<PreviewSlotHider>();
        hider.Preview = preview;
        hider.RootView = view;
        // Steps are picked by Name here, whereas the open option matches Kind.Key. Steps not
        // listed in HatlessPreviewSteps get no entry, so the hider has no slots to hide for them.
        hider.Screens = [.. steps.Where(s => HatlessPreviewSteps.Contains(s.Name)).Select(s => new PreviewSlotHider.ScreenSlots
        {
            m_StepView = (Component)s.View,
            m_Slots = [SlotAsset("Hat")],
        })];

        var scene = root.AddComponent<CharacterCreatorSceneController>();
        scene.CharacterCreatorComponent = creator;
        scene.CharacterCreatorViewComponent = view;
        // Despite the property's name this is the button that leaves the creator; the one that
        // returns from a step to the hub was given to the view as BackButton.
        scene.NavigateBackButton = leave;
        scene.RandomCharacterCreator = random;
        scene.CharacterPreviewBehaviour = preview.Behaviours;
        scene.MusicController = Music(root);
        // Moments without a picture: this app keeps no moments, so the check only judges whether one is due.
        var moments = root.AddComponent<PimoCrew.Creator.Moments.CreatorMomentsController>();
        moments.CharacterCreator = creator;
        scene.MomentsController = moments;
        Observers(steps, creator);
        var script = root.AddComponent<CreatorScript>();
        script.scene = scene;
        script.view = view;
        // The same list that filled Steps and ViewOptions, so a step opened by the script is one
        // the view already knows.
        script.steps = steps;
        script.preview = preview;
        script.camera = camera;
        script.openStep = openStep;
        script.grab = grab;
        // Has to stay last: it wakes everything under the root at once. A component added after
        // this point would wake before its fields are set.
        root.SetActive(true);
    }

    /// <summary>The creator's music: the app's title tune, looped, faded in and out with the scene.</summary>
    private static CharacterCreatorMusicController Music(SceneObject root)
    {
        var set = Child(root, "Music Set");
        // Kept off while its parts are added, so that the AudioSet wakes only when the collection
        // and element below it exist.
        set.SetActive(false);
        set.AddComponent<PimoAudio.AudioSet>();
        var music = Child(set, "Creator Music");
        var collection = music.AddComponent<PimoAudio.AudioSetElementCollection>();
        var element = music.AddComponent<PimoAudio.AudioSetElement>();
        element.AudioClip = Resources.Load<Engine.Audio.AudioClip>("PimoApp/_Resources_/Sounds/TitleMusic");
        // A missing tune is reported but does not stop the build; the creator then runs with an
        // element that has no clip.
        if (element.AudioClip == null) Debug.LogError("[CreatorSandbox] No creator music");
        element.Loop = true;
        element.Volume = 0.6f;
        element.MaxChannels = 2;
        // Nothing plays yet, because Build calls this while the root above is still inactive; the
        // set wakes along with the root.
        set.SetActive(true);
        var controller = root.AddComponent<CharacterCreatorMusicController>();
        controller.AudioCollection = collection;
        return controller;
    }

    /// <summary>The host's way out: the title screen comes back in place of the creator.</summary>
    private static bool LeaveToTitle()
    {
        // False tells the caller that no scene change was started, so the creator stays where it
        // is; true means the load was asked for.
        if (TitleScene.ScenePath is not { } path)
        {
            Debug.LogError("[CreatorSandbox] The scene map holds no title screen.");
            return false;
        }
        Debug.Log("creator: leaving for the title screen");
        Engine.Scenes.SceneManager.LoadScene(path);
        return true;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        // Parents the object before returning it, so components the caller adds under an inactive
        // parent stay asleep. Passing false keeps local values, which makes positions set later
        // relative to the parent.
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    /// <summary>
    /// Stands outside the creator's root, so it is live as soon as it is built and does not wait
    /// for the root's activation.
    /// </summary>
    private static void Backdrop(bool winter)
    {
        var backdrop = Resources.Load<VectorImage>("Desktop/_Resources_/Crew/Backdrop" + (winter ? "Winter" : "Summer"));
        // If the art is absent the method logs and returns, which leaves the camera's plain
        // background colour of the same season.
        if (backdrop == null)
        {
            Debug.LogError("[CreatorSandbox] The backdrop art is not packaged.");
            return;
        }
        var art = new SceneObject("Backdrop");
        const float Scale = 0.0096f;
        // The mesh starts at its corner, so it is moved left by half its scaled width: art 1000
        // units wide becomes 9.6 and starts at x -4.8. Its lower edge at -4.6 lies below the view,
        // and z 20 puts it behind the creator.
        art.transform.position = new Vector3(-backdrop.size.x * Scale / 2, -4.6f, 20f);
        art.transform.localScale = new Vector3(Scale, Scale, 1f);
        art.AddComponent<MeshFilter>().sharedMesh = backdrop.mesh;
        art.AddComponent<MeshRenderer>().sharedMaterial = backdrop.material;
    }

    /// <summary>A picture centred on its object, <paramref name="width"/> world units wide.</summary>
    public static SceneObject Picture(Transform parent, string name, float width, Vector3 at)
    {
        // Two objects are used so that callers can move or pulse the holder about the picture's
        // centre, while the art child below carries the scale and the corner offset.
        var holder = new SceneObject(name);
        holder.transform.SetParent(parent, false);
        holder.transform.localPosition = at;
        var image = Resources.Load<VectorImage>(Art + name);
        if (image == null)
        {
            Debug.LogError($"[CreatorSandbox] The picture \"{Art + name}\" is not packaged.");
            // The empty holder is returned rather than null, so callers can go on adding
            // components and setting positions when the art is missing.
            return holder;
        }
        // One factor for both axes keeps the proportions. For a width of 1.25, an image of 500 by
        // 400 gives 0.0025: it is drawn 1.25 by 1.0 and its corner is shifted to (-0.625, -0.5).
        float scale = width / image.size.x;
        var art = new SceneObject(name + " Art");
        art.transform.SetParent(holder.transform, false);
        art.transform.localScale = new Vector3(scale, scale, 1f);
        art.transform.localPosition = new Vector3(-image.size.x * scale / 2f, -image.size.y * scale / 2f, 0f);
        art.AddComponent<MeshFilter>().sharedMesh = image.mesh;
        art.AddComponent<MeshRenderer>().sharedMaterial = image.material;
        return holder;
    }

    private static ResourceEquivalenceInfo Equivalence()
    {
        // Built in memory for the case where no packaged table loads; its only rig entry is the
        // body used by RandomChild.
        var equivalence = ScriptableAsset.CreateInstance<ResourceEquivalenceInfo>();
        var body = ScriptableAsset.CreateInstance<PartInfo>();
        body.Identifier = Body;
        equivalence.Rigs = [new() { RigPartInfo = body }];
        return equivalence;
    }

    private static RandomCharacter.RigRandomizationData RandomChild()
    {
        var rig = ScriptableAsset.CreateInstance<PartInfo>();
        rig.Identifier = Body;
        var skin = Resources.Load<PimoCrew.Identifiers.CharacterPropertyIdentifierInfo>("PimoCrew/_Resources_/Identifiers/CharacterProperties/SkinColor");
        var hair = Resources.Load<PimoCrew.Identifiers.CharacterPropertyIdentifierInfo>("PimoCrew/_Resources_/Identifiers/CharacterProperties/HairColor");
        // Of the collections below only the hat has a chance under 1, so the other slots are meant
        // to be filled each time and the hat about half the time.
        return new RandomCharacter.RigRandomizationData
        {
            Rig = rig,
            CharacterPalettes =
            [
                new RandomCharacter.CharacterPalette { CharacterProperty = skin, Palette = Palette("SkinPalette") },
                new RandomCharacter.CharacterPalette { CharacterProperty = hair, Palette = Palette("HairPalette") },
            ],
            OutfitCollections =
            [
                Random("Head", 1f, "64d28830ab9e5a369276642addec1c75"),
                Random("Eyes", 1f, "9402b61939cc516c931822b90b6018cf", "6453480f115754859d2f9360279a404d", "71b65d099ece5714b8c75b36cdc9443f"),
                Random("Mouth", 1f, "75c92e1f1de55c03a91dbadb7006e856", "17b69523b37553f0bfccac1f77d32b6d"),
                Random("Top", 1f, Tops),
                Random("Shoes", 1f, "489e456d5f1e52069ea258c03dd0a3d3", "f6e3836bca9f53ef8a97bc7b4442d26f"),
                Random("Hair", 1f, Hairs),
                Random("Hat", 0.5f, [.. Hats.Where(h => h != null).Select(h => h!)]),
            ],
        };
    }

    /// <summary>A collection of one-part outfits for a slot (named by its identifier asset), drawn by its chance.</summary>
    private static RandomCharacter.RandomOutfitCollection Random(string slotName, float probability, params string[] parts)
    {
        var slot = Resources.Load<PimoCrew.Identifiers.SlotIdentifierInfo>("PimoCrew/_Resources_/Identifiers/Slots/" + slotName);
        var collection = ScriptableAsset.CreateInstance<OutfitCollectionInfo>();
        // Each identifier becomes its own outfit with a single part in this slot, so three
        // identifiers give three outfits to draw from.
        collection.Outfits = [.. parts.Select(id =>
        {
            var part = ScriptableAsset.CreateInstance<PartInfo>();
            part.Identifier = id;
            var outfit = ScriptableAsset.CreateInstance<OutfitInfo>();
            // Labels the outfit with the slot and the first six characters of the identifier; an
            // identifier shorter than six would throw here.
            outfit.name = slotName + " " + id[..6];
            outfit.PlainOutfitParts = [new OutfitInfo.PlainOutfitPart { Slot = slot, Part = part }];
            return (ScriptableAsset?)outfit;
        })];
        return new RandomCharacter.RandomOutfitCollection { Probability = probability, OutfitCollection = collection };
    }

    /// <summary>
    /// Gives null when the palette is not packaged, so callers must allow for that.
    /// </summary>
    public static ColorPaletteInfo? Palette(string name) => Resources.Load<ColorPaletteInfo>("PimoCrew/_Resources_/Palettes/" + name);

    private static CharacterPreview Preview(SceneObject root, Camera camera, CharacterCreatorController creator)
    {
        // Position and size are kept on separate objects: Body slides between places, Squash
        // inside it takes the spring's scale, and the character's layer sits innermost. A hop can
        // therefore play while the preview is still moving.
        var o = Child(root, "Preview");
        var places = Child(o, "Places");
        var right = Child(places, "Right Side");
        right.transform.localPosition = new Vector3(2.9f, -2.35f, 0f);
        var centre = Child(places, "Centre");
        centre.transform.localPosition = new Vector3(0f, -2.35f, 0f);
        var left = Child(places, "Left Side");
        left.transform.localPosition = new Vector3(-3.6f, -2.35f, 0f);
        var bodyObject = Child(o, "Body");
        // Starts on the first waypoint, so the preview does not slide in from the origin when the
        // scene wakes.
        bodyObject.transform.localPosition = right.transform.localPosition;
        var body = bodyObject.AddComponent<Moveable>();
        var mover = o.AddComponent<WaypointMover>();
        mover.Moveable = body;
        mover.Spring = 0.08f;
        mover.Damping = 0.35f;
        // Order matters to whatever picks a place by index: 0 is right, 1 is centre and 2 is left.
        mover.WaypointTransforms = [right.transform, centre.transform, left.transform];
        var scaleObject = Child(bodyObject, "Squash");
        var scaleable = scaleObject.AddComponent<Scaleable>();
        var spring = scaleObject.AddComponent<ScaleSpring>();
        spring.Scaleable = scaleable;
        spring.Stiffness = 0.12f;
        spring.Damping = 0.18f;
        var layerObject = Child(scaleObject, "Character Layer");
        var layer = layerObject.AddComponent<Layer>();
        var area = bodyObject.AddComponent<TouchArea>();
        area.Camera = camera;
        area.UseRendererBounds = false;
        // With the half-height of 1.8 the box runs from 0.2 below the body's origin to 3.4 above
        // it. It sits on the body rather than on Squash, so squashing the character does not
        // resize it.
        area.Center = new Vector2(0f, 1.6f);
        area.Extents = new Vector2(1.1f, 1.8f);
        var grabbable = bodyObject.AddComponent<Grabbable>();
        bodyObject.AddComponent<TouchAreaGrabber>();
        // Shares its spring with the Hop below: the hop gives the scale a push, and the lift sets
        // the rest size and applies the spring every frame.
        bodyObject.AddComponent<PreviewLift>().spring = spring;
        var reactor = o.AddComponent<GrabReactor>();
        reactor.Grabbable = grabbable;
        // The preview's own reaction (the rigs of the starter characters bring none yet): a hop of its scale spring.
        var reactions = Child(o, "Reactions");
        reactions.AddComponent<RigBehaviourDriver>();
        var hop = reactions.AddComponent<Hop>();
        hop.spring = spring;
        reactions.AddComponent<BodyReactionActivator>().BodyReaction = hop;
        var behaviour = o.AddComponent<CharacterPreviewBehaviour>();
        behaviour.CharacterCreator = creator;
        behaviour.GrabReactor = reactor;
        behaviour.LegLocker = o.AddComponent<CharacterPreviewLegLock>();
        behaviour.ReactionProbability = 0.6f;
        var preview = o.AddComponent<CharacterPreview>();
        preview.Camera = camera;
        preview.CharacterCreatorComponent = creator;
        preview.PositionMover = mover;
        preview.Layer = layer;
        preview.Behaviours = behaviour;
        return preview;
    }

    private static (HubStepView hub, HubStepController step) Hub(SceneObject root, Camera camera)
    {
        var (o, mover) = SlidingRoot(root, "Hub", new Vector3(-12f, -0.2f, 0f), new Vector3(-2.6f, -0.2f, 0f));
        var wheelObject = Child(o, "Wheel");
        // The camera looks along positive z, so z 1 places the disc behind the icons, and the
        // particles at z -2 come in front of both.
        Picture(wheelObject.transform, "HubWheel", 5.6f, new Vector3(0f, 0f, 1f));
        Child(wheelObject, "Signal").AddComponent<Signal>();
        var content = Child(wheelObject, "Content");
        var wheel = wheelObject.AddComponent<WheelView>();
        wheel.ContentTransformSetting = content.transform;
        // Seven of the step icons stand round the whole rim at a time, one on each detent; the wheel turns to the others.
        wheel.DetentCount = 7;
        wheel.OffsetDegrees = 90f;
        wheel.ElementOffset = 1.95f;
        wheel.AdvanceWheelOnTap = false;
        // The wheel's touch covers the icons round its rim as well as the disc, so that a drag that starts on an icon
        // (which lets its touches through to the wheel) turns the wheel; one that slides onto the wheel from beside it
        // takes hold of it there.
        var touch = Child(wheelObject, "Touch");
        var area = touch.AddComponent<TouchArea>();
        area.Camera = camera;
        area.UseRendererBounds = false;
        // Half-sizes, so the square is 7 by 7 round a disc 5.6 across and reaches 0.7 beyond it on
        // each side.
        area.Extents = new Vector2(3.5f, 3.5f);
        area.PassTouchesThrough = true;
        area.UseUnboundTouches = true;
        touch.AddComponent<TouchAreaObserver>();
        ScreensSounds(wheelObject, WheelView.TickAudio);
        o.AddComponent<WheelController>().Camera = camera;
        var particles = Child(o, "Particles");
        particles.transform.localPosition = new Vector3(0f, 0f, -2f);
        var hub = o.AddComponent<HubStepView>();
        hub.WheelView = wheel;
        hub.WaypointMover = mover;
        hub.Camera = camera;
        hub.ParticlesLayer = particles.AddComponent<Layer>();
        var holder = new SceneObject("Holder");
        // The holder is a template outside the root, so it has to be switched off itself;
        // otherwise it would wake half configured and stand in the scene as a loose object.
        holder.SetActive(false);
        var holderArea = holder.AddComponent<TouchArea>();
        holderArea.UseRendererBounds = false;
        // Makes a touch square of 1.24 a side, slightly larger than the 1.15 wide icon picture it
        // holds.
        holderArea.Extents = new Vector2(0.62f, 0.62f);
        // Ranked lower than the back and leave buttons, which use 10, so the two kinds stay
        // distinct where their areas overlap.
        holderArea.Priority = 5;
        holder.AddComponent<TouchAreaObserver>();
        ScreensSounds(holder, HubStepView.TapAudio);
        hub.HolderTemplate = holder;
        var step = o.AddComponent<HubStepController>();
        step.ViewComponent = hub;
        return (hub, step);
    }

    /// <summary>A step icon: its round picture, a pulse when tapped, and (for new content) sparkles round it.</summary>
    private static SceneObject Icon(string art, bool sparkles)
    {
        var icon = new SceneObject(art);
        // Stays inactive on return, since the icon serves as a template; Build passes it on as a
        // step's m_HubIconTemplate.
        icon.SetActive(false);
        icon.AddComponent<Upright>();
        var picture = Picture(icon.transform, art, 1.15f, Vector3.zero);
        // Sits on the picture and not on the icon's root, so the pulse scales the image alone
        // while Upright handles the root's rotation.
        var pulse = picture.AddComponent<UniformScaleAnimator>();
        pulse.ScaleLimits = new Vector2(1f, 1.25f);
        pulse.AnimationTime = 0.35f;
        // Rises to 1 at 40% of the time and falls back to 0. With the limits and time above, the
        // icon swells to 1.25 times its size after 0.14 and is back to normal at 0.35.
        pulse.Curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.4f, 1f), new Keyframe(1f, 0f));
        if (sparkles)
        {
            var glitter = new SceneObject("Sparkles");
            glitter.transform.SetParent(icon.transform, false);
            glitter.AddComponent<Layer>();
            glitter.AddComponent<LayerDepthUpdater>();
            var expansion = glitter.AddComponent<HubIconSparkles>();
            expansion.ParticleSystem = Sparkles(glitter);
        }
        return icon;
    }

    private static Engine.Particles.ParticleSystem Sparkles(SceneObject parent)
    {
        var system = parent.AddComponent<Engine.Particles.ParticleSystem>();
        var main = system.main;
        main.startLifetime = 0.9f;
        main.startSpeed = 0.15f;
        main.startSize = 0.11f;
        main.startColor = new Color(1f, 0.82f, 0.25f, 1f);
        // Local space makes particles already in flight travel with the icon as the wheel turns,
        // instead of trailing behind it.
        main.simulationSpace = Engine.Particles.ParticleSystemSimulationSpace.Local;
        // At 7 a second and a lifetime of 0.9, about six sparkles are alive at once. They start
        // within a radius of 0.8, which reaches past the icon's own half-width of 0.575.
        system.emission.rateOverTime = 7f;
        system.shape.radius = 0.8f;
        // Reuses a renderer that is already on the object and adds one only when there is none, so
        // there are not two for one system.
        var renderer = parent.GetComponent<Engine.Particles.ParticleSystemRenderer>() ?? parent.AddComponent<Engine.Particles.ParticleSystemRenderer>();
        renderer.sharedMaterial = Engine.Particles.ParticleSystemRenderer.DefaultMaterial;
        return system;
    }

    private static BouncyScalingButton Button(SceneObject root, string art, Vector3 at, Camera camera)
    {
        var o = Child(root, art);
        o.transform.localPosition = at;
        // The button's own object is what the spring scales, so the picture added below as a child
        // bounces with it.
        var scaleable = o.AddComponent<Scaleable>();
        var spring = o.AddComponent<ScaleSpring>();
        spring.Scaleable = scaleable;
        spring.Stiffness = 0.14f;
        spring.Damping = 0.2f;
        Picture(o.transform, art, 1.25f, Vector3.zero);
        var area = o.AddComponent<TouchArea>();
        area.Camera = camera;
        area.UseRendererBounds = false;
        // Half-sizes again: 1.24 a side, practically the 1.25 width of the picture.
        area.Extents = new Vector2(0.62f, 0.62f);
        area.Priority = 10;
        var observer = o.AddComponent<TouchAreaObserver>();
        ScreensSounds(o, BouncyScalingButton.ButtonShowAudio, BouncyScalingButton.ButtonTapAudio);
        var button = o.AddComponent<BouncyScalingButton>();
        button.Spring = spring;
        button.TouchHandler = observer;
        button.BounceStrength = 0.25f;
        return button;
    }

    /// <summary>The creator's sounds, as the recipes under the creator's art folder build them.</summary>
    private static void ScreensSounds(SceneObject parent, params string[] names)
    {
        var o = new SceneObject("Sounds");
        // Off until the loop is done, so the AudioSet does not wake before its elements have been
        // added.
        o.SetActive(false);
        o.transform.SetParent(parent.transform, false);
        o.AddComponent<PimoAudio.AudioSet>();
        foreach (var name in names)
        {
            // The name passed in serves both as the object's name and as the clip's file name, so
            // a view's sound constant and the packaged file must agree.
            var child = new SceneObject(name);
            child.transform.SetParent(o.transform, false);
            var element = child.AddComponent<PimoAudio.AudioSetElement>();
            element.AudioClip = Resources.Load<Engine.Audio.AudioClip>(Art + "Sounds/" + name);
            // A missing clip is logged and the loop goes on, so one absent file does not cost the
            // other sounds.
            if (element.AudioClip == null) Debug.LogError("[CreatorSandbox] No sound " + name);
            element.MaxChannels = 3;
        }
        // Under a parent that is still inactive this wakes nothing yet; the sounds come alive
        // together with that parent.
        o.SetActive(true);
    }

    /// <summary>A step's root, sliding in from the right beside the character.</summary>
    private static (SceneObject o, WaypointMover mover) StepRoot(SceneObject root, string name) =>
        SlidingRoot(root, name, new Vector3(11f, 0f, 0f), new Vector3(2.4f, 0f, 0f));

    /// <summary>A root that waits at <paramref name="hiddenAt"/> and slides to <paramref name="shownAt"/> (waypoints 0 and 1) on its own body and layer.</summary>
    private static (SceneObject o, WaypointMover mover) SlidingRoot(SceneObject root, string name, Vector3 hiddenAt, Vector3 shownAt)
    {
        var o = Child(root, name);
        // The waypoints hang beside the sliding object and not under it. As its children they
        // would move along with it, and the target would keep running away.
        var places = Child(root, name + " Places");
        var hidden = Child(places, "Hidden");
        hidden.transform.localPosition = hiddenAt;
        var shown = Child(places, "Shown");
        shown.transform.localPosition = shownAt;
        // Starts at the hidden waypoint, so the first slide begins out there and not at the
        // parent's origin.
        o.transform.localPosition = hidden.transform.localPosition;
        var body = o.AddComponent<Moveable>();
        var mover = o.AddComponent<WaypointMover>();
        mover.Moveable = body;
        mover.Spring = 0.09f;
        mover.Damping = 0.35f;
        mover.WaypointTransforms = [hidden.transform, shown.transform];
        o.AddComponent<Layer>();
        return (o, mover);
    }

    private static ScrollView Row(SceneObject parent, Camera camera, Vector3 at)
    {
        var o = Child(parent, "Options");
        o.transform.localPosition = at;
        // The row's origin is at the top; the panel, touch area and scroll centre all sit 2.4
        // below it and have to be moved together. At z 2 the panel lies behind the marker at 1 and
        // the options.
        Picture(o.transform, "StepPanel", 2.3f, new Vector3(0f, -2.4f, 2f));
        var elementsObject = Child(o, "Elements");
        elementsObject.AddComponent<Layer>();
        var elements = elementsObject.AddComponent<Moveable>();
        var grabbable = elementsObject.AddComponent<Grabbable>();
        var area = elementsObject.AddComponent<TouchArea>();
        area.Camera = camera;
        area.UseRendererBounds = false;
        area.Center = new Vector2(0f, -2.4f);
        area.Extents = new Vector2(1.1f, 2.5f);
        area.TouchAnywhere = false;
        elementsObject.AddComponent<TouchAreaGrabber>();
        var centre = Child(o, "Centre");
        centre.transform.localPosition = new Vector3(0f, -2.4f, 0f);
        // A child of the moving elements, so the marker stays with its option if the row is moved.
        // It is inactive at first because nothing has been selected.
        var marker = Picture(elementsObject.transform, "CellSelected", 1.15f, new Vector3(0f, 0f, 1f));
        marker.SetActive(false);
        ScreensSounds(o, ScrollView.SelectElementAudio);
        var view = o.AddComponent<ScrollView>();
        view.Direction = ScrollView.ScrollDirection.Vertical;
        // Every step offers few enough options to fit the panel: the row stands still and shows all of them.
        view.ShouldScroll = false;
        view.CellSize = new Vector2(1.15f, 1.15f);
        view.CellPadding = new Vector2(0.08f, 0.08f);
        // Four cells of 1.15 take 4.6 of the 4.9 units of scroll height before padding, so a
        // larger count or cell size would not fit this panel.
        view.VisibleElements = 4;
        view.ScrollSize = new Vector2(2.2f, 4.9f);
        view.DistanceToEnableItems = 2.4f;
        view.DistanceToLoadItems = 2.4f;
        view.DragResponse = 0.25f;
        view.Damping = 0.06f;
        view.TetheredResponse = 0.1f;
        view.TetheredDamping = 0.4f;
        view.TetheredOffset = 0f;
        view.ElementsMoveable = elements;
        view.ElementsGrabbable = grabbable;
        view.ScrollCenterTransform = centre.transform;
        view.SelectedStateObject = marker;
        // The marker is already drawn 1.15 wide, and this brings it back to one unit: 1.15 x 1 /
        // 1.15 = 1. Change it together with the picture's width and CellSize.
        view.SelectedStateScaleMultiple = new Vector2(1f / 1.15f, 1f / 1.15f);
        view.ElementsVerticalAlignment = ScrollView.AlignmentVertical.Bottom;
        view.ElementsScale = 0.2f;
        view.Camera = camera;
        return view;
    }

    private static SceneObject Placeholder()
    {
        // An inactive object holding a swatch 0.6 wide, a little over half of a 1.15 cell; whoever
        // shows it has to activate it or a copy.
        var o = new SceneObject("Placeholder");
        o.SetActive(false);
        Picture(o.transform, "Swatch", 0.6f, Vector3.zero);
        return o;
    }

    /// <summary>Keeps a step icon upright while the wheel turns it round.</summary>
    internal sealed class Upright : ScriptComponent
    {
        protected override void LateUpdate()
        {
            // Sets the world rotation, which cancels whatever the parents have turned. LateUpdate
            // comes after the frame's Update calls, so a turn made there is undone before drawing.
            transform.rotation = Quaternion.identity;
        }
    }

    /// <summary>The preview's body reaction: its scale spring is kicked, so it squashes and springs back.</summary>
    internal sealed class Hop : ScriptComponent, IRigBehaviour
    {
        public ScaleSpring spring = null!;

        public void Activate()
        {
            // The push is added to the current velocity, so two activations before the spring
            // settles add up to -0.16. Without a Scaleable the reaction does nothing.
            if (spring.Scaleable is { } body) body.ScaleVelocity -= 0.08f;
        }

        /// <summary>
        /// Nothing to undo, as the spring returns to its rest size without help.
        /// </summary>
        public void Deactivate() { }

        /// <summary>
        /// No work per frame here, because PreviewLift already applies the shared spring.
        /// </summary>
        public void UpdateBehaviour() { }
    }

    /// <summary>Lifts the preview a little while it is held and lets it settle back when let go.</summary>
    internal sealed class PreviewLift : ScriptComponent
    {
        public ScaleSpring spring = null!;
        private Grabbable? _grabbable;

        protected override void Update()
        {
            // Looked up on first use and then kept; while none is found the search is repeated
            // each frame and the preview counts as not held.
            _grabbable ??= GetComponent<Grabbable>();
            if (spring.Scaleable is not { } body) return;
            // The offset is a share of the unscaled size: a size of 1 rests at 0.15 more while
            // held and goes back to 0 when let go. Only the target changes here, so the size eases
            // over instead of jumping.
            spring.RestOffset = (_grabbable != null && _grabbable.IsGrabbed ? 0.15f : 0f) * body.UnscaledSize;
            // Runs every frame, held or not, since this call also carries a hop through to its
            // end.
            spring.ApplySpring();
        }
    }

    /// <summary>Tells the scene it came in once ready; for pictures, opens the hair screen or holds the preview a little after the hub came in.</summary>
    internal sealed class CreatorScript : ScriptComponent
    {
        /// <summary>
        /// Build fills in these fields before it activates the root, so Update can use them without
        /// null checks.
        /// </summary>
        public CharacterCreatorSceneController scene = null!;
        public CharacterCreatorView view = null!;
        public List<StepEntry> steps = [];
        public CharacterPreview preview = null!;
        public Camera camera = null!;
        public string? openStep;
        public bool grab;
        /// <summary>
        /// Frame in which the hub first became the current view, or -1 until then. It is set once,
        /// so coming back to the hub later does not restart the counts.
        /// </summary>
        private int _hubAt = -1;
        private bool _cameIn;
        private Touch? _touch;
        private IHubStepView? _hub;

        protected override void Update()
        {
            // The hub may not be there in the first frames, so this is tried again until it is.
            // Keeping it in _hub makes sure the handler is attached only once.
            if (_hub == null && view.HubStepView is { } hub)
            {
                _hub = hub;
                hub.DidHide += _ => Debug.Log($"creator: the hub is out of sight (frame {Time.frameCount})");
            }
            // The scene is built in place, not brought in by the navigator: its transition in is told here once ready.
            if (!_cameIn && scene.IsReady)
            {
                // Set before the call, so the transition is announced a single time even if
                // IsReady stays true.
                _cameIn = true;
                scene.OnSceneWillTransitionIn(null, null);
            }
            if (_hubAt < 0 && view.CurrentView is HubStepView) _hubAt = Time.frameCount;
            if (_hubAt < 0) return;
            // Testing for one exact frame makes this happen once without a flag: a hub seen at
            // frame 120 opens the step at 160, and the grab below follows at 170.
            if (openStep != null && Time.frameCount == _hubAt + StepAfterFrames
                && steps.FirstOrDefault(s => string.Equals(s.Kind.Key, openStep, StringComparison.OrdinalIgnoreCase)) is { } step)
            {
                Debug.Log($"creator: opening the {step.Name.ToLowerInvariant()} screen (frame {Time.frameCount})");
                view.Show(step.View, true);
            }
            // The Grabbable sits on the same object as the mover's Moveable, so it is reached
            // through the mover. If either is missing, the option has no effect.
            if (grab && Time.frameCount == _hubAt + GrabAfterFrames && preview.PositionMover?.Moveable is { } body && body.GetComponent<Grabbable>() is { } grabbable)
            {
                Debug.Log($"creator: holding the preview (frame {Time.frameCount})");
                // Aims 1.5 above the body's origin, inside its touch box, which runs from -0.2 to
                // 3.4.
                Vector3 screen = camera.WorldToScreenPoint(body.transform.position + new Vector3(0f, 1.5f, 0f));
                // Made by hand in place of a finger on the screen: the depth from the projection
                // is dropped, and the touch takes the current time as its stamp.
                _touch = new Touch { Position = new Vector2(screen.x, screen.y), Timestamp = Time.time };
                grabbable.Grab(camera, _touch);
            }

        }
    }
}
