/*
 * Passes context, path and position to MenuAttribute; a context or position left out becomes null
 * or 0.
 */
namespace PimoCore.Menu;

/// <summary>A menu folder declared by the type it is placed on.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface, AllowMultiple = true)]
public sealed class FolderAttribute : MenuAttribute
{
    /// <summary>
    /// With a context the position is an int, so a Sort value needs a cast.
    /// </summary>
    public FolderAttribute(Type? context, string path, int sort) : base(context, path, sort) { }

    public FolderAttribute(Type? context, string path) : base(context, path, 0) { }

    public FolderAttribute(string path, int sort) : base(null, path, sort) { }

    public FolderAttribute(string path, Sort sort) : base(null, path, (int)sort) { }

    public FolderAttribute(string path) : base(null, path, 0) { }
}
