/*
 * Lets each item answer for itself whether it can be trashed.
 */
namespace PimoPlayset.Trashing;

/// <summary>Something the trash may take.</summary>
public interface ITrashable
{
    bool IsTrashable { get; }
}

public static class TrashableUtil
{
    /// <summary>
    /// Null fails the type test, giving false.
    /// </summary>
    public static bool IsTrashable(object? item) => item is ITrashable trashable && trashable.IsTrashable;
}
