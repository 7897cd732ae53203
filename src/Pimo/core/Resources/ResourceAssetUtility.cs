using System.Text.RegularExpressions;
using Engine.Hosting;

namespace PimoCore.Resources;

/// <summary>
/// Which project paths are resource assets. The content tool asks it while it builds the resource map; nothing in
/// the app calls it at run time.
/// </summary>
public static partial class ResourceAssetUtility
{
    /// <summary>The names of the two kinds of resource folder.</summary>
    public static class ResourceFolderName
    {
        /// <summary>The libraries' and titles' own resource folders.</summary>
        public const string Custom = "_Resources_";

        /// <summary>The packaged-resources folders.</summary>
        public const string Packaged = "Resources";
    }

    private const char Separator = '/';

    /// <summary>When set, answers <see cref="IsValidResourceAsset"/> in place of the built-in test.</summary>
    public static Func<string, bool>? IsValidResourceAssetFunc { get; set; }

    static ResourceAssetUtility() => EngineRuntime.RegisterReset(static () => IsValidResourceAssetFunc = null);

    /// <summary>Whether the path lies inside a folder named "_Resources_".</summary>
    public static bool IsCustomResourcePath(string? path) => IsInFolder(path, ResourceFolderName.Custom);

    /// <summary>Whether the path lies inside a folder named "Resources".</summary>
    public static bool IsPackagedResourcePath(string? path) => IsInFolder(path, ResourceFolderName.Packaged);

    public static bool IsResourcePath(string? path) => IsCustomResourcePath(path) || IsPackagedResourcePath(path);

    /// <summary>
    /// Whether the file at the path belongs in the resource map: inside a resource folder, not editor-only, not a
    /// folder, not a generated asset named by its GUID and not source code.
    /// </summary>
    public static bool IsValidResourceAsset(string path)
    {
        if (IsValidResourceAssetFunc is { } custom)
        {
            return custom(path);
        }
        if (!IsResourcePath(path))
        {
            return false;
        }
        if (path.Contains("/Editor/", StringComparison.Ordinal))
        {
            return false;
        }
        if (Directory.Exists(path))
        {
            return false;
        }
        if (GuidNamedAsset().IsMatch(path))
        {
            return false;
        }
        return !path.EndsWith(".cs", StringComparison.Ordinal);
    }

    private static bool IsInFolder(string? path, string folderName)
    {
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }
        // The folder's name between two separators, so that "MyResources" and a path ending in the folder do not count.
        return path.Contains(string.Format("{0}{1}{0}", Separator, folderName), StringComparison.Ordinal);
    }

    [GeneratedRegex(@"[a-z0-9]{32}\.asset$", RegexOptions.CultureInvariant)]
    private static partial Regex GuidNamedAsset();
}
