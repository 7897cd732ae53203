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
            Assert.True(loaded is SceneObject template ? template.GetComponentInChildren<CrewPart>(true) != null : loaded is ColorSwatchInfo or VoiceInfo,
                $"catalog entry {entry.Identifier} loads {loaded?.GetType().Name ?? "nothing"}");
            if (loaded is not VoiceInfo voice) continue;
            voices++;
            Assert.Equal(4, voice.FaceExpressions.Count);
            Assert.All(voice.FaceExpressions, e => Assert.True(voice.GetVoiceovers(e) is [{ AudioClip: { length: > 0.1f } }], $"{voice.name}: {e.name}"));
        }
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
                Assert.Same(swatch, CrewAssetCatalog.LoadSync<ColorSwatchInfo>(swatch.Identifier));
                Assert.Equal(palette.ChannelsInfo!.Channels.Length, swatch.Colors.Length);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void A_starter_character_is_built_whole_and_painted_in_its_swatches(string name)
    {
        var definition = CrewSandbox.LoadCharacter(name);
        Assert.NotNull(definition);
        var factory = new SceneObject("factory").AddComponent<CrewCharacterFactory>();
        factory.BaseCharacterTemplate = Resources.Load<SceneObject>(CrewSandbox.BaseCharacterTemplatePath);
        Assert.NotNull(factory.BaseCharacterTemplate);
        CrewCharacter? built = null;
        factory.Assemble(new CrewCharacterDefinition(definition), (_, c) => built = c);
        _scope.host.RunUntil(() => built != null, maxFrames: 60);
        Assert.NotNull(built);
        built.sceneObject.SetActive(true);

        // The live tree says what the stored text says: every part built in its slot with its properties, and the
        // character-wide properties the text names (notes are not kept by a live character).
        var live = CrewCharacterSerializer.Serialize(built);
        Assert.Equal(string.Join(",", definition.Parts!.Select(p => WithoutNotes(p).ToJson(false))), string.Join(",", live.Parts!.Select(p => p.ToJson(false))));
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
                renderer!.GetPropertyBlock(block);
                var pairs = new List<Vector4>();
                block.GetVectorArray(Shader.PropertyToID("_Colors"), pairs);
                painted |= pairs.Contains(new Vector4(skinColour.r, skinColour.g, skinColour.b, skinColour.a));
            }
        }
        Assert.True(painted, "no renderer is painted in the character's skin or fur");
    }

    private static CrewCharacterDefinition.CrewPartDefinition WithoutNotes(CrewCharacterDefinition.CrewPartDefinition part)
    {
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
        var built0 = factory.BaseCharacterTemplate!;
        Engine.Random.InitState(7);
        var seen = new HashSet<string?>();
        for (int i = 0; i < 12; i++)
        {
            var definition = random.Generate();
            seen.Add(definition.Parts![0].Identifier);
            Assert.Contains(definition.Parts[0].Identifier, rigs);
            var voiceKey = built0.GetComponent<VoiceCrewCharacterProperty>()!.PropertyName!;
            Assert.NotNull(CrewAssetCatalog.LoadSync<VoiceInfo>(definition.Properties![voiceKey]));
            CrewCharacter? built = null;
            factory.Assemble(definition, (_, c) => built = c);
            _scope.host.RunUntil(() => built != null, maxFrames: 60);
            built!.sceneObject.SetActive(true);
            var live = CrewCharacterSerializer.Serialize(built, new CrewCharacterSerializer.Options(false));
            Assert.Equal(definition.Parts[0].Slots!.Count(s => s.Part != null), live.Parts![0].Slots!.Count);
            EngineObject.Destroy(built.sceneObject);
        }
        Assert.Equal(2, seen.Count);
    }

    public static TheoryData<string> Characters() => [.. CrewSandbox.Characters];
}
