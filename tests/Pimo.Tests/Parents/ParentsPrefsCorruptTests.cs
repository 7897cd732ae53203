/*
 * Packages a valid settings asset, overwrites it on disk with damaged content, and checks that its
 * users fail with a clear reason instead of falling back to defaults. Both the settings' own
 * accessor and the web server configuration that depends on them are tried. The scope's log
 * supplies the error texts that are compared with the expected reason.
 */
using Engine;
using Engine.Testing;
using Pimo.ContentTool;
using Pimo.Tests.Tools;
using PimoParents;
using PimoWebService;

namespace Pimo.Tests.Parents;

/// <summary>The parents' settings asset damaged on disk after it was packaged.</summary>
[Collection(EngineCollection.Name)]
public sealed class ParentsPrefsCorruptTests : IDisposable
{
    private const string Guid = "d0000000000000000000000000000000";

    private readonly EngineTestScope _scope = new();
    private readonly AssetTree _tree = new();

    public void Dispose()
    {
        _tree.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Wraps the given fields in a well-formed asset; the doubled braces are filled in, the single
    /// ones are literal JSON.
    /// </summary>
    private static string Asset(string fields) => $$"""{ "guid": "{{Guid}}", "type": "PimoParents.ParentsPrefs", "fields": {{fields}} }""";

    /// <summary>
    /// The damage goes from text that is no JSON, through a wrong type for all the fields, down to
    /// one nested value, for which the reason gives the full path.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "malformed JSON")]
    [InlineData("", "malformed JSON")]
    [InlineData("{ \"guid\": \"d0000000000000000000000000000000\", \"type\": \"PimoParents.ParentsPrefs\", \"fields\": [1] }", "field \"fields\": expected an object")]
    [InlineData("{ \"guid\": \"d0000000000000000000000000000000\", \"type\": \"PimoParents.ParentsPrefs\", \"fields\": { \"m_ParentalLockPrefs\": \"old\" } }", "field \"m_ParentalLockPrefs\"")]
    [InlineData("{ \"guid\": \"d0000000000000000000000000000000\", \"type\": \"PimoParents.ParentsPrefs\", \"fields\": { \"m_ParentalLockPrefs\": { \"m_MinAge\": \"x\" } } }", "field \"m_ParentalLockPrefs.m_MinAge\": expected a whole number")]
    public void A_damaged_settings_asset_is_named_in_the_log_and_every_use_says_it_failed(string damaged, string reason)
    {
        // The asset is valid while it is packaged, so ContentBuilder writes it normally and only
        // the later read meets the damage.
        _tree.Text("PimoParents/Resources/PimoParents/ParentsPrefs.asset", Asset("{}"));
        ContentBuilder.Write(_tree.Plan(), _tree.Output);
        Resources.rootFolder = Path.Combine(_tree.Output, ContentBuilder.ResourcesFolder);
        File.WriteAllText(Path.Combine(Resources.rootFolder, "PimoParents", "ParentsPrefs.asset"), damaged);
        // One error for each use: each reads the file again, which a repaired file would pass.
        for (int use = 0; use < 3; use++) _scope.log.Expect(LogType.Error, "Could not load the resource \"PimoParents/ParentsPrefs\"");

        // A second failure with the same message shows that the first left no half-loaded instance
        // behind.
        for (int use = 0; use < 2; use++)
        {
            var e = Assert.Throws<InvalidOperationException>(() => ParentsPrefs.Instance);
            Assert.Contains("ParentsPrefs failed to load", e.Message);
        }
        // The third use is indirect: the constructor needs the settings and passes their failure
        // on.
        Assert.Throws<InvalidOperationException>(() => new AccountWebServerConfig());
        var errors = _scope.log.messages.Where(m => m.type == LogType.Error).Select(m => m.text).ToList();
        Assert.Equal(3, errors.Count);
        // The reason has to appear in the log for all three uses, not just the first.
        Assert.All(errors, text => Assert.Contains(reason, text));
    }
}
