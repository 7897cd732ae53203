/*
 * Sets up a character creator for the step tests to drive, with the kid it edits and builders for
 * the styles, sets and rigs offered to it. The constructor wires the creator under an inactive
 * root, so a test can attach more components with Add before Start activates the root and opens
 * the kid. The creator's preview event raises a counter, which WaitForPreviews measures against.
 * The world owns the engine scope and the templates, so a test has to dispose it.
 */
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

    /// <summary>
    /// Without rig names the equivalence holds the body rig alone; passing "body", "tail" gives it
    /// two. A null kid becomes one in red boots.
    /// </summary>
    public StepWorld(CrewCharacterDefinition? kid = null, params string[] rigs)
    {
        scope.UseDataFolder();
        templates.Files.Resource("PimoCrew/Factory/CharacterColorRemap.asset", """{ "type": "PimoCrew.Content.CharacterColorRemapInfo", "fields": {} }""");
        root = new SceneObject("creator");
        // Kept inactive until a test activates it, so the fields set below are in place before the
        // creator is enabled.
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
        // The preview arrives some frames after the edit, so frames are run until it is there, at
        // most 60.
        scope.host.RunUntil(() => creator.CharacterPreview != null, maxFrames: 60);
        Assert.NotNull(creator.CharacterPreview);
    }

    /// <summary>Runs frames until the creator has made <paramref name="count"/> more previews.</summary>
    public void WaitForPreviews(int count = 1)
    {
        // Counted from the moment of the call: with 3 previews made and a count of 1 the target is
        // 4, so earlier previews do not satisfy the wait.
        int target = previews + count;
        scope.host.RunUntil(() => previews >= target, maxFrames: 60);
        Assert.True(previews >= target, "the preview was not rebuilt");
    }

    /// <summary>
    /// The given part goes on the feet of a body with a head and cap. A null colour leaves the
    /// colour property out instead of storing a null.
    /// </summary>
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

    /// <summary>
    /// Parents the object before adding the component, so under an inactive root the component is
    /// not enabled yet and its fields can still be set.
    /// </summary>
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
        // A null part still yields an entry for the slot, with no part in it.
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

    /// <summary>
    /// Looked up anew at each read, so it follows the creator's current definition; null when the
    /// slot is missing or empty.
    /// </summary>
    public CrewPartDefinition? Feet => CrewCharacterDefinitionUtil.FindSlot(creator.CharacterDefinition, "feet")?.Part;

    public void Dispose()
    {
        templates.Dispose();
        scope.Dispose();
    }
}
