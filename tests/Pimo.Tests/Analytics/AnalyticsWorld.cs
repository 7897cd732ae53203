using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Testing;
using Pimo.Tests.Core;
using PimoCore.Analytics;
using PimoCore.Resources;
using PimoMixpanelBinding;
using PimoPlatform;

namespace Pimo.Tests.Analytics;

/// <summary>
/// One run of the app for analytics tests: an engine world, a data folder of its own, packaged platform settings
/// whose analytics options point the track endpoint at a loopback server, and a clean hub and binding.
/// </summary>
public sealed class AnalyticsWorld : IDisposable
{
    public const string Token = "0123456789abcdef0123456789abcdef";

    private PackagedFiles? _files;

    /// <param name="mode">The analytics mode of the settings; null keeps the settings the app ships with.</param>
    public AnalyticsWorld(string? mode = "Development", string serverReply = "1")
    {
        Scope = new EngineTestScope();
        DataFolder = Scope.UseDataFolder();
        Reply = serverReply;
        Server = new LoopbackServer((request, reply) => Reply == "500" ? reply.Send(500, "") : reply.Send(200, Reply));
        if (mode != null) Settings(mode);
        else AssetGuidResolver.Install();
    }

    public EngineTestScope Scope { get; }

    public LogWatcher Log => Scope.log;

    public LoopbackServer Server { get; }

    public string DataFolder { get; }

    /// <summary>What the server answers: a body, or "500" for an error status.</summary>
    public string Reply { get; set; }

    public string CrashRecord => Path.Combine(DataFolder, "exception.txt");

    /// <summary>Writes the packaged settings: the product info and analytics options in the given mode.</summary>
    public void Settings(string mode, string productInfo = """
        , { "id": 3, "type": "PimoPlatform.GooglePlayProductInfo", "fields": { "m_AnalyticsName": "Dig", "m_Identifier": "com.example.dig" } }
        """)
    {
        _files ??= new PackagedFiles();
        _files.Resource("Variants/GooglePlay-Default.asset", """{ "type": "PimoPlatform.PlatformVariant" }""");
        _files.Resource("Settings/Production.template", $$"""
            { "objects": [ { "id": 1, "name": "Production", "components": [
                { "id": 2, "type": "PimoPlatform.PlatformSettingsTemplate", "fields": { "m_Platform": "GooglePlay" } }
                {{productInfo}}
                , { "id": 4, "type": "PimoMixpanelBinding.MixpanelAnalyticsOptions", "fields": {
                    "m_Mode": "{{mode}}", "m_TokenDebug": "{{Token}}", "m_TokenRelease": "", "m_ApiHost": "{{Server.Url("")}}" } }
              ] } ] }
            """);
        _files.Resource("PlatformVariantManager.template", """
            { "objects": [ { "id": 1, "name": "Manager", "components": [ { "id": 2, "type": "PimoPlatform.PlatformVariantManager",
                "fields": { "m_ActivePlatformVariant": { "asset": "Variants/GooglePlay-Default" } } } ] } ] }
            """);
        _files.Resource("PlatformSettingsMultiplexer.template", """
            { "objects": [ { "id": 1, "name": "Multiplexer", "components": [ { "id": 2, "type": "PimoPlatform.PlatformSettingsMultiplexer",
                "fields": { "m_Environments": [
                  { "m_Keys": [ { "asset": "Variants/GooglePlay-Default" } ], "m_Values": [ { "asset": "Settings/Production" } ] } ] } } ] } ] }
            """);
    }

    /// <summary>Runs frames until the server has received <paramref name="count"/> events, and decodes them.</summary>
    public List<TrackedEvent> Received(int count)
    {
        Scope.host.Pump(() => Server.Requests.Count >= count);
        // Let the send routines read their replies.
        Scope.host.Pump(() => EngineProbes.pendingOperationCount == 0, 5);
        Scope.host.RunFrames(2);
        return Server.Requests.Select(TrackedEvent.From).ToList();
    }

    public void Dispose()
    {
        Server.Dispose();
        _files?.Dispose();
        Scope.Dispose();
    }
}

/// <summary>A track request as the server saw it: its target and the event decoded from the data parameter.</summary>
public sealed record TrackedEvent(string Target, string Name, JsonElement Properties)
{
    public string? Text(string property) =>
        Properties.TryGetProperty(property, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    public static TrackedEvent From(ServerRequest request)
    {
        const string Prefix = "/track/?data=";
        Assert.StartsWith(Prefix, request.Target);
        string escaped = request.Target[Prefix.Length..];
        string json = Encoding.UTF8.GetString(Convert.FromBase64String(Uri.UnescapeDataString(escaped)));
        JsonElement root = JsonDocument.Parse(json).RootElement;
        return new TrackedEvent(request.Target, root.GetProperty("event").GetString()!, root.GetProperty("properties"));
    }
}
