using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// What an asset bundle holds, as written by the content tool. Inside the bundle (a zip archive) it is the entry
/// <see cref="EntryName"/>; beside the bundle file the tool writes it again with the file's <see cref="crc"/> and
/// <see cref="size"/>, which the bundle map is made from (the file cannot carry its own checksum).
/// </summary>
/// <remarks>
/// JSON: <c>{ "format": 1, "name": "…", "hash": "32 hex digits", "crc": 123, "size": 456,
/// "assets": [ { "path": "Assets/…/Truck.svg", "file": "Resources/…/Truck.vectorimage" } ],
/// "scenes": [ { "path": "Assets/…/_Scenes_/Dig.scene", "file": "Scenes/…/_Scenes_/Dig.scene" } ] }</c>. "crc" and
/// "size" are 0 inside the archive. A packaged file's import settings travel beside it as the entry "file" + ".meta".
/// </remarks>
public sealed class AssetBundleManifest
{
    /// <summary>The manifest's entry inside a bundle.</summary>
    public const string EntryName = "bundle.json";

    /// <summary>What the content tool adds to a bundle file's name for the manifest it writes beside it.</summary>
    public const string SidecarExtension = ".manifest.json";

    public const int CurrentFormat = 1;

    public sealed record Item(string path, string file);

    public AssetBundleManifest(string name, Hash128 hash, IReadOnlyList<Item> assets, IReadOnlyList<Item> scenes, uint crc = 0, long size = 0)
    {
        this.name = name;
        this.hash = hash;
        this.assets = assets;
        this.scenes = scenes;
        this.crc = crc;
        this.size = size;
    }

    public string name { get; }
    public Hash128 hash { get; }

    /// <summary>The CRC-32 of the bundle file (0 inside the bundle itself).</summary>
    public uint crc { get; }

    /// <summary>The bundle file's length in bytes (0 inside the bundle itself).</summary>
    public long size { get; }

    /// <summary>The assets by project asset path, with the archive entry of each.</summary>
    public IReadOnlyList<Item> assets { get; }

    /// <summary>The scenes by project asset path, with the archive entry of each.</summary>
    public IReadOnlyList<Item> scenes { get; }

    public AssetBundleManifest WithFile(uint fileCrc, long fileSize) => new(name, hash, assets, scenes, fileCrc, fileSize);

    public string ToJson()
    {
        var root = new JsonObject
        {
            ["format"] = CurrentFormat,
            ["name"] = name,
            ["hash"] = hash.ToString(),
            ["crc"] = crc,
            ["size"] = size,
            ["assets"] = Items(assets),
            ["scenes"] = Items(scenes),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static JsonArray Items(IEnumerable<Item> items) =>
        new(items.Select(i => (JsonNode)new JsonObject { ["path"] = i.path, ["file"] = i.file }).ToArray());

    /// <summary>Reads a manifest; a malformed one throws <see cref="InvalidDataException"/>.</summary>
    public static AssetBundleManifest Parse(string json)
    {
        try
        {
            JsonObject root = JsonNode.Parse(json)?.AsObject() ?? throw new InvalidDataException("the manifest is empty");
            int format = root["format"]?.GetValue<int>() ?? 0;
            if (format != CurrentFormat)
            {
                throw new InvalidDataException($"the manifest's format {format} is not {CurrentFormat}");
            }
            string name = root["name"]?.GetValue<string>() is { Length: > 0 } n ? n : throw new InvalidDataException("the manifest names no bundle");
            Hash128 hash = Hash128.Parse(root["hash"]?.GetValue<string>());
            return new AssetBundleManifest(name, hash, ReadItems(root["assets"]), ReadItems(root["scenes"]),
                root["crc"]?.GetValue<uint>() ?? 0, root["size"]?.GetValue<long>() ?? 0);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"the manifest cannot be read: {e.Message}", e);
        }
    }

    private static Item[] ReadItems(JsonNode? node)
    {
        if (node is null)
        {
            return [];
        }
        return node.AsArray().Select(i =>
        {
            string path = i?["path"]?.GetValue<string>() ?? throw new InvalidDataException("an item has no path");
            string file = i["file"]?.GetValue<string>() ?? throw new InvalidDataException("an item has no file");
            return new Item(path, file);
        }).ToArray();
    }
}
