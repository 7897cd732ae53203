using Engine;
using PimoPlatform;

namespace PimoParents;

/// <summary>The app's identifier and version, as the update prompt compares them.</summary>
public static class AppInfoUtil
{
    /// <summary>The application identifier (the package name).</summary>
    public static string Identifier => Application.identifier;

    /// <summary>
    /// The product version's major and minor number and the build number; a version text that does not read (two to
    /// four numbers joined by dots) counts as 0.0; without product settings the version is 0.0.0.
    /// </summary>
    public static UpdateVersion Version
    {
        get
        {
            if (PlatformUtil.GetSettings<ProductInfo>() is not { } info) return new UpdateVersion(0, 0, 0);
            return VersionText.TryParse(info.Version, out var version)
                ? new UpdateVersion(version.Major, version.Minor, info.Build)
                : new UpdateVersion(0, 0, info.Build);
        }
    }

    public static string VersionString => Version.ToString();
}
