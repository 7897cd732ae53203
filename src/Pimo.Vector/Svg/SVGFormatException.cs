namespace PimoVectorGraphics;

/// <summary>An SVG document the importer cannot read; the message names the line and character when known.</summary>
public class SVGFormatException : VectorArtRefusedException
{
    public SVGFormatException(string message) : base("SVG Error: " + message) { }

    public SVGFormatException(string message, int line, int column)
        : base("SVG Error (line " + line + ", character " + column + "): " + message)
    {
        Line = line;
        Column = column;
    }

    public SVGFormatException(string message, int line, int column, Exception inner)
        : base("SVG Error (line " + line + ", character " + column + "): " + message, inner)
    {
        Line = line;
        Column = column;
    }

    /// <summary>
    /// The reader's line, 0 when unknown. An error raised while an element's attributes are read gets the element's
    /// place here even though its message, fixed for callers that match it, names none.
    /// </summary>
    public int Line { get; internal set; }

    /// <summary>The reader's character within the line, 0 when unknown.</summary>
    public int Column { get; internal set; }
}
