namespace PimoParents;

/// <summary>Whether a <see cref="LocalizedTextComponent"/> rewrites its text itself.</summary>
public enum ExecutionMode
{
    /// <summary>The text is rewritten from the string tables at every repaint of its view.</summary>
    Auto = 0,

    /// <summary>The text is never rewritten by the component; code sets it.</summary>
    Manual = 1,
}
