using System.Text;
using System.Text.Json;

namespace Engine.Scenes;

/// <summary>Reads and writes <see cref="DataNode"/> trees as JSON text (comments and trailing commas allowed).</summary>
public static class DataJson
{
    private static readonly JsonReaderOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    /// <summary>
    /// Parses a document; every node carries the <see cref="DataNode.Line"/> and <see cref="DataNode.Column"/> it
    /// starts at. Malformed text fails with a <see cref="SceneDataException"/> naming the file, line and column; a
    /// value that is well-formed JSON but cannot be a node (a repeated member, a number out of range, half of a
    /// surrogate pair) names its member path and its line and column.
    /// </summary>
    public static DataNode Parse(string text, string file)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(utf8, ReadOptions);
        var positions = new Positions(utf8);
        try
        {
            if (!reader.Read())
            {
                throw new JsonException("The input does not contain any JSON tokens.", null, 0, 0);
            }
            DataNode root = Read(ref reader, ref positions, file, "");
            // A second value, or anything but comments and space after the first, is an error of the reader's own.
            reader.Read();
            return root;
        }
        catch (JsonException e)
        {
            int line = (int)(e.LineNumber ?? 0) + 1;
            int column = Positions.ColumnOf(utf8, e.LineNumber ?? 0, e.BytePositionInLine ?? 0);
            throw new SceneDataException(file, null, line, column, $"malformed JSON at line {line}, column {column}: {FirstSentence(e.Message)}");
        }
    }

    /// <summary>
    /// Turns byte offsets of tokens into lines and columns. Tokens come in rising order, so one forward walk over the
    /// text serves the whole document.
    /// </summary>
    private struct Positions(byte[] utf8)
    {
        private int _offset;
        private int _line = 1;
        private int _column = 1;

        public (int Line, int Column) At(long offset)
        {
            for (; _offset < offset; _offset++)
            {
                byte b = utf8[_offset];
                if (b == (byte)'\n')
                {
                    _line++;
                    _column = 1;
                }
                else if ((b & 0xC0) != 0x80)
                {
                    // A continuation byte is part of the character before it.
                    _column++;
                }
            }
            return (_line, _column);
        }

        /// <summary>The 1-based character column of a byte position on a 0-based line, for the reader's own errors.</summary>
        public static int ColumnOf(byte[] utf8, long line, long bytePosition)
        {
            int start = 0;
            for (long l = 0; l < line && start < utf8.Length; start++)
            {
                if (utf8[start] == (byte)'\n') l++;
            }
            int column = 1;
            for (long i = start; i < Math.Min(utf8.Length, start + bytePosition); i++)
            {
                if ((utf8[i] & 0xC0) != 0x80) column++;
            }
            return column;
        }
    }

    /// <summary>
    /// A text or a member name. The JSON reader lets an escaped half of a surrogate pair ("\ud800") through and only
    /// refuses it here, when the text is made; that is a malformed file like any other.
    /// </summary>
    private static string Text(ref Utf8JsonReader reader, string file, string path, (int Line, int Column) at, string what)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw Refused(file, path, at, $"{what} holds an escaped character that is not valid (half of a surrogate pair)");
        }
    }

    private static SceneDataException Refused(string file, string path, (int Line, int Column) at, string detail) =>
        new(file, path, at.Line, at.Column, $"at line {at.Line}, column {at.Column}: {detail}");

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd();
    }

    /// <summary>The value whose first token the reader is on; the reader is left on its last token.</summary>
    private static DataNode Read(ref Utf8JsonReader reader, ref Positions positions, string file, string path)
    {
        var at = positions.At(reader.TokenStartIndex);
        DataNode node;
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                node = new DataNull();
                break;
            case JsonTokenType.True:
                node = new DataBool(true);
                break;
            case JsonTokenType.False:
                node = new DataBool(false);
                break;
            case JsonTokenType.String:
                node = new DataString(Text(ref reader, file, path, at, "the text"));
                break;
            case JsonTokenType.Number:
                if (reader.TryGetInt64(out long l))
                {
                    node = new DataNumber(l);
                }
                else if (reader.TryGetUInt64(out ulong u))
                {
                    node = new DataNumber(u);
                }
                else if (reader.TryGetDouble(out double d) && double.IsFinite(d))
                {
                    node = new DataNumber(d);
                }
                else
                {
                    throw Refused(file, path, at, $"the number {Encoding.UTF8.GetString(reader.ValueSpan)} is out of range");
                }
                break;
            case JsonTokenType.StartArray:
                {
                    var array = new DataArray();
                    int i = 0;
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        array.Add(Read(ref reader, ref positions, file, $"{path}[{i++}]"));
                    }
                    node = array;
                    break;
                }
            case JsonTokenType.StartObject:
                {
                    var obj = new DataObject();
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        var nameAt = positions.At(reader.TokenStartIndex);
                        string name = Text(ref reader, file, path, nameAt, "a member name");
                        string memberPath = path.Length == 0 ? name : $"{path}.{name}";
                        if (obj.Contains(name))
                        {
                            throw Refused(file, memberPath, nameAt, $"the member \"{name}\" occurs twice");
                        }
                        reader.Read();
                        obj.Add(name, Read(ref reader, ref positions, file, memberPath));
                    }
                    node = obj;
                    break;
                }
            default:
                throw Refused(file, path, at, $"unexpected JSON token {reader.TokenType}");
        }
        node.Line = at.Line;
        node.Column = at.Column;
        return node;
    }

    /// <summary>Writes a tree as JSON, indented by two spaces. Live object links cannot be written and fail.</summary>
    public static string Write(DataNode node, bool indented = true)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented, IndentSize = 2 }))
        {
            WriteNode(writer, node);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteNode(Utf8JsonWriter writer, DataNode node)
    {
        switch (node)
        {
            case DataNull:
                writer.WriteNullValue();
                break;
            case DataBool b:
                writer.WriteBooleanValue(b.Value);
                break;
            case DataNumber n:
                if (n.UnsignedHuge is { } huge)
                {
                    writer.WriteNumberValue(huge);
                }
                else if (n.IsInteger)
                {
                    writer.WriteNumberValue(n.Integer);
                }
                else if (n.IsSingle)
                {
                    writer.WriteRawValue(n.ToString());
                }
                else
                {
                    writer.WriteNumberValue(n.Double);
                }
                break;
            case DataString s:
                writer.WriteStringValue(s.Value);
                break;
            case DataArray a:
                writer.WriteStartArray();
                foreach (DataNode item in a.Items)
                {
                    WriteNode(writer, item);
                }
                writer.WriteEndArray();
                break;
            case DataObject o:
                writer.WriteStartObject();
                foreach (KeyValuePair<string, DataNode> member in o.Members)
                {
                    writer.WritePropertyName(member.Key);
                    WriteNode(writer, member.Value);
                }
                writer.WriteEndObject();
                break;
            case DataLink:
                throw new InvalidOperationException("A live object link cannot be written to a file.");
            default:
                throw new InvalidOperationException($"Unknown data node {node.GetType().Name}.");
        }
    }
}
