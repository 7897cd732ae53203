/*
 * Follows a swatch from a property value to the vectors a renderer receives. The constructor
 * packages a remap table, registers three swatches and builds a character with a hair property and
 * a child hat with a part property. Apply hands a property table to one of them and runs frames
 * until it reports completion. The property then loads its swatch by identifier through the static
 * asset catalog, the hat replaces hair markers with the character's hair colour, and
 * ColorSwatchApplier writes the colours as pairs into a renderer's property block.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Pimo.Tests.Core;
using PimoCrew.Content;
using PimoCrew.Identifiers;
using PimoCrew.Rigs;

namespace Pimo.Tests.Crew;

/// <summary>
/// Shares a collection with the other tests that use the engine, so xUnit does not run them in
/// parallel against the same static catalogs.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ColorSwatchPropertyTests : IDisposable
{
    /// <summary>
    /// It has to match the colour in the packaged table below, where the alpha is written out as
    /// 0.039215688, which is 10/255.
    /// </summary>
    private static readonly Color HairMarker = new(1, 0.5f, 0.5f, CharacterColorRemapInfo.DefaultAlpha);
    private static readonly Color Brown = new(0.4f, 0.2f, 0.1f, 1);
    private static readonly Color Blond = new(0.9f, 0.8f, 0.3f, 1);
    private static readonly Color Red = new(0.9f, 0.1f, 0.1f, 1);

    private readonly EngineTestScope _scope = new();
    private readonly PackagedFiles _files = new();
    private readonly CrewCharacter _character;
    private readonly ColorSwatchCrewCharacterProperty _hair;
    private readonly ColorSwatchCrewPartProperty _hat;

    public ColorSwatchPropertyTests()
    {
        // The table's entry refers to the packaged Ids/Hair asset, while the properties get
        // identifier objects made in memory. They match through the identifier string "hair", not
        // by being the same object.
        _files.ResourceMap(("Assets/PimoCrew/Resources/PimoCrew/CrewResourceCatalog.asset", "f0000000000000000000000000000001", "", "PimoCrew/CrewResourceCatalog"))
            .Resource("PimoCrew/CrewResourceCatalog.asset", """{ "type": "PimoCrew.Content.CrewResourceCatalogInfo", "fields": {} }""")
            .Resource("Ids/Hair.asset", """{ "type": "PimoCrew.Identifiers.CharacterPropertyIdentifierInfo", "fields": { "m_Identifier": "hair" } }""")
            .Resource("PimoCrew/Factory/CharacterColorRemap.asset", """
                { "type": "PimoCrew.Content.CharacterColorRemapInfo", "fields": { "m_ColorEntries": [
                  { "m_OriginalColor": [1, 0.5, 0.5, 0.039215688], "m_SwatchCharacterProperty": { "asset": "Ids/Hair" }, "m_SwatchChannelIndex": 0 } ] } }
                """);
        var swatches = new SceneObject("swatches").AddComponent<CrewObjectCatalog>();
        // "red hat" carries the hair marker as its second colour, so its channel 1 depends on the
        // character and its channel 0 does not.
        swatches.ObjectRemappings = [Swatch("brown", Brown), Swatch("blond", Blond), Swatch("red hat", Red, HairMarker)];
        CrewAssetCatalog.AddCatalog(swatches);

        _character = new SceneObject("kid").AddComponent<CrewCharacter>();
        _hair = _character.sceneObject.AddComponent<ColorSwatchCrewCharacterProperty>();
        _hair.PropertyIdentifier = Id<CharacterPropertyIdentifierInfo>("hair");
        var hatObject = new SceneObject("hat");
        // Parenting is the one link this setup makes between the hat and the character whose hair
        // colour it takes.
        hatObject.transform.SetParent(_character.transform, false);
        _hat = hatObject.AddComponent<ColorSwatchCrewPartProperty>();
        _hat.PropertyIdentifier = Id<PartPropertyIdentifierInfo>("hat colour");
    }

    public void Dispose()
    {
        _files.Dispose();
        _scope.Dispose();
    }

    private static T Id<T>(string id) where T : IdentifierInfo
    {
        var info = ScriptableAsset.CreateInstance<T>();
        info.Identifier = id;
        return info;
    }

    private static CrewObjectCatalog.ObjectRemapping Swatch(string id, params Color[] colors)
    {
        var swatch = ScriptableAsset.CreateInstance<ColorSwatchInfo>();
        swatch.Identifier = id;
        swatch.Entries = [.. colors.Select(c => new ColorSwatchInfo.SwatchEntry(c))];
        return new(swatch, swatch);
    }

    /// <summary>
    /// Loading can take frames, so this waits up to five for the completion callback. The extra
    /// frame afterwards gives a second, unwanted callback time to show up in the returned count,
    /// which callers compare with 1.
    /// </summary>
    private int Apply(ICrewProperty property, string key, string? value)
    {
        var table = PimoCrew.CrewCharacterDefinition.NewProperties();
        table[key] = value;
        int completions = 0;
        property.ApplyProperties(table, p => completions++);
        _scope.host.RunUntil(() => completions > 0, maxFrames: 5);
        _scope.host.RunFrames(1);
        return completions;
    }

    [Fact]
    public void A_swatch_is_loaded_by_its_identifier_and_announced_once_per_change()
    {
        int changes = 0, typed = 0;
        _hair.ValueDidChange += _ => changes++;
        _hair.TypedValueDidChange += _ => typed++;
        Assert.Equal(1, Apply(_hair, "hair", "brown"));
        Assert.Equal("brown", _hair.PropertyValue);
        Assert.Equal([Brown], _hair.Colors!);
        Assert.Equal((1, 1), (changes, typed));

        // Applying the same value, or a table that lacks the property's key, still completes once
        // but announces no change.
        Assert.Equal(1, Apply(_hair, "hair", "brown"));
        Assert.Equal(1, Apply(_hair, "other", "blond"));
        Assert.Equal(1, changes);
        // A null table and a null callback are accepted. The later count of 2 shows that this call
        // changed nothing either.
        _hair.ApplyProperties(null, null);

        // An empty value clears the swatch, which counts as a change. Clearing it again does not.
        Assert.Equal(1, Apply(_hair, "hair", ""));
        Assert.Null(_hair.Swatch);
        Assert.Equal(2, changes);
        Assert.Equal(1, Apply(_hair, "hair", ""));
        Assert.Equal(2, changes);
    }

    [Fact]
    public void An_unknown_swatch_clears_the_property_with_an_error()
    {
        // Brown is set first so that the test can tell clearing from never having had a swatch.
        // The error names the scene object, "kid", as the part.
        Apply(_hair, "hair", "brown");
        _scope.log.Expect(LogType.Error, "Could not load swatch.  SwatchId:green, Property:hair, Part:kid");
        Apply(_hair, "hair", "green");
        Assert.Null(_hair.Swatch);
        Assert.Null(_hair.Colors);
    }

    [Fact]
    public void A_part_swatch_takes_the_characters_colour_for_its_marker_and_follows_it()
    {
        Apply(_hair, "hair", "brown");
        Apply(_hat, "hat colour", "red hat");
        // The marker in channel 1 became brown. The remapped colours live in a separate dynamic
        // swatch, while the property's value remains the identifier it was given.
        Assert.Equal([Red, Brown], _hat.Colors!);
        Assert.IsType<ColorSwatch>(_hat.DynamicSwatch);
        Assert.Equal("red hat", _hat.PropertyValue);

        // Only the hair is applied here. The hat has to notice the change by itself within the
        // next two frames.
        Apply(_hair, "hair", "blond");
        _scope.host.RunFrames(2);
        Assert.Equal([Red, Blond], _hat.Colors!);
    }

    /// <summary>
    /// The count is twice the last pair reached, with eight pairs as the limit. Three targets at
    /// offset 6 would need pairs 6, 7 and 8, so the third is dropped and 16 vectors are reported.
    /// No targets at offset 3 still give 2 * 3 = 6.
    /// </summary>
    public static TheoryData<int?, int, int, int[]> VectorCases => new()
    {
        // targets (null: no list), offset, count, pairs written
        { 10, 0, 16, [0, 1, 2, 3, 4, 5, 6, 7] },
        { 3, 6, 16, [6, 7] },
        { 0, 3, 6, [] },
        { null, 3, 0, [] },
    };

    [Theory]
    [MemberData(nameof(VectorCases))]
    public void Swap_vectors_fill_the_applier_s_pairs_at_its_offset(int? targets, int offset, int count, int[] pairs)
    {
        var applier = _character.sceneObject.AddComponent<ColorSwatchApplier>();
        applier.ColorSwatchPropertyIdentifier = Id<CharacterPropertyIdentifierInfo>("hair");
        applier.MeshColorSwapOffset = offset;
        // Target i reads swatch channel i and has i/10 as its red, which makes the pairs tell
        // apart. The alpha of 0.5 shows whether a vector came from the mesh colour or from the
        // opaque brown.
        applier.ChannelTargets = targets is null ? null : [.. Enumerable.Range(0, targets.Value).Select(i => new ColorSwatchApplier.ColorSwatchChannelTarget(i, new Color(i / 10f, 0, 0, 0.5f)))];
        Apply(_hair, "hair", "brown");
        // The array starts too short and must grow to 16, keeping its first vector. The count
        // starts at 2, as if another applier had already written one pair.
        Vector4[]? vectors = [new Vector4(9, 9, 9, 9)];
        int written = 2;
        applier.UpdateSwapVectors(ref vectors, ref written);
        Assert.Equal(16, vectors!.Length);
        // The count may grow but not shrink. Without a target list it stays at 2, though the array
        // is still enlarged.
        Assert.Equal(targets is null ? 2 : Math.Max(count, 2), written);
        // Vectors outside the applier's pairs keep what they held.
        if (!pairs.Contains(0)) Assert.Equal(new Vector4(9, 9, 9, 9), vectors[0]);
        for (int k = 0; k < 8; k++)
        {
            if (!pairs.Contains(k)) continue;
            // Pair k takes target k - offset. At offset 6, pair 7 is target 1: vectors 14 and 15
            // both hold (0.1, 0, 0, 0.5), as brown has no channel 1.
            int i = k - offset;
            Assert.Equal(new Vector4(i / 10f, 0, 0, 0.5f), vectors[2 * k]);
            // Channel 0 is the brown; channels the swatch lacks keep the mesh colour.
            Assert.Equal(i == 0 ? new Vector4(Brown.r, Brown.g, Brown.b, 1) : new Vector4(i / 10f, 0, 0, 0.5f), vectors[2 * k + 1]);
        }
    }

    [Fact]
    public void Two_appliers_share_a_renderer_at_their_offsets_and_follow_their_swatch()
    {
        var renderer = _character.sceneObject.AddComponent<MeshRenderer>();
        // The swatch is in place before the appliers exist, so they have to pick up the current
        // colours and not just later changes.
        Apply(_hair, "hair", "brown");
        var first = _character.sceneObject.AddComponent<ColorSwatchApplier>();
        first.ColorSwatchPropertyIdentifier = Id<CharacterPropertyIdentifierInfo>("hair");
        first.ChannelTargets = [new(0, Color.white)];
        first.Renderers = [renderer];
        var second = _character.sceneObject.AddComponent<ColorSwatchApplier>();
        // This applier has no property identifier, so its replacement colour equals its mesh
        // colour, black.
        second.ChannelTargets = [new(0, Color.black)];
        second.MeshColorSwapOffset = 2;
        second.Renderers = [renderer];
        first.OnAssemblyWillComplete(_character);
        second.OnAssemblyWillComplete(_character);
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        var vectors = block.GetVectorArray("_Colors")!;
        // The second applier uses pair 2, so the shared count is 2 * (2 + 1) = 6. Vector 1 must
        // survive its write, which means it adds to the renderer's block and does not start a new
        // one.
        Assert.Equal(6, block.GetInt("_ColorsCount"));
        Assert.Equal(new Vector4(Brown.r, Brown.g, Brown.b, 1), vectors[1]);
        Assert.Equal(new Vector4(0, 0, 0, 1), vectors[5]);

        // Switching the applier off and on must leave it following the property, so the blond
        // applied next has to reach the renderer without another assembly call. The other
        // applier's pair stays as it was.
        first.enabled = false;
        first.enabled = true;
        Apply(_hair, "hair", "blond");
        renderer.GetPropertyBlock(block);
        Assert.Equal(new Vector4(Blond.r, Blond.g, Blond.b, 1), block.GetVectorArray("_Colors")![1]);
        Assert.Equal(new Vector4(0, 0, 0, 1), block.GetVectorArray("_Colors")![4]);
    }
}
