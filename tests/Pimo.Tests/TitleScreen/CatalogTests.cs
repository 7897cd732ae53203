/*
 * Checks how each title's LayerMask finds layer names, and what the titles' ContentInfo hooks
 * switch on and off. A lookup goes from the title's resource path to its descriptor, from there
 * through m_TagManager to a tag table, and then into that table's "layers" list. Descriptor writes
 * both files into a temporary folder that Resources.rootFolder points to, and has to run before a
 * lookup that should succeed. The hook tests create descriptors in memory and read the static
 * state the hooks change. Since such state is shared, the class belongs to the engine collection,
 * whose tests xUnit does not run in parallel with one another.
 */
using Engine;
using Engine.Testing;
using ContentInfo = PimoApp.Content.ContentInfo;

namespace Pimo.Tests.TitleScreen;

/// <summary>The catalogue titles' descriptors and layer lookups, over descriptor files written for the test.</summary>
[Collection(EngineCollection.Name)]
public sealed class CatalogTests : IDisposable
{

    private readonly EngineTestScope _scope = new();
    /// <summary>
    /// xUnit makes a new instance for each test, so the fresh guid gives each test a folder of its
    /// own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pimo-catalog-" + Guid.NewGuid().ToString("N"));

    public CatalogTests()
    {
        Directory.CreateDirectory(_folder);
        Resources.rootFolder = _folder;
    }

    public void Dispose()
    {
        // Deletes recursively, as descriptors lie in subfolders. The constructor creates the
        // folder, so it exists even for tests that write nothing.
        Directory.Delete(_folder, true);
        _scope.Dispose();
    }

    /// <summary>Writes a descriptor of <paramref name="type"/> at the resource path, with a layer table naming layer 8 "Road" and 9 <paramref name="nine"/>.</summary>
    private void Descriptor(string path, string type, string nine = "Water Edge")
    {
        string file = Path.Combine(_folder, path + ".asset");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // A name's position in the list is its layer number: "Road" at index 8 is what makes
        // NameToLayer("Road") return 8. The table has 32 entries, one for each bit of a layer
        // mask.
        string layers = string.Join(", ", Enumerable.Range(0, 32).Select(i => i switch { 0 => "\"Default\"", 8 => "\"Road\"", 9 => $"\"{nine}\"", _ => "\"\"" }));
        File.WriteAllText(Path.Combine(_folder, path + "Tags.asset"),
            $$"""{ "type": "PimoApp.Content.TagManager", "fields": { "layers": [{{layers}}] } }""");
        // The descriptor names its table by resource path without the extension:
        // "Pelvar/ContentInfo" refers to "Pelvar/ContentInfoTags", which is the file written just
        // above.
        File.WriteAllText(file, $$"""{ "type": "{{type}}", "fields": { "m_TagManager": { "asset": "{{path}}Tags" } } }""");
        Resources.rootFolder = _folder;
    }

    [Fact]
    public void A_lookup_reads_its_titles_own_layer_table()
    {
        Descriptor("Pelvar/ContentInfo", "Pelvar.ContentInfo");
        Assert.Equal(8, Pelvar.LayerMask.NameToLayer("Road"));
        Assert.Equal(9, Pelvar.LayerMask.NameToLayer("Water Edge"));
        Assert.Equal(-1, Pelvar.LayerMask.NameToLayer("Sky"));
        Assert.Equal("Road", Pelvar.LayerMask.LayerToName(8));
        // The engine's name for the title's layer 8 makes the mask.
        LayerMask.SetLayerNames(Enumerable.Range(0, 32).Select(i => i == 8 ? "Ground" : "").ToArray());
        // Road is layer 8 in the title's table, and layer 8 has the engine name "Ground", which
        // gives bit 8, or 256. Sky is in neither table and adds no bit.
        Assert.Equal(1 << 8, Pelvar.LayerMask.GetMask("Road", "Sky"));
        // Index 40 lies past the 32 entries: the lookup logs an error and returns an empty name
        // instead of throwing. The error has to be expected beforehand, as the scope watches the
        // log.
        _scope.log.Expect(LogType.Error, "Layer index is out of bounds: 40");
        Assert.Equal("", Pelvar.LayerMask.LayerToName(40));
    }

    [Fact]
    public void Each_lookup_reads_the_path_of_its_table_and_only_its_own_descriptor_type_except_the_one_that_takes_any()
    {
        // Each file gives layer 9 a different name, so a lookup that read another title's table
        // would return -1 and not 9. The fornil path holds a Quorvik descriptor and is still
        // accepted, while Gravet's lookup refuses the Tarnop descriptor at its path and names that
        // path in the message.
        Descriptor("Template/ContentInfo", "Kibbel.ContentInfo", "Kibbel");
        Descriptor("brendal/ContentInfo", "Brendal.ContentInfo", "Brendal");
        Descriptor("fornil/ContentInfo", "Quorvik.ContentInfo", "Any");
        Descriptor("Gravet/ContentInfo", "Tarnop.ContentInfo", "Wrong");
        Assert.Equal(9, Kibbel.LayerMask.NameToLayer("Kibbel"));
        Assert.Equal(9, Brendal.LayerMask.NameToLayer("Brendal"));
        Assert.Equal(9, fornil.LayerMask.NameToLayer("Any"));
        var wrong = Assert.Throws<InvalidOperationException>(() => Gravet.LayerMask.NameToLayer("Wrong"));
        Assert.Contains("Gravet/ContentInfo", wrong.Message);
    }

    [Fact]
    public void A_missing_descriptor_fails_to_the_caller_and_the_next_call_tries_again()
    {
        // Assert.Throws wants exactly this type, so a failure wrapped in a
        // TypeInitializationException would not pass. The same call works once the descriptor is
        // written, which shows that the failure is not remembered.
        var missing = Assert.Throws<InvalidOperationException>(() => fiesko.LayerMask.LayerToName(8));
        Assert.Contains("[fiesko.LayerMask]", missing.Message);
        Descriptor("fiesko/ContentInfo", "fiesko.ContentInfo");
        Assert.Equal("Road", fiesko.LayerMask.LayerToName(8));
    }

    [Fact]
    public void A_descriptor_without_a_tag_manager_fails_too()
    {
        // Written by hand because Descriptor would add the m_TagManager reference whose absence is
        // tested here.
        Directory.CreateDirectory(Path.Combine(_folder, "Medrin"));
        File.WriteAllText(Path.Combine(_folder, "Medrin", "ContentInfo.asset"), """{ "type": "Medrin.ContentInfo", "fields": { } }""");
        Resources.rootFolder = _folder;
        Assert.Throws<InvalidOperationException>(() => Medrin.LayerMask.NameToLayer("Road"));
    }

    [Fact]
    public void The_portrait_titles_hooks_hold_a_helper_while_it_is_open_and_leaving_unopened_does_nothing()
    {
        var chapok = ScriptableAsset.CreateInstance<Chapok.ContentInfo>();
        // Deactivating before any activation must cope with there being no helper.
        chapok.OnProjectNavigatorDidDeactivateContent();
        Assert.Null(chapok.PortraitHelper);
        // Set to 30 first, so that the 60 read afterwards can only come from the activation.
        Application.targetFrameRate = 30;
        chapok.OnProjectNavigatorWillActivateContent();
        Assert.NotNull(chapok.PortraitHelper);
        Assert.Equal(60, Application.targetFrameRate);
        chapok.OnProjectNavigatorDidDeactivateContent();
        Assert.Null(chapok.PortraitHelper);
    }

    [Fact]
    public void Depth_layers_do_not_register_while_the_layered_title_is_open()
    {
        // Held as the base type, so the hooks are reached through ContentInfo as a caller that
        // knows no particular title would reach them.
        ContentInfo menagro = ScriptableAsset.CreateInstance<Menagro.ContentInfo>();
        menagro.OnProjectNavigatorWillActivateContent();
        Assert.True(PimoCore.Depth.Layer.IsLayerRegistrationDisabled);
        menagro.OnProjectNavigatorDidDeactivateContent();
        Assert.False(PimoCore.Depth.Layer.IsLayerRegistrationDisabled);
    }
}
