using System.Text;
using System.Text.Json;

namespace Engine.Scenes;

/// <summary>Reads and writes <see cref="DataNode"/> trees as JSON text (comments and trailing commas allowed).</summary>
public static class DataJson
{
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    /// <summary>Parses a document; malformed text fails with a <see cref="SceneDataException"/> naming the file and line.</summary>
    public static DataNode Parse(string text, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            long column = (e.BytePositionInLine ?? 0) + 1;
            throw new SceneDataException(file, null, null, $"malformed JSON at line {line}, column {column}: {FirstSentence(e.Message)}");
        }
        using (document)
        {
            return Convert(document.RootElement, file, "");
        }
    }

    /// <summary>
    /// A text or a member name. The JSON reader lets an escaped half of a surrogate pair ("\ud800") through and only
    /// refuses it here, when the text is made; that is a malformed file like any other.
    /// </summary>
    private static string Text(JsonElement element, string file, string path)
    {
        try
        {
            return element.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new SceneDataException(file, null, path, "the text holds an escaped character that is not valid (half of a surrogate pair)");
        }
    }

    private static string Name(JsonProperty member, string file, string path)
    {
        try
        {
            return member.Name;
        }
        catch (InvalidOperationException)
        {
            throw new SceneDataException(file, null, path, "a member name holds an escaped character that is not valid (half of a surrogate pair)");
        }
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd();
    }

    private static DataNode Convert(JsonElement element, string file, string path)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Null:
                return DataNull.Instance;
            case JsonValueKind.True:
                return DataBool.True;
            case JsonValueKind.False:
                return DataBool.False;
            case JsonValueKind.String:
                return new DataString(Text(element, file, path));
            case JsonValueKind.Number:
                if (element.TryGetInt64(out long l))
                {
                    return new DataNumber(l);
                }
                if (element.TryGetUInt64(out ulong u))
                {
                    return new DataNumber(u);
                }
                if (element.TryGetDouble(out double d) && double.IsFinite(d))
                {
                    return new DataNumber(d);
                }
                throw new SceneDataException(file, null, path, $"the number {element.GetRawText()} is out of range");
            case JsonValueKind.Array:
            {
                var array = new DataArray(new List<DataNode>(element.GetArrayLength()));
                int i = 0;
                foreach (JsonElement item in element.EnumerateArray())
                {
                    array.Add(Convert(item, file, $"{path}[{i++}]"));
                }
                return array;
            }
            case JsonValueKind.Object:
            {
                var obj = new DataObject();
                foreach (JsonProperty member in element.EnumerateObject())
                {
                    string name = Name(member, file, path);
                    string memberPath = path.Length == 0 ? name : $"{path}.{name}";
                    if (obj.Contains(name))
                    {
                        throw new SceneDataException(file, null, memberPath, $"the member \"{name}\" occurs twice");
                    }
                    obj.Add(name, Convert(member.Value, file, memberPath));
                }
                return obj;
            }
            default:
                throw new SceneDataException(file, null, path, $"unexpected JSON value {element.ValueKind}");
        }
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
