using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Scenes;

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

    /// <summary>
    /// Reads a manifest with the engine's data reader (as scenes are read: a repeated key or half of a surrogate
    /// pair is malformed too); a malformed one throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static AssetBundleManifest Parse(string json)
    {
        try
        {
            if (DataJson.Parse(json, EntryName) is not DataObject root)
            {
                throw new InvalidDataException("the manifest is not an object");
            }
            int format = root.Get("format") is { } f ? (int)Whole(f, "format", int.MinValue, int.MaxValue) : 0;
            if (format != CurrentFormat)
            {
                throw new InvalidDataException($"the manifest's format {format} is not {CurrentFormat}");
            }
            string name = root.Get("name") is DataString { Value: { Length: > 0 } n } ? n : throw new InvalidDataException("the manifest names no bundle");
            Hash128 hash = Hash128.Parse(root.Get("hash") is DataString h ? h.Value : null);
            uint crc = root.Get("crc") is { } c ? (uint)Whole(c, "crc", 0, uint.MaxValue) : 0;
            long size = root.Get("size") is { } z ? Whole(z, "size", long.MinValue, long.MaxValue) : 0;
            return new AssetBundleManifest(name, hash, ReadItems(root.Get("assets"), "assets"), ReadItems(root.Get("scenes"), "scenes"), crc, size);
        }
        catch (SceneDataException e)
        {
            throw new InvalidDataException($"the manifest cannot be read: {e.Message}", e);
        }
    }

    private static long Whole(DataNode node, string field, long min, long max) =>
        node is DataNumber { IsInteger: true, Integer: var v } && v >= min && v <= max
            ? v
            : throw new InvalidDataException($"the manifest's \"{field}\" is not a whole number from {min} to {max}");

    private static Item[] ReadItems(DataNode? node, string field)
    {
        if (node is null or DataNull)
        {
            return [];
        }
        if (node is not DataArray items)
        {
            throw new InvalidDataException($"the manifest's \"{field}\" is not a list");
        }
        return items.Items.Select(i =>
        {
            var item = i as DataObject ?? throw new InvalidDataException($"an item of \"{field}\" is not an object");
            string path = item.Get("path") is DataString p ? p.Value : throw new InvalidDataException("an item has no path");
            string file = item.Get("file") is DataString fl ? fl.Value : throw new InvalidDataException("an item has no file");
            return new Item(path, file);
        }).ToArray();
    }
}
