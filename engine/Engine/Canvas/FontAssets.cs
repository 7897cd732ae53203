using System.Runtime.CompilerServices;
using Engine.Scenes;

namespace Engine.Canvas;

/// <summary>
/// Packaged ".font" files load as <see cref="Font"/>s through <see cref="Resources"/>. A font file names its faces
/// on the system: <c>{ "regular": [paths…], "bold": [paths…] }</c>, the first file of each list that exists being
/// taken; instead of a list, <c>"fallback"</c> names the face text falls back to for scripts the default face lacks
/// (a font "without glyphs of its own", whose every character comes from that face). A font whose regular face is
/// on no list's path fails to load, with the paths it tried.
/// </summary>
public static class FontAssets
{
    public const string Extension = ".font";

#pragma warning disable CA2255 // the engine registers its own asset kinds; this is not a library hook for others
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() =>
        Resources.RegisterLoader(new ResourceLoader([Extension], typeof(Font), file => Parse(file.ReadAllText(), file.ResourcePath, file.Name)));

    /// <summary>Builds a font from its file text; <paramref name="origin"/> names the file in errors.</summary>
    /// <exception cref="SceneDataException">The text is not a font file, or none of its regular faces exists.</exception>
    public static Font Parse(string json, string origin, string name)
    {
        if (DataJson.Parse(json, origin) is not DataObject root) throw new SceneDataException(origin, null, null, "a font file holds one object");
        string regular = Face(root, "regular", origin)
            ?? throw new SceneDataException(origin, null, "regular", "none of the regular faces is on this system");
        string? bold = root.Get("bold") is null ? null : Face(root, "bold", origin);
        return new Font(regular, bold) { name = name };
    }

    private static string? Face(DataObject root, string key, string origin)
    {
        switch (root.Get(key))
        {
            case DataString { Value: "fallback" }:
                return Font.SystemFallbackFace;
            case DataArray list:
                foreach (var item in list.Items)
                {
                    if (item is not DataString { Value: var path }) throw new SceneDataException(origin, null, key, "a face is a file path");
                    if (File.Exists(path)) return path;
                }
                return null;
            case null:
                throw new SceneDataException(origin, null, key, $"\"{key}\" (a list of face files, or \"fallback\") is missing");
            default:
                throw new SceneDataException(origin, null, key, $"\"{key}\" is a list of face files, or \"fallback\"");
        }
    }
}
