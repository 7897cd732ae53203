/*
 * Builds the character creator's steps from code, each as a controller, a view adapter and one or
 * more subcontrollers wired together on scene objects. StepKinds is the table that drives it:
 * BuildSteps calls each kind's Build delegate, which goes to a shared builder (OutfitRow or
 * Colored) or to one written for a single step. Small factories turn part and slot names into
 * outfit assets held in memory, and a part name of null means an emptied slot. Options are given
 * per rig, and a rig with a null option set is left out of the subcontroller. Observers works on
 * the finished entries, so it has to run after BuildSteps.
 */
using Engine;
using Engine.Rendering;
using PimoCore.Depth;
using PimoCrew;
using PimoCrew.Content;
using PimoCrew.Creator;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Processors;
using PimoCrew.Creator.Providers;
using PimoCrew.Creator.Views;
using PimoCrew.Creator.Views.Controls;
using PimoCrew.Identifiers;
using PimoPlayset.Core;
using PimoTouch;

namespace Pimo.Sandbox;

/// <summary>
/// The creator's fourteen steps as the desktop builds them: each step controller with its screen, its subcontroller
/// and its options for both rigs (the child and the critter), drawn from the crew's packaged parts, styles and
/// palettes. A step whose rig has nothing to offer is taken off the hub for that character.
/// </summary>
public static partial class CreatorSandbox
{
    /// <summary>
    /// Prefix for the part, slot, property, style, expression and voice lookups here, so moving the
    /// crew's resources means changing this one path.
    /// </summary>
    private const string Crew = "PimoCrew/_Resources_/";
    private const string Critter = "6c9bcdfc5f655ebeb0ae56388a567c0e";

    /// <summary>One step of the hub as built: its kind, its controller and its screen.</summary>
    public sealed record StepEntry(CreatorStepKind Kind, Component Step, ICharacterCreatorStepView View)
    {
        /// <summary>
        /// Name and Icon read through to the kind, so an entry can't disagree with the StepKinds
        /// row it was built from.
        /// </summary>
        public string Name => Kind.Name;

        public string Icon => Kind.Icon;
    }

    /// <summary>
    /// Gives null when no such part loads. Callers pass that null on instead of stopping, so a
    /// misspelt name shows up later as an empty slot or a missing rig, not as an exception here.
    /// </summary>
    private static PartInfo? PartAsset(string name) => Resources.Load<PartInfo>(Crew + "Creator/Parts/" + name);

    private static string? PartId(string name) => PartAsset(name) is { } p ? p.Identifier : null;

    private static SlotIdentifierInfo? SlotAsset(string name) => Resources.Load<SlotIdentifierInfo>(Crew + "Identifiers/Slots/" + name);

    private static CharacterPropertyIdentifierInfo? Property(string name) => Resources.Load<CharacterPropertyIdentifierInfo>(Crew + "Identifiers/CharacterProperties/" + name);

    private static PartPropertyIdentifierInfo? PartColorProperty => Resources.Load<PartPropertyIdentifierInfo>(Crew + "Identifiers/PartProperties/PartColor");

    /// <summary>
    /// Typed as the base asset because its results are used in two roles: as a whole set of styles
    /// for a rig (Tops, Hats) and as a single style inside StyleSet (Wheelchair).
    /// </summary>
    private static ScriptableAsset? Style(string name) => Resources.Load<ScriptableAsset>(Crew + "Creator/Styles/" + name);

    /// <summary>An outfit naming one part (none: the slot emptied) for a slot.</summary>
    private static OutfitInfo Plain(string slot, string? part, string name)
    {
        var outfit = ScriptableAsset.CreateInstance<OutfitInfo>();
        outfit.name = name;
        // A null name skips the lookup and leaves Part null, which stands for emptying the slot. A
        // name that doesn't load ends in the same state.
        var partInfo = part == null ? null : PartAsset(part);
        outfit.PlainOutfitParts = [new OutfitInfo.PlainOutfitPart { Slot = SlotAsset(slot), Part = partInfo }];
        return outfit;
    }

    /// <summary>An outfit of several parts, one per slot.</summary>
    private static OutfitInfo Dressed(string name, params (string slot, string part)[] parts)
    {
        var outfit = ScriptableAsset.CreateInstance<OutfitInfo>();
        outfit.name = name;
        // The slot and part names are looked up pair by pair in the order given, and nothing
        // checks that a slot is named just once, so the caller must see to that.
        outfit.PlainOutfitParts = [.. parts.Select(p => new OutfitInfo.PlainOutfitPart { Slot = SlotAsset(p.slot), Part = PartAsset(p.part) })];
        return outfit;
    }

    /// <summary>
    /// Makes one single-part outfit per argument, in argument order. Collection("Hat", null,
    /// "HatCrown") gives an outfit called "No Hat" that empties the slot, followed by one called
    /// "HatCrown"; where the null stands decides where the empty choice comes.
    /// </summary>
    private static OutfitCollectionInfo Collection(string slot, params string?[] parts)
    {
        var collection = ScriptableAsset.CreateInstance<OutfitCollectionInfo>();
        collection.Outfits = [.. parts.Select(p => (ScriptableAsset?)Plain(slot, p, p ?? "No " + slot))];
        return collection;
    }

    /// <summary>A coloured style: the part in every swatch of the clothing palette.</summary>
    private static ColoredPartOutfitCollectionInfo ColoredStyle(string slot, string? part)
    {
        var style = ScriptableAsset.CreateInstance<ColoredPartOutfitCollectionInfo>();
        style.name = part ?? "No " + slot;
        // The style names one part and leaves the colours to the palette: this property is the one
        // the swatches vary, so a style needs no outfit per colour. A null part makes a style that
        // empties the slot.
        style.PropertyIdentifier = PartColorProperty;
        style.Palette = Palette("ClothingPalette");
        style.OutfitParts = [new OutfitInfo.PlainOutfitPart { Slot = SlotAsset(slot), Part = part == null ? null : PartAsset(part) }];
        return style;
    }

    private static ColoredPartOutfitCollectionSetInfo StyleSet(params ScriptableAsset?[] styles)
    {
        var set = ScriptableAsset.CreateInstance<ColoredPartOutfitCollectionSetInfo>();
        // Keeps the order of the arguments and doesn't filter them, so a style that failed to load
        // stays in the set as a null entry.
        set.ColoredPartOutfitCollections = [.. styles];
        return set;
    }

    /// <summary>The glasses, in their own slot over the eyes (the first style, when asked, takes them off).</summary>
    private static ColoredPartOutfitCollectionSetInfo Glasses(bool withNone) => withNone
        ? StyleSet(ColoredStyle("Eyewear", null), ColoredStyle("Eyewear", "FramesRound"), ColoredStyle("Eyewear", "FramesStar"))
        : StyleSet(ColoredStyle("Eyewear", "FramesRound"), ColoredStyle("Eyewear", "FramesStar"));

    /// <summary>
    /// A property, not a stored field, so the rig part is looked up when a step is built and not
    /// when the class is first touched.
    /// </summary>
    private static PartInfo? ChildRig => PartAsset("Child");

    private static PartInfo? CritterRig => PartAsset("Critter");

    /// <summary>Where the desktop builds a step: the creator's root, the camera, the creator and its preview.</summary>
    public sealed record StepSite(SceneObject Root, Camera Camera, CharacterCreatorController Creator, CharacterPreview Preview);

    /// <summary>
    /// A step of the hub: the name of its screen (without spaces, what <c>--open</c> takes and what analytics call it),
    /// its hub icon, and how the desktop builds its controller and screen.
    /// </summary>
    public sealed record CreatorStepKind(string Name, string Icon, Func<StepSite, CreatorStepKind, StepEntry> Build)
    {
        /// <summary>
        /// "Head Shape" becomes "HeadShape". Two names that differ only in their spaces would share
        /// a key, so names in StepKinds must stay distinct without them.
        /// </summary>
        public string Key => Name.Replace(" ", "");
    }

    /// <summary>The creator's steps, in the hub's order: the one list the hub, <c>--open</c> and its help derive from.</summary>
    public static readonly CreatorStepKind[] StepKinds =
    [
        new("Body", "HubIconBody", (s, k) => BodyStep(s.Root, s.Camera, s.Creator, k)),
        new("Head Shape", "HubIconHead", (s, k) => OutfitRow<HeadShapeStepController, IHeadShapeStepView, HeadShapeView>(s.Root, s.Camera, k,
            (ChildRig, Collection("Head", "ChildHead", "ChildHeadOval", "ChildHeadSoft")), (CritterRig, Collection("Head", null, "CritterHorns", "CritterAntennae")),
            hatless: true)),
        new("Hair", "HubIconHair", (s, k) => OutfitRow<HairStepController, IHairStepView, HairStepView>(s.Root, s.Camera, k,
            (ChildRig, Collection("Hair", "HairShort", "HairLong", "HairPuffs", null)), (CritterRig, Collection("Hair", "CritterTuft", "CritterSpikes", null)),
            color: ("HairPalette", "HairColor"), hatless: true)),
        new("Skin Features", "HubIconSkin", (s, k) => OutfitRow<SkinFeatureStepController, ISkinFeatureStepView, SkinFeatureStepView>(s.Root, s.Camera, k,
            (ChildRig, Collection("Mouth", "MouthSmile", "MouthGrin")), (CritterRig, Collection("Mouth", "MouthSmile", "MouthGrin")),
            color: ("SkinPalette", "SkinColor"))),
        new("Clothing", "HubIconClothing", (s, k) => Colored<ClothingStepController, IClothingStepView, ClothingStepView>(s.Root, s.Camera, k,
            (ChildRig, Style("Tops")), (CritterRig, StyleSet(ColoredStyle("Top", "CritterBowTie"), ColoredStyle("Top", "CritterBandana"))))),
        new("Eyewear", "HubIconEyewear", (s, k) => Colored<EyewearStepController, IEyewearStepView, EyewearStepView>(s.Root, s.Camera, k,
            (ChildRig, Glasses(withNone: true)), (CritterRig, Glasses(withNone: true)))),
        new("Head Covering", "HubIconHeadCovering", (s, k) => Colored<HeadCoveringStepController, IHeadCoveringStepView, HeadCoveringStepView>(s.Root, s.Camera, k,
            (ChildRig, Style("Hats")), (CritterRig, Style("Hats")))),
        new("Hat", "HubIconHat", (s, k) => OutfitRow<HatStepController, IHatStepView, HatStepView>(s.Root, s.Camera, k,
            (ChildRig, Collection("Hat", null, "HatCrown", "HatCap", "HatBeanie")), (CritterRig, Collection("Hat", null, "HatCrown", "HatCap", "HatBeanie")))),
        new("Footwear", "HubIconFootwear", (s, k) => OutfitRow<FootwearStepController, IFootwearStepView, FootwearStepView>(s.Root, s.Camera, k,
            (ChildRig, Collection("Shoes", "ShoesSneakers", "ShoesBoots", null)), (CritterRig, Collection("Shoes", "CritterBooties", "CritterSlippers", null)))),
        new("Accessory", "HubIconAccessory", (s, k) => OutfitRow<AccessoryStepController, IAccessoryStepView, AccessoryStepView>(s.Root, s.Camera, k,
            (ChildRig, Collection("Accessory", null, "HairBow", "Flower")), (CritterRig, Collection("Accessory", null, "HairBow", "Flower")))),
        new("Accessories", "HubIconAccessories", (s, k) => Accessories(s.Root, s.Camera, k)),
        new("Costume", "HubIconCostume", (s, k) => Costume(s.Root, s.Camera, k)),
        new("Wheelchair", "HubIconWheelchair", (s, k) => Wheelchair(s.Root, s.Camera, s.Creator, k)),
        new("Voice", "HubIconVoice", (s, k) => Voice(s.Root, s.Camera, s.Preview, k)),
    ];

    /// <summary>The steps whose big preview character goes without its hat while their screen is shown (what they choose is under it).</summary>
    public static readonly string[] HatlessPreviewSteps = ["Head Shape", "Hair"];

    /// <summary>Every step, in the hub's order, for a creator whose preview is <paramref name="preview"/>.</summary>
    public static List<StepEntry> BuildSteps(SceneObject root, Camera camera, CharacterCreatorController creator, CharacterPreview preview)
    {
        var site = new StepSite(root, camera, creator, preview);
        // The delegates in StepKinds load their assets here, not when the table is created, so the
        // resource types must be registered before this call. The list is filled at once, in table
        // order, and every screen exists when it returns.
        return [.. StepKinds.Select(k => k.Build(site, k))];
    }

    /// <summary>Each step's time and last choice for the creator exit event (the accessories and voice steps by their own observers).</summary>
    private static void Observers(List<StepEntry> steps, CharacterCreatorController creator)
    {
        foreach (var entry in steps)
        {
            // The observer goes on the object that carries the step controller, beside the view it
            // watches.
            var o = entry.Step.sceneObject;
            // The two special steps must be matched before the default case, which would otherwise
            // give them the general observer.
            switch (entry.Step)
            {
                case AccessoriesStepController accessories:
                    var both = o.AddComponent<PimoCrew.Creator.AccessoriesStepAnalyticsObserver>();
                    both.StepName = entry.Kind.Key;
                    both.View = entry.View;
                    both.AccessoriesStepController = accessories;
                    // Relies on the order set in Accessories: index 0 is the head row on the left
                    // and index 1 the face row on the right. Swapping them there would swap what
                    // is reported here.
                    both.LeftSubcontroller = accessories.Subcontrollers[0];
                    both.RightSubcontroller = accessories.Subcontrollers[1];
                    break;
                case VoiceStepController voice:
                    var voiced = o.AddComponent<PimoCrew.Creator.VoiceStepAnalyticsObserver>();
                    // Uses the name where the other cases use the key; the two are equal while the
                    // step is called "Voice", which has no space.
                    voiced.StepName = entry.Name;
                    voiced.VoiceStepView = entry.View as VoiceStepView;
                    voiced.VoiceSubcontroller = voice.Subcontroller;
                    break;
                default:
                    var observer = o.AddComponent<PimoCrew.Creator.CreatorStepAnalyticsObserver>();
                    observer.StepName = entry.Kind.Key;
                    observer.View = entry.View;
                    observer.CharacterCreator = creator;
                    break;
            }
        }
    }

    private static StepEntry BodyStep(SceneObject root, Camera camera, CharacterCreatorController creator, CreatorStepKind kind)
    {
        // The returned view is dropped because the step talks to the adapter, which is added to
        // the root after the screen below it has been built.
        var (o, _) = ColoredScreen(root, kind.Name, camera);
        var adapter = o.AddComponent<BodyStepView>();
        var step = o.AddComponent<BodyStepController>();
        step.ViewComponent = adapter;
        step.SkinPropertyIdentifierInfo = Property("SkinColor");
        step.SkinColorPalette = Palette("SkinPalette");
        // Each option pairs a rig with the outfit it starts from. The child's names six slots and
        // the critter's just eyes and mouth, so a slot that a new rig should start with has to be
        // listed here.
        step.BodyOptions =
        [
            new BodyStepController.BodyOption { RigPartInfo = ChildRig, BaseOutfit = Dressed("Child", ("Head", "ChildHead"), ("Eyes", "EyesRound"), ("Mouth", "MouthSmile"), ("Hair", "HairShort"), ("Top", "TopTee"), ("Shoes", "ShoesSneakers")) },
            new BodyStepController.BodyOption { RigPartInfo = CritterRig, BaseOutfit = Dressed("Critter", ("Eyes", "EyesRound"), ("Mouth", "MouthSmile")) },
        ];
        return new StepEntry(kind, step, adapter);
    }

    /// <summary>
    /// A row of outfits per rig (none: the rig has no such step), with a colour row for a character property when
    /// given; the step's adapter <typeparamref name="TAdapter"/> sits on the step's root over the screen below it.
    /// </summary>
    private static StepEntry OutfitRow<TStep, TView, TAdapter>(SceneObject root, Camera camera, CreatorStepKind kind,
        (PartInfo? rig, OutfitCollectionInfo? collection) child, (PartInfo? rig, OutfitCollectionInfo? collection) critter,
        (string palette, string property)? color = null, bool hatless = false)
        where TStep : OutfitStepController<TView>
        where TView : class, ICharacterCreatorStepView
        where TAdapter : ScriptComponent, TView
    {
        // A colour row needs the screen with the wheel; without one the plain screen is enough.
        // Hair and Skin Features take the first path, and Head Shape, Hat, Footwear and Accessory
        // the second. Either way, the step's own components go on the same root object.
        var o = color != null ? ColoredScreen(root, kind.Name, camera).o : PlainScreen(root, kind.Name, camera).o;
        var screen = o.AddComponent<TAdapter>();
        var step = o.AddComponent<TStep>();
        step.ViewComponent = screen;
        step.Subcontroller = Subcontroller(o, step, hatless, child, critter);
        // The palette supplies the swatches and the property names what they colour on the
        // character: for hair, HairPalette and HairColor. Without a colour pair the step's
        // ColorProvider is left unset.
        if (color is { } c)
        {
            var provider = o.AddComponent<CharacterSwatchOptionProvider>();
            provider.ColorPalette = Palette(c.palette);
            provider.CharacterProperty = Property(c.property);
            step.ColorProvider = provider;
        }
        return new StepEntry(kind, step, screen);
    }

    /// <summary>
    /// Builds the option chain for a row: the rig provider holds an outfit collection per rig and
    /// refers to the outfit provider beside it, and the subcontroller refers to the rig provider.
    /// The providers and preview processors share a new "Options" child, while the subcontroller
    /// itself sits on the object passed in.
    /// </summary>
    private static OutfitStepSubcontroller Subcontroller(SceneObject o, Component step, bool hatless,
        params (PartInfo? rig, OutfitCollectionInfo? collection)[] rigs)
    {
        var providerObject = new SceneObject("Options");
        providerObject.transform.SetParent(o.transform, false);
        providerObject.transform.localPosition = new Vector3(0f, -60f, 0f);
        var options = providerObject.AddComponent<OutfitOptionProvider>();
        providerObject.AddComponent<BehaviourPreviewProcessor>();
        providerObject.AddComponent<BehaviourOptionPostProcessor>();
        // Set for Head Shape and Hair, the same two steps that HatlessPreviewSteps lists for the
        // big preview. The two settings are separate, so a new hatless step needs both.
        if (hatless)
        {
            // The hair and head shape options show the hair and the head: their hats are taken off.
            var hat = providerObject.AddComponent<FixedPartPreviewProcessor>();
            hat.SlotInfo = SlotAsset("Hat");
        }
        var rigProvider = providerObject.AddComponent<RigOutfitOptionProvider>();
        rigProvider.OutfitOptionProvider = options;
        // A rig whose collection is null gets no entry, which is how a step is marked as having
        // nothing for that character. A rig with an empty slot choice is different: it keeps its
        // entry.
        rigProvider.RigOutfitCollections = [.. rigs.Where(r => r.collection != null).Select(r => new RigOutfitOptionProvider.RigOutfitCollection { RigPartInfo = r.rig, OutfitCollection = r.collection })];
        var sub = o.AddComponent<OutfitStepSubcontroller>();
        sub.StepControllerComponent = step;
        sub.RigOutfitOptionProvider = rigProvider;
        return sub;
    }

    /// <summary>
    /// The coloured counterpart of Subcontroller. Here the subcontroller sits on the new holder
    /// together with the preview processors, so a caller that wants another processor adds it to
    /// the returned component's object, as Wheelchair does. The holder is named after the
    /// subcontroller's type.
    /// </summary>
    private static T ColoredSubcontroller<T>(SceneObject o, Component step, params (PartInfo? rig, ScriptableAsset? set)[] rigs) where T : ColoredOptionSubcontroller
    {
        var holder = new SceneObject(typeof(T).Name);
        holder.transform.SetParent(o.transform, false);
        holder.transform.localPosition = new Vector3(0f, -60f, 0f);
        holder.AddComponent<BehaviourPreviewProcessor>();
        holder.AddComponent<BehaviourOptionPostProcessor>();
        var sub = holder.AddComponent<T>();
        sub.StepControllerComponent = step;
        // The null test looks at the asset before the cast, so a rig is dropped when its style
        // asset didn't load. The cast then requires a set of styles: an asset of another kind
        // would leave a null set in the entry.
        sub.RigOutfitCollections = [.. rigs.Where(r => r.set != null).Select(r => new ColoredOptionSubcontroller.RigColoredPartOutfitCollection { RigPartInfo = r.rig, ColoredPartOutfitCollectionSet = r.set as IColoredPartOutfitCollectionSet })];
        return sub;
    }

    /// <summary>A coloured part step whose adapter <typeparamref name="TAdapter"/> sits on the step's root over its coloured item view.</summary>
    private static StepEntry Colored<TStep, TView, TAdapter>(SceneObject root, Camera camera, CreatorStepKind kind,
        (PartInfo? rig, ScriptableAsset? set) child, (PartInfo? rig, ScriptableAsset? set) critter)
        where TStep : ColoredPartStep<TView>
        where TView : class, ICharacterCreatorStepView
        where TAdapter : ScriptComponent, TView
    {
        // The type parameters tie the three pieces together: the adapter must implement the view
        // interface that the step expects, so a mismatched row in StepKinds fails to compile.
        var (o, _) = ColoredScreen(root, kind.Name, camera);
        var adapter = o.AddComponent<TAdapter>();
        var step = o.AddComponent<TStep>();
        step.ViewComponent = adapter;
        step.Subcontroller = ColoredSubcontroller<ColoredPartSubcontroller>(o, step, child, critter);
        return new StepEntry(kind, step, adapter);
    }

    private static StepEntry Wheelchair(SceneObject root, Camera camera, CharacterCreatorController creator, CreatorStepKind kind)
    {
        var (o, _) = ColoredScreen(root, kind.Name, camera);
        var adapter = o.AddComponent<WheelchairStepView>();
        var step = o.AddComponent<WheelchairStepController>();
        step.ViewComponent = adapter;
        // The first style takes the character out of the wheelchair (its part names none).
        var set = StyleSet(ColoredStyle("Seat", null), Style("Wheelchair"));
        // Both rigs share one set object, so a change to its styles reaches the child and the
        // critter alike.
        var sub = ColoredSubcontroller<ColoredMountSubcontroller>(o, step, (ChildRig, set), (CritterRig, set));
        // Placed on the subcontroller's own object, next to the processors added there. It needs
        // the creator, which is why this step takes one and can't go through Colored.
        sub.sceneObject.AddComponent<UnmountPreviewProcessor>().CharacterCreator = creator;
        step.Subcontroller = sub;
        return new StepEntry(kind, step, adapter);
    }

    private static StepEntry Accessories(SceneObject root, Camera camera, CreatorStepKind kind)
    {
        // One mover serves the whole screen. It goes to the view that holds both rows, and the
        // rows themselves get none.
        var (o, mover) = StepRoot(root, kind.Name);
        var multi = Child(o, "Accessories Screen").AddComponent<MultiPlainItemStepView>();
        multi.WaypointMover = mover;
        var left = Child(multi.sceneObject, "Left").AddComponent<PlainItemStepView>();
        // The rows stand at the same height, 2.5 units apart: this one at x = -0.9, where the
        // single-row screens have theirs, and the other at 1.6.
        left.ItemScroller = Row(left.sceneObject, camera, new Vector3(-0.9f, 2.55f, 0f));
        left.PlaceholderTemplate = Placeholder();
        var right = Child(multi.sceneObject, "Right").AddComponent<PlainItemStepView>();
        right.ItemScroller = Row(right.sceneObject, camera, new Vector3(1.6f, 2.55f, 0f));
        right.PlaceholderTemplate = Placeholder();
        multi.PlainItemStepViews = [left, right];
        // The adapter finds the rows' view below it.
        var adapter = o.AddComponent<AccessoriesStepView>();
        var step = o.AddComponent<AccessoriesStepController>();
        step.ViewComponent = adapter;
        // Each row gets an object of its own, because Subcontroller adds an "Options" child and a
        // component to whatever object it is given.
        var head = new SceneObject("Head Accessories");
        head.transform.SetParent(o.transform, false);
        var face = new SceneObject("Face Accessories");
        face.transform.SetParent(o.transform, false);
        // Each collection is made once and given to both rigs. Both begin with the empty choice,
        // so either accessory can be taken off without touching the other, which is in a different
        // slot.
        var headAccessories = Collection("Accessory", null, "HairBow", "Flower");
        var faceAccessories = Collection("Eyewear", null, "FramesRound", "FramesStar");
        // The order matches PlainItemStepViews: head first for the left row, face second for the
        // right. Observers reads these two by index.
        step.Subcontrollers =
        [
            Subcontroller(head, step, false, (ChildRig, headAccessories), (CritterRig, headAccessories)),
            Subcontroller(face, step, false, (ChildRig, faceAccessories), (CritterRig, faceAccessories)),
        ];
        return new StepEntry(kind, step, adapter);
    }

    private static StepEntry Costume(SceneObject root, Camera camera, CreatorStepKind kind)
    {
        var (o, mover) = StepRoot(root, kind.Name);
        var screen = Child(o, "Costume Screen");
        var multi = screen.AddComponent<MultiTabColoredItemStepView>();
        multi.WaypointMover = mover;
        var tabs = new List<ColoredItemStepView>();
        var grabbables = new List<Grabbable>();
        var looks = new List<SceneObject>();
        // The position in this list links a tab to its view, its button, its glow and its
        // subcontroller, so a new tab needs an entry here, one at the same place in Subcontrollers
        // and a picture in TabButton.
        string[] names = ["Hats", "Glasses"];
        for (int i = 0; i < names.Length; i++)
        {
            var tab = ColoredTab(screen, names[i], camera);
            // Tabs start hidden and are shown by the selection later; left active, their rows and
            // wheels would lie on top of each other, as they are built at the same place.
            tab.sceneObject.SetActive(false);
            tabs.Add(tab);
            // Buttons are spaced 1.1 apart: Hats at x = -1.55 and Glasses at -0.45.
            var (grab, look) = TabButton(screen, names[i], camera, new Vector3(-1.55f + 1.1f * i, 3.2f, -0.5f));
            grabbables.Add(grab);
            looks.Add(look);
        }
        multi.ColoredItemStepViews = [.. tabs];
        var selector = screen.AddComponent<TabSelector>();
        selector.Grabbables = [.. grabbables];
        selector.ActiveTabs = [.. looks];
        multi.TabSelector = selector;
        var adapter = o.AddComponent<CostumeStepView>();
        adapter.MultiTabColoredItemStepView = multi;
        var step = o.AddComponent<CostumeStepController>();
        step.ViewComponent = adapter;
        // The set without the "No Eyewear" style, unlike the Eyewear step, which offers it as its
        // first choice.
        var glasses = Glasses(withNone: false);
        step.Subcontrollers =
        [
            ColoredSubcontroller<ColoredPartSubcontroller>(Child(o, "Hats Tab"), step, (ChildRig, Style("Hats")), (CritterRig, Style("Hats"))),
            ColoredSubcontroller<ColoredPartSubcontroller>(Child(o, "Glasses Tab"), step, (ChildRig, glasses), (CritterRig, glasses)),
        ];
        // Has to follow the assignment above, as it goes through the finished array. The single
        // coloured steps don't touch this setting and keep the component's default.
        foreach (var sub in step.Subcontrollers) sub!.ForceSelection = false;
        return new StepEntry(kind, step, adapter);
    }

    /// <summary>A costume tab's button: a swatch that glows while its tab is on screen.</summary>
    private static (Grabbable grab, SceneObject look) TabButton(SceneObject parent, string name, Camera camera, Vector3 at)
    {
        var o = Child(parent, name + " Tab Button");
        o.transform.localPosition = at;
        // A name other than "Hats" gets the glasses picture, so a third tab needs its own case
        // here.
        Picture(o.transform, name == "Hats" ? "TabHats" : "TabGlasses", 0.9f, Vector3.zero);
        var look = Picture(o.transform, "TabActive", 1.05f, new Vector3(0f, 0f, 0.1f));
        // The glow starts off. It is returned to the caller, which hands it to the TabSelector in
        // the same order as the buttons.
        look.SetActive(false);
        var area = o.AddComponent<TouchArea>();
        area.Camera = camera;
        area.UseRendererBounds = false;
        // Half-sizes, giving a square 0.9 across to match the picture. They are fixed because the
        // renderer bounds are switched off, so the slightly larger glow doesn't widen the touch
        // area.
        area.Extents = new Vector2(0.45f, 0.45f);
        area.Priority = 6;
        var grab = o.AddComponent<Grabbable>();
        o.AddComponent<TouchAreaGrabber>();
        return (grab, look);
    }

    private static StepEntry Voice(SceneObject root, Camera camera, CharacterPreview preview, CreatorStepKind kind)
    {
        var (o, view) = PlainScreen(root, kind.Name, camera);
        var adapter = o.AddComponent<VoiceStepView>();
        // This adapter is handed its row directly, and the same screen object also becomes the
        // parent of the bars below.
        adapter.PlainItemView = view;
        adapter.CharacterPreviewBehaviour = preview.Behaviours;
        adapter.ExpressionKeyword = "Laugh";
        adapter.AudioVisualizer = Visualizer(view.sceneObject);
        var step = o.AddComponent<VoiceStepController>();
        step.ViewComponent = adapter;
        step.CharacterPreview = preview;
        var sub = o.AddComponent<VoiceSubcontroller>();
        sub.StepControllerComponent = step;
        sub.VoiceProperty = Property("Voice");
        // Loaded once and shared by both rigs as their sample faces. The "Laugh" in this list and
        // the adapter's ExpressionKeyword are separate strings, so renaming the expression means
        // changing both.
        var expressions = new[] { "Laugh", "Happy", "Surprised" }.Select(e => Resources.Load<PimoPlayset.Rigs.FaceExpression>(Crew + "Faces/Expressions/" + e)).ToArray();
        // The name does double duty: it is the voice's resource name and, after "VoiceBadge", the
        // name of its picture, so a new voice needs both assets. Turning the query into an array
        // builds one icon template per voice, and the two rigs then share those three.
        var voices = new[] { ("Bouncy", new Color(1f, 0.55f, 0.2f, 1f)), ("Chirpy", new Color(0.35f, 0.75f, 0.95f, 1f)), ("Sunny", new Color(1f, 0.82f, 0.2f, 1f)) }
            .Select(v => new VoiceSubcontroller.VoiceOptionConfig { VoiceInfo = Resources.Load<VoiceInfo>(Crew + "Voices/" + v.Item1), IconTemplate = VoiceIconTemplate(camera, v.Item1, v.Item2) })
            .ToArray();
        sub.RigVoiceOptionConfigs =
        [
            new VoiceSubcontroller.RigVoiceOptionConfig { Rig = ChildRig, VoiceOptionConfigs = voices, SampleExpressions = expressions },
            new VoiceSubcontroller.RigVoiceOptionConfig { Rig = CritterRig, VoiceOptionConfigs = voices, SampleExpressions = expressions },
        ];
        step.Subcontroller = sub;
        return new StepEntry(kind, step, adapter);
    }

    /// <summary>A voice option: a round badge in the voice's colour with a speech wave, which reports taps.</summary>
    private static SceneObject VoiceIconTemplate(Camera camera, string voice, Color colour)
    {
        var o = new SceneObject("Voice Icon " + voice);
        // Switched off at once because it is a model for the row's options, not something to be
        // seen itself. Components added afterwards go onto an inactive object.
        o.SetActive(false);
        // Drawn at the size of a character, as the row shrinks every option alike.
        Picture(o.transform, "VoiceBadge" + voice, 3.6f, new Vector3(0f, 1.8f, 0f));
        var area = o.AddComponent<TouchArea>();
        area.Camera = camera;
        area.UseRendererBounds = false;
        // Follows the badge: a picture 3.6 across centred at y = 1.8 needs this centre and
        // half-sizes of 1.8. Changing the badge means changing these too.
        area.Center = new Vector2(0f, 1.8f);
        area.Extents = new Vector2(1.8f, 1.8f);
        area.Priority = 4;
        // The icon reports a tap without keeping the touch to itself, so other touch areas in the
        // same place can still respond.
        area.PassTouchesThrough = true;
        o.AddComponent<TouchAreaObserver>();
        o.AddComponent<VoiceIcon>().Colour = colour;
        return o;
    }

    /// <summary>The voice's dancing bars below the row.</summary>
    private static AudioVisualizer Visualizer(SceneObject parent)
    {
        var o = Child(parent, "Visualiser");
        var from = Child(o, "From");
        from.transform.localPosition = new Vector3(-1.9f, -2.75f, -0.3f);
        var to = Child(o, "To");
        to.transform.localPosition = new Vector3(0.3f, -2.75f, -0.3f);
        var template = Child(o, "Bar");
        var middle = Picture(template.transform, "VisualizerBar", 0.16f, Vector3.zero);
        // The anchors are children of the middle piece, so when it is stretched they move with its
        // ends. At rest they stand 0.1 above and below its centre.
        var top = Child(middle, "Top Anchor");
        top.transform.localPosition = new Vector3(0f, 0.1f, 0f);
        var bottom = Child(middle, "Bottom Anchor");
        bottom.transform.localPosition = new Vector3(0f, -0.1f, 0f);
        var bar = template.AddComponent<AudioVisualizerBar>();
        bar.Middle = middle.transform;
        bar.AnchorTopTransform = top.transform;
        bar.AnchorBottomTransform = bottom.transform;
        bar.MaxVolumeScaleScaler = 4f;
        var visualizer = o.AddComponent<AudioVisualizer>();
        visualizer.From = from.transform;
        visualizer.To = to.transform;
        // Each wave below lists twelve values, the same number as the bars, so change the quantity
        // and the waves together.
        visualizer.Quantity = 12;
        visualizer.BarTemplate = bar;
        visualizer.BaseWaveFrequency = 8f;
        visualizer.BaseWaveAmplitude = 0.5f;
        visualizer.BaseWaveOffset = 0.6f;
        visualizer.Waves = [new AudioVisualizerWave(0.2f, 0.5f, 0.9f, 1f, 0.7f, 0.4f, 0.6f, 0.9f, 0.5f, 0.3f, 0.6f, 0.2f), new AudioVisualizerWave(0.8f, 0.4f, 0.3f, 0.6f, 1f, 0.9f, 0.4f, 0.2f, 0.7f, 1f, 0.5f, 0.3f)];
        visualizer.WaveFrameIntervals = [6, 9, 12];
        return visualizer;
    }

    /// <summary>A step's root with a coloured item screen below it: the option row and a wheel of colour samples.</summary>
    private static (SceneObject o, ColoredItemStepView view) ColoredScreen(SceneObject root, string name, Camera camera)
    {
        // The mover is set here and not in ColoredTab, because Costume builds its tabs with
        // ColoredTab too and gives the mover to its multi-tab view instead.
        var (o, mover) = StepRoot(root, name);
        var view = ColoredTab(o, name, camera);
        view.WaypointMover = mover;
        return (o, view);
    }

    /// <summary>
    /// Builds an option row on the left and a colour wheel on the right, then connects both to one
    /// view. It serves as a whole screen for the coloured steps and as one tab of the costume step;
    /// the caller decides about the mover and whether the view starts active.
    /// </summary>
    private static ColoredItemStepView ColoredTab(SceneObject parent, string name, Camera camera)
    {
        var view = Child(parent, name + " Screen").AddComponent<ColoredItemStepView>();
        view.ItemScroller = Row(view.sceneObject, camera, new Vector3(-0.9f, 2.55f, 0f));
        var wheelObject = Child(view.sceneObject, "Colours");
        wheelObject.transform.localPosition = new Vector3(2.3f, 0f, 0f);
        Child(wheelObject, "Signal").AddComponent<Signal>();
        var content = Child(wheelObject, "Content");
        var wheel = wheelObject.AddComponent<WheelView>();
        wheel.ContentTransformSetting = content.transform;
        // Fourteen stops put the samples 360 / 14, or about 25.7 degrees, apart. The tap force
        // below is chosen against this spacing, so raising the count calls for another look at it.
        wheel.DetentCount = 14;
        // Half a turn puts the front sample on the wheel's left side, facing the option row. The
        // touch area below therefore reaches mostly to the left.
        wheel.OffsetDegrees = 180f;
        wheel.ElementOffset = 1.4f;
        // A tap nudges the samples by less than half of their 14 detents' spacing, so a tap on the chosen colour
        // wobbles it without passing the next colour to the character and back.
        wheel.TapForceDegrees = 1.5f;
        // The colours' touch covers the whole arc of samples, from the front one (over the edge of the option row's
        // panel, where the colours come first) round to the last one above and below it, and in to the wheel's centre.
        var touch = Child(wheelObject, "Touch");
        var area = touch.AddComponent<TouchArea>();
        area.Camera = camera;
        area.UseRendererBounds = false;
        // With the half-sizes below, the area spans x from -2.6 to 0.3 and y from -2.75 to 2.75
        // around the wheel. As the wheel stands at x = 2.3, that is -0.3 to 2.6 on the screen.
        area.Center = new Vector2(-1.15f, 0f);
        area.Extents = new Vector2(1.45f, 2.75f);
        area.Priority = 1;
        touch.AddComponent<TouchAreaObserver>();
        ScreensSounds(wheelObject, WheelView.TickAudio);
        wheelObject.AddComponent<WheelController>().Camera = camera;
        // One swatch serves as the pattern for the wheel's samples. It hangs from the view, not
        // from the wheel's content, so it isn't counted among the samples there.
        var sample = Picture(view.transform, "Swatch", 0.72f, Vector3.zero);
        sample.SetActive(false);
        var colorSample = sample.AddComponent<ColorSample>();
        // The true argument includes inactive objects in the search. It is needed because the
        // swatch was switched off just above, and without it the renderer would not be found.
        colorSample.Renderer = sample.GetComponentInChildren<Engine.Rendering.MeshRenderer>(true);
        view.ColorWheel = wheel;
        view.ColorSampler = colorSample;
        view.PlaceholderTemplate = Placeholder();
        return view;
    }

    private static (SceneObject o, PlainItemStepView view) PlainScreen(SceneObject root, string name, Camera camera)
    {
        var (o, mover) = StepRoot(root, name);
        var view = Child(o, name + " Screen").AddComponent<PlainItemStepView>();
        // The same place as the row in ColoredTab, so the options don't jump sideways between
        // steps with and without colours.
        view.ItemScroller = Row(view.sceneObject, camera, new Vector3(-0.9f, 2.55f, 0f));
        view.PlaceholderTemplate = Placeholder();
        view.WaypointMover = mover;
        return (o, view);
    }
}
