using System.Text;
using System.Xml;

namespace PimoVectorGraphics;

/// <summary>
/// Walks the elements of an SVG document with a pull reader: no document type processing, no external entities,
/// comments, processing instructions and insignificant white space skipped.
/// </summary>
internal sealed class XmlReaderIterator : IDisposable
{
    private readonly XmlReader reader;
    private bool atUnvisitedElement;

    public XmlReaderIterator(TextReader textReader)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Ignore,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            IgnoreWhitespace = true,
            ValidationType = ValidationType.None,
        };
        reader = XmlReader.Create(textReader, settings);
    }

    private int Line => (reader as IXmlLineInfo)?.LineNumber ?? 0;
    private int Column => (reader as IXmlLineInfo)?.LinePosition ?? 0;

    /// <summary>Moves to the first element named <paramref name="tagName"/>; true only when it is the root.</summary>
    public bool GoToRoot(string tagName)
    {
        while (Read())
        {
            if (reader.NodeType != XmlNodeType.Element) continue;
            if (reader.Depth == 0 && reader.Name == tagName)
            {
                atUnvisitedElement = true;
                return true;
            }
            return false;
        }
        return false;
    }

    /// <summary>The qualified name of the element the reader is at.</summary>
    public string CurrentName => reader.Name;

    public Node VisitCurrent()
    {
        atUnvisitedElement = false;
        // The reader parses attribute values (their entities) only when they are read.
        SVGPropertySheet attributes;
        try
        {
            attributes = ReadAttributes();
        }
        catch (XmlException e)
        {
            throw Wrap(e);
        }
        return new Node(this, reader.Name, reader.Depth, reader.IsEmptyElement, attributes, Line, Column);
    }

    /// <summary>Reads on to the next element; true when it is a direct child of <paramref name="node"/>.</summary>
    public bool GoToNextChild(Node node)
    {
        if (!atUnvisitedElement)
        {
            if (!MoveToNextElement()) return false;
        }
        return reader.Depth == node.Depth + 1;
    }

    /// <summary>Skips the current (unvisited) element with everything inside it.</summary>
    public void SkipCurrentChildTree(Node parent)
    {
        _ = parent;
        if (!atUnvisitedElement) return;
        if (reader.IsEmptyElement)
        {
            atUnvisitedElement = false;
            return;
        }
        try
        {
            reader.Skip();
        }
        catch (XmlException e)
        {
            throw Wrap(e);
        }
        atUnvisitedElement = reader.NodeType == XmlNodeType.Element && !reader.EOF;
    }

    /// <summary>The text inside the element just visited, up to its end tag.</summary>
    public string ReadTextWithinElement(Node node)
    {
        if (node.IsEmptyElement) return "";
        var text = new StringBuilder();
        while (Read())
        {
            if (reader.NodeType == XmlNodeType.EndElement && reader.Depth == node.Depth) break;
            if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.SignificantWhitespace
                or XmlNodeType.Whitespace)
                text.Append(Value());
        }
        atUnvisitedElement = false;
        return text.ToString();
    }

    public void Dispose() => reader.Dispose();

    private bool MoveToNextElement()
    {
        while (Read())
        {
            if (reader.NodeType == XmlNodeType.Element)
            {
                atUnvisitedElement = true;
                return true;
            }
        }
        atUnvisitedElement = false;
        return false;
    }

    private bool Read()
    {
        try
        {
            return reader.Read();
        }
        catch (XmlException e)
        {
            throw Wrap(e);
        }
    }

    /// <summary>The current node's text, which the reader checks only when it is asked for.</summary>
    private string Value()
    {
        try
        {
            return reader.Value;
        }
        catch (XmlException e)
        {
            throw Wrap(e);
        }
    }

    private static SVGFormatException Wrap(XmlException e) => new(e.Message, e.LineNumber, e.LinePosition, e);

    private SVGPropertySheet ReadAttributes()
    {
        var attributes = new SVGPropertySheet();
        if (reader.MoveToFirstAttribute())
        {
            do
            {
                attributes[reader.Name] = reader.Value;
            } while (reader.MoveToNextAttribute());
            reader.MoveToElement();
        }
        return attributes;
    }

    /// <summary>One element as it was read: its qualified name, depth, attributes and position.</summary>
    internal sealed class Node
    {
        private readonly SVGPropertySheet attributes;

        internal Node(XmlReaderIterator owner, string name, int depth, bool isEmpty, SVGPropertySheet attributes,
            int line, int column)
        {
            Owner = owner;
            Name = name;
            Depth = depth;
            IsEmptyElement = isEmpty;
            this.attributes = attributes;
            Line = line;
            Column = column;
        }

        public XmlReaderIterator Owner { get; }
        public string Name { get; }
        public int Depth { get; }
        public bool IsEmptyElement { get; }
        public int Line { get; }
        public int Column { get; }

        public string? this[string attributeName] => attributes.TryGetValue(attributeName, out var v) ? v : null;

        /// <summary>The link of a referencing element: "xlink:href", or the plain "href" of newer documents.</summary>
        public string? Href => this["xlink:href"] ?? this["href"];

        public SVGPropertySheet GetAttributes() => new(attributes);

        public SVGFormatException GetException(string message) => new(message, Line, Column);

        public SVGFormatException GetUnsupportedAttribValException(string attributeName) =>
            GetException("Value '" + this[attributeName] + "' is invalid for attribute '" + attributeName + "'");
    }
}
