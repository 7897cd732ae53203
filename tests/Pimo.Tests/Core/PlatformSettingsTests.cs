/*
 * Checks how the active platform variant leads to a set of settings: the variant manager names a
 * variant asset, the multiplexer maps environment and variant to a template, and the requested
 * component is read from that template's object. Settings writes this chain into a temporary
 * folder, and single links are then changed or deleted to see what the lookups return. Other tests
 * cover the rules for variant names, the platform list, version and build numbers, and the
 * services options. The lookups go through static state, so the files must be in place before the
 * first one.
 */
using Engine;
using Engine.Testing;
using PimoCore.Resources;
using PimoPlatform;
using Standalone.Platforms;
using PlatformEnvironment = PimoPlatform.Environment;

namespace Pimo.Tests.Core;

/// <summary>
/// The shared collection keeps this class from running at the same time as other engine tests,
/// which matters because the platform definitions, the resources folder and the multiplexer
/// instance are all static.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PlatformSettingsTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Makes a variant in memory. Its platform, short name and default flag are all worked out from
    /// the asset name, so the name is the only thing to set.
    /// </summary>
    private static PlatformVariant Variant(string name)
    {
        var variant = ScriptableAsset.CreateInstance<PlatformVariant>();
        variant.name = name;
        return variant;
    }

    /// <summary>
    /// Packaged settings in a temporary folder: the variant, the variant manager naming it, a settings template with
    /// the given components, and a multiplexer whose Production element maps the variant to that template.
    /// </summary>
    internal static PackagedFiles Settings(string templateComponents, string activeVariant = "Variants/GooglePlay-Default")
    {
        // The caller owns the returned folder and has to dispose it, which deletes the files.
        var files = new PackagedFiles();
        files.Resource("Variants/GooglePlay-Default.asset", """{ "type": "PimoPlatform.PlatformVariant" }""");
        files.Resource("Variants/Kindle-Default.asset", """{ "type": "PimoPlatform.PlatformVariant" }""");
        // The project id is empty here and filled in GoodServices; that single difference decides
        // whether validation passes.
        files.Resource("Options/Services.asset",
            """{ "type": "PimoPlatform.ServicesConnectOptions", "fields": { "m_ProjectId": "", "m_ProjectName": "Pimo" } }""");
        files.Resource("Options/GoodServices.asset",
            """{ "type": "PimoPlatform.ServicesConnectOptions", "fields": { "m_ProjectId": "p-1", "m_ProjectName": "Pimo" } }""");
        // In a literal with two dollar signs a double brace starts an inserted value, so
        // neighbouring JSON braces must stay separated by spaces. The inserted components follow
        // an existing one, so the text must be empty or begin with a comma.
        files.Resource("Settings/Production.template", $$"""
            { "objects": [ { "id": 1, "name": "Production", "components": [
                { "id": 2, "type": "PimoPlatform.PlatformSettingsTemplate", "fields": { "m_Platform": "GooglePlay" } }
                {{templateComponents}} ] } ] }
            """);
        files.Resource("PlatformVariantManager.template", $$"""
            { "objects": [ { "id": 1, "name": "Manager", "components": [ { "id": 2, "type": "PimoPlatform.PlatformVariantManager",
                "fields": { "m_ActivePlatformVariant": { "asset": "{{activeVariant}}" } } } ] } ] }
            """);
        // The only key is the GooglePlay variant, so making the Kindle variant active leaves the
        // lookup without a match.
        files.Resource("PlatformSettingsMultiplexer.template", """
            { "objects": [ { "id": 1, "name": "Multiplexer", "components": [ { "id": 2, "type": "PimoPlatform.PlatformSettingsMultiplexer",
                "fields": { "m_Environments": [
                  { "m_Keys": [ { "asset": "Variants/GooglePlay-Default" } ], "m_Values": [ { "asset": "Settings/Production" } ] } ] } } ] } ] }
            """);
        return files;
    }

    /// <summary>
    /// Stores most fields under keys that differ from the property names: Name fills DisplayName,
    /// CodeName fills AnalyticsName, SdkVersion fills MinSdkVersion and URLScheme fills UrlScheme.
    /// The leading comma lets it be appended to the component list in Settings.
    /// </summary>
    private const string ProductInfoWithOlderKeys = """
        , { "id": 3, "type": "PimoPlatform.GooglePlayProductInfo", "fields": {
              "Name": "Dig Site", "CodeName": "DigSite", "AppCode": "dig", "Identifier": "com.example.dig",
              "m_ShortIdentifier": "dig", "Version": "2.7", "Build": 412, "SdkVersion": 24, "URLScheme": "digsite",
              "m_ServicesConnectOptions": { "asset": "Options/Services" } } }
        """;

    /// <summary>
    /// Creates no temporary folder, so it reads the settings that are really packaged. Changing the
    /// product's identifier, display name or active variant there means changing the values
    /// expected here.
    /// </summary>
    [Fact]
    public void The_packaged_settings_name_the_google_play_production_build()
    {
        AssetGuidResolver.Install();

        PlatformVariant variant = PlatformUtil.ActivePlatformVariant!;
        Assert.Equal("GooglePlay-Default", variant.FullName);
        Assert.Equal(Platform.GooglePlay, variant.Platform);
        Assert.Contains(variant, PlatformVariantUtil.TemplateInstance!.AllPlatformVariants);

        Assert.Equal(Platform.GooglePlay, PlatformUtil.GetSettings<PlatformSettingsTemplate>()!.Platform);
        ProductInfo info = Assert.IsType<GooglePlayProductInfo>(PlatformUtil.GetSettings<ProductInfo>());
        Assert.Equal("Pimo", info.DisplayName);
        Assert.Equal("com.pimopimo.pimo", info.Identifier);
        // CheckVersion cuts a version down to major and minor, so getting the same text back shows
        // that the packaged version is already in that form.
        Assert.Equal(info.Version, ProductInfo.CheckVersion(info.Version));
        Assert.True(info.Build > 0);
        // The call without arguments must find the same object as one that names Production and
        // the active variant; Staging has no template for it and gives null.
        Assert.Same(info, PlatformUtil.GetSettings<ProductInfo>(PlatformEnvironment.Production, variant));
        Assert.Null(PlatformUtil.GetSettings<ProductInfo>(PlatformEnvironment.Staging, variant));
    }

    [Fact]
    public void Settings_are_read_through_the_variant_manager_and_the_multiplexer()
    {
        using PackagedFiles files = Settings(ProductInfoWithOlderKeys);

        var info = Assert.IsType<GooglePlayProductInfo>(PlatformUtil.GetSettings<ProductInfo>());
        Assert.Equal(
            ("Dig Site", "DigSite", "dig", "com.example.dig", "dig", "2.7", 412, 24, "digsite"),
            (info.DisplayName, info.AnalyticsName, info.AppCode, info.Identifier, info.ShortIdentifier, info.Version, info.Build,
                info.MinSdkVersion, info.UrlScheme));
        // A query for the Android type also returns the GooglePlay component, because it matches
        // derived types.
        Assert.Same(info, Assert.Single(PlatformUtil.GetAllSettings<AndroidProductInfo>()!));
        // The suffix is a hyphen and the build number, 412, not the version text 2.7.
        Assert.Equal("Downloads-412", PlatformUtil.AppendVersion("Downloads"));
        Assert.Same(PlatformSettingsMultiplexer.Instance, PlatformSettingsMultiplexer.Instance);
        // The current options are those linked from the active product info, so they depend on the
        // whole chain above being intact.
        Assert.Same(info.ServicesConnectOptions, ServicesConnectOptions.Current);
    }

    /// <summary>
    /// The first text only labels a failed assertion; the second selects the variation in the test
    /// below, where an empty one leaves the product info off the template.
    /// </summary>
    public static TheoryData<string, string> MissingLinks => new()
    {
        // what the packaged files lack, and the component list of the settings template
        { "no product info on the template", "" },
        { "the active variant is not among the keys", "kindle" },
        { "no multiplexer", "no multiplexer" },
        { "no variant manager", "no manager" },
    };

    [Theory]
    [MemberData(nameof(MissingLinks))]
    public void Any_missing_link_gives_no_settings_and_nothing_is_logged(string missing, string variation)
    {
        using PackagedFiles files = Settings(variation == "" ? "" : ProductInfoWithOlderKeys,
            variation == "kindle" ? "Variants/Kindle-Default" : "Variants/GooglePlay-Default");
        if (variation == "no multiplexer") File.Delete(Path.Combine(files.ResourcesRoot, "PlatformSettingsMultiplexer.template"));
        if (variation == "no manager") File.Delete(Path.Combine(files.ResourcesRoot, "PlatformVariantManager.template"));
        // Writing any file makes the engine index the folder again. Without this step, the
        // templates deleted above could still be found through the old index.
        files.Resource("Unrelated.txt", "");

        Assert.True(PlatformUtil.GetSettings<ProductInfo>() == null, missing);
        // Either null or an empty list is accepted when there are no settings.
        Assert.Empty(PlatformUtil.GetAllSettings<ProductInfo>() ?? []);
        // Without a product info there is no build number, so the name comes back without a
        // suffix.
        Assert.Equal("Downloads", PlatformUtil.AppendVersion("Downloads"));
        Assert.Null(ServicesConnectOptions.Current);
    }

    [Fact]
    public void A_missing_multiplexer_is_looked_for_again_and_a_found_one_is_kept()
    {
        using var files = new PackagedFiles();
        // This failed lookup must not be remembered, otherwise the template written next would
        // never be found.
        Assert.Null(PlatformSettingsMultiplexer.Instance);

        files.Resource("PlatformSettingsMultiplexer.template",
            """{ "objects": [ { "id": 1, "name": "M", "components": [ { "id": 2, "type": "PimoPlatform.PlatformSettingsMultiplexer" } ] } ] }""");
        PlatformSettingsMultiplexer first = PlatformSettingsMultiplexer.Instance!;
        Assert.NotNull(first);

        File.Delete(Path.Combine(files.ResourcesRoot, "PlatformSettingsMultiplexer.template"));
        // The folder is indexed again after the deletion, so the instance returned next can only
        // be the one kept from the earlier lookup.
        files.Resource("Other.txt", "");
        Assert.Same(first, PlatformSettingsMultiplexer.Instance);
    }

    [Fact]
    public void Templates_are_chosen_by_environment_and_variant_identity()
    {
        var multiplexer = new SceneObject("Multiplexer").AddComponent<PlatformSettingsMultiplexer>();
        // The environment's number is the index into this list. The single element at index 0
        // serves Production; Staging and -1 fall outside it, so writes to them are ignored and
        // reads give null.
        multiplexer.Environments.Add(new PlatformSettingsTemplateDictionary());
        PlatformVariant play = Variant("GooglePlay-Default"), kindle = Variant("Kindle-Default");
        var first = new SceneObject("First").AddComponent<PlatformSettingsTemplate>();
        var second = new SceneObject("Second").AddComponent<PlatformSettingsTemplate>();

        multiplexer.SetTemplate(PlatformEnvironment.Production, play, first);
        multiplexer.SetTemplate(PlatformEnvironment.Production, kindle, first);
        multiplexer.SetTemplate(PlatformEnvironment.Production, kindle, second); // replaces the value of a key
        multiplexer.SetTemplate(PlatformEnvironment.Staging, play, second); // no Staging element: ignored
        multiplexer.SetTemplate((PlatformEnvironment)(-1), play, second);
        multiplexer.SetTemplate(PlatformEnvironment.Production, null, second);

        Assert.Same(first, multiplexer.GetTemplate(PlatformEnvironment.Production, play));
        Assert.Same(second, multiplexer.GetTemplate(PlatformEnvironment.Production, kindle));
        // Only the two Production calls with new variants added a key: the third replaced Kindle's
        // value, and the calls with a missing environment or a null variant added nothing.
        Assert.Equal(2, multiplexer.Environments[0].m_Keys!.Count);
        Assert.Null(multiplexer.GetTemplate(PlatformEnvironment.Staging, play));
        Assert.Null(multiplexer.GetTemplate((PlatformEnvironment)(-1), play));
        Assert.Null(multiplexer.GetTemplate(PlatformEnvironment.Production, null));
        // Keys are variant assets: another asset of the same name is another key.
        Assert.Null(multiplexer.GetTemplate(PlatformEnvironment.Production, Variant("GooglePlay-Default")));

        // Keys and values are parallel lists matched by index. Kindle's key is still at index 1,
        // but there is no value there any more, so the lookup gives null instead of throwing.
        multiplexer.Environments[0].m_Values!.RemoveAt(1); // values shorter than keys
        Assert.Null(multiplexer.GetTemplate(PlatformEnvironment.Production, kindle));
        Assert.Same(first, multiplexer.GetTemplateComponent<PlatformSettingsTemplate>(PlatformEnvironment.Production, play));
        // The component is looked up on the object of the template found, and First carries only
        // the template component.
        Assert.Null(multiplexer.GetTemplateComponent<ProductInfo>(PlatformEnvironment.Production, play));
    }

    /// <summary>
    /// The text before the first hyphen must match a platform name exactly, including case. A
    /// number such as 2 is refused too, although enum parsing would accept it. In
    /// Kindle-Free-Default the short name is Free, and the ending only sets the default flag.
    /// </summary>
    [Theory]
    [InlineData("GooglePlay-Default", Platform.GooglePlay, "Default", true, null)]
    [InlineData("Kindle-Free-Default", Platform.Kindle, "Free", true, null)]
    [InlineData("Verizon-Holiday", Platform.Verizon, "Holiday", false, null)]
    [InlineData("GooglePlay", Platform.Unknown, "", false, "Platform variant GooglePlay does not have a hyphenated name!")]
    [InlineData("googleplay-Default", Platform.Unknown, "Default", true,
        "Platform variant googleplay-Default does not start with the name of a valid platform!")]
    [InlineData("2-Default", Platform.Unknown, "Default", true, "Platform variant 2-Default does not start with the name of a valid platform!")]
    [InlineData("-Default", Platform.Unknown, "Default", true, "Platform variant -Default does not start with the name of a valid platform!")]
    public void Variant_names_give_the_platform_and_the_short_name(string name, Platform platform, string shortName, bool isDefault, string? error)
    {
        PlatformVariant variant = Variant(name);
        if (error != null) _scope.log.Expect(LogType.Error, error);

        Assert.Equal(platform, variant.Platform);
        Assert.Equal(shortName, variant.ShortName);
        Assert.Equal(isDefault, variant.IsDefault);
        Assert.Equal(name, variant.ToString());
    }

    [Fact]
    public void The_edition_defines_its_eight_platforms_once_whatever_the_start_up_hook_does()
    {
        Platform[] edition =
        [
            Platform.Unknown, Platform.iOS, Platform.GooglePlay, Platform.Kindle, Platform.KindleFreeTime, Platform.Bemobi,
            Platform.Verizon, Platform.PanasonicEx,
        ];
        // The hook may run more than once, so it must not add its definition a second time. The
        // removal at the end of the test proves this: after one copy is taken out, none is left.
        SupportedPlatforms.OnLoad();
        SupportedPlatforms.OnLoad();
        Assert.Equal(edition, PlatformUtil.AllPlatforms);

        // The delegate is kept in a variable because removing it needs the same instance; a second
        // lambda with the same body would not match.
        Func<Platform[]> later = () => [Platform.Hatch];
        PlatformUtil.DefineSupportedPlatforms += later;
        Assert.Equal([Platform.Hatch], PlatformUtil.AllPlatforms); // the last definition answers
        PlatformUtil.DefineSupportedPlatforms -= later;

        // Exactly one copy was installed: taking one out leaves none, and every platform counts again.
        PlatformUtil.DefineSupportedPlatforms -= SupportedPlatforms.DefineSupportedPlatforms;
        Assert.False(PlatformUtil.HasDefinedSupportedPlatforms);
        // With no definition installed, the list falls back to all platforms, numbered 0 to 18.
        Assert.Equal(Enumerable.Range(0, 19).Select(PlatformUtil.IntToPlatform), PlatformUtil.AllPlatforms);
    }

    /// <summary>
    /// The unique text is "pimo" plus the enum name, and a value without a name prints its number,
    /// so 42 gives pimo42. Platforms without a define symbol give an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData(Platform.Unknown, "", "pimoUnknown")]
    [InlineData(Platform.WindowsPhone, "", "pimoWindowsPhone")]
    [InlineData(Platform.Kindle, "PIMO_KINDLE", "pimoKindle")]
    [InlineData(Platform.KindleFireTV, "PIMO_KINDLE_FIRETV", "pimoKindleFireTV")]
    [InlineData((Platform)42, "", "pimo42")]
    public void Platform_texts(Platform platform, string defineSymbol, string unique)
    {
        Assert.Equal(defineSymbol, platform.ToDefineSymbol());
        Assert.Equal(unique, platform.ToPimoUniqueString());
    }

    [Fact]
    public void The_build_is_google_play_in_production()
    {
        Assert.Equal(Platform.GooglePlay, PlatformUtil.ActivePlatform);
        Assert.Equal(PlatformEnvironment.Production, PlatformUtil.ActiveEnvironment);
        // Assigning the target environment has no effect: the next read still gives Production.
        PlatformEnvironmentUtil.TargetPlatformEnvironment = PlatformEnvironment.Staging;
        Assert.Equal(PlatformEnvironment.Production, PlatformEnvironmentUtil.TargetPlatformEnvironment);
        Assert.Equal([PlatformEnvironment.Production], PlatformUtil.AllEnvironments);
        // Conversion in both directions is a plain cast without a range check, so an undefined
        // number survives the round trip.
        Assert.Equal(42, PlatformUtil.PlatformToInt(PlatformUtil.IntToPlatform(42)));
        Assert.False(Enum.IsDefined(PlatformUtil.IntToPlatform(42)));
    }

    /// <summary>
    /// Two to four dot-separated numbers are accepted and cut to the first two; anything else
    /// becomes 1.0. Signs and a leading space are refused although default integer parsing allows
    /// them, and 99999999999 fails because it does not fit an int.
    /// </summary>
    [Theory]
    [InlineData("2.7.1", "2.7")]
    [InlineData("1.2.3.4", "1.2")]
    [InlineData("10.20", "10.20")]
    [InlineData("3", "1.0")]
    [InlineData("abc", "1.0")]
    [InlineData("1.2.3.4.5", "1.0")]
    [InlineData("1..2", "1.0")]
    [InlineData("-1.2", "1.0")]
    [InlineData("+1.2", "1.0")]
    [InlineData(" 1.2", "1.0")]
    [InlineData("1.99999999999", "1.0")]
    [InlineData("", "1.0")]
    [InlineData(null, "1.0")]
    public void Check_version_keeps_major_and_minor_or_falls_back(string? input, string expected) =>
        Assert.Equal(expected, ProductInfo.CheckVersion(input));

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(412, 412)]
    public void Check_build_is_never_negative(int input, int expected) => Assert.Equal(expected, ProductInfo.CheckBuild(input));

    [Fact]
    public void Amazon_schemes_are_stored_in_lower_case()
    {
        var info = new SceneObject("Info").AddComponent<AmazonProductInfo>();
        info.UrlScheme = "DigSite";
        Assert.Equal("digsite", info.UrlScheme);
    }

    [Theory]
    [InlineData("", "[ServicesConnectOptions] Validate failed: No Services Connect is set.", false)]
    [InlineData("Options/Services", "[ServicesConnectOptions] Validate failed: cannot be null or empty.", false)]
    [InlineData("Options/GoodServices", "[ServicesConnectOptions] Project: Pimo - p-1", true)]
    public void Validate_says_why_the_services_options_fail(string options, string line, bool valid)
    {
        // An empty parameter becomes a JSON null, which leaves the product info without options;
        // otherwise the link names one of the option assets written by Settings.
        string link = options == "" ? "null" : $$"""{ "asset": "{{options}}" }""";
        using PackagedFiles files = Settings($$"""
            , { "id": 3, "type": "PimoPlatform.ProductInfo", "fields": { "m_ServicesConnectOptions": {{link}} } }
            """);
        // The failing cases warn, so the warning has to be announced before Validate runs. The
        // passing case writes an ordinary log line, which is checked afterwards.
        if (!valid) _scope.log.Expect(LogType.Warning, line);

        Assert.Equal(valid, ServicesConnectOptions.Validate());
        if (valid) Assert.True(_scope.log.Logged(LogType.Log, line));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("x", true)]
    public void Project_ids_and_names_must_not_be_empty(string? text, bool valid)
    {
        Assert.Equal(valid, ServicesConnectOptions.IsValidProjectId(text, out string? idError));
        Assert.Equal(valid, ServicesConnectOptions.IsValidProjectName(text, out string? nameError));
        // The error is null when the text is valid. Both checks share one wording, which Validate
        // repeats in its warning.
        Assert.Equal(valid ? null : "cannot be null or empty", idError);
        Assert.Equal(idError, nameError);
    }
}
