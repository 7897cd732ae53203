using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace PimoCrew;

public sealed partial class CrewCharacterDefinition
{
    /// <summary>How many levels of parts (a part in a slot of a part ...) a definition may have: far more than any character has.</summary>
    public const int MaxPartLevels = 20;

    /// <summary>
    /// How deep a document may nest (objects and arrays counted): each level of parts takes three, so this leaves room
    /// for <see cref="MaxPartLevels"/>. A deeper text is refused with a clear error instead of being walked.
    /// </summary>
    public const int MaxJsonDepth = 3 * MaxPartLevels + 2;

    /// <summary>The document text: compact (no white space) or indented by two blanks a level.</summary>
    public string ToJson(bool pretty) => JsonText.Write(pretty, w => w.Document(this));

    /// <summary>
    /// Reads a document. Member names match without regard to case, unknown members are ignored, absent ones keep
    /// their defaults (an absent "version" is 0). A version other than 1 is logged and kept in <see cref="Version"/>.
    /// </summary>
    /// <exception cref="JsonException">
    /// The text is null, empty, not a well-formed JSON object, nests deeper than <see cref="MaxJsonDepth"/>, holds a
    /// member of the wrong type or a null element in a list, or has a slot without an identifier.
    /// </exception>
    public static CrewCharacterDefinition FromJson(string? text)
    {
        if (string.IsNullOrEmpty(text)) throw new JsonException("The character text is empty.");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxJsonDepth });
        }
        catch (ArgumentException e)
        {
            // Text that is not valid UTF-16 is reported by the parser as a bad argument.
            throw new JsonException(e.Message, e);
        }
        using (document)
        {
            try
            {
                return JsonReading.Document(document.RootElement);
            }
            catch (InvalidOperationException e)
            {
                // A string escape that is half of a surrogate pair.
                throw new JsonException(e.Message, e);
            }
        }
    }

    private static class JsonReading
    {
        public static CrewCharacterDefinition Document(JsonElement root)
        {
            RequireObject(root, "The character document");
            var definition = new CrewCharacterDefinition();
            // A text without "version" reads as version 0, which is logged as any other version than ours.
            int version = 0;
            JsonElement parts = default, properties = default;
            foreach (var member in root.EnumerateObject())
            {
                if (Is(member, "version")) version = ReadVersion(member.Value);
                else if (Is(member, "parts")) parts = member.Value;
                else if (Is(member, "properties")) properties = member.Value;
            }
            foreach (var element in Elements(parts, "\"parts\"")) definition.Parts!.Add(Part(element));
            ReadProperties(properties, definition.Properties!);
            // Told only of a text that reads: a refused one reports its own fault.
            if (version != CurrentVersion)
            {
                Debug.LogError($"Invalid version in {nameof(CrewCharacterDefinition)}: {version.ToString(CultureInfo.InvariantCulture)}.  Expected: {CurrentVersion}");
            }
            definition.Version = version;
            return definition;
        }

        private static CrewPartDefinition Part(JsonElement element)
        {
            RequireObject(element, "A part");
            var part = new CrewPartDefinition { Slots = [], Properties = NewProperties() };
            JsonElement slots = default, properties = default;
            foreach (var member in element.EnumerateObject())
            {
                if (Is(member, "partId")) part.Identifier = Text(member.Value, "\"partId\"");
                else if (Is(member, "note")) part.Note = Text(member.Value, "\"note\"");
                else if (Is(member, "properties")) properties = member.Value;
                else if (Is(member, "slots")) slots = member.Value;
            }
            ReadProperties(properties, part.Properties);
            foreach (var slot in Elements(slots, "\"slots\"")) part.Slots.Add(Slot(slot));
            return part;
        }

        private static CrewSlotDefinition Slot(JsonElement element)
        {
            RequireObject(element, "A slot");
            var slot = new CrewSlotDefinition();
            JsonElement part = default;
            foreach (var member in element.EnumerateObject())
            {
                if (Is(member, "slotId")) slot.Identifier = Text(member.Value, "\"slotId\"");
                else if (Is(member, "note")) slot.Note = Text(member.Value, "\"note\"");
                else if (Is(member, "part")) part = member.Value;
            }
            // Slots are addressed by their identifier: one without cannot be placed, compared or found.
            if (string.IsNullOrEmpty(slot.Identifier)) throw new JsonException("A slot has no \"slotId\".");
            if (part.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Null)) slot.Part = Part(part);
            return slot;
        }

        private static void ReadProperties(JsonElement array, IDictionary<string, string?> into)
        {
            foreach (var element in Elements(array, "\"properties\""))
            {
                RequireObject(element, "A property");
                string? name = null, value = null;
                foreach (var member in element.EnumerateObject())
                {
                    if (Is(member, "name")) name = Text(member.Value, "\"name\"");
                    else if (Is(member, "value")) value = Text(member.Value, "\"value\"");
                }
                if (!string.IsNullOrEmpty(name)) into[name] = value;
            }
        }

        private static IEnumerable<JsonElement> Elements(JsonElement array, string what)
        {
            if (array.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null) yield break;
            if (array.ValueKind != JsonValueKind.Array) throw new JsonException($"{what} is not an array.");
            foreach (var element in array.EnumerateArray())
            {
                if (element.ValueKind == JsonValueKind.Null) throw new JsonException($"{what} holds a null element.");
                yield return element;
            }
        }

        private static int ReadVersion(JsonElement value)
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int version)) return version;
            throw new JsonException("\"version\" is not a whole number.");
        }

        private static string? Text(JsonElement value, string what) => value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Null => null,
            _ => throw new JsonException($"{what} is not a string."),
        };

        private static void RequireObject(JsonElement element, string what)
        {
            if (element.ValueKind != JsonValueKind.Object) throw new JsonException($"{what} is not a JSON object.");
        }

        private static bool Is(JsonProperty member, string name) => string.Equals(member.Name, name, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Writes the document layout: every member always, in a fixed order, null where there is no value.</summary>
    internal sealed class JsonText
    {
        private readonly StringBuilder _text = new();
        private readonly bool _pretty;
        private int _depth;
        private int _partLevel;
        private bool _first;

        private JsonText(bool pretty) => _pretty = pretty;

        public static string Write(bool pretty, Action<JsonText> body)
        {
            var writer = new JsonText(pretty);
            body(writer);
            return writer._text.ToString();
        }

        public void Document(CrewCharacterDefinition definition)
        {
            Open('{');
            Name("version");
            _text.Append(definition.Version.ToString(CultureInfo.InvariantCulture));
            Array("parts", definition.Parts, Part);
            PropertyArray(definition.Properties);
            Close('}');
        }

        public void Part(CrewPartDefinition part)
        {
            // A tree that holds a part inside itself would never end; a deep one could not be read back.
            if (++_partLevel > MaxPartLevels) throw new InvalidOperationException($"The parts nest deeper than {MaxPartLevels} levels.");
            Open('{');
            Name("partId");
            String(part.Identifier);
            Name("note");
            String(part.Note);
            PropertyArray(part.Properties);
            Array("slots", part.Slots, Slot);
            Close('}');
            _partLevel--;
        }

        public void Slot(CrewSlotDefinition slot)
        {
            Open('{');
            Name("slotId");
            String(slot.Identifier);
            Name("note");
            String(slot.Note);
            Name("part");
            if (slot.Part is null) _text.Append("null");
            else Part(slot.Part);
            Close('}');
        }

        private void PropertyArray(IDictionary<string, string?>? properties)
        {
            Array("properties", properties, pair =>
            {
                Open('{');
                Name("name");
                String(pair.Key);
                Name("value");
                String(pair.Value);
                Close('}');
            });
        }

        private void Array<T>(string name, IEnumerable<T>? items, Action<T> write)
        {
            Name(name);
            Open('[');
            if (items is not null)
            {
                foreach (var item in items)
                {
                    Element();
                    write(item);
                }
            }
            Close(']');
        }

        private void Open(char bracket)
        {
            _text.Append(bracket);
            _depth++;
            _first = true;
        }

        private void Close(char bracket)
        {
            _depth--;
            // An empty object or array keeps its brackets together on one line.
            if (!_first) NewLine();
            _first = false;
            _text.Append(bracket);
        }

        private void Element()
        {
            if (!_first) _text.Append(',');
            _first = false;
            NewLine();
        }

        private void Name(string name)
        {
            Element();
            String(name);
            _text.Append(_pretty ? ": " : ":");
        }

        private void NewLine()
        {
            if (!_pretty) return;
            _text.Append('\n').Append(' ', 2 * _depth);
        }

        private void String(string? value)
        {
            if (value is null)
            {
                _text.Append("null");
                return;
            }
            _text.Append('"');
            foreach (char c in value)
            {
                switch (c)
                {
                    case '"': _text.Append("\\\""); break;
                    case '\\': _text.Append("\\\\"); break;
                    case '\n': _text.Append("\\n"); break;
                    case '\r': _text.Append("\\r"); break;
                    case '\t': _text.Append("\\t"); break;
                    case '\b': _text.Append("\\b"); break;
                    case '\f': _text.Append("\\f"); break;
                    default:
                        if (c < ' ') _text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                        else _text.Append(c);
                        break;
                }
            }
            _text.Append('"');
        }
    }
}
