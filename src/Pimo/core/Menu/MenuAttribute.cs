namespace PimoCore.Menu;

/// <summary>
/// An entry of the editor's menus. The editor tooling reads these; nothing in the app does.
/// </summary>
public abstract class MenuAttribute : Attribute
{
    protected MenuAttribute(Type? context, string? path, int sort)
    {
        Context = context;
        Path = path;
        Sort = sort;
    }

    /// <summary>The kind of object whose menu the entry belongs to; none for the main menu.</summary>
    public Type? Context { get; }

    /// <summary>The entry's menu path, components separated by "/".</summary>
    public string? Path { get; }

    /// <summary>Position hint among the neighbours (see <see cref="Menu.Sort"/>).</summary>
    public int Sort { get; }
}
