/*
 * Describes a menu command through overloads that all end in the constructor taking context, path,
 * hot key and int position, the one place HotKey is set. Parts left out become null, or 0 for the
 * position.
 */
namespace PimoCore.Menu;

/// <summary>A menu entry that runs the method it is placed on.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class ItemAttribute : MenuAttribute
{
    public ItemAttribute(Type? context, string path, string? hotKey, int sort) : base(context, path, sort) => HotKey = hotKey;

    public ItemAttribute(Type? context, string path, string? hotKey, Sort sort) : this(context, path, hotKey, (int)sort) { }

    /// <summary>
    /// The literal 0 also converts to Sort, but the exact int match wins, so this calls the int
    /// overload.
    /// </summary>
    public ItemAttribute(Type? context, string path, string? hotKey) : this(context, path, hotKey, 0) { }

    public ItemAttribute(Type? context, string path, int sort) : this(context, path, null, sort) { }

    public ItemAttribute(Type? context, string path, Sort sort) : this(context, path, null, (int)sort) { }

    public ItemAttribute(Type? context, string path) : this(context, path, null, 0) { }

    public ItemAttribute(string path, string? hotKey, int sort) : this(null, path, hotKey, sort) { }

    public ItemAttribute(string path, string? hotKey, Sort sort) : this(null, path, hotKey, (int)sort) { }

    /// <summary>
    /// Two strings mean path and hot key; a Type followed by a string means context and path.
    /// </summary>
    public ItemAttribute(string path, string? hotKey) : this(null, path, hotKey, 0) { }

    public ItemAttribute(string path, int sort) : this(null, path, null, sort) { }

    public ItemAttribute(string path, Sort sort) : this(null, path, null, (int)sort) { }

    public ItemAttribute(string path) : this(null, path, null, 0) { }

    /// <summary>The entry's hot key, modifiers first (see <see cref="Key"/>).</summary>
    public string? HotKey { get; }
}
