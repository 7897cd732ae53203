using Pimo.ContentTool.Sound;

namespace Pimo.ContentTool;

public sealed partial class ContentPlan
{
    /// <summary>Sound recipes built in this run, and those whose clip came from the cache unchanged.</summary>
    public int SoundsCompiled { get; set; }
    public int SoundsCached { get; set; }

    /// <summary>The cache files this plan's sounds came from or went into; the others are stale.</summary>
    public HashSet<string> SoundCacheFiles { get; } = new(StringComparer.Ordinal);
}

public static partial class ContentBuilder
{
    /// <summary>The clip a recipe builds, from the cache when its text and the synthesiser are unchanged; null on a problem.</summary>
    private static byte[]? CompileSound(ContentPlan plan, ContentAsset asset, string? cacheFolder)
    {
        byte[] recipe;
        try
        {
            recipe = File.ReadAllBytes(asset.FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            plan.Problems.Add(new ContentProblem(asset.FilePath, "CONTENT020", $"cannot read the sound recipe: {e.Message}"));
            return null;
        }
        string? cached = cacheFolder == null ? null : Path.GetFullPath(Path.Combine(cacheFolder, SoundCompiler.ContentHash(recipe) + SoundCompiler.ClipExtension));
        if (cached != null)
        {
            plan.SoundCacheFiles.Add(cached);
            if (File.Exists(cached))
            {
                plan.SoundsCached++;
                return File.ReadAllBytes(cached);
            }
        }
        byte[] clip;
        try
        {
            clip = SoundCompiler.Compile(System.Text.Encoding.UTF8.GetString(recipe));
        }
        catch (RecipeException e)
        {
            string where = e.Line <= 0 ? asset.FilePath : e.Column > 0 ? $"{asset.FilePath}({e.Line},{e.Column})" : $"{asset.FilePath}({e.Line})";
            plan.Problems.Add(new ContentProblem(where, "CONTENT021", $"the sound recipe does not build: {e.Message}"));
            return null;
        }
        catch (Exception e)
        {
            CompilerFault(plan, asset, e);
            return null;
        }
        plan.SoundsCompiled++;
        if (cached != null)
        {
            StoreInCache(cached, clip);
        }
        return clip;
    }

    /// <summary>Removes built clips from the cache that no recipe of the plan needs any more; returns how many went.</summary>
    public static int PruneSoundCache(ContentPlan plan, string cacheFolder) => PruneCache(cacheFolder, plan.SoundCacheFiles);

    /// <summary>Puts a compiled file into its cache folder whole: a build stopped half way leaves no torn entry.</summary>
    private static void StoreInCache(string cached, byte[] contents)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
        string temporary = cached + ".tmp";
        File.WriteAllBytes(temporary, contents);
        File.Move(temporary, cached, overwrite: true);
    }

    /// <summary>Removes the files of a cache folder that are not in <paramref name="keep"/> (full paths); returns how many went.</summary>
    private static int PruneCache(string cacheFolder, HashSet<string> keep)
    {
        if (!Directory.Exists(cacheFolder))
        {
            return 0;
        }
        int removed = 0;
        foreach (string file in Directory.EnumerateFiles(cacheFolder))
        {
            if (!keep.Contains(Path.GetFullPath(file)))
            {
                File.Delete(file);
                removed++;
            }
        }
        return removed;
    }
}
