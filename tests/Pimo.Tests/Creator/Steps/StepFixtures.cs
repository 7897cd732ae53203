using Engine;
using Engine.Testing;
using Pimo.Tests.Crew;
using PimoCrew;
using PimoCrew.Content;
using PimoCrew.Creator;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Views;
using PimoCrew.Identifiers;
using PimoCrew.Rigs;
using static Pimo.Tests.Creator.CreatorFixtures;
using static PimoCrew.CrewCharacterDefinition;

namespace Pimo.Tests.Creator.Steps;

/// <summary>
/// A creator over the test templates (a body whose neck holds a head with a hat slot, and feet), editing a kid in
/// boots with a cap, and helpers for coloured styles and outfits on it.
/// </summary>
internal sealed class StepWorld : IDisposable
{
    public const string ColorKey = "color";
    public readonly EngineTestScope scope = new();
    public readonly CrewTemplates templates = new();
    public readonly CharacterCreatorController creator;
    public readonly SceneObject root;
    public int previews;

    public static readonly ColorSwatchInfo Red = Swatch("red", new Color(1f, 0f, 0f, 1f));
    public static readonly ColorSwatchInfo White = Swatch("white", new Color(0.95f, 0.95f, 0.95f, 1f));
    public static readonly ColorSwatchInfo Blue = Swatch("blue", new Color(0f, 0f, 1f, 1f));

    public StepWorld(CrewCharacterDefinition? kid = null, params string[] rigs)
    {
        scope.UseDataFolder();
        templates.Files.Resource("PimoCrew/Factory/CharacterColorRemap.asset", """{ "type": "PimoCrew.Content.CharacterColorRemapInfo", "fields": {} }""");
        root = new SceneObject("creator");
        root.SetActive(false);
        creator = root.AddComponent<CharacterCreatorController>();
        var equivalence = Asset<ResourceEquivalenceInfo>("equivalence");
        equivalence.Rigs = [.. (rigs.Length == 0 ? ["body"] : rigs).Select(r => new ResourceEquivalenceInfo.RigConfig { RigPartInfo = Part(r) })];
        creator.ResourceEquivalenceInfo = equivalence;
        creator.CharacterFactory = new SceneObject("factory").AddComponent<CrewCharacterFactory>();
        creator.CharacterPreviewGenerated += _ => previews++;
        Kid = kid ?? KidInBoots("boots", "red");
    }

    public CrewCharacterDefinition Kid { get; }

    /// <summary>Opens the kid and waits for its first preview.</summary>
    public void Start()
    {
        root.SetActive(true);
        creator.EditCharacter(Kid, null);
        scope.host.RunUntil(() => creator.CharacterPreview != null, maxFrames: 60);
        Assert.NotNull(creator.CharacterPreview);
    }

    /// <summary>Runs frames until the creator has made <paramref name="count"/> more previews.</summary>
    public void WaitForPreviews(int count = 1)
    {
        int target = previews + count;
        scope.host.RunUntil(() => previews >= target, maxFrames: 60);
        Assert.True(previews >= target, "the preview was not rebuilt");
    }

    public static CrewCharacterDefinition KidInBoots(string shoes, string? color)
    {
        var kid = new CrewCharacterDefinition();
        var feet = new CrewPartDefinition { Identifier = shoes, Properties = NewProperties() };
        if (color != null) feet.Properties[ColorKey] = color;
        kid.Parts!.Add(new CrewPartDefinition
        {
            Identifier = "body",
            Slots = [new() { Identifier = "neck", Part = new() { Identifier = "head", Slots = [new() { Identifier = "hat", Part = new() { Identifier = "cap" } }] } },
                new() { Identifier = "feet", Part = feet }],
        });
        return kid;
    }

    public T Add<T>(string name) where T : ScriptComponent
    {
        var o = new SceneObject(name);
        o.transform.SetParent(root.transform, false);
        return o.AddComponent<T>();
    }

    /// <summary>A style: the part in the slot, in each of the swatches.</summary>
    public static ColoredPartOutfitCollectionInfo Style(string slot, string? part, params ColorSwatchInfo[] swatches)
    {
        var style = Asset<ColoredPartOutfitCollectionInfo>(part ?? "none");
        style.PropertyIdentifier = Id<PartPropertyIdentifierInfo>(ColorKey);
        style.Palette = Palette(swatches);
        style.OutfitParts = [new OutfitInfo.PlainOutfitPart { Slot = Id<SlotIdentifierInfo>(slot), Part = part == null ? null : Part(part) }];
        return style;
    }

    public static ColoredPartOutfitCollectionSetInfo Set(params ColoredPartOutfitCollectionInfo[] styles)
    {
        var set = Asset<ColoredPartOutfitCollectionSetInfo>("set");
        set.ColoredPartOutfitCollections = [.. styles];
        return set;
    }

    public static ColoredOptionSubcontroller.RigColoredPartOutfitCollection Rig(string rig, IColoredPartOutfitCollectionSet set) =>
        new() { RigPartInfo = Part(rig), ColoredPartOutfitCollectionSet = set };

    public CrewPartDefinition? Feet => CrewCharacterDefinitionUtil.FindSlot(creator.CharacterDefinition, "feet")?.Part;

    public void Dispose()
    {
        templates.Dispose();
        scope.Dispose();
    }
}

/// <summary>
/// A one-row step's screen (a coloured row, a plain row, with or without colours) that records what it is told and
/// raises the child's picks, under every single-row step's names.
/// </summary>
internal sealed class FakeColoredView : ScriptComponent, IClothingStepView, IWheelchairStepView, IBodyStepView, IHairStepView,
    IEyewearStepView, IHeadCoveringStepView, ISkinFeatureStepView, IAccessoryStepView, IHeadShapeStepView, IFootwearStepView, IHatStepView
{
    public readonly List<(Color[] colors, int selected)> colorFills = [];
    public readonly List<(CreatorOptionDetail[] details, int selected)> outfitFills = [];
    public readonly List<int> selectedOutfits = [];
    public readonly List<int> selectedColors = [];
    public readonly List<int> modified = [];
    public int bodyCount = -1;
    public int clears;
    public Action<int, Action<int, SceneObject?>>? request;

    public event Action<ICharacterCreatorStepView>? WillHide;
    public event Action<ICharacterCreatorStepView>? DidHide;
    public event Action<ICharacterCreatorStepView>? WillShow;
    public event Action<ICharacterCreatorStepView>? DidShow;
    public event Action<ICharacterCreatorStepView, int>? OutfitPicked;
    public event Action<ICharacterCreatorStepView, int>? ColorPicked;

    public bool AllowRandomCharacterPreviewReactions => true;

    public void Show(bool animated)
    {
        WillShow?.Invoke(this);
        DidShow?.Invoke(this);
    }

    public void Hide(bool animated)
    {
        WillHide?.Invoke(this);
        DidHide?.Invoke(this);
    }

    public void PickOutfit(int index) => OutfitPicked?.Invoke(this, index);

    public void PickColor(int index) => ColorPicked?.Invoke(this, index);

    private void Colors(Color[] c, int s) => colorFills.Add((c, s));

    private void Outfits(CreatorOptionDetail[] d, int s) => outfitFills.Add(([.. d], s));

    void IClothingStepView.InitializeClothingColorOptions(Color[] options, int selectedIndex) => Colors(options, selectedIndex);
    void IClothingStepView.InitializeClothingOutfitOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => Outfits(optionDetails, selectedIndex);
    Action<int, Action<int, SceneObject?>>? IClothingStepView.RequestClothingOutfitOption { get => request; set => request = value; }
    void IClothingStepView.SelectClothingColorOption(int index, bool animated) => selectedColors.Add(index);
    void IClothingStepView.SelectClothingOutfitOption(int index, bool animated) => selectedOutfits.Add(index);
    void IClothingStepView.ClothingOutfitOptionWasModified(int index) => modified.Add(index);
    void IClothingStepView.ClearAllClothingColorOptions() { }
    void IClothingStepView.ClearAllClothingOutfitOptions() { }
    event Action<ICharacterCreatorStepView, int>? IClothingStepView.ClothingColorOptionDidChange { add => ColorPicked += value; remove => ColorPicked -= value; }
    event Action<ICharacterCreatorStepView, int>? IClothingStepView.ClothingOutfitOptionDidChange { add => OutfitPicked += value; remove => OutfitPicked -= value; }

    void IWheelchairStepView.InitializeWheelchairColorOptions(Color[] options, int selectedIndex) => Colors(options, selectedIndex);
    void IWheelchairStepView.InitializeWheelchairOutfitOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => Outfits(optionDetails, selectedIndex);
    Action<int, Action<int, SceneObject?>>? IWheelchairStepView.RequestWheelchairOutfitOption { get => request; set => request = value; }
    void IWheelchairStepView.SelectWheelchairColorOption(int index, bool animated) => selectedColors.Add(index);
    void IWheelchairStepView.SelectWheelchairOutfitOption(int index, bool animated) => selectedOutfits.Add(index);
    void IWheelchairStepView.WheelchairOutfitOptionWasModified(int index) => modified.Add(index);
    void IWheelchairStepView.ClearAllWheelchairColorOptions() { }
    void IWheelchairStepView.ClearAllWheelchairOutfitOptions() { }
    event Action<ICharacterCreatorStepView, int>? IWheelchairStepView.WheelchairColorOptionDidChange { add => ColorPicked += value; remove => ColorPicked -= value; }
    event Action<ICharacterCreatorStepView, int>? IWheelchairStepView.WheelchairOutfitOptionDidChange { add => OutfitPicked += value; remove => OutfitPicked -= value; }

    void IBodyStepView.InitializeSkinColorOptions(Color[] colors, int selectedIndex) => Colors(colors, selectedIndex);
    void IBodyStepView.InitializeBodyOptions(int count, int selectedIndex)
    {
        bodyCount = count;
        selectedOutfits.Add(selectedIndex);
    }
    Action<int, Action<int, SceneObject?>>? IBodyStepView.RequestBodyOption { get => request; set => request = value; }
    void IBodyStepView.ClearAllBodyOptions() { }
    void IBodyStepView.ClearAllSkinColorOptions() { }
    void IBodyStepView.SelectSkinColorOption(int index, bool animated) => selectedColors.Add(index);
    void IBodyStepView.SelectBodyOption(int index, bool animated) => selectedOutfits.Add(index);
    event Action<ICharacterCreatorStepView, int>? IBodyStepView.SkinColorOptionDidChange { add => ColorPicked += value; remove => ColorPicked -= value; }
    event Action<ICharacterCreatorStepView, int>? IBodyStepView.BodyOptionDidChange { add => OutfitPicked += value; remove => OutfitPicked -= value; }

    void IHairStepView.InitializeHairColorOptions(Color[] colors, int selectedIndex) => Colors(colors, selectedIndex);
    void IHairStepView.InitializeHairStyleOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => Outfits(optionDetails, selectedIndex);
    Action<int, Action<int, SceneObject?>>? IHairStepView.RequestHairStyleOption { get => request; set => request = value; }
    void IHairStepView.SelectHairColorOption(int index, bool animated) => selectedColors.Add(index);
    void IHairStepView.SelectHairStyleOption(int index, bool animated) => selectedOutfits.Add(index);
    void IHairStepView.HairStyleOptionWasModified(int index) => modified.Add(index);
    void IHairStepView.ClearAllHairStyleOptions() { }
    void IHairStepView.ClearAllHairColorOptions() { }
    event Action<ICharacterCreatorStepView, int>? IHairStepView.HairColorOptionDidChange { add => ColorPicked += value; remove => ColorPicked -= value; }
    event Action<ICharacterCreatorStepView, int>? IHairStepView.HairStyleOptionDidChange { add => OutfitPicked += value; remove => OutfitPicked -= value; }

    void IEyewearStepView.InitializeEyewearColorOptions(Color[] options, int selectedIndex) => Colors(options, selectedIndex);
    void IEyewearStepView.InitializeEyewearOutfitOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => Outfits(optionDetails, selectedIndex);
    Action<int, Action<int, SceneObject?>>? IEyewearStepView.RequestEyewearOutfitOption { get => request; set => request = value; }
    void IEyewearStepView.SelectEyewearColorOption(int index, bool animated) => selectedColors.Add(index);
    void IEyewearStepView.SelectEyewearOutfitOption(int index, bool animated) => selectedOutfits.Add(index);
    void IEyewearStepView.EyewearOutfitOptionWasModified(int index) => modified.Add(index);
    void IEyewearStepView.ClearAllEyewearColorOptions() { }
    void IEyewearStepView.ClearAllEyewearOutfitOptions() => clears++;
    event Action<ICharacterCreatorStepView, int>? IEyewearStepView.EyewearColorOptionDidChange { add => ColorPicked += value; remove => ColorPicked -= value; }
    event Action<ICharacterCreatorStepView, int>? IEyewearStepView.EyewearOutfitOptionDidChange { add => OutfitPicked += value; remove => OutfitPicked -= value; }

    void IHeadCoveringStepView.InitializeHeadCoveringColorOptions(Color[] options, int selectedIndex) => Colors(options, selectedIndex);
    void IHeadCoveringStepView.InitializeHeadCoveringOutfitOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => Outfits(optionDetails, selectedIndex);
    Action<int, Action<int, SceneObject?>>? IHeadCoveringStepView.RequestHeadCoveringOutfitOption { get => request; set => request = value; }
    void IHeadCoveringStepView.SelectHeadCoveringColorOption(int index, bool animated) => selectedColors.Add(index);
    void IHeadCoveringStepView.SelectHeadCoveringOutfitOption(int index, bool animated) => selectedOutfits.Add(index);
    void IHeadCoveringStepView.HeadCoveringOutfitOptionWasModified(int index) => modified.Add(index);
    void IHeadCoveringStepView.ClearAllHeadCoveringColorOptions() { }
    void IHeadCoveringStepView.ClearAllHeadCoveringOutfitOptions() => clears++;
    event Action<ICharacterCreatorStepView, int>? IHeadCoveringStepView.HeadCoveringColorOptionDidChange { add => ColorPicked += value; remove => ColorPicked -= value; }
    event Action<ICharacterCreatorStepView, int>? IHeadCoveringStepView.HeadCoveringOutfitOptionDidChange { add => OutfitPicked += value; remove => OutfitPicked -= value; }

    void ISkinFeatureStepView.InitializeSkinColorOptions(Color[] colors, int selectedIndex) => Colors(colors, selectedIndex);
    void ISkinFeatureStepView.InitializeSkinFeatureOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => Outfits(optionDetails, selectedIndex);
    Action<int, Action<int, SceneObject?>>? ISkinFeatureStepView.RequestSkinFeatureOption { get => request; set => request = value; }
    void ISkinFeatureStepView.ClearAllSkinColorOptions() { }
    void ISkinFeatureStepView.ClearAllSkinFeatureOptions() => clears++;
    void ISkinFeatureStepView.SelectSkinColorOption(int index, bool animated) => selectedColors.Add(index);
    void ISkinFeatureStepView.SelectSkinFeatureOption(int index, bool animated) => selectedOutfits.Add(index);
    void ISkinFeatureStepView.SkinFeatureOptionWasModified(int index) => modified.Add(index);
    event Action<ICharacterCreatorStepView, int>? ISkinFeatureStepView.SkinColorOptionDidChange { add => ColorPicked += value; remove => ColorPicked -= value; }
    event Action<ICharacterCreatorStepView, int>? ISkinFeatureStepView.SkinFeatureOptionDidChange { add => OutfitPicked += value; remove => OutfitPicked -= value; }

    void IAccessoryStepView.InitializeAccessoryOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => Outfits(optionDetails, selectedIndex);
    Action<int, Action<int, SceneObject?>>? IAccessoryStepView.RequestAccessoryOption { get => request; set => request = value; }
    void IAccessoryStepView.SelectAccessoryOption(int index, bool animated) => selectedOutfits.Add(index);
    void IAccessoryStepView.AccessoryOptionWasModified(int index) => modified.Add(index);
    void IAccessoryStepView.ClearAllAccessoryOptions() => clears++;
    event Action<ICharacterCreatorStepView, int>? IAccessoryStepView.AccessoryOptionDidChange { add => OutfitPicked += value; remove => OutfitPicked -= value; }

    void IHeadShapeStepView.InitializeHeadOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => Outfits(optionDetails, selectedIndex);
    Action<int, Action<int, SceneObject?>>? IHeadShapeStepView.RequestHeadOption { get => request; set => request = value; }
    void IHeadShapeStepView.ClearAllHeadOptions() => clears++;
    void IHeadShapeStepView.SelectHeadOption(int index, bool animated) => selectedOutfits.Add(index);
    void IHeadShapeStepView.HeadOptionWasModified(int index) => modified.Add(index);
    event Action<ICharacterCreatorStepView, int>? IHeadShapeStepView.HeadOptionDidChange { add => OutfitPicked += value; remove => OutfitPicked -= value; }

    void IFootwearStepView.InitializeFootwearOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => Outfits(optionDetails, selectedIndex);
    Action<int, Action<int, SceneObject?>>? IFootwearStepView.RequestFootwearOption { get => request; set => request = value; }
    void IFootwearStepView.ClearAllFootwearOptions() => clears++;
    void IFootwearStepView.SelectFootwearOption(int index, bool animated) => selectedOutfits.Add(index);
    void IFootwearStepView.FootwearOptionWasModified(int index) => modified.Add(index);
    event Action<ICharacterCreatorStepView, int>? IFootwearStepView.FootwearOptionDidChange { add => OutfitPicked += value; remove => OutfitPicked -= value; }

    void IHatStepView.InitializeHatOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => Outfits(optionDetails, selectedIndex);
    Action<int, Action<int, SceneObject?>>? IHatStepView.RequestHatOption { get => request; set => request = value; }
    void IHatStepView.ClearAllHatOptions() => clears++;
    void IHatStepView.SelectHatOption(int index, bool animated) => selectedOutfits.Add(index);
    void IHatStepView.HatOptionWasModified(int index) => modified.Add(index);
    event Action<ICharacterCreatorStepView, int>? IHatStepView.HatOptionDidChange { add => OutfitPicked += value; remove => OutfitPicked -= value; }
}
