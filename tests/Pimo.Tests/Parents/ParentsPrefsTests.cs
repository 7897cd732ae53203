using Engine;
using Engine.Testing;
using Pimo.ContentTool;
using Pimo.Tests.Tools;
using PimoCore.Resources;
using PimoParents;
using PimoWebService;

namespace Pimo.Tests.Parents;

// Views of the table tests. Only these classes in the app carry the mark, so the table built from the code holds
// exactly them.
[ReferenceableView]
public sealed class ZebraGateView;

[ReferenceableView(isOptional: true)]
public sealed class AlphaFormView;

[ReferenceableView]
public sealed class MiddlePromptView;

public sealed class UnmarkedView;

/// <summary>
/// The parents' settings asset: the one packaged with the app, and small ones built by the content tool beside a
/// resource map, for the views table and the web-service settings.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ParentsPrefsTests : IDisposable
{
    private const string TemplateGuid = "d0000000000000000000000000000001";
    private const string UnmappedGuid = "d00000000000000000000000000000ff";

    private readonly EngineTestScope _scope = new();
    private AssetTree? _tree;

    public void Dispose()
    {
        _tree?.Dispose();
        _scope.Dispose();
    }

    private static string Aqn<T>() => typeof(T).AssemblyQualifiedName!;

    /// <summary>Builds a tree with a settings asset of the given fields and one view template, and loads from it.</summary>
    private void UseAsset(string fieldsJson)
    {
        _tree = new AssetTree()
            .Text("PimoParents/Resources/PimoParents/ParentsPrefs.asset",
                $$"""{ "guid": "d0000000000000000000000000000000", "type": "PimoParents.ParentsPrefs", "fields": {{fieldsJson}} }""")
            .Text("PimoParents/_Resources_/Views/Gate.template",
                $$"""{ "guid": "{{TemplateGuid}}", "objects": [ { "id": 1, "name": "Gate" } ] }""");
        ContentPlan plan = _tree.Plan();
        Assert.Empty(plan.Problems);
        ContentBuilder.Write(plan, _tree.Output);
        Resources.rootFolder = Path.Combine(_tree.Output, ContentBuilder.ResourcesFolder);
    }

    private static string ViewsJson(params (string Name, string Guid)[] rows) =>
        $$"""{ "m_Views": { "m_ViewReferences": [ {{string.Join(", ", rows.Select(r =>
            $$"""{ "m_AssemblyQualifiedName": "{{r.Name}}", "m_ResourceGuid": "{{r.Guid}}" }"""))}} ] } }""";

    [Fact]
    public void The_packaged_settings_load_once_and_point_the_web_service_nowhere()
    {
        ParentsPrefs prefs = ParentsPrefs.Instance;

        Assert.Same(prefs, ParentsPrefs.Instance);
        Assert.Equal("", prefs.WebService.ServerUrl);
        Assert.Equal("", new AccountWebServerConfig().AccountApiServerUrl);
        // Every row of the packaged table names a view of the app whose template is in the resource map.
        Assert.NotEmpty(prefs.Views.ViewReferences);
        foreach (ViewReference row in prefs.Views.ViewReferences)
        {
            Type type = Assert.Single(prefs.Views.ViewResourceGuidDict.Keys, t => t.AssemblyQualifiedName == row.AssemblyQualifiedName);
            Assert.Equal(row.ResourceGuid, prefs.Views.GetViewPrefabForType(type)?.Guid);
        }
        Assert.Equal((18, 130, 0f), (prefs.ParentalLockPrefs.MinAge, prefs.ParentalLockPrefs.MaxAge, prefs.ParentalLockPrefs.TimeoutInSeconds));

        prefs.Environment = ParentsEnvironment.Staging;
        Assert.Equal(ParentsEnvironment.Production, prefs.Environment);
    }

    [Fact]
    public void A_destroyed_settings_asset_is_loaded_again()
    {
        ParentsPrefs first = ParentsPrefs.Instance;
        EngineObject.DestroyImmediate(first);

        ParentsPrefs again = ParentsPrefs.Instance;

        Assert.NotSame(first, again);
        Assert.True(again);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_the_settings_asset_every_use_throws_and_names_it(bool otherTypeAtItsPath)
    {
        _tree = new AssetTree();
        if (otherTypeAtItsPath) _tree.Document("PimoParents/Resources/PimoParents/ParentsPrefs.asset", "d0000000000000000000000000000002");
        ContentBuilder.Write(_tree.Plan(), _tree.Output);
        Resources.rootFolder = Path.Combine(_tree.Output, ContentBuilder.ResourcesFolder);

        for (int i = 0; i < 2; i++)
        {
            var e = Assert.Throws<InvalidOperationException>(() => ParentsPrefs.Instance);
            Assert.Contains("ParentsPrefs failed to load", e.Message);
        }
        Assert.Throws<InvalidOperationException>(() => new AccountWebServerConfig());
    }

    [Fact]
    public void The_web_service_is_the_production_record_whatever_the_environment_is_set_to()
    {
        UseAsset("""
            { "m_ProductionWebService": { "m_ServerUrl": "https://accounts.example/v1", "m_ConfigProductLine": "pimo" },
              "m_StagingWebService": { "m_ServerUrl": "https://staging.example/v1", "m_ConfigProductLine": "pimo-staging" },
              "m_DevelopmentWebService": { "m_ServerUrl": "https://dev.example/v1", "m_ConfigProductLine": "pimo-dev" },
              "m_ParentalLockPrefs": { "m_MinAge": 21, "m_MaxAge": 99, "m_TimeoutInSeconds": 45.5 } }
            """);
        ParentsPrefs prefs = ParentsPrefs.Instance;
        prefs.Environment = ParentsEnvironment.Development;

        Assert.Equal("https://accounts.example/v1", prefs.WebService.ServerUrl);
        Assert.Equal("pimo", prefs.WebService.ConfigProductLine);
        Assert.Equal("https://accounts.example/v1", new AccountWebServerConfig().AccountApiServerUrl);
        Assert.Equal((21, 99, 45.5f), (prefs.ParentalLockPrefs.MinAge, prefs.ParentalLockPrefs.MaxAge, prefs.ParentalLockPrefs.TimeoutInSeconds));
    }

    [Fact]
    public void The_views_table_gives_a_template_only_for_a_row_whose_guid_is_in_the_resource_map()
    {
        UseAsset(ViewsJson(
            (Aqn<ZebraGateView>(), TemplateGuid),
            (Aqn<AlphaFormView>(), ""),
            (Aqn<MiddlePromptView>(), UnmappedGuid),
            // A second row for a type that has one: the first wins.
            (Aqn<ZebraGateView>(), UnmappedGuid),
            ("PimoParents.GoneView, Pimo", TemplateGuid),
            // Rows may name only marked views of the app's own code.
            ("System.IO.File, System.Private.CoreLib", TemplateGuid),
            (Aqn<UnmarkedView>(), TemplateGuid),
            ("System.Collections.Generic.List`1[[Pimo.Tests.Parents.ZebraGateView, Pimo.Tests]], System.Private.CoreLib", TemplateGuid),
            ("Pimo.Tests.Parents.ZebraGateView, Pimo.Tests, Version=[", TemplateGuid)));
        _scope.log.Expect(LogType.Warning, "Could not find type for name PimoParents.GoneView, Pimo")
            .Expect(LogType.Warning, "Could not find type for name System.IO.File, System.Private.CoreLib")
            .Expect(LogType.Warning, "Could not find type for name " + Aqn<UnmarkedView>())
            .Expect(LogType.Warning, "Could not find type for name System.Collections.Generic.List`1")
            .Expect(LogType.Warning, "Could not find type for name Pimo.Tests.Parents.ZebraGateView, Pimo.Tests, Version=[")
            .Expect(LogType.Error, "No view template is set for type AlphaFormView")
            .Expect(LogType.Error,
                "Could not get find prefab guid for type MiddlePromptView in resource map. Make sure you update the resource map");
        ParentsViewsPrefs views = ParentsPrefs.Instance.Views;

        ResourceReference? gate = views.GetViewPrefabForType(typeof(ZebraGateView));
        Assert.Equal(TemplateGuid, gate?.Guid);
        Assert.Equal("Assets/PimoParents/_Resources_/Views/Gate.template", gate?.AssetPath);
        Assert.Null(views.GetViewPrefabForType(typeof(AlphaFormView)));
        Assert.Null(views.GetViewPrefabForType(typeof(MiddlePromptView)));
        // No row: none, and nothing logged.
        Assert.Null(views.GetViewPrefabForType(typeof(UnmarkedView)));
        // The map is built once: the unknown name was reported once, and it is not in the map.
        Assert.Equal(3, views.ViewResourceGuidDict.Count);
        Assert.Equal(TemplateGuid, views.GetViewPrefabForType(typeof(ZebraGateView))?.Guid);
        Assert.All(_scope.log.messages.Where(m => m.type != LogType.Log), m => Assert.Same(ParentsContext.Store, m.context));
    }

    [Fact]
    public void Updating_the_table_keeps_rows_of_marked_views_adds_the_missing_drops_the_rest_and_sorts_by_name()
    {
        UseAsset(ViewsJson(
            (Aqn<UnmarkedView>(), TemplateGuid),
            (Aqn<ZebraGateView>(), TemplateGuid),
            ("PimoParents.GoneView, Pimo", TemplateGuid),
            (Aqn<ZebraGateView>(), UnmappedGuid)));
        // The table names only marked views: the unmarked one's row names no type until the update drops it.
        _scope.log.Expect(LogType.Warning, "Could not find type for name " + Aqn<UnmarkedView>())
            .Expect(LogType.Warning, "Could not find type for name PimoParents.GoneView, Pimo")
            .Expect(LogType.Error, "No view template is set for type AlphaFormView");
        ParentsViewsPrefs views = ParentsPrefs.Instance.Views;
        // The map is built before the update (no row for this view yet); the update's rows must be seen afterwards.
        Assert.Null(views.GetViewPrefabForType(typeof(AlphaFormView)));

        views.UpdateViewReferences();

        Assert.Equal(
            [(Aqn<AlphaFormView>(), ""), (Aqn<MiddlePromptView>(), ""), (Aqn<ZebraGateView>(), TemplateGuid)],
            views.ViewReferences.Where(r => !r.AssemblyQualifiedName.StartsWith("PimoParents.", StringComparison.Ordinal))
                .Select(r => (r.AssemblyQualifiedName, r.ResourceGuid)).ToArray());
        Assert.Null(views.GetViewPrefabForType(typeof(AlphaFormView)));
        Assert.Equal(TemplateGuid, views.GetViewPrefabForType(typeof(ZebraGateView))?.Guid);
    }
}
