namespace Engine.Scenes;

/// <summary>
/// Turns the asset GUIDs that files use in <c>{ "asset": guid }</c> into resource paths. The app's core layer installs
/// <see cref="Resolver"/> (over its resource map) at start-up; until then a GUID cannot be resolved.
/// </summary>
public static class AssetGuids
{
    /// <summary>Maps a GUID to the resource path it is loaded from, or null when it names no packaged resource.</summary>
    public static Func<string, string?>? Resolver { get; set; }

    /// <summary>Whether a text has the form of an asset GUID: 32 lower-case hexadecimal digits.</summary>
    public static bool IsGuid(string text)
    {
        if (text.Length != 32)
        {
            return false;
        }
        foreach (char c in text)
        {
            if (c is not ((>= '0' and <= '9') or (>= 'a' and <= 'f')))
            {
                return false;
            }
        }
        return true;
    }
}
