/*
 * Defines two fuzz targets over stored characters: one passes the input bytes to the JSON reader
 * as text, the other first unpacks them from a binary reserve file. Both end in RoundTrip, which
 * compares several renderings of the same character. Characters supplies the sample texts for
 * both, and Reserve wraps them in a header and padding for the second. A mismatch throws
 * InvalidOperationException, a type in neither target's Documented list.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using PimoCrew;
using PimoCrew.Storage;
using static PimoCrew.CrewCharacterDefinition;

namespace Pimo.Fuzz;

/// <summary>
/// The readers of stored characters: a character file's JSON, and a reserve file (header, content, padding) with the
/// character inside. What reads is written again and must read back to the same text.
/// </summary>
internal static class CrewTargets
{
    /// <summary>
    /// The mutator drops one of these into a sample as UTF-8. Several sit just past a limit:
    /// 2147483648 is int.MaxValue plus one, and 1e400 is beyond the range of a double.
    /// </summary>
    private static readonly string[] CharacterTokens =
    [
        "{", "}", "[", "]", ",", ":", "null", "\"\"", "\"\\ud800\"", "\"\\u0000\"", "1e400", "2147483648", "-1", "1.5",
        "\"version\"", "\"parts\"", "\"properties\"", "\"partId\"", "\"note\"", "\"slots\"", "\"slotId\"", "\"part\"",
        "\"name\"", "\"value\"", "\"VERSION\"", "[null]", "{\"slotId\":\"s\",\"part\":{\"partId\":\"p\",\"slots\":[",
        "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[", "\uFEFF",
    ];

    private static readonly string[] ReserveTokens = ["\u0090Z\u0000\u0000", "\u0001\u0000\u0000\u0000", "\u0000\u0000\u0000\u0000", "\u007F", "{"];

    public static IEnumerable<FuzzTarget> All()
    {
        yield return new FuzzTarget
        {
            Name = "crew-character",
            Description = "stored characters (JSON version 1), read, written in both layouts and read back",
            SeedSource = () => Characters().Select(Encoding.UTF8.GetBytes).ToArray(),
            Tokens = CharacterTokens,
            Documented = [typeof(JsonException)],
            BatchSize = 50_000,
            Run = b => RoundTrip(Encoding.UTF8.GetString(b)),
        };
        yield return new FuzzTarget
        {
            Name = "crew-reserve",
            Description = "reserve files holding a stored character: header checks, content size against the file, the character read",
            SeedSource = () => Characters().Select(c => Reserve(Encoding.UTF8.GetBytes(c))).ToArray(),
            Tokens = [.. ReserveTokens, .. CharacterTokens],
            Binary = true,
            Documented = [typeof(InvalidDataException), typeof(ArgumentOutOfRangeException), typeof(JsonException)],
            BatchSize = 50_000,
            Run = b =>
            {
                using var stream = new MemoryStream(b, writable: false);
                byte[] content = ReserveFile.ReadContents(stream, "fuzz.json", 4 * 1024 * 1024);
                // A file that declares zero bytes of content counts as accepted without reaching
                // the JSON reader.
                if (content.Length > 0) RoundTrip(Encoding.UTF8.GetString(content));
            },
        };
    }

    private static void RoundTrip(string text)
    {
        var definition = FromJson(text);
        // The compact rendering is the reference, not the input text, whose spacing may differ
        // from what ToJson writes.
        string compact = definition.ToJson(false);
        // Goes out indented, back in, and out compact, so that layout cannot cause a difference
        // and only lost or changed data can.
        string again = FromJson(definition.ToJson(true)).ToJson(false);
        if (compact != again) throw new InvalidOperationException("The indented text read back differently: " + again);
        if (new CrewCharacterDefinition(definition).ToJson(false) != compact) throw new InvalidOperationException("A copy wrote differently.");
    }

    /// <summary>A reserve file holding the content, with a little padding after it.</summary>
    internal static byte[] Reserve(byte[] content)
    {
        // 16 bytes of header, the content, then 64 zero bytes: 100 bytes of content make a file of
        // 180.
        var file = new byte[16 + content.Length + 64];
        BinaryPrimitives.WriteUInt32LittleEndian(file, ReserveFile.ReserveFileHeader.PimoLabel);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), 1);
        // The length is a 64-bit little-endian number at offset 8 and counts the content alone,
        // without header or padding.
        BinaryPrimitives.WriteInt64LittleEndian(file.AsSpan(8), content.Length);
        content.CopyTo(file, 16);
        return file;
    }

    internal static IEnumerable<string> Characters()
    {
        var definition = new CrewCharacterDefinition();
        definition.Properties!["skin"] = "a3f1c2d4e5b60718293a4b5c6d7e8f90";
        // The accent, quotes and line break give the seeds text that needs multi-byte UTF-8 or
        // JSON escapes.
        definition.Properties["voice"] = "Zoë \"hums\"\n";
        var head = new CrewPartDefinition { Identifier = "head", Note = "Head", Properties = NewProperties(), Slots = [new CrewSlotDefinition { Identifier = "hat" }] };
        head.Properties["eyes"] = null;
        // Nests a part within a part: "kid" holds "head" in its "neck" slot, while "shoes" and the
        // head's "hat" stay empty.
        definition.Parts!.Add(new CrewPartDefinition
        {
            Identifier = "kid",
            Note = "Mount Part",
            Slots = [new CrewSlotDefinition { Identifier = "neck", Note = "n", Part = head }, new CrewSlotDefinition { Identifier = "shoes" }],
        });
        yield return definition.ToJson(false);
        yield return definition.ToJson(true);
        yield return new CrewCharacterDefinition().ToJson(false);
        // Written by hand to hold what the samples above lack: version 2, a part with only an id,
        // and an "extra" member.
        yield return "{\"version\":2,\"parts\":[{\"partId\":\"x\"}],\"extra\":[1,{}]}";
    }
}
