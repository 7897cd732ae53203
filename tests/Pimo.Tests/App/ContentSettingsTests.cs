/*
 * Checks the static registry that hands out content settings by type: what it warns about when
 * nothing or nothing suitable is registered, which of two duplicates it keeps, and that a new
 * registration replaces the old one. Settings reach it directly or through
 * ContentSettingsComponent, and the last test loads one from a packaged asset.
 */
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
    public void Asking_before_any_registration_warns_never_set_and_an_empty_registration_warns_not_found()
    {
        _scope.log.Expect(LogType.Warning, "[Content Settings Util] Content settings was never set, please call "
            + "ContentSettingsUtil.SetContentSettings(contentSettings) before entering content");
        Assert.Null(ContentSettingsUtil.GetContentSettings<ThemeContentSettings>());

        // An empty list still counts as a registration, so the warning changes from "never set" to
        // "could not find".
        ContentSettingsUtil.SetContentSettings([]);
        _scope.log.Expect(LogType.Warning,
            "[Content Settings Util] Could not find type (PimoApp.ContentSettings.ThemeContentSettings) in the set Content Settings");
        Assert.Null(ContentSettingsUtil.GetContentSettings<ThemeContentSettings>());
        // One message per lookup; registering the empty list logged nothing.
        Assert.Equal(2, _scope.log.messages.Count);
    }

    [Fact]
    public void The_first_of_two_assets_of_one_type_stays_and_one_duplicate_is_warned()
    {
        // Different theme numbers, so the value read back also tells which of the two was kept.
        ThemeContentSettings winter = Theme(1), summer = Theme(0);
        var other = ScriptableAsset.CreateInstance<SpecialTheme>();
        _scope.log.Expect(LogType.Warning, "[Content Settings Util] Content settings of type (PimoApp.ContentSettings.ThemeContentSettings) "
            + "already exists, please check to see if you made duplicate entries");

        // The null entry is skipped without a message, which the single logged warning below
        // confirms.
        ContentSettingsUtil.SetContentSettings([winter, null, summer, other]);

        Assert.Same(winter, ContentSettingsUtil.GetContentSettings<ThemeContentSettings>());
        Assert.Same(other, ContentSettingsUtil.GetContentSettings<SpecialTheme>());
        Assert.Equal(1, ContentSettingsUtil.GetContentSettings<ThemeContentSettings>()!.Theme);
        Assert.Single(_scope.log.messages);
    }

    [Fact]
    public void A_registration_replaces_the_whole_content_and_the_component_registers_its_list()
    {
        ContentSettingsUtil.SetContentSettings([Theme(1)]);
        var other = ScriptableAsset.CreateInstance<SpecialTheme>();
        ContentSettingsUtil.SetContentSettings([other]);
        // Only part of the full message is given here, and that is enough for a match.
        _scope.log.Expect(LogType.Warning, "Could not find type (PimoApp.ContentSettings.ThemeContentSettings)");
        Assert.Null(ContentSettingsUtil.GetContentSettings<ThemeContentSettings>());

        var component = new SceneObject("Settings").AddComponent<ContentSettingsComponent>();
        var winter = Theme(1);
        component.ContentSettings = [winter];
        // Goes to the same registry as the direct calls, so the list of the component displaces
        // the SpecialTheme registered above.
        component.ApplyContentSettings();
        Assert.Same(winter, ContentSettingsUtil.GetContentSettings<ThemeContentSettings>());
        // The "+" is how .NET writes the full name of a nested type.
        _scope.log.Expect(LogType.Warning, "Could not find type (Pimo.Tests.App.ContentSettingsTests+SpecialTheme)");
        Assert.Null(ContentSettingsUtil.GetContentSettings<SpecialTheme>());
    }

    [Fact]
    public void Theme_is_read_from_a_packaged_asset()
    {
        using var files = new Pimo.Tests.Core.PackagedFiles();
        // The asset names its type in full and its field by the serialized name, so renaming
        // either breaks stored assets. Load takes the path without the extension.
        files.Resource("Themes/Winter.asset", """{ "type": "PimoApp.ContentSettings.ThemeContentSettings", "fields": { "m_Theme": 1 } }""");
        var winter = Resources.Load<ThemeContentSettings>("Themes/Winter");
        Assert.Equal(1, winter!.Theme);
    }
}
