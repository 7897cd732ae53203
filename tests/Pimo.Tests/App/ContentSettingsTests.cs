using Engine;
using Engine.Testing;
using PimoApp.ContentSettings;

namespace Pimo.Tests.App;

[Collection(EngineCollection.Name)]
public sealed class ContentSettingsTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose()
    {
        _scope.Dispose();
    }

    private static ThemeContentSettings Theme(int theme)
    {
        var settings = ScriptableAsset.CreateInstance<ThemeContentSettings>();
        settings.Theme = theme;
        return settings;
    }

    /// <summary>A settings type derived from the theme, to show that only the exact type is found.</summary>
    private sealed class SpecialTheme : ScriptableAsset;

    [Fact]
    public void AskingBeforeAnyRegistrationWarnsNeverSetAndAnEmptyRegistrationWarnsNotFound()
    {
        _scope.log.Expect(LogType.Warning, "[Content Settings Util] Content settings was never set, please call "
            + "ContentSettingsUtil.SetContentSettings(contentSettings) before entering content");
        Assert.Null(ContentSettingsUtil.GetContentSettings<ThemeContentSettings>());

        ContentSettingsUtil.SetContentSettings([]);
        _scope.log.Expect(LogType.Warning,
            "[Content Settings Util] Could not find type (PimoApp.ContentSettings.ThemeContentSettings) in the set Content Settings");
        Assert.Null(ContentSettingsUtil.GetContentSettings<ThemeContentSettings>());
        Assert.Equal(2, _scope.log.messages.Count);
    }

    [Fact]
    public void TheFirstOfTwoAssetsOfOneTypeStaysAndOneDuplicateIsWarned()
    {
        ThemeContentSettings winter = Theme(1), summer = Theme(0);
        var other = ScriptableAsset.CreateInstance<SpecialTheme>();
        _scope.log.Expect(LogType.Warning, "[Content Settings Util] Content settings of type (PimoApp.ContentSettings.ThemeContentSettings) "
            + "already exists, please check to see if you made duplicate entries");

        ContentSettingsUtil.SetContentSettings([winter, null, summer, other]);

        Assert.Same(winter, ContentSettingsUtil.GetContentSettings<ThemeContentSettings>());
        Assert.Same(other, ContentSettingsUtil.GetContentSettings<SpecialTheme>());
        Assert.Equal(1, ContentSettingsUtil.GetContentSettings<ThemeContentSettings>()!.Theme);
        Assert.Single(_scope.log.messages);
    }

    [Fact]
    public void ARegistrationReplacesTheWholeContentAndTheComponentRegistersItsList()
    {
        ContentSettingsUtil.SetContentSettings([Theme(1)]);
        var other = ScriptableAsset.CreateInstance<SpecialTheme>();
        ContentSettingsUtil.SetContentSettings([other]);
        _scope.log.Expect(LogType.Warning, "Could not find type (PimoApp.ContentSettings.ThemeContentSettings)");
        Assert.Null(ContentSettingsUtil.GetContentSettings<ThemeContentSettings>());

        var component = new SceneObject("Settings").AddComponent<ContentSettingsComponent>();
        var winter = Theme(1);
        component.ContentSettings = [winter];
        component.ApplyContentSettings();
        Assert.Same(winter, ContentSettingsUtil.GetContentSettings<ThemeContentSettings>());
        _scope.log.Expect(LogType.Warning, "Could not find type (Pimo.Tests.App.ContentSettingsTests+SpecialTheme)");
        Assert.Null(ContentSettingsUtil.GetContentSettings<SpecialTheme>());
    }

    [Fact]
    public void ThemeIsReadFromAPackagedAsset()
    {
        using var files = new Pimo.Tests.Core.PackagedFiles();
        files.Resource("Themes/Winter.asset", """{ "type": "PimoApp.ContentSettings.ThemeContentSettings", "fields": { "m_Theme": 1 } }""");
        var winter = Resources.Load<ThemeContentSettings>("Themes/Winter");
        Assert.Equal(1, winter!.Theme);
    }
}
