/*
 * Passes a context, a path and an integer sort to the base attribute, with constructors that fill
 * in null or 0 for what the caller leaves out.
 */
namespace PimoCore.Menu;

/// <summary>A separator line beside a menu entry (above it with <see cref="Menu.Sort.Above"/>).</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface, AllowMultiple = true)]
public sealed class SeparatorAttribute : MenuAttribute
{
    public SeparatorAttribute(Type? context, string path, int sort) : base(context, path, sort) { }

    /// <summary>
    /// The cast keeps the enum's number, so Sort.Above reaches the base as -1.
    /// </summary>
    public SeparatorAttribute(Type? context, string path, Sort sort) : base(context, path, (int)sort) { }

    public SeparatorAttribute(Type? context, string path) : base(context, path, 0) { }

    public SeparatorAttribute(string path, int sort) : base(null, path, sort) { }

    public SeparatorAttribute(string path, Sort sort) : base(null, path, (int)sort) { }

    /// <summary>
    /// Sort 0 equals Sort.Default.
    /// </summary>
    public SeparatorAttribute(string path) : base(null, path, 0) { }
}
