/*
 * Loads the packaged crew assets through the real resource and catalog paths and checks that they
 * fit together. Catalog entries and palettes are checked first; then stored and random characters
 * are assembled by a `CrewCharacterFactory`, which answers through a callback while the test host
 * runs frames. A built character is serialized back and compared with its definition, after
 * helpers remove what may legitimately differ: notes on the stored side, and empty slots that only
 * the live rig has. The loaders registered in the constructor must be in place before anything is
 * loaded.
 */
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Testing;
using Pimo.Sandbox;
using PimoCrew;
using PimoCrew.Content;
using PimoCrew.Rigs;

namespace Pimo.Tests.Crew;

/// <summary>The packaged crew: its catalog, palettes and starter characters, as the app and the sandbox load them.</summary>
[Collection(EngineCollection.Name)]
public sealed class CrewContentTests : IDisposable
{
    /// <summary>
    /// These become part of a resource path: "Skin" loads
    /// `PimoCrew/_Resources_/Palettes/SkinPalette`, so they must match the asset names.
    /// </summary>
    private static readonly string[] PaletteNames = ["Skin", "Fur", "Hair", "Clothing"];

    private readonly EngineTestScope _scope = new();

    public CrewContentTests()
    {
        RenderingAssets.RegisterLoaders();
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        PimoCrew.Utils.CrewShaders.Register();
    }

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Every_catalog_entry_loads_a_part_template_a_swatch_or_a_voice_that_speaks_with_every_expression()
    {
        var catalog = Resources.Load<CrewResourceCatalogInfo>(CrewAssetCatalog.DefaultResourceCatalogResourcePath);
        Assert.NotNull(catalog);
        Assert.NotEmpty(catalog.Entries);
        int voices = 0;
        foreach (var entry in catalog.Entries)
        {
            var loaded = CrewAssetCatalog.LoadSync<EngineObject>(entry.Identifier);
            // A template passes only if it holds a `CrewPart`, inactive ones included. Anything
            // else must be a swatch or a voice, so an entry that loads nothing fails here and is
            // reported as "nothing".
            Assert.True(loaded is SceneObject template ? template.GetComponentInChildren<CrewPart>(true) != null : loaded is ColorSwatchInfo or VoiceInfo,
                $"catalog entry {entry.Identifier} loads {loaded?.GetType().Name ?? "nothing"}");
            if (loaded is not VoiceInfo voice) continue;
            voices++;
            Assert.Equal(4, voice.FaceExpressions.Count);
            // The list pattern demands exactly one voiceover per expression, with a clip longer
            // than 0.1 seconds; a silent expression, or one with two clips, fails.
            Assert.All(voice.FaceExpressions, e => Assert.True(voice.GetVoiceovers(e) is [{ AudioClip: { length: > 0.1f } }], $"{voice.name}: {e.name}"));
        }
        // Also guards the loop above: without this count the voice checks would pass if the
        // catalog had lost its voices.
        Assert.Equal(3, voices);
        Assert.NotNull(CharacterColorRemapUtil.CharacterColorRemapInfo);
    }

    [Fact]
    public void Every_palette_swatch_is_in_the_catalog_with_a_colour_per_channel()
    {
        foreach (string name in PaletteNames)
        {
            var palette = Resources.Load<ColorPaletteInfo>($"PimoCrew/_Resources_/Palettes/{name}Palette");
            Assert.NotNull(palette);
            Assert.True(palette.Swatches.Count >= 5, $"{name}: {palette.Swatches.Count} swatches");
            foreach (var swatch in palette.Swatches)
            {
                Assert.NotNull(swatch);
                // Must be the same object and not merely an equal one, which ties the swatch's own
                // identifier to its catalog entry.
                Assert.Same(swatch, CrewAssetCatalog.LoadSync<ColorSwatchInfo>(swatch.Identifier));
                // Colours are matched to channels by count, so a swatch one colour short or over
                // fails.
                Assert.Equal(palette.ChannelsInfo!.Channels.Length, swatch.Colors.Length);
            }
        }
    }

    /// <summary>
    /// A child stored before the rigs had slots of their own for eyewear and accessories: its round glasses (over round
    /// eyes, in blue) in the eyes slot and its blue bow in the hat slot.
    /// </summary>
    private const string ChildWithGlassesInTheEyesSlot = """
        {"version":1,"parts":[{"partId":"578043e882715c91b528b8117fdb6bde","properties":[],"slots":[
          {"slotId":"3af3adb2c9c55371960c41e523458a9c","part":{"partId":"64d28830ab9e5a369276642addec1c75","properties":[],"slots":[]}},
          {"slotId":"13aad6de55cf5ee8a427b4fa456fe2c7","part":{"partId":"09237f46abc04b5398cfdb03aa3f98d8","properties":[{"name":"fc739eb7328e53b682caa7ea48ca0bb2","value":"e165bbdaa09f5355b3b168887373a21a"}],"slots":[]}},
          {"slotId":"8325cb61d5545578be405f0679e213a7","part":{"partId":"75c92e1f1de55c03a91dbadb7006e856","properties":[],"slots":[]}},
          {"slotId":"db9339a446df53d68f1d32ae755d0795","part":{"partId":"d4ab42e6cc224212984f18986aef2703","properties":[{"name":"fc739eb7328e53b682caa7ea48ca0bb2","value":"e165bbdaa09f5355b3b168887373a21a"}],"slots":[]}}]}],
         "properties":[{"name":"adc0749881405ee0828277511d67e9ee","value":"af773680fb9a544083355ac20af95f01"},{"name":"1c8fc09ac2fd4642afcc5242fe2ea127","value":"737de0018b8c49ffb7136078e761e6c8"}]}
        """;

    /// <summary>
    /// Characters stored before the rigs grew slots (the starter characters, and a child wearing its glasses in the eyes
    /// slot) still load whole and look as they did: every stored part in its slot, the added slots empty and drawing
    /// nothing, every piece where it was and in the same front-to-back order.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredCharacters))]
    public void A_stored_character_is_built_whole_looking_as_it_did_and_painted_in_its_swatches(string name)
    {
        // The name of the constant serves as a marker in the theory data: it selects the embedded
        // text, while any other name is loaded as a sandbox character.
        var definition = name == nameof(ChildWithGlassesInTheEyesSlot) ? CrewCharacterDefinition.FromJson(ChildWithGlassesInTheEyesSlot) : CrewSandbox.LoadCharacter(name);
        Assert.NotNull(definition);
        var factory = new SceneObject("factory").AddComponent<CrewCharacterFactory>();
        factory.BaseCharacterTemplate = Resources.Load<SceneObject>(CrewSandbox.BaseCharacterTemplatePath);
        Assert.NotNull(factory.BaseCharacterTemplate);
        CrewCharacter? built = null;
        // The factory gets a copy, so the definition compared against below is not the object that
        // was assembled.
        factory.Assemble(new CrewCharacterDefinition(definition), (_, c) => built = c);
        // The factory answers through a callback, so frames are run until it arrives, 60 at most.
        // The null check after it reports a build that never finished.
        _scope.host.RunUntil(() => built != null, maxFrames: 60);
        Assert.NotNull(built);
        // `Pieces` looks at active renderers only, so the character has to be active before it is
        // measured.
        built.sceneObject.SetActive(true);

        // The live tree says what the stored text says: every part built in its slot with its properties, and the
        // character-wide properties the text names (notes are not kept by a live character).
        var live = CrewCharacterSerializer.Serialize(built);
        // Compared before the lists are paired by index below, where a surplus live part would
        // otherwise run past the end of the stored list.
        Assert.Equal(definition.Parts!.Count, live.Parts!.Count);
        Assert.Equal(string.Join(",", definition.Parts!.Select(p => WithoutNotes(p).ToJson(false))),
            string.Join(",", live.Parts!.Select((p, i) => WithoutAddedSlots(p, definition.Parts![i]).ToJson(false))));

        // The slots the text does not name are empty, and taking them away moves nothing and reorders nothing.
        var added = AddedSlots(built, definition);
        Assert.All(added, slot => Assert.Empty(slot.GetComponentsInChildren<MeshRenderer>(true)));
        // The text holds each piece's name and its x and y to three decimals, sorted by z. Depth
        // is not printed, so pieces may shift in z as long as their order and their place on
        // screen stay the same.
        var before = Pieces(built);
        foreach (var slot in added) slot.sceneObject.SetActive(false);
        // The order depends on the layers, so they are refreshed once the slots are inactive.
        // Comparing without this step would only look at depths set while the slots were still
        // there.
        PimoCore.Depth.Layer.RefreshTree(built.GetComponentInChildren<PimoCore.Depth.Layer>(true)!);
        Assert.Equal(before, Pieces(built));
        foreach (var slot in added) slot.sceneObject.SetActive(true);
        // A one-way check: what the text names must be live with the same value, but the live
        // character may have further properties.
        foreach (var (key, value) in definition.Properties!) Assert.Equal(value, live.Properties![key]);
        Assert.NotNull(built.GetComponent<VoiceCrewCharacterProperty>()!.Voice);

        // Every renderer repaints its marker colours with the swatches of the definition.
        var skin = built.GetComponents<ColorSwatchCrewCharacterProperty>()[0];
        Assert.Equal(definition.Properties![skin.PropertyName!], skin.PropertyValue);
        var skinColour = skin.Colors![0];
        var block = new MaterialPropertyBlock();
        bool painted = false;
        foreach (var applier in built.GetComponentsInChildren<ColorSwatchApplier>(true))
        {
            Assert.NotNull(applier.ColorSwatchProperty);
            Assert.NotNull(applier.ColorSwatchProperty.TypedValue);
            foreach (var renderer in applier.Renderers!)
            {
                // `GetPropertyBlock` overwrites the block's contents, so one block serves for all
                // renderers.
                renderer!.GetPropertyBlock(block);
                var pairs = new List<Vector4>();
                block.GetVectorArray(Shader.PropertyToID("_Colors"), pairs);
                // One match anywhere in the character is enough. The comparison is of exact
                // floats, so the colour must reach the renderer unconverted. The null checks above
                // are stricter: they apply to each applier.
                painted |= pairs.Contains(new Vector4(skinColour.r, skinColour.g, skinColour.b, skinColour.a));
            }
        }
        Assert.True(painted, "no renderer is painted in the character's skin or fur");
    }

    /// <summary>The live part without the empty slots its stored text does not name.</summary>
    private static CrewCharacterDefinition.CrewPartDefinition WithoutAddedSlots(CrewCharacterDefinition.CrewPartDefinition live, CrewCharacterDefinition.CrewPartDefinition stored)
    {
        var copy = new CrewCharacterDefinition.CrewPartDefinition(live);
        // Keeps a slot that is filled or that the stored text names. If the text names A and B, an
        // empty live C is dropped, but a filled C stays and makes the comparison fail, so an
        // unexpected part cannot hide.
        copy.Slots = [.. copy.Slots!.Where(s => s.Part != null || stored.Slots!.Any(t => t.Identifier == s.Identifier))
            .Select(s => s.Part == null || stored.Slots!.FirstOrDefault(t => t.Identifier == s.Identifier)?.Part is not { } storedPart
                ? s
                : new CrewCharacterDefinition.CrewSlotDefinition(s) { Part = WithoutAddedSlots(s.Part, storedPart) })];
        return copy;
    }

    /// <summary>The character's slots whose identifiers the stored text does not name anywhere.</summary>
    private static List<CrewSlot> AddedSlots(CrewCharacter built, CrewCharacterDefinition stored)
    {
        // One set for the whole tree: a slot counts as added only if its identifier occurs nowhere
        // in the text, whichever part it belongs to. Slots named but stored empty are included, so
        // they do not count as added.
        var named = new HashSet<string?>();
        void Walk(CrewCharacterDefinition.CrewPartDefinition part)
        {
            foreach (var slot in part.Slots!)
            {
                named.Add(slot.Identifier);
                if (slot.Part != null) Walk(slot.Part);
            }
        }
        foreach (var part in stored.Parts!) Walk(part);
        return [.. built.GetComponentsInChildren<CrewSlot>(true).Where(s => !named.Contains(s.Identifier))];
    }

    /// <summary>Each drawn piece's mesh and place on screen, front to back.</summary>
    private static string Pieces(CrewCharacter built) => string.Join("; ", built.GetComponentsInChildren<MeshRenderer>(false)
        .Select(r => (r, p: r.transform.position))
        .OrderBy(x => x.p.z)
        .Select(x => $"{x.r.sceneObject.name}@{x.p.x:0.000},{x.p.y:0.000}"));

    private static CrewCharacterDefinition.CrewPartDefinition WithoutNotes(CrewCharacterDefinition.CrewPartDefinition part)
    {
        // Clears notes on the part, on its slots and, by recursion, on the parts inside them.
        var copy = new CrewCharacterDefinition.CrewPartDefinition(part) { Note = null };
        foreach (var slot in copy.Slots!)
        {
            slot.Note = null;
            if (slot.Part != null) slot.Part = WithoutNotes(slot.Part);
        }
        return copy;
    }

    [Fact]
    public void The_creators_random_characters_are_built_whole_on_either_rig()
    {
        var template = Resources.Load<SceneObject>("PimoCrew/_Resources_/Creator/RandomCharacter");
        Assert.NotNull(template);
        var random = EngineObject.Instantiate(template).GetComponent<PimoCrew.Creator.RandomCharacter>()!;
        var equivalence = Resources.Load<PimoCrew.Creator.ResourceEquivalenceInfo>("PimoCrew/_Resources_/Creator/ResourceEquivalence");
        Assert.NotNull(equivalence);
        var rigs = equivalence.RigPartIdentifiers;
        Assert.Equal(2, rigs.Count);
        var factory = new SceneObject("factory").AddComponent<CrewCharacterFactory>();
        factory.BaseCharacterTemplate = Resources.Load<SceneObject>(CrewSandbox.BaseCharacterTemplatePath);
        // Despite its name this is the base template and not a built character. It is read only
        // for the property name under which a voice is stored.
        var built0 = factory.BaseCharacterTemplate!;
        // The fixed seed makes the twelve draws repeatable. The final count relies on them, so a
        // change in how many random numbers a character uses may call for another seed or more
        // rounds.
        Engine.Random.InitState(7);
        var seen = new HashSet<string?>();
        for (int i = 0; i < 12; i++)
        {
            var definition = random.Generate();
            seen.Add(definition.Parts![0].Identifier);
            Assert.Contains(definition.Parts[0].Identifier, rigs);
            var voiceKey = built0.GetComponent<VoiceCrewCharacterProperty>()!.PropertyName!;
            Assert.NotNull(CrewAssetCatalog.LoadSync<VoiceInfo>(definition.Properties![voiceKey]));
            // Declared inside the loop, so the wait below is for this round's character and cannot
            // be satisfied by the previous one.
            CrewCharacter? built = null;
            factory.Assemble(definition, (_, c) => built = c);
            _scope.host.RunUntil(() => built != null, maxFrames: 60);
            built!.sceneObject.SetActive(true);
            var live = CrewCharacterSerializer.Serialize(built, new CrewCharacterSerializer.Options(false));
            // Only filled slots are counted on the definition's side, and with this option the
            // live side must list just as many: four filled slots out of six must give four. A
            // smaller number means a part was not built.
            Assert.Equal(definition.Parts[0].Slots!.Count(s => s.Part != null), live.Parts![0].Slots!.Count);
            // Removes the character so that the twelve do not pile up in the scene.
            EngineObject.Destroy(built.sceneObject);
        }
        // Both identifiers were checked to be among the two known rigs, so a count of two means
        // that each rig was drawn at least once.
        Assert.Equal(2, seen.Count);
    }

    /// <summary>
    /// The embedded child is added to the sandbox names, so it runs through the same test as a
    /// further row.
    /// </summary>
    public static TheoryData<string> StoredCharacters() => [.. CrewSandbox.Characters, nameof(ChildWithGlassesInTheEyesSlot)];
}
