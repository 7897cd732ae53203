using Engine.Testing;
using PimoLocalization;

namespace Pimo.Tests.Localization;

/// <summary>The packaged localisation settings and the shell's string table, as the app loads them.</summary>
[Collection(EngineCollection.Name)]
public sealed class ShellStringsTests : IDisposable
{
    private static readonly string[] Keys =
    [
        "NavigateToErrorSceneController.Error.Text.Default",
        "NavigateToErrorSceneController.Error.Text.OdrErrorNoInternet",
        "NavigateToErrorSceneController.Error.Text.OdrErrorNoWiFi",
        "NavigateToErrorSceneController.Error.Text.LowDiskSpace",
        "NavigateToErrorSceneController.Button.Retry",
        "NavigateToErrorSceneController.Button.Close",
        "VersionDisplay.Text.NotFound",
    ];

    private readonly EngineTestScope _scope = new();

    public ShellStringsTests()
    {
        Engine.Resources.rootFolder = Path.Combine(AppContext.BaseDirectory, "Resources");
        PimoCore.Resources.AssetGuidResolver.Install();
    }

    public void Dispose()
    {
        _scope.Dispose();
    }

    [Fact]
    public void Every_shell_text_is_there_in_every_shipped_language()
    {
        var settings = LocalizationSettings.Instance;
        var table = Assert.Single(settings.LocalizedStringReferences!);
        Assert.NotNull(table);
        var texts = new Dictionary<string, HashSet<string>>();
        foreach (string language in new[] { "en", "fr", "de", "es", "ja" })
        {
            foreach (string key in Keys)
            {
                Assert.True(table!.HasString(key, new Language(language)), $"{key} has no {language} text");
                texts.TryAdd(key, []);
                texts[key].Add(table.GetString(key, new Language(language)));
            }
        }
        // Each language has its own text (the close button is the shortest word; it differs everywhere).
        Assert.All(texts.Values, set => Assert.True(set.Count >= 4));
    }

    [Theory]
    [InlineData("fr-FR", "Oups, quelque chose n'a pas marché. Réessaie !")]
    [InlineData("ja-JP", "うまく いきませんでした。もういちど ためしてね！")]
    [InlineData("de-AT", "Etwas ist schiefgelaufen. Bitte versuch es noch einmal!")]
    [InlineData("pt-BR", "Something went wrong. Please try again!")]
    public void The_registry_answers_in_the_current_language(string locale, string expected)
    {
        LocalizationUtil.Initialize();
        Locale.Current = new Locale(locale, [new Language(locale)]);
        Assert.Equal(expected, LocalizationUtil.GetString("NavigateToErrorSceneController.Error.Text.Default", "?"));
    }
}
