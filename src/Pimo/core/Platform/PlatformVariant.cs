using Engine;
using PimoCore.Menu;

namespace PimoPlatform;

/// <summary>
/// One build variant of a platform. Its asset name is its identity: the platform's name, "-" and the variant's name
/// (GooglePlay-Default).
/// </summary>
[CreateAsset("Pimo/Platform/Platform Variant")]
public sealed class PlatformVariant : ScriptableAsset
{
    public const string Default = "Default";
    public const string DefaultSuffix = "-Default";

    public string FullName => name;

    /// <summary>The text after the first "-" up to the next one; empty without a "-".</summary>
    public string ShortName
    {
        get
        {
            string[] pieces = name.Split('-');
            return pieces.Length > 1 ? pieces[1] : "";
        }
    }

    public bool IsDefault => name.EndsWith(DefaultSuffix, StringComparison.Ordinal);

    /// <summary>The platform that the name starts with, or <see cref="PimoPlatform.Platform.Unknown"/> (after an error line).</summary>
    public Platform Platform => GetPlatformFromPlatformVariantName(name, out Platform platform) ? platform : Platform.Unknown;

    public override string ToString() => FullName;

    /// <summary>
    /// Reads the platform from a variant name: the text before the first "-" must be a platform's exact name.
    /// Logs an error and gives <see cref="PimoPlatform.Platform.Unknown"/> otherwise.
    /// </summary>
    public static bool GetPlatformFromPlatformVariantName(string name, out Platform platform)
    {
        platform = Platform.Unknown;
        int hyphen = name.IndexOf('-', StringComparison.Ordinal);
        if (hyphen < 0)
        {
            Debug.LogError("Platform variant " + name + " does not have a hyphenated name!");
            return false;
        }
        string prefix = name[..hyphen];
        // Names only: Enum.TryParse would also take numbers and other letter cases.
        if (!Enum.GetNames<Platform>().Contains(prefix, StringComparer.Ordinal))
        {
            Debug.LogError("Platform variant " + name + " does not start with the name of a valid platform!");
            return false;
        }
        platform = Enum.Parse<Platform>(prefix);
        return true;
    }
}
