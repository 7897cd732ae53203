/*
 * Turns one animation recipe into packaged bytes while the resources are being planned. The recipe
 * text goes to MeshAnimationRecipe.Build, which calls back into the plan through two local
 * functions: Art resolves and compiles a vector image, SoundExists checks a sound's resource path.
 * Both search plan.Assets, so that list must be complete before the first call. Failures end up in
 * plan.Problems with a null result, and the caller then skips the asset.
 */
using Pimo.ContentTool.Animation;
using PimoCore.Resources;
using PimoVectorGraphics;

namespace Pimo.ContentTool;

public static partial class ContentBuilder
{
    /// <summary>
    /// The packaged animation a recipe builds from the art it names, with its file extension (layered, or single-mesh
    /// when the recipe asks); null on a problem, which is reported.
    /// </summary>
    private static (byte[] Bytes, string Extension)? CompileAnimation(ContentPlan plan, ContentAsset asset, string? artCacheFolder)
    {
        string text;
        try
        {
            text = File.ReadAllText(asset.FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            plan.Problems.Add(new ContentProblem(asset.FilePath, "CONTENT030", $"cannot read the animation recipe: {e.Message}"));
            return null;
        }
        string folder = Path.GetDirectoryName(Path.GetFullPath(asset.FilePath))!;
        var byFile = plan.Assets.ToDictionary(a => Path.GetFullPath(a.FilePath), StringComparer.Ordinal);
        bool artFailed = false;
        VectorImage? Art(string relative)
        {
            string full = Path.GetFullPath(Path.Combine(folder, relative));
            // The lookup is by exact, case-sensitive full path, so art outside the planned tree
            // yields null even if the file exists. artFailed stays false here, which lets the
            // recipe's own error be reported below.
            if (!byFile.TryGetValue(full, out var art) || !full.EndsWith(ArtExtension, StringComparison.OrdinalIgnoreCase)) return null;
            // Goes through the shared art cache and its counters, so art that is also packaged by
            // itself need not be compiled twice when a cache folder is given.
            if (CompileArt(plan, art, artCacheFolder) is not { } bytes)
            {
                artFailed = true; // the art's own problem is reported already
                return null;
            }
            using var stream = new MemoryStream(bytes);
            return VectorImage.Read(stream, art.AssetPath);
        }
        try
        {
            var data = MeshAnimationRecipe.Build(text, asset.FilePath, Art, SoundExists);
            using var output = new MemoryStream();
            // The extension returned with the bytes becomes part of the packaged name, so each
            // format must keep its own.
            if (MeshAnimationRecipe.IsSingleMesh(text, asset.FilePath))
            {
                PimoEngine.MeshAnimationAssetFile.Write(MeshClipRecipe.Flatten(data), output);
                return (output.ToArray(), PimoEngine.MeshAnimationAssetFile.Extension);
            }
            PimoMesh.MeshAnimationFile.Write(data, output);
            return (output.ToArray(), PimoMesh.MeshAnimationFile.Extension);
        }
        catch (AnimationRecipeException e)
        {
            if (!artFailed) plan.Problems.Add(new ContentProblem(asset.FilePath, "CONTENT031", $"the animation does not build: {e.Message}"));
            return null;
        }
        catch (Exception e)
        {
            CompilerFault(plan, asset, e);
            return null;
        }

        // Matches the path without extension: "Assets/Lib/Resources/Sfx/hit.wav" answers to
        // "Sfx/hit". A sound recipe answers to its clip's path instead.
        bool SoundExists(string resourcePath) => plan.Assets.Any(a =>
            ResourceAssetUtility.IsValidResourceAsset(a.AssetPath) &&
            (Sound.SoundCompiler.IsRecipe(a.AssetPath) ? Sound.SoundCompiler.ClipResourcePath(ResourcePathOf(a.AssetPath)) == resourcePath
                : (a.AssetPath.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || a.AssetPath.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
                  && ResourcePathOf(a.AssetPath) == resourcePath));
    }
}
