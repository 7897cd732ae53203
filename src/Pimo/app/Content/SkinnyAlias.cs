/*
 * Serves as one entry of the array stored in SkinnyAliases. The list handed out there is new but
 * shares these objects, so a changed field shows in the loaded asset.
 */
#pragma warning disable CS0649, CS0169 // stored fields, set by the asset files; some are for the editor only
using System.Reflection;
using Engine;
using PimoApp.Project;

namespace PimoApp.Content;

[Serializable]
public sealed class SkinnyAlias
{
    [SerializeField] public string? ContentName;
    [SerializeField] public string? ContentPath;
    [SerializeField] public string? LinkPath;

    /// <summary>
    /// Must be declared, since the constructor below suppresses the implicit one.
    /// </summary>
    public SkinnyAlias()
    {
    }

    public SkinnyAlias(string? contentName, string? contentPath, string? linkPath)
    {
        ContentName = contentName;
        ContentPath = contentPath;
        LinkPath = linkPath;
    }
}
