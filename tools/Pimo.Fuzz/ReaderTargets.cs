/*
 * Builds fuzz targets that pair a source of seeds with a method that drives one reader. The text
 * readers decode the bytes and go on to use what was parsed, except for sound recipes, which are
 * only parsed. The two binary targets get their seeds by building and packaging the tree's own
 * animation recipes, and destroy the assets each input makes. Compiled art and the recipe list are
 * lazy and shared by the three animation targets of one All call. Seeds drawn from the tree are
 * sorted by path, because the mutator picks them by position and parent and child must agree.
 */
using System.Text;
using Engine;
using Engine.Scenes;
using Pimo.ContentTool;
using Pimo.ContentTool.Animation;
using PimoCore.AssetBundles;
using PimoEngine;
using PimoLocalization;
using PimoMesh;
using PimoVectorGraphics;

namespace Pimo.Fuzz;

/// <summary>
/// The readers of the app's own stored data and of its content recipes: string tables, the locale preference, the
/// bundle map, packaged mesh animations (layered and single-mesh), mesh-animation recipes and sound recipes.
/// </summary>
internal static class ReaderTargets
{
    /// <summary>
    /// Shared by the JSON targets. The numbers straddle type limits: 2147483648 and -2147483649 lie
    /// just outside a 32-bit integer, and 4294967296 just outside an unsigned one.
    /// </summary>
    private static readonly string[] JsonTokens =
    [
        "{", "}", "[", "]", ",", ":", "\"\\ud800\"", "\"\\u0000\"", "null", "true", "false", "1e400", "-1e400", "NaN",
        "/* c */", "// c\n", "\"\\", "\uFEFF", "[[[[[[[[[[[[[[[[", "{\"a\":{\"a\":{\"a\":", "2147483648", "-2147483649", "0.0",
        "-0", "1e-400", "4294967296", "9223372036854775808", "\"\"",
    ];

    /// <summary>
    /// Adds the member names of string tables and of the locale preference, which share this list,
    /// with placeholders and both well-formed and odd language tags.
    /// </summary>
    private static readonly string[] TableTokens =
    [
        "\"localizedStrings\"", "\"key\"", "\"values\"", "\"plural\"", "\"comment\"", "\"reference\"", "\"[extern].\"",
        "\"NA\"", "\"{0}\"", "\"{1:N}\"", "[null]", "\"localeIdentifier\"", "\"preferredLanguageIdentifiers\"", "\"ru-RU\"",
        "\"zh-Hans-CN\"", "\"pt-BR\"", "\"ja\"", "\"-\"", "\"x-\"", "\"en_US\"",
    ];

    private static readonly string[] MapTokens =
    [
        "\"assetBundles\"", "\"remoteAdaptorTypes\"", "\"adaptorTypes\"", "\"name\"", "\"hash\"", "\"crc\"", "\"path\"",
        "\"size\"", "\"installTimeDelivery\"", "\"StreamingAssets\"", "\"HostedAssetBundle\"", "\"CloudContentDelivery\"",
        "\"OnDemandResources\"", "\"PlayAssetDelivery\"", "\"Unknown\"", "\"0123456789abcdef0123456789abcdef\"", "[null]",
        "{}",
    ];

    /// <summary>
    /// Member names and values of animation recipes. The art paths are relative and resolve against
    /// the recipe's folder, so a dropped-in path can name art that really exists in the tree.
    /// </summary>
    private static readonly string[] RecipeTokens =
    [
        "\"framesPerSecond\"", "\"pixelsPerMeter\"", "\"size\"", "\"anchor\"", "\"layers\"", "\"art\"", "\"frames\"",
        "\"singleMesh\"", "\"at\"", "\"pivot\"", "\"scale\"", "\"rotate\"", "\"color\"", "\"hold\"", "\"tween\"", "\"ease\"",
        "\"sounds\"", "\"#ff8a3d\"", "\"#12345678\"", "\"#zz\"", "[0, 0]", "[1e30, -1e30]", "[-1, 0]", "\"Parts/Dot.svg\"",
        "\"../Art/BrandMark.svg\"", "\"Sounds/Tap\"", "{ \"tween\": 3 }", "{ \"tween\": 100000 }", "64", "65", "240", "0",
    ];

    private static readonly string[] SoundTokens =
    [
        "\"peak\"", "\"loop\"", "\"length\"", "\"tempo\"", "\"seed\"", "\"instruments\"", "\"phrases\"", "\"tracks\"",
        "\"layers\"", "\"echo\"", "\"reverb\"", "\"wave\"", "\"noise\"", "\"pitch\"", "\"envelope\"", "\"notes\"",
        "\"sine\"", "\"square\"", "\"C4\"", "\"C#9 q\"", "\"r h\"", "\"Z9\"", "600", "601", "0.01", "\"fm\"", "\"filter\"",
    ];

    // Tokens go in as UTF-8: these stay single bytes (a short text's length, a small count, a mesh index of −1 is done by the number edits).
    private static readonly string[] BinaryTokens = ["PMANI", "PMCLP", "\u0001\u0000\u0000\u0000", "\u0000\u0000\u0000\u0000", "\u007F", "\u0005Sound"];

    public static IEnumerable<FuzzTarget> All(string repo)
    {
        string assets = Path.Combine(repo, "assets");
        string animations = Path.Combine(assets, "PimoApp", "_Resources_", "Animations");
        // Compiling art is slow, so it waits until a target's seeds or run first ask for it.
        // Targets that need no art never trigger it.
        var art = new Lazy<Dictionary<string, VectorImage>>(() => CompileArt(assets));
        var recipes = new Lazy<(string Folder, byte[] Text)[]>(() => Recipes(assets));
        var parsedTable = new[] { typeof(SceneDataException) };

        // The pattern matches any JSON file under the assets folder; the filter keeps those that
        // mention "localizedStrings".
        yield return new FuzzTarget
        {
            Name = "string-table",
            Description = "string tables (one language's file), read and looked up as a table does",
            SeedSource = () => Files(assets, "*.json").Where(b => Text(b).Contains("\"localizedStrings\"", StringComparison.Ordinal)).ToArray(),
            Tokens = [.. JsonTokens, .. TableTokens],
            Documented = parsedTable,
            BatchSize = 50_000,
            Run = b => LookUpTable(Text(b)),
        };
        yield return new FuzzTarget
        {
            Name = "locale-pref",
            Description = "the stored locale preference, read into the locale the app speaks",
            SeedSource = LocaleSeeds,
            Tokens = [.. JsonTokens, .. TableTokens],
            Documented = parsedTable,
            BatchSize = 50_000,
            Run = b => ReadLocale(Text(b)),
        };
        yield return new FuzzTarget
        {
            Name = "bundle-map",
            Description = "the bundle map (AssetBundleMap.json), read and asked about every bundle",
            SeedSource = () => MapSeeds(assets),
            Tokens = [.. JsonTokens, .. MapTokens],
            BatchSize = 20_000,
            Documented = [typeof(InvalidDataException)],
            Run = b => AskMap(Text(b)),
        };
        // Seeds are the tree's recipes, built and written in the layered format, so edits start
        // from files the reader accepts. The asset is destroyed after each input, which lets one
        // child read a whole batch without keeping them.
        yield return new FuzzTarget
        {
            Name = "meshanimation",
            Description = "packaged layered mesh animations (.meshanimation) read into assets",
            Binary = true,
            SeedSource = () => recipes.Value.Select(r => Packaged(r, art.Value, single: false)).OfType<byte[]>().ToArray(),
            Tokens = BinaryTokens,
            Documented = [typeof(InvalidDataException)],
            BatchSize = 50_000,
            Run = b => DestroyAnimation(MeshAnimationFile.ToAsset(MeshAnimationFile.Read(new MemoryStream(b), "fuzz.meshanimation"), "fuzz")),
        };
        yield return new FuzzTarget
        {
            Name = "meshclip",
            Description = "packaged single-mesh animations (.meshclip) read into assets",
            Binary = true,
            SeedSource = () => recipes.Value.Select(r => Packaged(r, art.Value, single: true)).OfType<byte[]>().ToArray(),
            Tokens = BinaryTokens,
            Documented = [typeof(InvalidDataException)],
            BatchSize = 50_000,
            Run = b => DestroyClip(MeshAnimationAssetFile.ToAsset(MeshAnimationAssetFile.Read(new MemoryStream(b), "fuzz.meshclip"), "fuzz")),
        };
        yield return new FuzzTarget
        {
            Name = "meshanim-recipe",
            Description = "mesh-animation recipes (.meshanim.json) built, packaged and read back, as the content build does",
            SeedSource = () =>
            {
                _ = art.Value; // compiled (and cached) with the seeds, before the first input waits on it
                // Each recipe is used twice, as it stands and with singleMesh set, so both
                // branches of BuildRecipe have seeds.
                return recipes.Value.SelectMany(r => new[] { r.Text, SingleMesh(r.Text) }).ToArray();
            },
            Tokens = [.. JsonTokens, .. RecipeTokens],
            Documented = [typeof(AnimationRecipeException)],
            BatchSize = 2_000,
            Run = b => BuildRecipe(Text(b), animations, art.Value),
        };
        // Stops at parsing: an input counts as accepted once Parse returns, and its result is
        // dropped.
        yield return new FuzzTarget
        {
            Name = "sound-recipe-read",
            Description = "sound recipes (.sound.json) read and checked, without synthesis",
            SeedSource = () => Files(assets, "*.sound.json").ToArray(),
            Tokens = [.. JsonTokens, .. SoundTokens],
            Documented = [typeof(Pimo.ContentTool.Sound.RecipeException)],
            BatchSize = 50_000,
            Run = b => Pimo.ContentTool.Sound.RecipeReader.Parse(Text(b)),
        };
    }

    /// <summary>
    /// Chosen languages differ in their plural forms: Japanese has one, English two, and Russian
    /// more.
    /// </summary>
    private static readonly Language[] TableLanguages = [new("en"), new("fr"), new("ru"), new("ja"), new("pt-BR")];

    /// <summary>Reads a table file as a string table does, then asks it for every key's text and plural forms.</summary>
    private static void LookUpTable(string text)
    {
        var file = JsonUtility.FromJson<LocalizedStringDictionary.File>(text);
        var table = new LocalizedStringDictionary(file?.localizedStrings);
        // Both the file and its list may be null after parsing mutated text, and the loop then has
        // nothing to do.
        foreach (var json in file?.localizedStrings ?? [])
        {
            // Skips entries without a key and keys the table does not hold.
            if (json?.key is not { } key || !table.TryGetValue(key, out var entry)) continue;
            _ = entry.GetString();
            foreach (var language in TableLanguages)
            {
                var rule = LocalizedString.GetPluralizationRule(language);
                // Runs past 20 because some rules look at the last digits: in Russian 11 and 12
                // take the form for many, while 21 goes with 1 and 22 with 2.
                for (int count = -1; count <= 22; count++) _ = entry.GetPluralString(count, rule);
                // Passes the index of the second form where there is one: two or more values give
                // 1, a single value gives 0, and none or null gives -1.
                _ = LocalizedString.GetPluralizationEmptyOrNotApplicableRule(language)(entry.Values?.ToArray(), Math.Min(1, (entry.Values?.Length ?? 0) - 1));
            }
        }
    }

    /// <summary>
    /// A full record in indented layout, one in compact layout with script subtags, and one with
    /// nothing set.
    /// </summary>
    private static byte[][] LocaleSeeds() => Utf8(
        JsonUtility.ToJson(new LocaleProvider.Json { localeIdentifier = "fr-FR", preferredLanguageIdentifiers = ["fr", "en"] }, prettyPrint: true),
        JsonUtility.ToJson(new LocaleProvider.Json { localeIdentifier = "zh-Hant-TW", preferredLanguageIdentifiers = ["zh-Hant", "ja", "ru"] }),
        JsonUtility.ToJson(new LocaleProvider.Json()));

    /// <summary>The stored record as the locale provider reads it, and the locale it makes with its languages' rules.</summary>
    private static void ReadLocale(string text)
    {
        var stored = JsonUtility.FromJson<LocaleProvider.Json>(text) ?? new LocaleProvider.Json();
        // The stored record comes first and a complete en-US record second, so the provider's
        // methods always have a filled-in source to choose from.
        LocaleProvider.Json[] sources = [stored, new LocaleProvider.Json { localeIdentifier = "en-US", preferredLanguageIdentifiers = ["en"] }];
        var locale = new Locale(LocaleProvider.GetLocaleIdentifier(sources), LocaleProvider.GetPreferredLanguages(sources));
        _ = locale.Identifier;
        _ = locale.ToString();
        // Goes through the languages the input itself named, so the plural rules are also looked
        // up for mutated tags.
        foreach (var language in locale.PreferredLanguages)
        {
            _ = language.Identifier;
            _ = LocalizedString.GetPluralCount(language);
            _ = LocalizedString.GetPluralizationRule(language)(3);
        }
    }

    /// <summary>
    /// Lazy makes the setup run once per process, on the first map read. The value true carries no
    /// meaning.
    /// </summary>
    private static readonly Lazy<bool> MapWorld = new(() =>
    {
        // A region lookup answers at once without leaving the machine: a map naming both remote sources asks for
        // one. (The map's preferences are only read and set in memory here; nothing saves them.)
        PimoCore.DownloadRegion.DownloadRegionOperation.GetDeviceRegionCodeFunc = () => "CN";
        return true;
    });

    private static byte[][] MapSeeds(string assets)
    {
        _ = typeof(PimoCore.Resources.ResourceMap);
        // The plan compiles every piece of art and sound; kept in caches of the runner's own, the children that follow
        // the first make it in moments rather than seconds.
        string cache = Path.Combine(Path.GetTempPath(), "pimo-fuzz-content");
        // Keeps only planned files that carry text and whose output path ends in the map's file
        // name.
        var built = ContentBuilder.Plan(assets, Path.Combine(cache, "art"), Path.Combine(cache, "sound")).Files.Where(f => f.Text != null && f.OutputPath.EndsWith(AssetBundleMap.FileName, StringComparison.Ordinal))
            .Select(f => f.Text!);
        // Covers cases side by side: a local bundle, a remote one with two adaptors and
        // install-time delivery, and one with an empty hash and no path, size or checksum set.
        var record = new AssetBundleMap.JsonRecord
        {
            remoteAdaptorTypes = ["HostedAssetBundle", "CloudContentDelivery"],
            assetBundles =
            [
                new() { name = "pimoapp-sounds", hash = "0123456789abcdef0123456789abcdef", crc = 42, path = "bundles/sounds", size = 4096, adaptorTypes = ["StreamingAssets"] },
                new() { name = "quorvik", hash = "fedcba9876543210fedcba9876543210", crc = 7, path = "bundles/q", size = 1 << 20,
                    adaptorTypes = ["HostedAssetBundle", "CloudContentDelivery"], installTimeDelivery = true },
                new() { name = "extra", hash = "", adaptorTypes = ["OnDemandResources"] },
            ],
        };
        // The last sample names a remote adaptor but has no bundles, so the bundle loop of AskMap
        // then sees only "missing".
        return Utf8([.. built, JsonUtility.ToJson(record, prettyPrint: true), "{ \"remoteAdaptorTypes\": [\"CloudContentDelivery\"], \"assetBundles\": [] }"]);
    }

    /// <summary>Reads the map as the app does, then asks every question the app asks of each bundle it names.</summary>
    private static void AskMap(string text)
    {
        // Must come before the map is read and asked, so that the region lookup is already
        // replaced.
        _ = MapWorld.Value;
        var map = AssetBundleMap.Parse(text);
        // The added name asks about a bundle the map need not contain, so the lookups' handling of
        // unknown names is exercised too.
        foreach (string name in map.AssetBundleNamesToMetadata.Keys.Append("missing"))
        {
            _ = map.GetSupportedAdaptorTypes(name);
            _ = map.GetAssetBundleHash(name);
            _ = map.GetFileSize(name);
            _ = map.IsRemote(name);
        }
        _ = map.CurrentRemoteAdaptorType;
        // The map's own output must parse again. The two maps are not compared; only an exception
        // here shows up.
        AssetBundleMap.Parse(map.ToJsonString());
    }

    /// <summary>
    /// The art the recipes name, compiled from the tree by its path below the assets folder. Compiled art is kept by
    /// its content hash in a cache of the runner's own, so only the first process (the parent) pays for compiling.
    /// </summary>
    private static Dictionary<string, VectorImage> CompileArt(string assets)
    {
        // Keys are full paths compared by exact case, the same form that ArtFrom looks up.
        var images = new Dictionary<string, VectorImage>(StringComparer.Ordinal);
        string cache = Path.Combine(Path.GetTempPath(), "pimo-fuzz-content", "recipe-art");
        Directory.CreateDirectory(cache);
        foreach (string file in Directory.EnumerateFiles(assets, "*.svg", SearchOption.AllDirectories))
        {
            try
            {
                // Settings come from the .meta file beside the drawing, or are the defaults where
                // there is none.
                string meta = file + ".meta";
                var settings = File.Exists(meta) ? ArtSettings.FromMeta(File.ReadAllText(meta), meta) : new ArtSettings();
                byte[] svg = File.ReadAllBytes(file);
                // The name is a hash over the drawing's bytes and its settings, so changing either
                // leads to a new cache entry and stale art is never picked up.
                string cached = Path.Combine(cache, ArtCompiler.ContentHash(svg, settings));
                byte[] compiled;
                if (File.Exists(cached)) compiled = File.ReadAllBytes(cached);
                else
                {
                    compiled = ArtCompiler.Compile(File.ReadAllText(file), settings);
                    // Written under a name of this process's own and then moved into place, so
                    // that another process checking the cache does not find a half-written file.
                    string partial = cached + "." + Environment.ProcessId;
                    File.WriteAllBytes(partial, compiled);
                    File.Move(partial, cached, overwrite: true);
                }
                using var stream = new MemoryStream(compiled);
                images[Path.GetFullPath(file)] = VectorImage.Read(stream, file);
            }
            catch (ArtCompileException)
            {
                // Art that does not compile is not named by any recipe that builds.
            }
        }
        return images;
    }

    /// <summary>
    /// The ordinal sort fixes the order of the seeds. File enumeration promises none, and a
    /// different order in the parent would make it rebuild another input than the child read.
    /// </summary>
    private static (string Folder, byte[] Text)[] Recipes(string assets) =>
        Directory.EnumerateFiles(assets, "*" + MeshAnimationRecipe.RecipeExtension, SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => (Path.GetDirectoryName(Path.GetFullPath(f))!, File.ReadAllBytes(f))).ToArray();

    /// <summary>
    /// Returns a lookup bound to one folder. From the Animations folder, "../Art/BrandMark.svg"
    /// leads to assets/PimoApp/_Resources_/Art/BrandMark.svg; a path with no compiled art gives
    /// null.
    /// </summary>
    private static MeshAnimationRecipe.ArtSource ArtFrom(Dictionary<string, VectorImage> art, string folder) => relative =>
    {
        string full;
        try
        {
            // Mutated paths can hold characters such as a NUL, for which GetFullPath throws
            // ArgumentException. That is answered as art not found, not as a fault of the recipe
            // reader.
            full = Path.GetFullPath(Path.Combine(folder, relative));
        }
        catch (ArgumentException)
        {
            return null;
        }
        return art.GetValueOrDefault(full);
    };

    /// <summary>The tree's sounds stand under "…/Sounds/"; any name there counts as packaged.</summary>
    private static bool SoundExists(string resourcePath) => resourcePath.Contains("/Sounds/", StringComparison.Ordinal);

    /// <summary>
    /// The file name only places the recipe in the folder; nothing is written there.
    /// </summary>
    private static MeshAnimationData Build(string text, string folder, Dictionary<string, VectorImage> art) =>
        MeshAnimationRecipe.Build(text, Path.Combine(folder, "fuzz.meshanim.json"), ArtFrom(art, folder), SoundExists);

    /// <summary>
    /// Makes a binary seed from a recipe: Build yields the layered data, which is flattened first
    /// when the single-mesh format is wanted.
    /// </summary>
    private static byte[]? Packaged((string Folder, byte[] Text) recipe, Dictionary<string, VectorImage> art, bool single)
    {
        var data = Build(Text(recipe.Text), recipe.Folder, art);
        using var output = new MemoryStream();
        if (single) MeshAnimationAssetFile.Write(MeshClipRecipe.Flatten(data), output);
        else MeshAnimationFile.Write(data, output);
        return output.ToArray();
    }

    private static byte[] SingleMesh(byte[] recipe)
    {
        string text = Text(recipe);
        // The property goes in right after the first brace: "{ "size": 1 }" becomes "{
        // "singleMesh": true, "size": 1 }". Without a brace the index is -1, and the property
        // lands in front of the whole text.
        int brace = text.IndexOf('{');
        return Encoding.UTF8.GetBytes(text[..(brace + 1)] + " \"singleMesh\": true," + text[(brace + 1)..]);
    }

    /// <summary>
    /// Builds the recipe as if it stood in <paramref name="folder"/>, packages it as the content build does and reads the
    /// package back, which must succeed.
    /// </summary>
    private static void BuildRecipe(string text, string folder, Dictionary<string, VectorImage> art)
    {
        var data = Build(text, Path.GetFullPath(folder), art);
        using var output = new MemoryStream();
        // The recipe text itself decides the format, so a mutation that adds or removes singleMesh
        // switches the branch.
        if (MeshAnimationRecipe.IsSingleMesh(text, "fuzz.meshanim.json"))
        {
            MeshAnimationAssetFile.Write(MeshClipRecipe.Flatten(data), output);
            // Writing leaves the position at the end; without the rewind the reader would find no
            // bytes.
            output.Position = 0;
            MeshAnimationAssetFile.Read(output, "fuzz.meshclip");
        }
        else
        {
            MeshAnimationFile.Write(data, output);
            output.Position = 0;
            MeshAnimationFile.Read(output, "fuzz.meshanimation");
        }
    }

    private static void DestroyAnimation(MeshAnimation asset)
    {
        // Frames may share a mesh, so Distinct keeps one from being destroyed twice. The meshes go
        // before the asset, through which they are found.
        foreach (var mesh in (asset.Frames ?? []).SelectMany(f => f.Meshes ?? []).Distinct())
            if (mesh != null) EngineObject.DestroyImmediate(mesh);
        EngineObject.DestroyImmediate(asset);
    }

    private static void DestroyClip(MeshAnimationAsset asset)
    {
        // Drops null frames and copies the rest to a list, which is walked twice: first for their
        // meshes, then to destroy the frames themselves. The meshes must go first, since they are
        // reached through the frames.
        var frames = (asset.Meshes ?? []).OfType<MeshAsset>().ToList();
        foreach (var mesh in frames.Select(f => f.Mesh).Distinct())
            if (mesh != null) EngineObject.DestroyImmediate(mesh);
        foreach (var frame in frames) EngineObject.DestroyImmediate(frame);
        if (asset.Audio != null) EngineObject.DestroyImmediate(asset.Audio);
        EngineObject.DestroyImmediate(asset);
    }

    /// <summary>
    /// Bytes that are not valid UTF-8 become replacement characters and do not throw, so any
    /// mutated input still reaches the reader as text.
    /// </summary>
    private static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    private static byte[][] Utf8(params string[] texts) => texts.Select(Encoding.UTF8.GetBytes).ToArray();

    /// <summary>
    /// Sorted by path so that parent and child number the seeds alike. A missing folder gives no
    /// files instead of an exception.
    /// </summary>
    private static IEnumerable<byte[]> Files(string folder, string pattern) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(File.ReadAllBytes)
            : [];
}
