/*
 * Checks how a crew character definition, a tree of parts, slots and named properties, is written
 * as JSON, read back and copied. Sample builds a small tree in code and two constants hold the
 * exact text expected for it, so several tests compare whole texts instead of single members.
 * Nested makes a chain of parts of a chosen depth for the level limit. ToJsonUnchecked spells out
 * a tree that ToJson refuses to write, so that the reader's limit can be tested apart from the
 * writer's.
 */
using System.Text.Json;
using Engine;
using Engine.Testing;
using PimoCrew;
using static PimoCrew.CrewCharacterDefinition;

namespace Pimo.Tests.Crew;

/// <summary>
/// xUnit does not run the classes of one collection in parallel, so tests that use the engine
/// through this collection take turns.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CrewCharacterDefinitionTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>A body whose head slot holds a head with a colour, and an empty hat slot.</summary>
    internal static CrewCharacterDefinition Sample()
    {
        // The parameterless constructor gives version 1 and empty, non-null collections, hence the
        // ! on Parts and Properties below. A new part starts with null Slots and Properties, so
        // the parts here set both.
        var definition = new CrewCharacterDefinition();
        definition.Properties!["skin"] = "tan";
        var head = new CrewPartDefinition { Identifier = "head", Note = "round", Properties = NewProperties(), Slots = [] };
        head.Properties["eyes"] = "blue";
        definition.Parts!.Add(new CrewPartDefinition
        {
            Identifier = "body",
            Note = null,
            Properties = NewProperties(),
            Slots = [new CrewSlotDefinition { Identifier = "neck", Part = head }, new CrewSlotDefinition { Identifier = "hat", Note = "none yet" }],
        });
        return definition;
    }

    /// <summary>
    /// Member order is part of the expectation, and so are null notes and empty lists, which are
    /// written out and not skipped. The hat slot keeps "part":null, so an empty slot survives in
    /// the text.
    /// </summary>
    private const string SampleCompact =
        "{\"version\":1,\"parts\":[{\"partId\":\"body\",\"note\":null,\"properties\":[],\"slots\":[" +
        "{\"slotId\":\"neck\",\"note\":null,\"part\":{\"partId\":\"head\",\"note\":\"round\",\"properties\":[{\"name\":\"eyes\",\"value\":\"blue\"}],\"slots\":[]}}," +
        "{\"slotId\":\"hat\",\"note\":\"none yet\",\"part\":null}]}],\"properties\":[{\"name\":\"skin\",\"value\":\"tan\"}]}";

    private const string SampleIndented = """
        {
          "version": 1,
          "parts": [
            {
              "partId": "body",
              "note": null,
              "properties": [],
              "slots": [
                {
                  "slotId": "neck",
                  "note": null,
                  "part": {
                    "partId": "head",
                    "note": "round",
                    "properties": [
                      {
                        "name": "eyes",
                        "value": "blue"
                      }
                    ],
                    "slots": []
                  }
                },
                {
                  "slotId": "hat",
                  "note": "none yet",
                  "part": null
                }
              ]
            }
          ],
          "properties": [
            {
              "name": "skin",
              "value": "tan"
            }
          ]
        }
        """;

    [Fact]
    public void The_compact_and_indented_texts_are_exact()
    {
        Assert.Equal(SampleCompact, Sample().ToJson(false));
        // The raw string takes its line endings from the source file, which may be checked out
        // with CRLF. The writer uses \n, so the expected text is brought to that first.
        Assert.Equal(SampleIndented.ReplaceLineEndings("\n"), Sample().ToJson(true));
        Assert.Equal("{\"version\":1,\"parts\":[],\"properties\":[]}", new CrewCharacterDefinition().ToJson(false));
        // Slots and Properties are null in a new part yet come out as [], so the text does not
        // tell null from empty.
        Assert.Equal("{\"partId\":null,\"note\":null,\"properties\":[],\"slots\":[]}", new CrewPartDefinition().ToJson(false));
        Assert.Equal("{\"slotId\":\"s\",\"note\":null,\"part\":null}", new CrewSlotDefinition { Identifier = "s" }.ToJson(false));
    }

    [Fact]
    public void Both_layouts_read_back_to_the_same_tree()
    {
        foreach (bool pretty in new[] { false, true })
        {
            var read = FromJson(Sample().ToJson(pretty));
            // Writing the result compactly whichever layout was read lets one constant check both.
            Assert.Equal(SampleCompact, read.ToJson(false));
            var body = read.Parts![0];
            Assert.Null(body.Slots![1].Part);
            Assert.Equal("blue", body.Slots[0].Part!.Properties!["eyes"]);
        }
    }

    [Fact]
    public void Strings_are_escaped_only_where_JSON_requires()
    {
        var definition = new CrewCharacterDefinition();
        definition.Properties!["name"] = "Zoë \"Z\" \\ \n\t\u0001 日本 😀";
        string text = definition.ToJson(false);
        Assert.Contains("\"Zoë \\\"Z\\\" \\\\ \\n\\t\\u0001 日本 😀\"", text);
        Assert.Equal(definition.Properties["name"], FromJson(text).Properties!["name"]);
    }

    [Fact]
    public void Reading_is_tolerant_of_case_unknown_members_and_absent_ones()
    {
        // Of the five property entries two survive. The empty and the null name are dropped, y has
        // no value and reads as null, and the second x replaces the value of the first but keeps
        // its place, which gives x=2, y=null. Null slots and absent root properties both read as
        // empty collections.
        var read = FromJson("""
            {"VERSION":1,"extra":{"deep":[1,2]},"Parts":[{"PARTID":"a","slots":null,"properties":[
              {"name":"x","value":"1"},{"name":"","value":"dropped"},{"name":null,"value":"dropped"},{"name":"y"},{"name":"x","value":"2"}]}]}
            """);
        Assert.Equal(1, read.Version);
        var part = Assert.Single(read.Parts!);
        Assert.Equal("a", part.Identifier);
        Assert.Null(part.Note);
        Assert.Empty(part.Slots!);
        Assert.Equal([new("x", "2"), new("y", null)], part.Properties!.ToArray());
        Assert.Empty(read.Properties!);
    }

    [Theory]
    [InlineData("{\"version\":2}", 2)]
    [InlineData("{\"version\":0}", 0)]
    [InlineData("{\"parts\":[]}", 0)]
    public void Another_version_or_none_is_logged_and_kept(string text, int version)
    {
        // The error is announced to the log before the read that causes it. A text with no
        // version, as in the third row, reads as version 0.
        _scope.log.Expect(LogType.Error, $"Invalid version in CrewCharacterDefinition: {version}.  Expected: 1");
        var read = FromJson(text);
        Assert.Equal(version, read.Version);
        // Written again, it says what it is: a newer file is never relabelled as version 1.
        Assert.StartsWith($"{{\"version\":{version},", read.ToJson(false));
    }

    /// <summary>
    /// The rows cover no text, a root that is not an object, text cut short, null inside a list, a
    /// value of the wrong type, a slot whose slotId is absent or empty, and an unpaired surrogate.
    /// ThrowsAny also accepts classes derived from JsonException.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("42")]
    [InlineData("{\"parts\":[")]
    [InlineData("{\"parts\":[null]}")]
    [InlineData("{\"properties\":[null]}")]
    [InlineData("{\"parts\":[{\"slots\":[null]}]}")]
    [InlineData("{\"parts\":{}}")]
    [InlineData("{\"version\":\"1\"}")]
    [InlineData("{\"version\":1.5}")]
    [InlineData("{\"parts\":[{\"partId\":3}]}")]
    [InlineData("{\"parts\":[{\"slots\":[{\"part\":null}]}]}")]
    [InlineData("{\"parts\":[{\"slots\":[{\"slotId\":\"\"}]}]}")]
    [InlineData("{\"properties\":[{\"name\":\"\\ud800\",\"value\":\"x\"}]}")]
    public void Bad_text_fails_with_a_JSON_error(string? text)
    {
        Assert.ThrowsAny<JsonException>(() => FromJson(text));
    }

    [Fact]
    public void A_deep_file_is_refused_without_walking_it_and_the_deepest_allowed_reads()
    {
        // Walking this text by recursion could overflow the stack, which ends a .NET process and
        // cannot be caught, so the reader has to stop by depth.
        Assert.ThrowsAny<JsonException>(() => FromJson(new string('[', 100_000)));
        // ToJson throws for this tree, so the text one level too deep comes from the handwritten
        // writer.
        Assert.ThrowsAny<JsonException>(() => FromJson(Nested(MaxPartLevels + 1).ToJsonUnchecked()));
        var deepest = Nested(MaxPartLevels);
        Assert.Equal(deepest.ToJson(false), FromJson(deepest.ToJson(false)).ToJson(false));
        Assert.Throws<InvalidOperationException>(() => Nested(MaxPartLevels + 1).ToJson(false));
    }

    [Fact]
    public void A_part_inside_itself_is_refused_by_the_writer()
    {
        var part = new CrewPartDefinition { Identifier = "loop", Slots = [] };
        // The part is now its own descendant, so a writer that followed slots without a limit
        // would never finish.
        part.Slots.Add(new CrewSlotDefinition { Identifier = "s", Part = part });
        Assert.Throws<InvalidOperationException>(() => part.ToJson(false));
    }

    [Fact]
    public void A_copy_is_independent_and_keeps_empty_slots_empty()
    {
        var source = Sample();
        var copy = new CrewCharacterDefinition(source);
        Assert.Equal(source.ToJson(false), copy.ToJson(false));
        Assert.Null(copy.Parts![0].Slots![1].Part);

        // Each change hits a different level: the root's properties, a nested part's properties, a
        // slot list and a part itself. Any of these shared with the source would alter its text.
        copy.Properties!["skin"] = "pink";
        copy.Parts[0].Slots![0].Part!.Properties!["eyes"] = "green";
        copy.Parts[0].Slots!.RemoveAt(1);
        copy.Parts[0].Identifier = "other";
        Assert.Equal(SampleCompact, source.ToJson(false));

        // Copying null gives version 0 and null collections, unlike the parameterless constructor
        // with version 1 and empty ones.
        var bare = new CrewCharacterDefinition(null);
        Assert.Equal(0, bare.Version);
        Assert.Null(bare.Parts);
        Assert.Null(bare.Properties);
        // Null collections stay null in a copy and are not turned into empty ones.
        var partCopy = new CrewPartDefinition(new CrewPartDefinition { Identifier = "p" });
        Assert.Null(partCopy.Slots);
        Assert.Null(partCopy.Properties);
        Assert.Null(new CrewSlotDefinition(new CrewSlotDefinition { Identifier = "empty" }).Part);
    }

    [Fact]
    public void Properties_keep_their_order_after_a_value_is_replaced()
    {
        var definition = new CrewCharacterDefinition();
        definition.Properties!["b"] = "1";
        definition.Properties["a"] = "2";
        // A plain Dictionary would reuse the place freed by b for c and list c before a, so
        // removing before adding is what puts the order to the test.
        definition.Properties.Remove("b");
        definition.Properties["c"] = "3";
        definition.Properties["a"] = "4";
        Assert.Contains("[{\"name\":\"a\",\"value\":\"4\"},{\"name\":\"c\",\"value\":\"3\"}]", definition.ToJson(false));
    }

    internal static CrewCharacterDefinition Nested(int levels)
    {
        var root = new CrewPartDefinition { Identifier = "p1", Properties = NewProperties() };
        root.Properties["k"] = "v";
        var part = root;
        // Each pass hangs one more part below the last. With levels 3 the chain is p1, slot s2,
        // p2, slot s3, p3; with levels 1 the loop does not run and p1 stands alone.
        for (int i = 2; i <= levels; i++)
        {
            var child = new CrewPartDefinition { Identifier = "p" + i };
            part.Slots = [new CrewSlotDefinition { Identifier = "s" + i, Part = child }];
            part = child;
        }
        var definition = new CrewCharacterDefinition();
        definition.Parts!.Add(root);
        return definition;
    }
}

internal static class DeepText
{
    /// <summary>The text a writer without a depth limit would make: the same tree, written by hand.</summary>
    public static string ToJsonUnchecked(this CrewCharacterDefinition definition)
    {
        // Identifiers go in unescaped, which works for names such as p1 and s2. The last part has
        // null Slots and ends the recursion with an empty list, but a slot without a part would
        // fail here, so it suits the chains made by Nested and not Sample.
        static string Part(CrewPartDefinition part) =>
            "{\"partId\":\"" + part.Identifier + "\",\"slots\":[" + string.Join(",", (part.Slots ?? []).Select(s => "{\"slotId\":\"" + s.Identifier + "\",\"part\":" + Part(s.Part!) + "}")) + "]}";
        return "{\"version\":1,\"parts\":[" + Part(definition.Parts![0]) + "]}";
    }
}
