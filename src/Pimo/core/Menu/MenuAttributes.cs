namespace PimoCore.Menu;

/// <summary>Where an entry goes among its neighbours in a menu.</summary>
public enum Sort
{
    Above = -1,
    Default = 0,
    Below = 1,
}

/// <summary>Modifier prefixes written in front of the key in a hot-key text ("%#k": Ctrl, Shift and K).</summary>
public static class Key
{
    public const string Alt = "&";
    public const string Command = "%";
    public const string Ctrl = "%";
    public const string Option = "&";
    public const string Shift = "#";
}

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

/// <summary>A menu entry that runs the method it is placed on.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class ItemAttribute : MenuAttribute
{
    public ItemAttribute(Type? context, string path, string? hotKey, int sort) : base(context, path, sort) => HotKey = hotKey;

    public ItemAttribute(Type? context, string path, string? hotKey, Sort sort) : this(context, path, hotKey, (int)sort) { }

    public ItemAttribute(Type? context, string path, string? hotKey) : this(context, path, hotKey, 0) { }

    public ItemAttribute(Type? context, string path, int sort) : this(context, path, null, sort) { }

    public ItemAttribute(Type? context, string path, Sort sort) : this(context, path, null, (int)sort) { }

    public ItemAttribute(Type? context, string path) : this(context, path, null, 0) { }

    public ItemAttribute(string path, string? hotKey, int sort) : this(null, path, hotKey, sort) { }

    public ItemAttribute(string path, string? hotKey, Sort sort) : this(null, path, hotKey, (int)sort) { }

    public ItemAttribute(string path, string? hotKey) : this(null, path, hotKey, 0) { }

    public ItemAttribute(string path, int sort) : this(null, path, null, sort) { }

    public ItemAttribute(string path, Sort sort) : this(null, path, null, (int)sort) { }

    public ItemAttribute(string path) : this(null, path, null, 0) { }

    /// <summary>The entry's hot key, modifiers first (see <see cref="Key"/>).</summary>
    public string? HotKey { get; }
}

/// <summary>A menu folder declared by the type it is placed on.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface, AllowMultiple = true)]
public sealed class FolderAttribute : MenuAttribute
{
    public FolderAttribute(Type? context, string path, int sort) : base(context, path, sort) { }

    public FolderAttribute(Type? context, string path) : base(context, path, 0) { }

    public FolderAttribute(string path, int sort) : base(null, path, sort) { }

    public FolderAttribute(string path, Sort sort) : base(null, path, (int)sort) { }

    public FolderAttribute(string path) : base(null, path, 0) { }
}

/// <summary>A separator line beside a menu entry (above it with <see cref="Menu.Sort.Above"/>).</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface, AllowMultiple = true)]
public sealed class SeparatorAttribute : MenuAttribute
{
    public SeparatorAttribute(Type? context, string path, int sort) : base(context, path, sort) { }

    public SeparatorAttribute(Type? context, string path, Sort sort) : base(context, path, (int)sort) { }

    public SeparatorAttribute(Type? context, string path) : base(context, path, 0) { }

    public SeparatorAttribute(string path, int sort) : base(null, path, sort) { }

    public SeparatorAttribute(string path, Sort sort) : base(null, path, (int)sort) { }

    public SeparatorAttribute(string path) : base(null, path, 0) { }
}

/// <summary>An entry of the editor's asset menu that creates a settings asset of the type it is placed on.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CreateAssetAttribute : MenuAttribute
{
    public CreateAssetAttribute(string? path, string? assetName, int sort) : base(null, path, sort) => AssetName = assetName;

    public CreateAssetAttribute(string? path, string? assetName, Sort sort) : this(path, assetName, (int)sort) { }

    public CreateAssetAttribute(string? path, string? assetName) : this(path, assetName, 0) { }

    public CreateAssetAttribute(string? path, int sort) : this(path, null, sort) { }

    public CreateAssetAttribute(string? path, Sort sort) : this(path, null, (int)sort) { }

    public CreateAssetAttribute(string? path) : this(path, null, 0) { }

    public CreateAssetAttribute() : this(null, null, 0) { }

    /// <summary>The name given to the new asset.</summary>
    public string? AssetName { get; }
}

/// <summary>Marks the method that tells whether the menu entry at the same path is enabled.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class ValidationAttribute : MenuAttribute
{
    public ValidationAttribute(Type? context, string path) : base(context, path, 0) { }

    public ValidationAttribute(string path) : base(null, path, 0) { }
}
