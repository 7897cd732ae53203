using System.Text.Json;
using Engine;
using Engine.Scenes;

namespace Pimo.Tests.Core;

/// <summary>
/// A temporary packaged-resources folder (and scenes folder) that the engine reads from while the test runs (the
/// test's world reset points the engine back at the packaged folders), with helpers that write the generated maps in
/// their stored form.
/// </summary>
public sealed class PackagedFiles : IDisposable
{
    public PackagedFiles()
    {
        Root = Path.Combine(Path.GetTempPath(), "pimo-core-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ResourcesRoot);
        Directory.CreateDirectory(ScenesRoot);
        Resources.rootFolder = ResourcesRoot;
        SceneCatalog.rootFolder = ScenesRoot;
    }

    public string Root { get; }
    public string ResourcesRoot => Path.Combine(Root, "Resources");
    public string ScenesRoot => Path.Combine(Root, "Scenes");

    /// <summary>Writes a packaged file (path with extension, relative to the resources folder).</summary>
    public PackagedFiles Resource(string relativePath, string content)
    {
        string full = Path.Combine(ResourcesRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, content);
        // The engine indexes the folder once; point it at the folder again so it sees the new file.
        Resources.rootFolder = ResourcesRoot;
        return this;
    }

    /// <summary>Writes the resource map with rows of (asset path, GUID, bundle name, resource path).</summary>
    public PackagedFiles ResourceMap(params (string? AssetPath, string? Guid, string? Bundle, string? ResourcePath)[] rows) =>
        Resource("ResourceMap.asset", Map("PimoCore.Resources.ResourceMap", "m_Values",
            rows.Select(r => new Dictionary<string, string?> { ["AssetPath"] = r.AssetPath, ["Guid"] = r.Guid, ["AssetBundleName"] = r.Bundle, ["ResourcePath"] = r.ResourcePath })));

    public PackagedFiles SceneMap(params (string? AssetPath, string? Guid, string? Bundle)[] rows) =>
        Resource("SceneMap.asset", Map("PimoCore.Scenes.SceneMap", "m_Values",
            rows.Select(r => new Dictionary<string, string?> { ["AssetPath"] = r.AssetPath, ["Guid"] = r.Guid, ["AssetBundleName"] = r.Bundle })));

    public PackagedFiles SubmoduleMap(params (string? Name, string? Path, string? Type)[] rows) =>
        Resource("SubmoduleMap.asset", Map("PimoCore.Submodules.SubmoduleMap", "m_Elements",
            rows.Select(r => new Dictionary<string, string?> { ["SubmoduleName"] = r.Name, ["SubmodulePath"] = r.Path, ["SubmoduleType"] = r.Type })));

    private static string Map(string type, string field, IEnumerable<Dictionary<string, string?>> rows) =>
        JsonSerializer.Serialize(new Dictionary<string, object> { ["type"] = type, ["fields"] = new Dictionary<string, object> { [field] = rows.ToArray() } });

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
