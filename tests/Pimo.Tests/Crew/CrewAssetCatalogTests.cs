/*
 * Checks how CrewAssetCatalog turns an identifier into an asset, with a callback, as a coroutine
 * and synchronously. The constructor packages a resource map and a default catalog in which "hat"
 * leads to a part info and from there to a template, and "note" leads to a text. A load asks the
 * registered catalogs from the highest search priority down, and tests add object, remap and
 * unsupported catalogs ahead of the packaged one. Catalogs and cache are static, so the engine
 * scope has to reset them between launches.
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.Core;
using PimoCrew.Content;
using PimoCrew.Identifiers;
using PimoCrew.Utils.Coroutines;

namespace Pimo.Tests.Crew;

[Collection(EngineCollection.Name)]
public sealed class CrewAssetCatalogTests : IDisposable
{
    private const string CatalogGuid = "c0000000000000000000000000000001";
    private const string HatInfoGuid = "c0000000000000000000000000000002";
    private const string HatTemplateGuid = "c0000000000000000000000000000003";
    private const string NoteGuid = "c0000000000000000000000000000004";
    /// <summary>
    /// Cap is in the resource map but not in the packaged catalog, so the remap test is what
    /// reaches it.
    /// </summary>
    private const string CapTemplateGuid = "c0000000000000000000000000000005";

    private readonly EngineTestScope _scope = new();
    private readonly PackagedFiles _files = new();

    public CrewAssetCatalogTests()
    {
        // The catalog's entries include awkward ones on purpose: a "note" whose guid is not in the
        // map, a second "note" with a usable guid, and an empty identifier. Loading "note" must
        // still give the text. In the $$ strings, double braces insert a value and single braces
        // are plain JSON.
        _files.ResourceMap(
                ("Assets/PimoCrew/Resources/PimoCrew/CrewResourceCatalog.asset", CatalogGuid, "", "PimoCrew/CrewResourceCatalog"),
                ("Assets/PimoCrew/Parts/Hat.asset", HatInfoGuid, "", "Parts/HatInfo"),
                ("Assets/PimoCrew/Parts/Hat.template", HatTemplateGuid, "", "Parts/Hat"),
                ("Assets/PimoCrew/Parts/Cap.template", CapTemplateGuid, "", "Parts/Cap"),
                ("Assets/PimoCrew/Note.txt", NoteGuid, "", "Notes/Note"))
            .Resource("PimoCrew/CrewResourceCatalog.asset", $$"""
                { "guid": "{{CatalogGuid}}", "type": "PimoCrew.Content.CrewResourceCatalogInfo", "fields": {
                  "m_SearchPriority": 0,
                  "m_Entries": [ { "m_Identifier": "hat", "m_Guid": "{{HatInfoGuid}}" }, { "m_Identifier": "note", "m_Guid": "nothing" },
                                 { "m_Identifier": "note", "m_Guid": "{{NoteGuid}}" }, { "m_Identifier": "", "m_Guid": "{{NoteGuid}}" } ] } }
                """)
            .Resource("Parts/HatInfo.asset", $$"""
                { "guid": "{{HatInfoGuid}}", "type": "PimoCrew.Content.PartInfo", "fields": { "m_Identifier": "hat", "m_TemplateGuid": "{{HatTemplateGuid}}" } }
                """)
            .Resource("Parts/Hat.template", """{ "objects": [ { "id": 1, "name": "Hat" } ] }""")
            .Resource("Parts/Cap.template", """{ "objects": [ { "id": 1, "name": "Cap" } ] }""")
            .Resource("Notes/Note.txt", "a note");
    }

    public void Dispose()
    {
        _files.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Collects the callback's results in a list. Two more frames run after the first result, so
    /// Assert.Single fails on a repeated callback as well as on a missing one.
    /// </summary>
    private T? LoadNow<T>(string? id) where T : class
    {
        var results = new List<T?>();
        CrewAssetCatalog.Load<T>(id, results.Add);
        _scope.host.RunUntil(() => results.Count > 0, maxFrames: 10);
        _scope.host.RunFrames(2);
        return Assert.Single(results);
    }

    private static SlotIdentifierInfo Identifier(string id)
    {
        var info = ScriptableAsset.CreateInstance<SlotIdentifierInfo>();
        info.Identifier = id;
        return info;
    }

    [Fact]
    public void A_part_identifier_reaches_its_template_through_the_part_info_both_ways()
    {
        // The catalog's guid for "hat" names a PartInfo, not a SceneObject. The load has to go on
        // through the info's template guid, while asking for PartInfo itself stops at the info.
        Assert.Equal("Hat", CrewAssetCatalog.LoadSync<SceneObject>("hat")!.name);
        Assert.Equal("Hat", LoadNow<SceneObject>("hat")!.name);
        Assert.Equal("a note", LoadNow<TextAsset>("note")!.text);
        Assert.IsType<PartInfo>(CrewAssetCatalog.LoadSync<PartInfo>("hat"));
        Assert.Null(LoadNow<SceneObject>("nobody"));
    }

    [Fact]
    public void A_scene_object_catalog_of_higher_priority_answers_first()
    {
        var own = new SceneObject("Own hat");
        var catalog = new SceneObject("catalog").AddComponent<CrewObjectCatalog>();
        // 500 beats the packaged catalog's 0, which puts this one at index 0 of the sorted list.
        catalog.SearchPriority = 500;
        // Both entries use the identifier "hat". The first one wins and the other is reported as a
        // duplicate.
        catalog.ObjectRemappings = [new(Identifier("hat"), own), new(Identifier("hat"), new SceneObject("second"))];
        CrewAssetCatalog.AddCatalog(catalog);
        Assert.Same(catalog, CrewAssetCatalog.Catalogs[0]);
        Assert.IsType<CrewResourceCatalogInfo>(CrewAssetCatalog.Catalogs[1]);

        _scope.log.Expect(LogType.Warning, "Duplicated Part remapping hat; skipping");
        Assert.Same(own, LoadNow<SceneObject>("hat"));
        Assert.Same(own, CrewAssetCatalog.LoadSync<SceneObject>("hat"));
        // A hit of another type is still the object catalog's answer: none.
        Assert.Null(CrewAssetCatalog.LoadSync<TextAsset>("hat"));

        // Once the catalog is removed, the same identifier reaches the packaged template again, so
        // nothing of the override is kept.
        CrewAssetCatalog.RemoveCatalog(catalog);
        Assert.Equal("Hat", CrewAssetCatalog.LoadSync<SceneObject>("hat")!.name);
    }

    [Fact]
    public void An_object_catalog_registers_while_enabled()
    {
        var host = new SceneObject("catalog");
        // The object is inactive while the component is added, so RegisterOnEnable is set before
        // the component is first enabled.
        host.SetActive(false);
        var catalog = host.AddComponent<CrewObjectCatalog>();
        catalog.RegisterOnEnable = true;
        host.SetActive(true);
        Assert.Contains(catalog, CrewAssetCatalog.Catalogs);
        host.SetActive(false);
        Assert.DoesNotContain(catalog, CrewAssetCatalog.Catalogs);
    }

    [Fact]
    public void A_remap_catalog_sends_a_part_to_another_template()
    {
        var remap = ScriptableAsset.CreateInstance<CrewRemapCatalogInfo>();
        remap.name = "Winter";
        remap.SearchPriority = 10;
        // A remap entry points straight at a template's guid, and priority 10 puts it before the
        // packaged catalog. Of the two "hat" entries the first, Cap, is kept. "scarf" has an empty
        // guid and therefore counts as not found.
        remap.Entries = [new(Identifier("hat"), CapTemplateGuid), new(Identifier("hat"), HatTemplateGuid), new(Identifier("scarf"), "")];
        CrewAssetCatalog.AddCatalog(remap);
        _scope.log.Expect(LogType.Warning, "Winter already contains identifier hat; skipping.");
        Assert.Equal("Cap", LoadNow<SceneObject>("hat")!.name);
        Assert.False(remap.TryGetAssetGuid("scarf", out _));
    }

    [Fact]
    public void The_cache_answers_a_second_load_at_once_and_empties_when_a_resource_catalog_is_added()
    {
        CrewAssetCatalog.IsResourceCacheEnabled = true;
        var first = LoadNow<TextAsset>("note");
        Assert.Same(first, CrewAssetCatalog.ResourceCache["note"]);
        TextAsset? second = null;
        // No frame runs between this call and the assertion, so a cached load must call back
        // during its first step.
        CoroutineRunner.Instance!.StartCoroutine(CrewAssetCatalog.LoadAsync<TextAsset>("note", t => second = t));
        Assert.Same(first, second);

        // Asked as another type, the entry is passed over and replaced by what the search finds.
        Assert.NotNull(LoadNow<PartInfo>("hat"));
        // Even an empty resource catalog clears the cache, since a new catalog can change what an
        // identifier leads to.
        CrewAssetCatalog.AddCatalog(ScriptableAsset.CreateInstance<CrewResourceCatalogInfo>());
        Assert.Empty(CrewAssetCatalog.ResourceCache);
    }

    [Fact]
    public void A_found_asset_of_another_type_without_an_alias_is_warned_about()
    {
        // A text has no further guid to follow, unlike the part info of "hat", so the type
        // mismatch ends in null and a warning.
        _scope.log.Expect(LogType.Warning, "note was found, but is not the type requested SceneObject, or is not a valid ICrewResourceAlias with a ResourceGuid");
        Assert.Null(LoadNow<SceneObject>("note"));
        Assert.Null(CrewAssetCatalog.LoadSync<SceneObject>("note"));
    }

    [Fact]
    public void A_new_launch_forgets_the_catalogs_and_the_cache()
    {
        var scene = new SceneObject("catalog").AddComponent<CrewObjectCatalog>();
        CrewAssetCatalog.AddCatalog(scene);
        CrewAssetCatalog.IsResourceCacheEnabled = true;
        LoadNow<TextAsset>("note");
        // After the relaunch the scene catalog is gone, caching is off again, and reading Catalogs
        // loads the packaged one afresh.
        _scope.Relaunch();
        Assert.False(CrewAssetCatalog.IsResourceCacheEnabled);
        Assert.Empty(CrewAssetCatalog.ResourceCache);
        Assert.IsType<CrewResourceCatalogInfo>(Assert.Single(CrewAssetCatalog.Catalogs));
    }

    [Fact]
    public void No_identifier_calls_back_at_once_without_reading_the_catalogs()
    {
        // With no packaged files in place, a load that went on to the catalogs would find no
        // default one. The callback comes before Load returns, as no frame is run.
        using var empty = new PackagedFiles();
        int calls = 0;
        CrewAssetCatalog.Load<SceneObject>(null, _ => calls++);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Without_the_packaged_catalog_every_load_completes_with_nothing_after_one_error()
    {
        using var empty = new PackagedFiles();
        // The missing default catalog does not throw or leave a load hanging: both ways of loading
        // give null, and the list of catalogs stays empty.
        _scope.log.Expect(LogType.Error, "Failed to load default crew asset catalog");
        Assert.Null(LoadNow<SceneObject>("hat"));
        Assert.Null(CrewAssetCatalog.LoadSync<SceneObject>("hat"));
        Assert.Empty(CrewAssetCatalog.Catalogs);
    }

    [Fact]
    public void A_catalog_of_an_unknown_kind_is_skipped_and_the_load_still_completes()
    {
        CrewAssetCatalog.AddCatalog(new OddCatalog());
        // One error is expected per load, the first with a callback and the second synchronous.
        // Both go on to the packaged catalog and find the hat.
        _scope.log.Expect(LogType.Error, "is of no supported kind");
        _scope.log.Expect(LogType.Error, "is of no supported kind");
        Assert.Equal("Hat", LoadNow<SceneObject>("hat")!.name);
        Assert.Equal("Hat", CrewAssetCatalog.LoadSync<SceneObject>("hat")!.name);
    }

    /// <summary>
    /// Implements the catalog interface with nothing but a priority, so there is no way to query
    /// it. At 99 it comes before the packaged catalog's 0 and has to be passed over to reach that
    /// one.
    /// </summary>
    private sealed class OddCatalog : ICrewAssetCatalog
    {
        public int SearchPriority => 99;
    }
}
