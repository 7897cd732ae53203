namespace Engine.Scenes;

/// <summary>
/// A scene, template or settings file that cannot be loaded as written: malformed text, an unknown type, field or
/// reference, or a value of the wrong kind. The message names the file, the object and the field.
/// </summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException(string file, string? objectName, string? field, string detail)
        : base(Compose(file, objectName, field, detail))
    {
        File = file;
        ObjectName = objectName;
        Field = field;
        Detail = detail;
    }

    /// <summary>A fault of the text itself at a place in it, which the detail names in words too.</summary>
    public SceneDataException(string file, string? field, int line, int column, string detail)
        : this(file, null, field, detail)
    {
        Line = line;
        Column = column;
    }

    /// <summary>The 1-based line of the text where the fault is, when the reader found it; 0 otherwise.</summary>
    public int Line { get; }

    /// <summary>The 1-based column (in characters) on <see cref="Line"/>, when the reader found it; 0 otherwise.</summary>
    public int Column { get; }

    /// <summary>The file (resource path or file path) being loaded.</summary>
    public string File { get; }

    /// <summary>The object the failing entry belongs to, when there is one.</summary>
    public string? ObjectName { get; }

    /// <summary>The field or member path that failed, when there is one.</summary>
    public string? Field { get; }

    /// <summary>What was wrong, without the location.</summary>
    public string Detail { get; }

    private static string Compose(string file, string? objectName, string? field, string detail)
    {
        string where = file;
        if (objectName != null)
        {
            where += $", object \"{objectName}\"";
        }
        if (!string.IsNullOrEmpty(field))
        {
            where += $", field \"{field}\"";
        }
        return $"{where}: {detail}";
    }
}
