using System.Text;
using System.Xml;

namespace PimoVectorGraphics;

/// <summary>
/// Walks the elements of an SVG document with a pull reader: no document type processing, no external entities,
/// comments, processing instructions and insignificant white space skipped.
/// </summary>
internal sealed class XmlReaderIterator : IDisposable
{
    private readonly XmlReader _reader;
    private bool _atUnvisitedElement;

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
        _reader = XmlReader.Create(textReader, settings);
    }

    private int Line => (_reader as IXmlLineInfo)?.LineNumber ?? 0;
    private int Column => (_reader as IXmlLineInfo)?.LinePosition ?? 0;

    /// <summary>Moves to the first element named <paramref name="tagName"/>; true only when it is the root.</summary>
    public bool GoToRoot(string tagName)
    {
        while (Read())
        {
            if (_reader.NodeType != XmlNodeType.Element) continue;
            if (_reader.Depth == 0 && _reader.Name == tagName)
            {
                _atUnvisitedElement = true;
                return true;
            }
            return false;
        }
        return false;
    }

    /// <summary>The qualified name of the element the reader is at.</summary>
    public string CurrentName => _reader.Name;

    public Node VisitCurrent()
    {
        _atUnvisitedElement = false;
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
        return new Node(this, _reader.Name, _reader.Depth, _reader.IsEmptyElement, attributes, Line, Column);
    }

    /// <summary>Reads on to the next element; true when it is a direct child of <paramref name="node"/>.</summary>
    public bool GoToNextChild(Node node)
    {
        if (!_atUnvisitedElement)
        {
            if (!MoveToNextElement()) return false;
        }
        return _reader.Depth == node.Depth + 1;
    }

    /// <summary>Skips the current (unvisited) element with everything inside it.</summary>
    public void SkipCurrentChildTree(Node parent)
    {
        _ = parent;
        if (!_atUnvisitedElement) return;
        if (_reader.IsEmptyElement)
        {
            _atUnvisitedElement = false;
            return;
        }
        try
        {
            _reader.Skip();
        }
        catch (XmlException e)
        {
            throw Wrap(e);
        }
        _atUnvisitedElement = _reader.NodeType == XmlNodeType.Element && !_reader.EOF;
    }

    /// <summary>The text inside the element just visited, up to its end tag.</summary>
    public string ReadTextWithinElement(Node node)
    {
        if (node.IsEmptyElement) return "";
        var text = new StringBuilder();
        while (Read())
        {
            if (_reader.NodeType == XmlNodeType.EndElement && _reader.Depth == node.Depth) break;
            if (_reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.SignificantWhitespace
                or XmlNodeType.Whitespace)
                text.Append(Value());
        }
        _atUnvisitedElement = false;
        return text.ToString();
    }

    public void Dispose() => _reader.Dispose();

    private bool MoveToNextElement()
    {
        while (Read())
        {
            if (_reader.NodeType == XmlNodeType.Element)
            {
                _atUnvisitedElement = true;
                return true;
            }
        }
        _atUnvisitedElement = false;
        return false;
    }

    private bool Read()
    {
        try
        {
            return _reader.Read();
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
            return _reader.Value;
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
        if (_reader.MoveToFirstAttribute())
        {
            do
            {
                attributes[_reader.Name] = _reader.Value;
            } while (_reader.MoveToNextAttribute());
            _reader.MoveToElement();
        }
        return attributes;
    }

    /// <summary>One element as it was read: its qualified name, depth, attributes and position.</summary>
    internal sealed class Node
    {
        private readonly SVGPropertySheet _attributes;

        internal Node(XmlReaderIterator owner, string name, int depth, bool isEmpty, SVGPropertySheet attributes,
            int line, int column)
        {
            Owner = owner;
            Name = name;
            Depth = depth;
            IsEmptyElement = isEmpty;
            this._attributes = attributes;
            Line = line;
            Column = column;
        }

        public XmlReaderIterator Owner { get; }
        public string Name { get; }
        public int Depth { get; }
        public bool IsEmptyElement { get; }
        public int Line { get; }
        public int Column { get; }

        public string? this[string attributeName] => _attributes.TryGetValue(attributeName, out var v) ? v : null;

        /// <summary>The link of a referencing element: "xlink:href", or the plain "href" of newer documents.</summary>
        public string? Href => this["xlink:href"] ?? this["href"];

        public SVGPropertySheet GetAttributes() => new(_attributes);

        public SVGFormatException GetException(string message) => new(message, Line, Column);

        public SVGFormatException GetUnsupportedAttribValException(string attributeName) =>
            GetException("Value '" + this[attributeName] + "' is invalid for attribute '" + attributeName + "'");
    }
}
