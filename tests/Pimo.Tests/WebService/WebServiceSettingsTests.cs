using Engine;
using Engine.Testing;
using PimoWebService;

namespace Pimo.Tests.WebService;

[Collection(EngineCollection.Name)]
public sealed class WebServiceSettingsTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Stored_url_pairs_load_index_by_index_and_save_back_from_the_table()
    {
        var loaded = JsonUtility.FromJson<ServerUrlConfiguration>(
            "{\"m_ServerType\":1,\"m_ServerUrlKeys\":[0,1,2],\"m_ServerUrlValues\":[\"https://a.example\",\"https://b.example\"]}");

        Assert.Equal(WebServiceEnvironment.Staging, loaded.ServerType);
        Assert.Equal("https://b.example", loaded.ServerUrl);
        Assert.Equal("https://a.example", loaded.GetServerUrl(WebServiceEnvironment.Production));
        // The key without a value is dropped, and never set stays none.
        Assert.Null(loaded.GetServerUrl(WebServiceEnvironment.Development));

        loaded.SetServerUrl(WebServiceEnvironment.Development, "https://c.example");
        loaded.SetServerUrl(WebServiceEnvironment.Production, "https://a2.example");
        // Saving writes the table back into the two lists (the asset writer asks first).
        ((ISerializationCallbacks)loaded).OnBeforeSerialize();
        var again = JsonUtility.FromJson<ServerUrlConfiguration>(JsonUtility.ToJson(loaded));
        ((ISerializationCallbacks)again).OnAfterDeserialize();
        Assert.Equal("https://a2.example", again.GetServerUrl(WebServiceEnvironment.Production));
        Assert.Equal("https://c.example", again.GetServerUrl(WebServiceEnvironment.Development));
    }

    [Fact]
    public void Without_product_line_options_the_record_names_its_own_product_line()
    {
        var prefs = JsonUtility.FromJson<WebServicePrefs>("{\"m_ServerUrl\":\"https://accounts.example\",\"m_ConfigProductLine\":\"pimo-desktop\"}");
        prefs.ServerUrl = "https://elsewhere.example";

        Assert.Equal("https://accounts.example", prefs.ServerUrl);
        Assert.Equal("pimo-desktop", prefs.ConfigProductLine);
    }
}
